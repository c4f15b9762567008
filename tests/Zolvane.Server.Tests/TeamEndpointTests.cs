/*
 * Drives the team ("sociaty") and revenge endpoints with GET requests and reads their JSON
 * replies. Success or refusal is told by the code in the reply, since TestGame.GetAsync already
 * insists on HTTP 200. Each test starts its own game per engine, registers Ann and Bo, and feeds
 * ids from earlier replies into later requests. Steps that must succeed mostly go through Ok,
 * while expected refusals call GetAsync and compare the code. Where time has to pass, the test
 * advances the manual clock.
 */
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Tests;

/// <summary>Teams and the revenge list through the test host, with two players in each test.</summary>
public sealed class TeamEndpointTests
{
    /// <summary>
    /// Reads a field that must be a JSON string: a missing field or a number throws and fails the
    /// test. Ids are read this way, so they have to be sent as strings.
    /// </summary>
    private static string Str(JsonNode? node) => node!.GetValue<string>();

    /// <summary>
    /// Sends a request that has to succeed and returns its reply for further checks. On another
    /// code the failure message shows the request and the whole reply, so a broken setup step can
    /// be told from the check that follows it.
    /// </summary>
    private static async Task<JsonObject> Ok(TestGame test, string request)
    {
        var reply = await test.GetAsync(request);
        Assert.True(TestGame.Code(reply) == ErrorCodes.Success, $"{request}: {reply.ToJsonString()}");
        return reply;
    }

