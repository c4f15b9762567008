/*
 * Lists the props of one requested kind by joining the economy's fixed definitions with the
 * player's stored counts, which PropStore reads inside a database transaction.
 */
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Api;

/// <summary>The prop lists under "prop/": every prop of one kind with the player's count, the shields included.</summary>
public static class PropEndpoints
{
    public static void Register(GameApi api, GameContext game)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(game);
        var store = new PropStore(game.Economy, game.Ledger);

        api.Add("prop/getList", async request =>
        {
            string? type = request["type"];
            // Checked before the transaction opens, so a missing or unknown type costs no database
            // work.
            if (type == null || !PropStore.Types.Contains(type)) throw new GameRuleException(ErrorCodes.BadRequest, "Unknown prop type");
            var counts = await game.Database.InTransactionAsync(async session =>
            {
                var player = await game.PlayerAsync(session, request["userId"], game.Now);
                return await store.CountsAsync(session, player);
            });
            var reply = Reply.Success();
            // The definitions drive the list, not the counts: a prop the player has no entry for
            // is still listed, with 0.
            reply["datalist"] = new JsonArray(game.Economy.Props.Where(p => p.Type == type).Select(p => (JsonNode)new JsonObject
            {
                ["name"] = p.Name,
                ["propId"] = p.PropId,
                ["type"] = p.Type,
                ["num"] = counts.TryGetValue(p.PropId, out long n) ? n : 0,
            }).ToArray());
            return reply;
        });
    }
}
