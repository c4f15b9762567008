/*
 * Plays levels through the HTTP endpoints and checks what a start costs, what a settlement pays
 * and what is refused. The flow is start, then settle: a start spends a sailing or a challenge
 * plus any props, and a settlement needs an open start that it uses up. Start and Settle only
 * build the request text; the tests send it and read the effects back through other endpoints. The
 * requests carry inflated gold claims on purpose, while the expected amounts come from the economy
 * or from stored scores.
 */
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Tests;

/// <summary>The level map, level starts and settlements, challenges and prop use through the test host.</summary>
public sealed class LevelEndpointTests
{
    /// <summary>
    /// Reads the balance as a client would see it, through the user endpoint and not from the
    /// table.
    /// </summary>
    private static async Task<long> GoldAsync(TestGame test, string id) =>
        (await test.GetAsync($"userMall/getUserById?userId={id}&"))["data"]!["goldNum"]!.GetValue<long>();

    private static async Task<JsonObject> UserAsync(TestGame test, string id) =>
        (await test.GetAsync($"userMall/getUserById?userId={id}&"))["data"]!.AsObject();

    /// <summary>
    /// Only builds the query; nothing is sent. The defaults describe an ordinary start without
    /// props, while a challenge needs both challenge "1" and the challenged player's id. The prop
    /// list is escaped so that separators in it cannot break up the query.
    /// </summary>
    private static string Start(string id, int level, string props = "", string challenge = "0", string challenged = "") =>
        $"userCustomsPass/start?userId={id}&propId={Uri.EscapeDataString(props)}&isChallenge={challenge}&customsPassNumm={level}&challengerUserId={challenged}&";

    /// <summary>
    /// The getGold of 999999 is the client's claim; a settlement that believed it would fail the
    /// gold assertions.
    /// </summary>
    private static string Settle(string id, string result, int level, long score, int stars) =>
        $"userCustomsPass/settleAccounts?userId={id}&result={result}&customsPassNumm={level}&fraction={score}&starClass={stars}&getGold=999999&";

    /// <summary>
    /// Follows one player through a win, a repeated settlement, a weaker replay and a loss. The
    /// steps build on each other, so their order matters.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task AStartedWonLevelIsRecordedAndPaysTheCoinsOfItsStars(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Wave Player");
        var economy = test.Game.Economy;
        long gold = await GoldAsync(test, id);

