/*
 * Exposes the team rules and the revenge list as named endpoints. Register creates one TeamRules
 * and one RevengeRules, and the handlers capture them for as long as they are registered. A
 * handler passes raw request fields to a rule and then either copies the returned rows into JSON
 * or, for a plain action, replies with bare success. There is no error handling here, so an
 * exception from a rule leaves the handler and no success reply is built.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Api;

/// <summary>The team endpoints under "sociaty/" and the revenge list under "userCustomsPass/".</summary>
public static class TeamEndpoints
{
    public static void Register(GameApi api, GameContext game)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(game);
        var rules = new TeamRules(game);
        var revenge = new RevengeRules(game);

        api.Add("sociaty/creat", async request =>
        {
            var team = await rules.CreateAsync(request["userId"], request["sociatyName"]);
            // The reply is built from the team the rule returned, not from the requested name, so
            // it shows what the rule settled on.
            return Reply.Success(new JsonObject { ["id"] = Id(team.Id), ["name"] = team.Name, ["createUserName"] = team.CreateUserName });
        });

        api.Add("sociaty/getList", async request =>
        {
            var teams = await rules.ListAsync(request["sociatyName"]);
            // The array itself is the reply's data here, while other lists in this class go under
            // "datalist"; a client reads the two shapes differently. The cast to JsonNode gives
            // the array constructor the element type it takes.
            return Reply.Success(new JsonArray(teams.Select(t => (JsonNode)new JsonObject
            {
                ["id"] = Id(t.Team.Id),
                ["name"] = t.Team.Name,
                ["haveUserNum"] = t.Members,
            }).ToArray()));
        });

        api.Add("sociaty/apply", async request =>
        {
            await rules.ApplyAsync(request["userId"], request["sociatyId"]);
            return Reply.Success();
        });

        api.Add("sociaty/getApplyList", async request =>
        {
            var list = await rules.ApplicationsAsync(request["sociatyId"]);
            var reply = Reply.Success();
            // CreatedAt is in Unix seconds and is formatted in UTC down to the minute, so 90
            // becomes "1970-01-01 00:01" and the seconds are dropped. The invariant culture keeps
            // the digits and calendar the same on every machine.
            reply["datalist"] = new JsonArray(list.Select(a => (JsonNode)new JsonObject
            {
                ["id"] = Id(a.Id),
                ["userName"] = a.UserName,
                ["maxCustomsPass"] = a.MaxCustomsPass,
                ["outTimeStr"] = DateTimeOffset.FromUnixTimeSeconds(a.CreatedAt).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
            }).ToArray());
            return reply;
        });

        api.Add("sociaty/examine", async request =>
        {
            // "isPass" is handed over as received, so the rule alone decides which values accept
            // an applicant.
            await rules.ExamineAsync(request["userId"], request["applyId"], request["isPass"]);
            return Reply.Success();
        });

        api.Add("sociaty/getSociatyUserList", async request =>
        {
            var (team, members) = await rules.MembersAsync(request["sociatyId"]);
            // The team goes into the reply's data and its members into "datalist" below, so one
            // request fills both.
            var reply = Reply.Success(new JsonObject
            {
                ["id"] = Id(team.Id),
                ["name"] = team.Name,
                ["createUserId"] = Id(team.CreateUserId),
                ["createUserName"] = team.CreateUserName,
            });
            // "isCelebrity" is the constant "0" for every member; it does not come from the
            // member's row.
            reply["datalist"] = new JsonArray(members.Select(m => (JsonNode)new JsonObject
            {
                ["id"] = Id(m.Id),
                ["userName"] = m.UserName,
                ["maxCustomsPass"] = m.MaxCustomsPass,
                ["setSailNum"] = m.SetSailNum,
                ["isCelebrity"] = "0",
            }).ToArray());
            return reply;
        });

        api.Add("sociaty/prayList", async request =>
        {
            var prays = await rules.PraysAsync(request["sociatyId"]);
            return Reply.Success(new JsonArray(prays.Select(p => (JsonNode)new JsonObject
            {
                ["id"] = Id(p.Id),
                ["userId"] = Id(p.UserId),
                ["userName"] = p.UserName,
                ["currentNum"] = p.CurrentNum,
            }).ToArray()));
        });

        api.Add("sociaty/pray", async request =>
        {
            await rules.AskAsync(request["userId"], request["sociatyId"]);
            return Reply.Success();
        });

        api.Add("sociaty/give", async request =>
        {
            // Three ids travel together: the caller, the prayer and "giveUserId". They are passed
            // by position, so swapping two would still compile.
            await rules.GiveAsync(request["userId"], request["prayId"], request["giveUserId"]);
            return Reply.Success();
        });

        api.Add("sociaty/kickOut", async request =>
        {
            await rules.KickOutAsync(request["userId"], request["sociatyId"], request["sociatyUserId"]);
            return Reply.Success();
        });

        api.Add("sociaty/getTrendsList", async request =>
        {
            var trends = await rules.TrendsAsync(request["sociatyId"]);
            var reply = Reply.Success();
            // "speechcraft" joins the user name and the code with a comma, in that order.
            // "createTime" turns seconds into milliseconds, so 1700000000 is sent as the number
            // 1700000000000, unlike the formatted text in the application list.
            reply["datalist"] = new JsonArray(trends.Select(t => (JsonNode)new JsonObject
            {
                ["id"] = Id(t.Id),
                ["speechcraft"] = t.UserName + "," + t.Code,
                ["createTime"] = t.CreatedAt * 1000,
            }).ToArray());
            return reply;
        });

        api.Add("sociaty/quit", async request =>
        {
            await rules.QuitAsync(request["userId"], request["sociatyId"]);
            return Reply.Success();
        });

        api.Add("sociaty/dismiss", async request =>
        {
            await rules.DismissAsync(request["userId"], request["sociatyId"]);
            return Reply.Success();
        });

        api.Add("sociaty/getNews", async request =>
        {
            var news = await rules.NewsListAsync(request["userId"]);
            // A reader marks an item as read by sending this "id" back as "userNewsId".
            return Reply.Success(new JsonArray(news.Select(n => (JsonNode)new JsonObject { ["id"] = Id(n.Id), ["content"] = n.Content }).ToArray()));
        });

        api.Add("sociaty/readUserNews", async request =>
        {
            await rules.ReadNewsAsync(request["userNewsId"]);
            return Reply.Success();
        });

        api.Add("userCustomsPass/revengeList", async request =>
        {
            var list = await revenge.ListAsync(request["userId"]);
            var reply = Reply.Success();
            // The recovery time is sent in seconds. "revengeNum" carries Used, so it is to be read
            // against "revengeNumMax" as a count spent, not a count left.
            reply["revengeNumRecoveryTime"] = list.RecoverySeconds;
            reply["revengeNumMax"] = list.Max;
            reply["revengeNum"] = list.Used;
            // "userId" is the attacker, the player to take revenge on, while "id" names the list
            // entry. The picture fallback needs the request as well as the attacker's id, so it is
            // worked out per reply.
            reply["datalist"] = new JsonArray(list.Entries.Select(e => (JsonNode)new JsonObject
            {
                ["id"] = Id(e.Id),
                ["userId"] = Id(e.AttackerId),
                ["userName"] = e.UserName,
                ["customsNum"] = e.CustomsNum,
                // A player without a picture of their own is shown with a served default head.
                ["userHeadimg"] = e.HeadImg ?? api.Pictures.Avatar(request, e.AttackerId),
            }).ToArray());
            return reply;
        });

        api.Add("userCustomsPass/deleteRevenger", async request =>
        {
            await revenge.DeleteAsync(request["userId"], request["deleteId"]);
            return Reply.Success();
        });
    }

    /// <summary>
    /// Ids are sent as text because a JSON reader that holds numbers as doubles loses digits above
    /// 2^53. The invariant culture keeps the format fixed.
    /// </summary>
    private static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);
}
