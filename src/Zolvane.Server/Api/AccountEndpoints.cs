/*
 * Maps the account requests onto AccountRules and shapes the replies. Register runs once per
 * GameApi and creates one AccountRules that all the handlers share; each handler reads its fields
 * from the request by name, awaits a rule where it needs one and wraps the result in
 * Reply.Success. The handlers catch nothing, so an exception from a rule passes on to the caller.
 * The field names are what the client reads, so they must stay exactly as spelled.
 */
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Api;

/// <summary>The account endpoints under "userMall/".</summary>
public static class AccountEndpoints
{
    public static void Register(GameApi api, GameContext game)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(game);
        var rules = new AccountRules(game);
        // Read once at registration and captured by the handlers, unlike the seasonal flag, which
        // is read on each request.
        string defaultHead = game.Economy.DefaultHeadPortrait;

        api.Add("userMall/checkVersion", request =>
        {
            var reply = Reply.Success();
            // Flags go out as the numbers 1 and 0, not as JSON booleans; AmFlag below does the
            // same.
            reply["isNeed"] = rules.NeedsUpdate(request["version"]) ? 1 : 0;
            return Task.FromResult(reply);
        });

        api.Add("userMall/getUserById", async request =>
        {
            var (player, ads) = await rules.LoginAsync(request["userId"], request["country"], request["platform"]);
            var reply = Reply.Success(PlayerJson.Account(player, defaultHead));
            // JsonArray holds nodes, so each entry is converted before the array is built.
            reply["adAward"] = new JsonArray(ads.Select(a => (JsonNode)a).ToArray());
            reply["AmFlag"] = game.Economy.SeasonalEvent ? 1 : 0;
            return reply;
        });

        api.Add("userMall/add", async request =>
        {
            var player = await rules.RegisterAsync(request["userName"], request["faceBookId"], request["faceBookName"],
                request["faceBookHeadPortrait"], request["platform"]);
            var reply = Reply.Success(PlayerJson.Account(player, defaultHead));
            reply["AmFlag"] = game.Economy.SeasonalEvent ? 1 : 0;
            return reply;
        });

        api.Add("userMall/faceBookLogin", async request =>
        {
            var player = await rules.FacebookLoginAsync(request["faceBookId"]);
            var reply = Reply.Success();
            reply["AmFlag"] = game.Economy.SeasonalEvent ? 1 : 0;
            // The reply still counts as a success; the absence of "data" is what tells the client
            // that no account was found.
            if (player == null) return reply; // no account yet: the client asks for a nickname
            var data = PlayerJson.Account(player, defaultHead);
            // The client URL-decodes this one address.
            data["faceBookHeadPortrait"] = Uri.EscapeDataString(player.FaceBookHeadPortrait ?? defaultHead);
            reply["data"] = data;
            return reply;
        });

        api.Add("userMall/bind", async request =>
        {
            await rules.BindAsync(request["userId"], request["faceBookId"], request["faceBookName"], request["faceBookHeadPortrait"]);
            return Reply.Success();
        });

        api.Add("userMall/getRecoveryTime", async request =>
        {
            var times = await rules.RecoveryTimesAsync(request["userId"]);
            var reply = Reply.Success();
            // Each resource adds three top-level fields. Sailings give "setSailNumTime" (elapsed),
            // "setSailNumRecoveryTime" (the period in seconds) and "setSailNum" (the limit).
            foreach (var t in times)
            {
                string key = CountKey(t.Resource);
                reply[key + "Time"] = t.Elapsed;
                reply[key + "RecoveryTime"] = t.PeriodSeconds;
                reply[key] = t.Limit;
            }
            // The same keys appear again inside "userMall", but here they hold the current count:
            // "setSailNum" is the limit outside and the player's count inside.
            var counts = new JsonObject();
            foreach (var t in times) counts[CountKey(t.Resource)] = t.Count;
            reply["userMall"] = counts;
            return reply;
        });

        api.Add("userMall/recovery", async request =>
        {
            var player = await rules.RecoverAsync(request["userId"], request["type"]);
            // Sends the counts alone, not the whole account as the login does.
            return Reply.Success(PlayerJson.Counts(player));
        });

        api.Add("userMall/getSetting", _ =>
        {
            var reply = Reply.Success();
            // The spin limit is the same for everyone, so the request is ignored and no rule is
            // awaited.
            reply["SLOT_MACHINE_MAX"] = game.Economy.Recovery.Spins.Limit;
            return Task.FromResult(reply);
        });

        api.Add("userMall/offline", async request =>
        {
            await rules.OfflineAsync(request["userId"]);
            return Reply.Success();
        });
    }

    /// <summary>The reply key of a recovering count; its times add "Time" and "RecoveryTime".</summary>
    private static string CountKey(Resource resource) => resource switch
    {
        Resource.Sailings => "setSailNum",
        Resource.Challenges => "sociatyChallengeNum",
        Resource.Spins => "slotMachineNum",
        _ => throw new ArgumentOutOfRangeException(nameof(resource), resource, null),
    };
}
