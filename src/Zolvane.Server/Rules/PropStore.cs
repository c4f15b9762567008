using Zolvane.Server.Rules.Economy;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>
/// The props a player owns, by the economy's prop ids, in "user_props". A player meets their starting props the
/// first time they are read (ledger reason "start"), so players made before props existed get them as well.
/// The shields are the "defense" prop; their count stays the player's <see cref="Resource.Shields"/> balance.
/// Every change is a checked update with a ledger row ("prop:" + the prop's name) in the caller's transaction.
/// </summary>
public sealed class PropStore(GameEconomy economy, Ledger ledger)
{
    public const string DefenseType = "defense";

    /// <summary>The kinds a prop list may ask for.</summary>
    public static readonly string[] Types = ["defense", "customsPass", "function", "assist"];

    public static string LedgerName(PropDefinition prop) => "prop:" + prop.Name;

    /// <summary>The counts of every prop of the player (the defence prop: the shields), by prop id.</summary>
    public async Task<IReadOnlyDictionary<string, long>> CountsAsync(Session session, PlayerRow player, long now)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(player);
        await EnsureAsync(session, player.Id, now);
        var rows = await session.QueryAsync<(string PropId, long Num)>("SELECT prop_id, num FROM user_props WHERE user_id = @Id", new { player.Id });
        var counts = rows.ToDictionary(r => r.PropId, r => r.Num, StringComparer.Ordinal);
        foreach (var prop in economy.Props.Where(p => p.Type == DefenseType)) counts[prop.PropId] = player.ShieldNum;
        return counts;
    }

    /// <summary>
    /// Adds <paramref name="amount"/> (negative: takes) to one prop and returns the new count; refused below 0 with
    /// <see cref="ErrorCodes.Refused"/>.
    /// </summary>
    public async Task<long> ApplyAsync(Session session, PlayerRow player, PropDefinition prop, long amount, string reason, long now)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(prop);
        if (prop.Type == DefenseType)
        {
            await ledger.ApplyAsync(session, player, Resource.Shields, amount, reason, now);
            return player.ShieldNum;
        }
        if (amount is > Ledger.MaxAmount or < -Ledger.MaxAmount) throw new ArgumentOutOfRangeException(nameof(amount), amount, "Too large a change");
        await EnsureAsync(session, player.Id, now);
        long? num = await session.QueryFirstOrDefaultAsync<long?>(
            "UPDATE user_props SET num = num + @amount WHERE user_id = @userId AND prop_id = @propId AND num + @amount >= 0 RETURNING num",
            new { amount, userId = player.Id, propId = prop.PropId });
        if (num == null) throw new GameRuleException(ErrorCodes.Refused, $"Not enough of the prop '{prop.Name}'");
        if (amount != 0) await WriteLedgerAsync(session, player.Id, prop, amount, num.Value, reason, now);
        return num.Value;
    }

    /// <summary>Gives the player every prop they have no row for yet, at its starting count.</summary>
    private async Task EnsureAsync(Session session, long userId, long now)
    {
        var have = (await session.QueryAsync<string>("SELECT prop_id FROM user_props WHERE user_id = @userId", new { userId }))
            .ToHashSet(StringComparer.Ordinal);
        foreach (var prop in economy.Props)
        {
            if (prop.Type == DefenseType || have.Contains(prop.PropId)) continue;
            await session.ExecuteAsync("INSERT INTO user_props (user_id, prop_id, num) VALUES (@userId, @propId, @num)",
                new { userId, propId = prop.PropId, num = (long)prop.Start });
            if (prop.Start > 0) await WriteLedgerAsync(session, userId, prop, prop.Start, prop.Start, "start", now);
        }
    }

    private static Task WriteLedgerAsync(Session session, long userId, PropDefinition prop, long amount, long balance, string reason, long now) =>
        session.ExecuteAsync(
            "INSERT INTO ledger (user_id, resource, amount, balance_after, reason, created_at) VALUES (@userId, @resource, @amount, @balance, @reason, @now)",
            new { userId, resource = LedgerName(prop), amount, balance, reason, now });

    /// <summary>The table of the props, a schema step of its own.</summary>
    public const string Schema = """
        CREATE TABLE user_props (
            user_id BIGINT NOT NULL REFERENCES users (id),
            prop_id TEXT NOT NULL,
            num BIGINT NOT NULL DEFAULT 0 CHECK (num >= 0),
            PRIMARY KEY (user_id, prop_id)
        );
        """;
}