    /// <summary>The leader founds a team and the other player is accepted into it; returns the team id.</summary>
    private static async Task<string> TeamOfTwoAsync(TestGame test, string leader, string member, string name = "Blue%20Fins")
    {
        // The name goes into the query as it stands, so callers must pass it percent-encoded, like
        // the default "Blue%20Fins".
        var created = await Ok(test, $"sociaty/creat?userId={leader}&sociatyName={name}&");
        string team = Str(created["data"]!["id"]);
        await Ok(test, $"sociaty/apply?userId={member}&sociatyId={team}&");
        var applies = await Ok(test, $"sociaty/getApplyList?sociatyId={team}&");
        // Taking the first application is right only because the team is new and has just this
        // one.
        string apply = Str(applies["datalist"]![0]!["id"]);
        await Ok(test, $"sociaty/examine?applyId={apply}&isPass=1&userId={leader}&");
        return team;
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task CreateSearchApplyExamineJoin(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string ann = await test.RegisterAsync("Ann"), bo = await test.RegisterAsync("Bo");

        // The name arrives as two spaces, "Blue Fins" and one more space, and must be stored
        // trimmed.
        var created = await Ok(test, $"sociaty/creat?userId={ann}&sociatyName=%20%20Blue%20Fins%20&");
        Assert.Equal("Blue Fins", Str(created["data"]!["name"]));
        Assert.Equal("Ann", Str(created["data"]!["createUserName"]));
        string team = Str(created["data"]!["id"]);

        // Lower-case "blue" must find "Blue Fins", so the search ignores case and accepts part of
        // a name.
        var found = await Ok(test, "sociaty/getList?sociatyName=blue&");
        var row = Assert.Single(found["data"]!.AsArray());
        Assert.Equal(team, Str(row!["id"]));
        // The founder counts as a member from the start.
        Assert.Equal(1, row["haveUserNum"]!.GetValue<int>());
        // A wildcard in the search text is a plain character.
        Assert.Empty((await Ok(test, "sociaty/getList?sociatyName=%25&"))["data"]!.AsArray());

        await Ok(test, $"sociaty/apply?userId={bo}&sociatyId={team}&");
        // Applying again is answered with success but adds nothing: the list below must hold a
        // single application.
        await Ok(test, $"sociaty/apply?userId={bo}&sociatyId={team}&");
        var applies = (await Ok(test, $"sociaty/getApplyList?sociatyId={team}&"))["datalist"]!.AsArray();
        var apply = Assert.Single(applies);
        Assert.Equal("Bo", Str(apply!["userName"]));

        // Only the leader examines.
        var refused = await test.GetAsync($"sociaty/examine?applyId={Str(apply["id"])}&isPass=1&userId={bo}&");
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(refused));
        // The refused attempt must leave the application open, as the same id is accepted here.
        await Ok(test, $"sociaty/examine?applyId={Str(apply["id"])}&isPass=1&userId={ann}&");

        var members = await Ok(test, $"sociaty/getSociatyUserList?sociatyId={team}&");
        Assert.Equal(ann, Str(members["data"]!["createUserId"]));
        // Both names are compared in sorted order, so the order of the member list is left open.
        Assert.Equal(new[] { "Ann", "Bo" }, members["datalist"]!.AsArray().Select(m => Str(m!["userName"])).Order());
        var login = await Ok(test, $"userMall/getUserById?userId={bo}&");
        Assert.Equal(team, Str(login["data"]!["sociatyId"]));

        var news = (await Ok(test, $"sociaty/getNews?userId={bo}&"))["data"]!.AsArray();
        Assert.Equal(TeamRules.NewsApplyPass, Str(news[0]!["content"]));
        await Ok(test, $"sociaty/readUserNews?userNewsId={Str(news[0]!["id"])}&");
        // Reading the one entry empties the list, so getNews returns unread news only, and Bo had
        // no other entry waiting.
        Assert.Empty((await Ok(test, $"sociaty/getNews?userId={bo}&"))["data"]!.AsArray());

        // One team per player.
        Assert.Equal(ErrorCodes.TeamInfoError, TestGame.Code(await test.GetAsync($"sociaty/creat?userId={bo}&sociatyName=Other&")));
        // Bo is a member by now: founding a team gives TeamInfoError, while applying gives
        // ApplyFailed, even for the team he is in.
        Assert.Equal(ErrorCodes.ApplyFailed, TestGame.Code(await test.GetAsync($"sociaty/apply?userId={bo}&sociatyId={team}&")));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task NamesAreCheckedAndUnique(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string ann = await test.RegisterAsync("Ann"), bo = await test.RegisterAsync("Bo");
        await Ok(test, $"sociaty/creat?userId={ann}&sociatyName=Reef&");
        (string Name, int Code)[] cases =
        [
            ("Reef", ErrorCodes.TeamNameTaken),
            ("%20Reef%20", ErrorCodes.TeamNameTaken),
            ("%20%20", ErrorCodes.TeamInfoError),
            ("", ErrorCodes.TeamInfoError),
            (new string('x', TeamRules.MaxNameLength + 1), ErrorCodes.TeamInfoError),
            ("a%0Ab", ErrorCodes.TeamInfoError),
        ];
        // Each request comes from Bo, who stays without a team as long as all are refused, so the
        // code is due to the name and not to the rule of one team per player. Names are trimmed
        // before they are compared: "%20Reef%20" clashes with "Reef", and "%20%20" counts as
        // empty. "%0A" is a line break inside the name, and the row of x characters is one longer
        // than allowed.
        foreach (var (name, code) in cases)
            Assert.Equal(code, TestGame.Code(await test.GetAsync($"sociaty/creat?userId={bo}&sociatyName={name}&")));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task LivesAreAskedForAndGivenOnce(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string ann = await test.RegisterAsync("Ann"), bo = await test.RegisterAsync("Bo");
        string team = await TeamOfTwoAsync(test, ann, bo);

        await Ok(test, $"sociaty/pray?userId={bo}&sociatyId={team}&");
        // A second request while the first is still open is refused, so the list below holds one.
        Assert.Equal(ErrorCodes.PrayFailed, TestGame.Code(await test.GetAsync($"sociaty/pray?userId={bo}&sociatyId={team}&")));
        var pray = Assert.Single((await Ok(test, $"sociaty/prayList?sociatyId={team}&"))["data"]!.AsArray());
        string prayId = Str(pray!["id"]);
        Assert.Equal(0, pray["currentNum"]!.GetValue<int>());

        // The giver is userId and the player who asked is giveUserId, so here Ann gives to Bo.
        await Ok(test, $"sociaty/give?prayId={prayId}&giveUserId={bo}&userId={ann}&");
        (string Request, int Code)[] refused =
        [
            ($"sociaty/give?prayId={prayId}&giveUserId={bo}&userId={ann}&", ErrorCodes.HelpFailed), // twice
            ($"sociaty/give?prayId={prayId}&giveUserId={bo}&userId={bo}&", ErrorCodes.HelpFailed), // own request
            ($"sociaty/give?prayId=999&giveUserId={bo}&userId={ann}&", ErrorCodes.HelpFailed),
        ];
        foreach (var (request, code) in refused) Assert.Equal(code, TestGame.Code(await test.GetAsync(request)));
        pray = Assert.Single((await Ok(test, $"sociaty/prayList?sociatyId={team}&"))["data"]!.AsArray());
        // The count went from 0 to 1 by the first gift, and the three refused ones left it alone.
        Assert.Equal(1, pray!["currentNum"]!.GetValue<int>());
        Assert.Equal("Bo", Str(pray["userName"]));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task TrendsComeNewestFirstAndQuitLeavesTheTeam(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string ann = await test.RegisterAsync("Ann"), bo = await test.RegisterAsync("Bo");
        string team = await TeamOfTwoAsync(test, ann, bo);
        test.Clock.Advance(TimeSpan.FromDays(1));
        // The leader cannot quit her own team, while the member can. The refused attempt must not
        // show up in the trends either, which hold exactly three entries below.
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"sociaty/quit?userId={ann}&sociatyId={team}&")));
        await Ok(test, $"sociaty/quit?userId={bo}&sociatyId={team}&");

        var trends = (await Ok(test, $"sociaty/getTrendsList?sociatyId={team}&"))["datalist"]!.AsArray();
        // Each entry reads as player name, comma, action. Joining and creating both happened
        // before the clock was advanced, yet they must still come out in reverse order.
        Assert.Equal(new[] { "Bo,quit", "Bo,add", "Ann,create" }, trends.Select(t => Str(t!["speechcraft"])));
        long quitTime = trends[0]!["createTime"]!.GetValue<long>(), createTime = trends[2]!["createTime"]!.GetValue<long>();
        // One day is 24 × 60 × 60 × 1000 = 86,400,000, so createTime is in milliseconds. The exact
        // match relies on the clock standing still between requests.
        Assert.Equal(86_400_000, quitTime - createTime);
        // The indexer gives null both for a missing field and for a JSON null, so either form
        // passes.
        Assert.Null((await Ok(test, $"userMall/getUserById?userId={bo}&"))["data"]!["sociatyId"]);
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task OnlyTheLeaderKicksOutAndDismissesAndTheNewsReachesTheMember(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string ann = await test.RegisterAsync("Ann"), bo = await test.RegisterAsync("Bo");
        string team = await TeamOfTwoAsync(test, ann, bo);

        // A member naming the leader's id as the acting leader is still only a member when dismissing.
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"sociaty/kickOut?userId={ann}&sociatyId={team}&sociatyUserId={bo}&")));
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"sociaty/dismiss?userId={bo}&sociatyId={team}&")));
        // Leaving out userId gives UnknownUser, not the Refused that a known member gets.
        Assert.Equal(ErrorCodes.UnknownUser, TestGame.Code(await test.GetAsync($"sociaty/dismiss?sociatyId={team}&")));
        // Even the leader cannot kick herself out.
        Assert.Equal(ErrorCodes.TeamInfoError, TestGame.Code(await test.GetAsync($"sociaty/kickOut?userId={ann}&sociatyId={team}&sociatyUserId={ann}&")));

        // In kickOut, userId is the player to remove and sociatyUserId the one who acts, so Ann
        // removes Bo here. The refused call above has the two the other way round.
        await Ok(test, $"sociaty/kickOut?userId={bo}&sociatyId={team}&sociatyUserId={ann}&");
        // The news of Bo's accepted application is still unread, so finding the kick-out at index
        // 0 shows that the newest entry comes first.
        Assert.Equal(TeamRules.NewsKickOut, Str((await Ok(test, $"sociaty/getNews?userId={bo}&"))["data"]![0]!["content"]));
        Assert.Equal("Bo,kickOut", Str((await Ok(test, $"sociaty/getTrendsList?sociatyId={team}&"))["datalist"]![0]!["speechcraft"]));

        // Back in, then the team is dissolved: the member hears of it and the name is free again.
        await Ok(test, $"sociaty/apply?userId={bo}&sociatyId={team}&");
        string apply = Str((await Ok(test, $"sociaty/getApplyList?sociatyId={team}&"))["datalist"]![0]!["id"]);
        await Ok(test, $"sociaty/examine?applyId={apply}&isPass=1&userId={ann}&");
        await Ok(test, $"sociaty/dismiss?userId={ann}&sociatyId={team}&");
        Assert.Equal(TeamRules.NewsDismiss, Str((await Ok(test, $"sociaty/getNews?userId={bo}&"))["data"]![0]!["content"]));
        Assert.Null((await Ok(test, $"userMall/getUserById?userId={bo}&"))["data"]!["sociatyId"]);
        Assert.Equal(ErrorCodes.TeamInfoError, TestGame.Code(await test.GetAsync($"sociaty/getSociatyUserList?sociatyId={team}&")));
        // This needs the old membership gone as well as the name, since a player in a team may not
        // found another.
        await Ok(test, $"sociaty/creat?userId={bo}&sociatyName=Blue%20Fins&");
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task RevengeListCountsChancesAndDeletesOnlyOwnEntries(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string ann = await test.RegisterAsync("Ann"), bo = await test.RegisterAsync("Bo");
        long annId = long.Parse(ann, System.Globalization.CultureInfo.InvariantCulture), boId = long.Parse(bo, System.Globalization.CultureInfo.InvariantCulture);
        test.Clock.Advance(TimeSpan.FromHours(3));
        // Sets up the attack and the used chance directly through the rules, so no fight has to be
        // played through the API. The first id owns the list and the second is put on it: Ann's
        // list shows Bo below.
        await test.Game.Database.InTransactionAsync(async session =>
        {
            await RevengeRules.RecordAttackAsync(session, annId, boId, test.Game.Now);
            await RevengeRules.UseChanceAsync(session, annId, boId, test.Game.Now);
        });

        var list = await Ok(test, $"userCustomsPass/revengeList?userId={ann}&");
        Assert.Equal(RevengeRules.ChancesPerDay, list["revengeNumMax"]!.GetValue<int>());
        // This counts the chances already used, not those left: one use gives 1, and the new day
        // below brings it back to 0.
        Assert.Equal(1, list["revengeNum"]!.GetValue<int>());
        long recovery = list["revengeNumRecoveryTime"]!.GetValue<long>();
        // The time left is in seconds, from 1 up to a full day of 86,400.
        Assert.InRange(recovery, 1, 86400);
        var entry = Assert.Single(list["datalist"]!.AsArray());
        Assert.Equal(bo, Str(entry!["userId"]));
        Assert.Equal("Bo", Str(entry["userName"]));

        // Bo is named in the entry but does not own it, so he may not delete it. The entry's own
        // id is sent, not the userId of the player in it.
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"userCustomsPass/deleteRevenger?userId={bo}&deleteId={Str(entry["id"])}&")));
        await Ok(test, $"userCustomsPass/deleteRevenger?userId={ann}&deleteId={Str(entry["id"])}&");
        Assert.Empty((await Ok(test, $"userCustomsPass/revengeList?userId={ann}&"))["datalist"]!.AsArray());

        // The chances of a new day start again.
        test.Clock.Advance(TimeSpan.FromSeconds(recovery));
        // The clock moved by exactly the reported seconds, so a reported time even one second too
        // short would still show 1 here.
        Assert.Equal(0, (await Ok(test, $"userCustomsPass/revengeList?userId={ann}&"))["revengeNum"]!.GetValue<int>());
    }
}
