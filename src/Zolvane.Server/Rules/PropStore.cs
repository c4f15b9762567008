using Zolvane.Server.Rules.Economy;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>
/// The props of a player as the prop lists show them: every prop of the economy with its count, kept by
/// <see cref="PlayerProps"/>. The shields are the "defense" prop; their count is the player's
/// <see cref="Resource.Shields"/> balance, so the defence entry is always there, at 0 as well.
/// </summary>
public sealed class PropStore(GameEconomy economy, Ledger ledger)
{
    public const string DefenseType = "defense";

    /// <summary>The kinds a prop list may ask for.</summary>
    public static readonly string[] Types = ["defense", "customsPass", "function", "assist"];

    /// <summary>The counts of every prop of the player, by prop id.</summary>
    public async Task<IReadOnlyDictionary<string, long>> CountsAsync(Session session, PlayerRow player)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(player);
        var counts = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var prop in economy.Props)
            counts[prop.PropId] = prop.Type == DefenseType ? player.ShieldNum : await PlayerProps.CountAsync(session, economy, player.Id, prop.Name);
        return counts;
    }

    /// <summary>Adds <paramref name="amount"/> (negative: takes) to one prop and returns the new count; refused below 0.</summary>
    public async Task<long> ApplyAsync(Session session, PlayerRow player, PropDefinition prop, long amount, string reason, long now)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(prop);
        if (prop.Type != DefenseType) return await PlayerProps.ApplyAsync(session, economy, player.Id, prop.Name, amount, reason, now);
        await ledger.ApplyAsync(session, player, Resource.Shields, amount, reason, now);
        return player.ShieldNum;
    }
}
