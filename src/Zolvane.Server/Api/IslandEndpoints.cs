/*
 * Answers the island requests of the game API. Register, called from the GameApi constructor,
 * creates one IslandOperations that all the handlers share, and adds a handler per path. Each
 * handler passes the raw query values, null when absent, to that object and shapes what it returns
 * into a reply; the private helpers keep islands and buildings in the same form in every reply. A
 * GameRuleException is not caught here: it passes up to GameApi, which turns it into an error
 * reply.
 */
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Api;

/// <summary>The island endpoints under "island/": islands, their buildings and the upgrades.</summary>
public static class IslandEndpoints
{
    /// <summary>
    /// Runs once per GameApi. Paths must be unique across all areas, since adding one twice throws
    /// from the handler dictionary.
    /// </summary>
    public static void Register(GameApi api, GameContext game)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(game);
        var rules = new IslandOperations(game);
        string defaultHead = game.Economy.DefaultHeadPortrait;

        api.Add("island/goUserIsland", async request =>
        {
            var owner = await rules.OwnerIslandAsync(request["userId"]);
            var p = owner.Player;
            var reply = Reply.Success();
            // Two grades go out: this one is the owner's BestIsland, while "userIsland" carries
            // the grade of the island shown.
            reply["usermall"] = new JsonObject
            {
                ["id"] = PlayerJson.Id(p.Id),
                ["userName"] = p.UserName,
                ["faceBookHeadPortrait"] = p.FaceBookHeadPortrait ?? defaultHead,
                ["maxCustomsPass"] = p.MaxCustomsPass,
                ["grade"] = owner.BestIsland,
            };
            reply["userIsland"] = IslandJson(owner.Island);
            reply["datalist"] = Buildings(owner.Island);
            return reply;
        });

        api.Add("island/checkIsland", async request =>
        {
            var island = await rules.PlayerIslandAsync(request["userId"], request["islandId"]);
            var reply = Reply.Success();
            reply["userIsland"] = IslandJson(island);
            reply["datalist"] = Buildings(island);
            return reply;
        });

        // Looks the island up by its id alone; no player is passed on.
        api.Add("island/getIslandUpList", async request =>
        {
            var island = await rules.IslandAsync(request["islandId"]);
            var reply = Reply.Success();
            reply["datalist"] = Buildings(island);
            return reply;
        });

        api.Add("island/getBuild", async request =>
        {
            var b = await rules.BuildingAsync(request["islandId"], request["buildName"]);
            var reply = Reply.Success(Building(b));
            // Either a number or a word: an UpgradeGold of 500 gives 500, while 0 or less gives
            // "MAX". The "data" object still carries the raw number.
            reply["gold"] = b.UpgradeGold > 0 ? b.UpgradeGold : "MAX";
            return reply;
        });

        api.Add("island/buildUpdate", async request =>
        {
            var result = await rules.UpgradeAsync(request["userId"], request["islandId"], request["buildId"], request["buildName"]);
            var reply = Reply.Success(rules.FinishedSum);
            reply["grade"] = result.Grade;
            reply["goldNum"] = result.GoldLeft;
            // The key is present only when this upgrade opened an island.
            if (result.OpenedIsland is int next) reply["nextIsland"] = next;
            return reply;
        });

        api.Add("island/getUserList", async request =>
        {
            var islands = await rules.ListAsync(request["userId"]);
            var reply = Reply.Success();
            reply["datalist"] = new JsonArray(islands.Select(i => (JsonNode)new JsonObject
            {
                ["id"] = PlayerJson.Id(i.Id),
                ["grade"] = i.Grade,
                ["isOpen"] = 1,
            }).ToArray());
            return reply;
        });
    }

    private static JsonObject IslandJson(IslandView island) => new() { ["id"] = PlayerJson.Id(island.Id), ["grade"] = island.Grade };

    private static JsonArray Buildings(IslandView island) => new(island.Buildings.Select(b => (JsonNode)Building(b)).ToArray());

    /// <summary>
    /// Builds new nodes on each call, because a JsonNode can have only one parent and so cannot be
    /// put into a second reply.
    /// </summary>
    private static JsonObject Building(BuildingView b) => new()
    {
        ["id"] = PlayerJson.Id(b.Id),
        ["name"] = b.Name,
        ["islandId"] = PlayerJson.Id(b.IslandId),
        ["grade"] = b.Grade,
        ["initGold"] = b.InitGold,
        ["upgradeGold"] = b.UpgradeGold,
    };
}
