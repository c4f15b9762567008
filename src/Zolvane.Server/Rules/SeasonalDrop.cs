using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>The seasonal event's item drop on a spin or a level start, paid in the action's own transaction.</summary>
internal static class SeasonalDrop
{
    /// <summary>
    /// Draws the drop and pays it through the ledger: the item's name ("stars" or "baubles", as the reply's
    /// "activeFlag" names it), or the empty text. Outside the event nothing is drawn, so seeded prizes stay the same.
    /// </summary>
    public static async Task<string> RollAsync(GameContext game, Session session, PlayerRow player, string reason, long now)
    {
        var drops = game.Economy.SeasonalDrops;
        if (!game.Economy.SeasonalEvent || drops.ChancePercent <= 0 || drops.Items.Count == 0) return "";
        if (game.Random.Next(0, 100) >= drops.ChancePercent) return "";
        string item = drops.Items[game.Random.Next(0, drops.Items.Count)];
        if (!ResourceColumns.TryParse(item, out var resource)) return "";
        await game.Ledger.ApplyAsync(session, player, resource, 1, reason, now);
        return item;
    }
}
