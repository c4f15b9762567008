using Zolvane.Server.Rules.Economy;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>
/// The one way a balance changes: a checked UPDATE that refuses to go below zero, and a ledger row with the
/// amount, the balance after it and the reason, in the caller's transaction. Two requests that spend the same
/// coin meet at the row: the second sees the first one's result or waits for it, never the old balance.
/// </summary>
public sealed class Ledger(GameEconomy economy)
{
    /// <summary>The most one change may move, so that no sum can overflow.</summary>
    public const long MaxAmount = 1_000_000_000_000;

    // The statements of each resource, written once: they depend only on the resource and its recovery rule.
    private readonly ResourceStatements[] _statements = Enum.GetValues<Resource>().Select(r => ResourceStatements.For(r, economy)).ToArray();

    /// <summary>
    /// Adds <paramref name="amount"/> (negative: takes) to the player's balance and returns the new balance.
    /// Throws <see cref="GameRuleException"/> with the resource's code when the balance would go below zero.
    /// A change that takes a recovering count below its limit starts the recovery period now.
    /// </summary>
    public async Task<long> ApplyAsync(Session session, long userId, Resource resource, long amount, string reason, long now)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (amount is > MaxAmount or < -MaxAmount) throw new ArgumentOutOfRangeException(nameof(amount), amount, "Too large a change");
        if ((uint)resource >= (uint)_statements.Length) throw new ArgumentOutOfRangeException(nameof(resource), resource, null);
        var statements = _statements[(int)resource];
        var args = new { amount, userId, now, limit = statements.Limit, resource = statements.Name, reason };
        long? balance;
        if (session.Engine == DbEngine.Postgres)
        {
            // One round trip: the checked update and its ledger row together.
            balance = await session.QueryFirstOrDefaultAsync<long?>(statements.PostgresUpdate, args);
        }
        else
        {
            balance = await session.QueryFirstOrDefaultAsync<long?>(statements.Update, args);
            if (balance != null && amount != 0)
            {
                await session.ExecuteAsync(
                    "INSERT INTO ledger (user_id, resource, amount, balance_after, reason, created_at) VALUES (@userId, @resource, @amount, @balance, @reason, @now)",
                    new { userId, args.resource, amount, balance = balance.Value, reason, now });
            }
        }
        if (balance == null)
        {
            bool exists = await session.QueryFirstOrDefaultAsync<long?>("SELECT id FROM users WHERE id = @userId", new { userId }) != null;
            throw exists
                ? new GameRuleException(ErrorCodes.NotEnough(resource), $"Not enough {ResourceColumns.Name(resource)}")
                : new GameRuleException(ErrorCodes.UnknownUser, "Unknown user");
        }
        return balance.Value;
    }

    /// <summary>Applies <paramref name="amount"/> and keeps <paramref name="player"/> in step with the row.</summary>
    public async Task ApplyAsync(Session session, PlayerRow player, Resource resource, long amount, string reason, long now)
    {
        ArgumentNullException.ThrowIfNull(player);
        long before = player.Balance(resource);
        player.SetBalance(resource, await ApplyAsync(session, player.Id, resource, amount, reason, now));
        var rule = economy.Recovery.For(resource);
        if (rule != null && before >= rule.Limit && player.Balance(resource) < rule.Limit) player.SetSince(resource, now);
    }

    /// <summary>The ledger rows of a player (all players: null), newest first.</summary>
    public static async Task<IReadOnlyList<LedgerEntry>> ListAsync(Session session, long? userId, int limit)
    {
        ArgumentNullException.ThrowIfNull(session);
        string where = userId == null ? "" : " WHERE user_id = @userId";
        var rows = await session.QueryAsync<LedgerEntry>(
            $"SELECT id, user_id, resource, amount, balance_after, reason, created_at FROM ledger{where} ORDER BY id DESC LIMIT @limit",
            new { userId, limit });
        return rows.ToList();
    }

    /// <summary>The sum of a player's ledger rows for one resource: what the balance must equal.</summary>
    public static Task<long> SumAsync(Session session, long userId, Resource resource)
    {
        ArgumentNullException.ThrowIfNull(session);
        return session.QuerySingleAsync<long>("SELECT COALESCE(SUM(amount), 0) FROM ledger WHERE user_id = @userId AND resource = @resource",
            new { userId, resource = ResourceColumns.Name(resource) });
    }
}
