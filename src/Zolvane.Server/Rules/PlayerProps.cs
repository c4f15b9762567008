using Zolvane.Server.Rules.Economy;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>
/// A player's props by name. A prop with no row holds its starting count from the economy; every change
/// writes the row and a ledger line (resource "prop:" and the name) in the caller's transaction, with the
/// player's row already locked by that transaction.
/// </summary>
public static class PlayerProps
{
    public static string LedgerName(string prop) => "prop:" + prop;

    public static async Task<long> CountAsync(Session session, GameEconomy economy, long userId, string name)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(economy);
        long? stored = await session.QueryFirstOrDefaultAsync<long?>("SELECT num FROM user_props WHERE user_id = @userId AND name = @name", new { userId, name });
        return stored ?? economy.Prop(name)?.Start ?? 0;
    }

    /// <summary>Adds <paramref name="amount"/> (negative: takes); refused when the count would go below 0. Returns the new count.</summary>
    public static async Task<long> ApplyAsync(Session session, GameEconomy economy, long userId, string name, long amount, string reason, long now)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (economy.Prop(name) == null) throw new GameRuleException(ErrorCodes.BadRequest, $"Unknown prop '{name}'");
        bool stored = await session.QueryFirstOrDefaultAsync<long?>("SELECT num FROM user_props WHERE user_id = @userId AND name = @name", new { userId, name }) != null;
        long count = await CountAsync(session, economy, userId, name) + amount;
        if (count < 0) throw new GameRuleException(ErrorCodes.Refused, $"Not enough {name}");
        if (stored) await session.ExecuteAsync("UPDATE user_props SET num = @count WHERE user_id = @userId AND name = @name", new { count, userId, name });
        else await session.ExecuteAsync("INSERT INTO user_props (user_id, name, num) VALUES (@userId, @name, @count)", new { userId, name, count });
        if (amount != 0)
            await session.ExecuteAsync(
                "INSERT INTO ledger (user_id, resource, amount, balance_after, reason, created_at) VALUES (@userId, @resource, @amount, @count, @reason, @now)",
                new { userId, resource = LedgerName(name), amount, count, reason, now });
        return count;
    }
}
