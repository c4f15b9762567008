/*
 * Turns three slot machine requests into calls on the slot rules and shapes the results as JSON
 * replies. Register builds one SlotMachineRules, which the three handlers capture and share. Each
 * handler reads its fields from the request by name, awaits one rule and copies the result into
 * reply keys, so the outcome of a spin or an attack is settled before any reply is built.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Api;

/// <summary>The slot machine endpoints under "slotmachine/": the spin, the attack target and the loot.</summary>
public static class SlotEndpoints
{
    public static void Register(GameApi api, GameContext game)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(game);
        var rules = new SlotMachineRules(game);
        // Read once at registration, so replies keep this value until Register runs again.
        string defaultHead = game.Economy.DefaultHeadPortrait;

        api.Add("slotmachine/start", async request =>
        {
            var spin = await rules.SpinAsync(request["userId"], request["multiple"]);
            var reply = Reply.Success();
            var prize = spin.Prize;
            // The kind decides the shape of "data": gold sends a bare number, every other kind an
            // object made by PropData.
            switch (prize.Kind)
            {
                case "gold":
                    reply["type"] = "gold";
                    reply["data"] = spin.Amount;
                    break;
                case "eggs":
                    reply["type"] = SlotSymbols.Eggs;
                    reply["data"] = PropData("spins", "spins", "spins", "Spins");
                    break;
                case "shield":
                    reply["type"] = "prop";
                    reply["data"] = PropData("defense", "defense", game.Economy.Slot.ShieldName, "Defense");
                    break;
                // Any kind not named above is answered as an attack prop, with "Attack" as its
                // note unless the kind is "sneak".
                default:
                    reply["type"] = "prop";
                    string kind = SlotMachineRules.PropId(prize.Kind);
                    reply["data"] = PropData(kind, kind, kind, prize.Kind == "sneak" ? "SneakAttack" : "Attack");
                    break;
            }
            reply["prize"] = prize.Tier;
            reply["datalist"] = new JsonArray(spin.Symbols.Select(s => (JsonNode)s).ToArray());
            reply["goldNum"] = spin.GoldNum;
            reply["slotMachineNum"] = spin.SlotMachineNum;
            reply["shieldNum"] = spin.ShieldNum;
            reply["activeFlag"] = spin.SeasonalItem;
            return reply;
        });

        api.Add("slotmachine/getGoal", async request =>
        {
            var target = await rules.TargetAsync(request["userId"]);
            // Having nobody to attack is a success without the target's fields, not an error.
            if (target == null) return Reply.Success();
            return Reply.Success(new JsonObject
            {
                ["id"] = target.Id.ToString(CultureInfo.InvariantCulture),
                ["userName"] = target.UserName,
                ["goldNum"] = target.GoldNum,
                ["faceBookHeadPortrait"] = target.FaceBookHeadPortrait ?? defaultHead,
            });
        });

        api.Add("slotmachine/attacker", async request =>
        {
            var loot = await rules.LootAsync(request["attackerId"], request["userId"], request["propId"]);
            // The shield took it: the prize is used, and the client shows the shield on this message.
            if (loot.Blocked) return Reply.Error(ErrorCodes.Refused, SlotMachineRules.BlockedMessage);
            var reply = Reply.Success();
            reply["attackNum"] = loot.Amount;
            reply["attackNumList"] = new JsonArray(loot.Digs.Select(d => (JsonNode)d).ToArray());
            return reply;
        });
    }

    /// <summary>
    /// Builds a new object on each call, because a JsonNode can have only one parent and could not
    /// be attached to a second reply.
    /// </summary>
    private static JsonObject PropData(string type, string id, string name, string note) =>
        new() { ["type"] = type, ["id"] = id, ["name"] = name, ["note"] = note };
}
