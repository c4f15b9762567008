/*
 * Answers the requests around playing a level: listing and reading records, starting, settling,
 * and using a prop. One LevelPlay, created in Register with the default limits, is shared by all
 * the handlers and makes the decisions; the handlers only pass it raw query values and shape its
 * results. A level or challenge is started first and settled afterwards through one of two paths,
 * which both answer through Settled. Refusals leave as exceptions that GameApi turns into error
 * replies.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Api;

/// <summary>The level map's endpoints under "userCustomsPass/", and the use of a prop on the board ("prop/use").</summary>
public static class LevelEndpoints
{
    public static void Register(GameApi api, GameContext game)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(game);
        var rules = new LevelPlay(game, LevelLimits.Default);

        api.Add("userCustomsPass/list", async request =>
        {
            var levels = await rules.ListAsync(request["userId"]);
            var reply = Reply.Success();
            reply["datalist"] = new JsonArray(levels.Select(l => (JsonNode)Level(l)).ToArray());
            return reply;
        });

        api.Add("userCustomsPass/getById", async request =>
        {
            // The record may be null while the props are still listed, so a reply without
            // "userCustomsPass" is a normal success.
            var (record, props) = await rules.OneAsync(request["userId"], request["customsPassNumm"]);
            var reply = Reply.Success();
            if (record != null) reply["userCustomsPass"] = Level(record);
            reply["userProps"] = new JsonArray(props.Select(p => (JsonNode)new JsonObject
            {
                // Every entry gets the same type constant and an empty "images", as only the id,
                // name and count vary.
                ["propId"] = p.PropId,
                ["name"] = p.Name,
                ["type"] = LevelPlay.StartPropType,
                ["num"] = p.Num,
                ["images"] = "",
            }).ToArray());
            return reply;
        });

        // "customsPassNumm" and "challengerUserId" name what is started, so that only it can be settled.
        api.Add("userCustomsPass/start", async request =>
        {
            string seasonal = await rules.StartAsync(request["userId"], request["customsPassNumm"], request["propId"], request["isChallenge"], request["challengerUserId"]);
            var reply = Reply.Success();
            reply["activeFlag"] = seasonal;
            return reply;
        });

        api.Add("userCustomsPass/settleAccounts", async request =>
        {
            // The score and stars arrive as the client's strings and go to the rules unparsed; the
            // reply is built from the settlement that comes back, not from the request.
            var settled = await rules.SettleAsync(request["userId"], request["result"], request["customsPassNumm"], request["fraction"], request["starClass"]);
            return Settled(settled);
        });

        api.Add("userCustomsPass/challengeSettle", async request =>
        {
            // Only the exact text "1" marks a revenge; an absent value, "0" or "true" all count as
            // false.
            var settled = await rules.SettleChallengeAsync(request["userId"], request["result"], request["challengerUserId"],
                request["challengerCustoms"], request["fraction"], request["isRevenge"] == "1");
            return Settled(settled);
        });

        api.Add("prop/use", async request =>
        {
            var (name, left) = await rules.UsePropAsync(request["userId"], request["propId"]);
            // "propId" is echoed as the request's own string, while "num" is the count returned by
            // the rules.
            return Reply.Success(new JsonObject { ["propId"] = request["propId"], ["name"] = name, ["num"] = left });
        });
    }

    /// <summary>
    /// The id is composed from player and level, so player 42 on level 7 gets "42-7". The invariant
    /// culture keeps the digits the same on every host.
    /// </summary>
    private static JsonObject Level(LevelRecord l) => new()
    {
        ["id"] = PlayerJson.Id(l.UserId) + "-" + l.Level.ToString(CultureInfo.InvariantCulture),
        ["customsPassNumm"] = l.Level,
        ["fraction"] = l.Score,
        ["starClass"] = l.Stars,
        ["getGold"] = l.Gold,
        ["state"] = l.State,
    };

    // The coins paid stand at the top level: a challenge reply's "data" is its award prop.
    private static JsonObject Settled(LevelSettlement s)
    {
        var reply = Reply.Success();
        reply["customsPassNumm"] = s.Level;
        reply["fraction"] = s.Score;
        reply["starClass"] = s.Stars;
        reply["getGold"] = s.Gold;
        // The outcome goes out as a word, not as a boolean.
        reply["result"] = s.Won ? "success" : "fail";
        reply["goldNum"] = s.GoldNum;
        return reply;
    }
}