        var list = await test.GetAsync($"userCustomsPass/list?userId={id}&");
        Assert.Empty(list["datalist"]!.AsArray());
        var one = await test.GetAsync($"userCustomsPass/getById?userId={id}&customsPassNumm=1&");
        // A level that was never won has no record, yet the same reply still lists the player's
        // props.
        Assert.Null(one["userCustomsPass"]);
        var chain = one["userProps"]!.AsArray().Single(p => p!["name"]!.GetValue<string>() == "铁链")!;
        Assert.Equal(economy.Prop("铁链")!.Start, chain["num"]!.GetValue<long>());

        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync(Start(id, 1, economy.Prop("铁链")!.PropId))));
        var user = await UserAsync(test, id);
        // The start itself costs the sailing, before any result is known; the prop sent along is
        // taken at the same time, as the next request shows.
        Assert.Equal(economy.Start.Sailings - 1, user["setSailNum"]!.GetValue<long>());
        one = await test.GetAsync($"userCustomsPass/getById?userId={id}&customsPassNumm=1&");
        Assert.Equal(economy.Prop("铁链")!.Start - 1, one["userProps"]!.AsArray().Single(p => p!["name"]!.GetValue<string>() == "铁链")!["num"]!.GetValue<long>());

        var settled = await test.GetAsync(Settle(id, "success", 1, 12000, 2));
        Assert.Equal(ErrorCodes.Success, TestGame.Code(settled));
        // The table is indexed by the number of stars, so two stars pay GoldByStars[2].
        Assert.Equal(economy.Levels.GoldByStars[2], settled["getGold"]!.GetValue<long>());
        Assert.Equal(gold + economy.Levels.GoldByStars[2], await GoldAsync(test, id));
        // Winning level 1 moves the player's highest level, which is what lets level 2 be started
        // further down.
        Assert.Equal(1, (await UserAsync(test, id))["maxCustomsPass"]!.GetValue<int>());

        // The same result again is refused: the start was used up.
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync(Settle(id, "success", 1, 12000, 2))));

        // A replay with fewer stars keeps the best stars and score.
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync(Start(id, 1))));
        // A win with 9000 points and one star: accepted and paid, although it improves nothing.
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync(Settle(id, "success", 1, 9000, 1))));
        var entry = (await test.GetAsync($"userCustomsPass/list?userId={id}&"))["datalist"]!.AsArray().Single()!;
        Assert.Equal(1, entry["customsPassNumm"]!.GetValue<int>());
        // Stars and score stay at the first run's 2 and 12000.
        Assert.Equal(2, entry["starClass"]!.GetValue<int>());
        Assert.Equal(12000, entry["fraction"]!.GetValue<long>());
        // The coins, unlike stars and score, add up over the runs: the payment for two stars plus
        // the payment for one.
        Assert.Equal(economy.Levels.GoldByStars[2] + economy.Levels.GoldByStars[1], entry["getGold"]!.GetValue<long>());

        // A lost level records nothing and pays nothing.
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync(Start(id, 2))));
        var lost = await test.GetAsync(Settle(id, "fail", 2, 300, 0));
        Assert.Equal(0, lost["getGold"]!.GetValue<long>());
        // Still the single entry of level 1, so the loss created no record for level 2.
        Assert.Single((await test.GetAsync($"userCustomsPass/list?userId={id}&"))["datalist"]!.AsArray());
        await test.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// Separates requests the game's state forbids (Refused) from requests whose values can never
    /// be right (BadRequest).
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task StartsAndSettlementsOutsideTheRulesAreRefused(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Rule Tester");
        // The highest score accepted for level 1: its limit plus one, times the allowed score per
        // limit. With a limit of 20 and 1000 per limit, say, that is 21,000. The 1L makes the
        // product a long.
        long cap = (LevelLimits.Default.LimitOf(1) + 1L) * test.Game.Economy.Levels.MaxScorePerLimit;

        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync(Settle(id, "success", 1, 100, 1)))); // never started
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync(Start(id, 3)))); // beyond the next level
        Assert.Equal(ErrorCodes.BadRequest, TestGame.Code(await test.GetAsync(Start(id, 0))));
        // 0 and 211 lie outside the level range and are bad requests; level 3 above does exist as
        // a number but is not open yet, hence the different code.
        Assert.Equal(ErrorCodes.BadRequest, TestGame.Code(await test.GetAsync(Start(id, 211))));
        Assert.Equal(ErrorCodes.BadRequest, TestGame.Code(await test.GetAsync(Start(id, 1, "1")))); // a board prop is no level-start prop
        // This start must stay open through all the refused settlements below, since the last
        // settlement depends on it.
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync(Start(id, 1))));
        (string Request, int Code)[] refused =
        [
            (Settle(id, "success", 2, 100, 1), ErrorCodes.Refused), // another level than the started one
            (Settle(id, "success", 1, 100, 4), ErrorCodes.BadRequest),
            (Settle(id, "success", 1, 100, -1), ErrorCodes.BadRequest),
            (Settle(id, "success", 1, 100, 0), ErrorCodes.BadRequest), // a win without a star
            (Settle(id, "success", 1, cap + 1, 3), ErrorCodes.BadRequest),
            (Settle(id, "success", 1, -5, 1), ErrorCodes.BadRequest),
            ($"userCustomsPass/challengeSettle?userId={id}&result=success&goldNum=9&challengerUserId=1&challengerCustoms=1&fraction=10&", ErrorCodes.Refused),
        ];
        // The request text is the failure message, because all cases share this line. The
        // challenge settlement is refused because the open start is an ordinary one.
        foreach (var (request, code) in refused) Assert.True(code == TestGame.Code(await test.GetAsync(request)), request);
        // Exactly the cap is accepted where cap + 1 was not, and this also proves that none of the
        // refusals used up the start.
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync(Settle(id, "success", 1, cap, 3))));
        await test.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// Empties each supply in turn and checks that the next start is refused with the code for that
    /// supply.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task WithoutSailingsOrChallengesOrPropsTheStartSpendsNothing(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Empty Purse");
        var economy = test.Game.Economy;
        // The starts are never settled: an open start does not block the next one, and each still
        // costs a sailing.
        for (int i = 0; i < economy.Start.Sailings; i++) Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync(Start(id, 1))));
        Assert.Equal(ErrorCodes.NotEnoughSailings, TestGame.Code(await test.GetAsync(Start(id, 1))));
        Assert.Equal(0, (await UserAsync(test, id))["setSailNum"]!.GetValue<long>());

        string bot = await BotWithLevelsAsync(test);
        // These succeed with no sailings left, so a challenge draws on its own count and not on
        // the sailings.
        for (int i = 0; i < economy.Start.Challenges; i++)
            Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync(Start(id, 1, challenge: "1", challenged: bot))));
        Assert.Equal(ErrorCodes.NotEnoughChallenges, TestGame.Code(await test.GetAsync(Start(id, 1, challenge: "1", challenged: bot))));

        // A prop the player no longer owns refuses the whole start, sailing included.
        test.Clock.Advance(TimeSpan.FromHours(2));
        // Two hours bring sailings back, without which the next start would fail for the wrong
        // reason. The player owns one of this prop, so the first start takes the last.
        string gear = economy.Prop("齿轮")!.PropId;
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync(Start(id, 1, gear))));
        // Read after the successful start and compared after the refused one, with no clock
        // advance in between that could hide a lost sailing.
        long sailings = (await UserAsync(test, id))["setSailNum"]!.GetValue<long>();
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync(Start(id, 1, gear))));
        Assert.Equal(sailings, (await UserAsync(test, id))["setSailNum"]!.GetValue<long>());
        await test.AssertLedgerBalancesAsync();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task AChallengeIsSettledAgainstTheChallengedPlayersStoredScore(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Challenger");
        string bot = await BotWithLevelsAsync(test);
        // The settlement depends on two stored values of the challenged player, the score on level
        // 1 and the highest island grade, so both are read here to work out the expected coins.
        var (score, island) = await test.Game.Database.InTransactionAsync(async s =>
            (await s.QuerySingleAsync<long>("SELECT score FROM customs_pass WHERE user_id = @bot AND level = 1", new { bot = long.Parse(bot, System.Globalization.CultureInfo.InvariantCulture) }),
             (int)await s.QuerySingleAsync<long>("SELECT MAX(grade) FROM islands WHERE user_id = @bot", new { bot = long.Parse(bot, System.Globalization.CultureInfo.InvariantCulture) })));
        long gold = await GoldAsync(test, id);
        // The result and the 999999 coins are only what the client says; the score sent as
        // fraction is what decides.
        string settle(string result, long fraction) =>
            $"userCustomsPass/challengeSettle?userId={id}&result={result}&goldNum=999999&challengerUserId={bot}&challengerCustoms=1&isRevenge=0&isCelebrity=0&fraction={fraction}&";

        // Below the stored score: lost, no coins, even when the client says "success".
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync(Start(id, 1, challenge: "1", challenged: bot))));
        // One point short is the closest possible loss.
        var lost = await test.GetAsync(settle("success", score - 1));
        Assert.Equal("fail", lost["result"]!.GetValue<string>());
        Assert.Equal(0, lost["getGold"]!.GetValue<long>());
        Assert.Equal(gold, await GoldAsync(test, id));

        // The win needs a start of its own, because a settlement uses up the one it belongs to.
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync(Start(id, 1, challenge: "1", challenged: bot))));
        var won = await test.GetAsync(settle("success", score + 1000));
        long expected = LevelPlay.ChallengeGold(score + 1000, score, island, 1, 1);
        Assert.Equal(expected, won["getGold"]!.GetValue<long>());
        // Spells the sum out by hand, so a change in ChallengeGold itself is noticed too. The lead
        // of 1000 counts 0.8, each island after the first adds 100, and then 5000 is added and the
        // whole divided by 100 in integers. On island 1 that is (800 + 0 + 5000) / 100 = 58, on
        // island 3 (800 + 200 + 5000) / 100 = 60.
        Assert.Equal(((int)((1000 * 0.8f) + ((island - 1) * 100f)) + 5000) / 100, expected);
        Assert.Equal(gold + expected, await GoldAsync(test, id));
        // The challenge does not count as the own map's level.
        Assert.Equal(0, (await UserAsync(test, id))["maxCustomsPass"]!.GetValue<int>());
        // The won challenge cannot be settled a second time.
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync(settle("success", score + 1000))));
        await test.AssertLedgerBalancesAsync();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task APropUseTakesOneAndIsRefusedWhenNoneIsLeft(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Shoe Owner");
        var shoes = test.Game.Economy.Prop("鞋子")!;
        // Counts down through the amounts that should remain: from a start of 3 the replies would
        // say 2, 1, 0.
        for (int left = shoes.Start - 1; left >= 0; left--)
        {
            var used = await test.GetAsync($"prop/use?userId={id}&propId={shoes.PropId}&");
            Assert.Equal(left, used["data"]!["num"]!.GetValue<long>());
        }
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"prop/use?userId={id}&propId={shoes.PropId}&")));
        // An id that belongs to no prop is a bad request, unlike a known prop that has run out.
        Assert.Equal(ErrorCodes.BadRequest, TestGame.Code(await test.GetAsync($"prop/use?userId={id}&propId=nope&")));
    }

    /// <summary>
    /// Takes the lowest user id with a stored result on level 1 and does not look at is_bot. Its
    /// callers here ask before their own player has won a level, so the id found cannot be that
    /// player's.
    /// </summary>
    internal static Task<string> BotWithLevelsAsync(TestGame test) => test.Game.Database.InTransactionAsync(async s =>
        (await s.QuerySingleAsync<long>("SELECT MIN(user_id) FROM customs_pass WHERE level = 1")).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
