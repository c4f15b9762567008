/*
 * Exercises registration, login, social binding, recovery, settings and bots by sending the
 * client's own query strings to a test game. Most tests run once per entry in Engines.All and
 * start a fresh TestGame, so they share no accounts. They register a player where one is needed,
 * send requests and compare the reply's code and data with values from the running game's economy.
 * Time moves only through test.Clock, which the recovery test advances and turns back. Several
 * tests end by checking that the ledger balances.
 */
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Tests;

/// <summary>The account endpoints through the test host, on every configured engine.</summary>
public sealed class AccountEndpointTests
{
    /// <summary>
    /// Keys the login reply must contain, whatever their value; a missing one fails the test by
    /// name.
    /// </summary>
    private static readonly string[] AccountKeys =
        ["id", "userName", "goldNum", "masonryNum", "setSailNum", "slotMachineNum", "sociatyChallengeNum", "maxCustomsPass",
         "faceBookId", "faceBookHeadPortrait", "firstGiftFlag", "setsail", "slot"];

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task RegistrationGivesTheStartAndLoginReadsItBack(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        // Expected amounts come from the loaded economy, so changing the start values in the table
        // doesn't break this test.
        var start = test.Game.Economy.Start;

        // The empty Facebook fields must count as no binding rather than as a bad request.
        var added = await test.GetAsync("userMall/add?userName=Mira%20Sea&faceBookId=&faceBookName=&faceBookHeadPortrait=&platform=android&");
        Assert.Equal(ErrorCodes.Success, TestGame.Code(added));
        Assert.Equal(0, added["AmFlag"]!.GetValue<int>());
        var data = added["data"]!.AsObject();
        Assert.Equal("Mira Sea", data["userName"]!.GetValue<string>());
        Assert.Equal(start.Gold, data["goldNum"]!.GetValue<long>());
        Assert.Null(data["sociatyId"]); // no team: the key is left out, never null

        // The id travels as a JSON string, not as a number, and goes back into the next request
        // unchanged.
        string id = data["id"]!.GetValue<string>();
        var login = await test.GetAsync($"userMall/getUserById?userId={id}&loginFlag=login&country=Germany&platform=android&");
        Assert.Equal(ErrorCodes.Success, TestGame.Code(login));
        var user = login["data"]!.AsObject();
        foreach (var key in AccountKeys) Assert.True(user.ContainsKey(key), $"login reply lacks \"{key}\"");
        Assert.Equal(id, user["id"]!.GetValue<string>());
        Assert.Equal(start.Gems, user["masonryNum"]!.GetValue<long>());
        Assert.Equal(start.Spins, user["slotMachineNum"]!.GetValue<long>());
        Assert.Equal(start.Sailings, user["setSailNum"]!.GetValue<long>());
        Assert.Equal(start.Challenges, user["sociatyChallengeNum"]!.GetValue<long>());
        Assert.Equal(1, user["firstGiftFlag"]!.GetValue<int>());
        // A new player starts with seven zeros, as many entries as the shipped economy has videos.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0 }, login["adAward"]!.AsArray().Select(n => n!.GetValue<int>()));
        await test.AssertLedgerBalancesAsync();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task RefusalsAnswerWithTheirCode(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        // This account also occupies the name "Oskar" for the NicknameTaken case, and its id
        // serves the bind and recovery cases, which must fail for their other arguments and not
        // for an unknown user.
        string id = await test.RegisterAsync("Oskar");

        (string Request, int Code)[] cases =
        [
            ("userMall/getUserById?userId=999999&", ErrorCodes.UnknownUser),
            ("userMall/getUserById?userId=12abc&", ErrorCodes.UnknownUser),
            ("userMall/getUserById?userId=-1&", ErrorCodes.UnknownUser),
            ("userMall/getUserById?userId=99999999999999999999999&", ErrorCodes.UnknownUser),
            ("userMall/getUserById?userId=&", ErrorCodes.UnknownUser),
            ("userMall/getRecoveryTime", ErrorCodes.UnknownUser),
            ("userMall/add?userName=Oskar&platform=android&", ErrorCodes.NicknameTaken),
            ("userMall/add?userName=%20%20&platform=android&", ErrorCodes.BadRequest),
            ("userMall/add?userName=" + new string('x', AccountRules.MaxNameLength + 1) + "&", ErrorCodes.BadRequest),
            ("userMall/add?userName=a%0Ab&", ErrorCodes.BadRequest),
            ("userMall/faceBookLogin?faceBookId=&platform=android&", ErrorCodes.BadRequest),
            ($"userMall/bind?userId={id}&faceBookId=&", ErrorCodes.BadRequest),
            ($"userMall/recovery?userId={id}&type=gold&", ErrorCodes.BadRequest),
            ("userMall/offline?userId=0&", ErrorCodes.UnknownUser),
            ("userMall/nothing", ErrorCodes.UnknownEndpoint),
        ];
        // The ids cover missing, empty, non-numeric, negative and zero values and one of 23
        // digits, which no 64-bit number can hold; they all end as UnknownUser rather than as a
        // server error. The names cover two blanks, a line break (%0A) and one character more than
        // MaxNameLength.
        foreach (var (request, code) in cases)
        {
            var reply = await test.GetAsync(request);
            // Assert.True is used for its message: a failure shows the request and the whole
            // reply, which two bare codes would not.
            Assert.True(code == TestGame.Code(reply), $"{request}: {reply.ToJsonString()}");
            // A refusal must carry a text in msg and no data.
            Assert.False(string.IsNullOrEmpty(reply["msg"]?.GetValue<string>()), request);
            Assert.Null(reply["data"]);
        }
        await test.AssertLedgerBalancesAsync();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task SocialLoginFindsTheBoundAccountAndABoundIdCannotMove(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string lina = await test.RegisterAsync("Lina");
        string pia = await test.RegisterAsync("Pia");

        // An id nobody has bound is a success without data, unlike an empty id, which is a
        // BadRequest.
        var none = await test.GetAsync("userMall/faceBookLogin?faceBookId=fb-77&platform=android&");
        Assert.Equal(ErrorCodes.Success, TestGame.Code(none));
        Assert.Null(none["data"]); // no account yet: the client asks for a nickname

        // Escaped because the address has its own "?", "&" and "="; unescaped, its "&x=1" would be
        // read as another parameter of the request.
        string head = Uri.EscapeDataString("https://pics.example/a b.png?size=2&x=1");
        // The five requests build on each other: Lina binds fb-77, binding the same id again
        // succeeds, Pia can't take it, Lina can't switch to fb-78, and a new account can't
        // register with it. Reordering them changes the expected codes.
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"userMall/bind?userId={lina}&faceBookId=fb-77&faceBookName=Lina%20L&faceBookHeadPortrait={head}&")));
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"userMall/bind?userId={lina}&faceBookId=fb-77&")));
        Assert.Equal(ErrorCodes.FacebookBound, TestGame.Code(await test.GetAsync($"userMall/bind?userId={pia}&faceBookId=fb-77&")));
        Assert.Equal(ErrorCodes.FacebookBound, TestGame.Code(await test.GetAsync($"userMall/bind?userId={lina}&faceBookId=fb-78&")));
        Assert.Equal(ErrorCodes.FacebookBound, TestGame.Code(await test.GetAsync("userMall/add?userName=Other&faceBookId=fb-77&")));

        var found = await test.GetAsync("userMall/faceBookLogin?faceBookId=fb-77&platform=android&");
        var data = found["data"]!.AsObject();
        Assert.Equal(lina, data["id"]!.GetValue<string>());
        // The client URL-decodes this address once.
        Assert.Equal("https://pics.example/a b.png?size=2&x=1", Uri.UnescapeDataString(data["faceBookHeadPortrait"]!.GetValue<string>()));
        // The second bind sent neither name nor portrait, and both the portrait and the id are
        // still there afterwards.
        var login = await test.GetAsync($"userMall/getUserById?userId={lina}");
        Assert.Equal("fb-77", login["data"]!["faceBookId"]!.GetValue<string>());

        // Registering with a free Facebook id binds it at once, so the social login finds the
        // account without a bind request.
        var registered = await test.GetAsync("userMall/add?userName=Ezra&faceBookId=fb-90&faceBookName=E&faceBookHeadPortrait=&platform=android&");
        string ezra = registered["data"]!["id"]!.GetValue<string>();
        Assert.Equal(ezra, (await test.GetAsync("userMall/faceBookLogin?faceBookId=fb-90"))["data"]!["id"]!.GetValue<string>());
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task RecoveryComesBackFromStoredTimesUpToTheLimit(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Bruno");
        var spins = test.Game.Economy.Recovery.Spins;

        // A new player is at the limit, so no period runs and the elapsed time is 0. The count
        // appears twice in the reply, at the top and inside userMall, and both must agree.
        var full = await test.GetAsync($"userMall/getRecoveryTime?userId={id}");
        Assert.Equal(0, full["slotMachineNumTime"]!.GetValue<long>());
        Assert.Equal(spins.PeriodSeconds, full["slotMachineNumRecoveryTime"]!.GetValue<long>());
        Assert.Equal(spins.Limit, full["slotMachineNum"]!.GetValue<long>());
        Assert.Equal(spins.Limit, full["userMall"]!["slotMachineNum"]!.GetValue<long>());

        // Spend 3 spins: the period starts now; 100 s later 100 s have run and nothing has come back.
        for (int i = 0; i < 3; i++) Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"test/spin?userId={id}&multiple=1")));
        // The test clock moves without waiting. The expected values need a period longer than 100
        // seconds, otherwise a spin would already be back.
        test.Clock.Advance(TimeSpan.FromSeconds(100));
        var running = await test.GetAsync($"userMall/getRecoveryTime?userId={id}");
        Assert.Equal(100, running["slotMachineNumTime"]!.GetValue<long>());
        Assert.Equal(spins.Limit - 3, running["userMall"]!["slotMachineNum"]!.GetValue<long>());

        // Two periods and a bit later: two more, the bit is the elapsed time.
        test.Clock.Advance(TimeSpan.FromSeconds(2 * spins.PeriodSeconds - 100 + 7));
        // Measured from the spins, 100 + (2 * period - 100 + 7) = 2 * period + 7 seconds have
        // passed. Two whole periods give two spins back, so the count is limit - 3 + 2 = limit -
        // 1, and the remaining 7 seconds stay as the elapsed part of the third period.
        var later = await test.GetAsync($"userMall/getRecoveryTime?userId={id}");
        Assert.Equal(spins.Limit - 1, later["userMall"]!["slotMachineNum"]!.GetValue<long>());
        Assert.Equal(7, later["slotMachineNumTime"]!.GetValue<long>());

        // A week later: back at the limit, never above; then no period runs.
        test.Clock.Advance(TimeSpan.FromDays(7));
        // The login has to apply the recovery too, since no getRecoveryTime request comes between
        // the week's jump and this read.
        var login = await test.GetAsync($"userMall/getUserById?userId={id}");
        Assert.Equal(spins.Limit, login["data"]!["slotMachineNum"]!.GetValue<long>());
        var after = await test.GetAsync($"userMall/getRecoveryTime?userId={id}");
        Assert.Equal(0, after["slotMachineNumTime"]!.GetValue<long>());

        // The clock goes back: the elapsed time stays within 0 and the period.
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"test/spin?userId={id}&multiple=5")));
        // The spins just spent put the player below the limit, so a period is running and its
        // stored start now lies five hours ahead. A plain subtraction would give -18000 seconds.
        test.Clock.Advance(TimeSpan.FromHours(-5));
        var back = await test.GetAsync($"userMall/getRecoveryTime?userId={id}");
        long elapsed = back["slotMachineNumTime"]!.GetValue<long>();
        Assert.InRange(elapsed, 0, spins.PeriodSeconds);

        // "slotMachine" is an accepted type, while "gold" is refused in
        // RefusalsAnswerWithTheirCode.
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"userMall/recovery?userId={id}&type=slotMachine")));
        await test.AssertLedgerBalancesAsync();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task SettingsAndVersion(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        // Settings need no user id, and their values stand at the top of the reply, not inside
        // data.
        var settings = await test.GetAsync("userMall/getSetting");
        Assert.Equal(test.Game.Economy.Recovery.Spins.Limit, settings["SLOT_MACHINE_MAX"]!.GetValue<int>());

        (string Version, int IsNeed)[] cases = [("0.9", 1), ("0.99.99", 1), ("1.0", 0), ("1.0.0", 0), ("1.0.0.0", 0), ("1.2", 0), ("2", 0), ("", 0), ("x.y", 0)];
        foreach (var (version, isNeed) in cases)
        {
            var reply = await test.GetAsync($"userMall/checkVersion?version={version}&platform=android&");
            Assert.True(isNeed == reply["isNeed"]!.GetValue<int>(), $"version '{version}'");
        }
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task ProtocolHabits(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Zoë Ängström 船长");

        // Percent-decoded values, a trailing "&", an empty pair, a repeated key (the first counts).
        var login = await test.GetAsync($"userMall/getUserById?userId={id}&&userId=77777&country=&platform=android&");
        // Had the second userId counted, the lookup would be for 77777 and not find this name. The
        // name also shows that letters beyond ASCII survive registration, storage and reply.
        Assert.Equal("Zoë Ängström 船长", login["data"]!["userName"]!.GetValue<string>());
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"userMall/getUserById?userId={id}&")));

        // Paths are case-sensitive and exact.
        foreach (var path in new[] { "usermall/getUserById", "userMall/getuserbyid", "userMall/getUserById/", "/userMall/getUserById", "" })
            Assert.Equal(ErrorCodes.UnknownEndpoint, TestGame.Code(await test.GetAsync($"{path}?userId={id}")));

        // An injection attempt is only an unknown user or a name like any other.
        Assert.Equal(ErrorCodes.UnknownUser, TestGame.Code(await test.GetAsync("userMall/getUserById?userId=1%20OR%201%3D1")));
        // The name decodes to text with a quote, semicolons and a comment mark, and must come back
        // character for character.
        var odd = await test.GetAsync("userMall/add?userName=x%27%3B%20DROP%20TABLE%20users%3B--&");
        Assert.Equal("x'; DROP TABLE users;--", odd["data"]!["userName"]!.GetValue<string>());
        // The first player can still be read, so the users table has survived the odd name.
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"userMall/getUserById?userId={id}")));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task BotsArePlayersWithIslandsLevelsAndTeams(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        var bots = test.Game.Economy.Bots;
        // Read before this test registers anyone, so the counts and names describe the game as it
        // was set up. The queries on islands and levels look for users without a row, which is why
        // 0 is the good result.
        var summary = await test.Game.Database.InTransactionAsync(async s => new
        {
            Bots = await s.QuerySingleAsync<long>("SELECT COUNT(*) FROM users WHERE is_bot = 1"),
            Teams = await s.QuerySingleAsync<long>("SELECT COUNT(*) FROM sociaty"),
            InTeams = await s.QuerySingleAsync<long>("SELECT COUNT(*) FROM users WHERE sociaty_id IS NOT NULL"),
            NoIsland = await s.QuerySingleAsync<long>("SELECT COUNT(*) FROM users u WHERE NOT EXISTS (SELECT 1 FROM islands i WHERE i.user_id = u.id)"),
            NoLevels = await s.QuerySingleAsync<long>("SELECT COUNT(*) FROM users u WHERE NOT EXISTS (SELECT 1 FROM customs_pass c WHERE c.user_id = u.id)"),
            Names = (await s.QueryAsync<string>("SELECT user_name FROM users ORDER BY id")).ToList(),
        });
        Assert.Equal(bots.Count, summary.Bots);
        Assert.Equal(bots.Teams, summary.Teams);
        // As many users are in a team as there are bots, so no bot is left without one.
        Assert.Equal(bots.Count, summary.InTeams);
        Assert.Equal(0, summary.NoIsland);
        Assert.Equal(0, summary.NoLevels);

        // A bot logs in like a player and shows its team; the same seed gives the same bots.
        var login = await test.GetAsync("userMall/getUserById?userId=1");
        Assert.NotNull(login["data"]!["sociatyId"]);
        // The second game always runs on SQLite, so in a PostgreSQL run this also shows that the
        // bots' names don't depend on the engine. Both lists are ordered by id, so the order of
        // creation has to match as well.
        await using var again = await TestGame.StartAsync(Engines.Sqlite);
        var names = await again.Game.Database.InTransactionAsync(async s => (await s.QueryAsync<string>("SELECT user_name FROM users ORDER BY id")).ToList());
        Assert.Equal(summary.Names, names);
        await test.AssertLedgerBalancesAsync();
    }

    [PostgresFact]
    public async Task PostgresIsReachable()
    {
        await using var test = await TestGame.StartAsync(Engines.Postgres);
        // Asks the running game which engine it uses, so a game started on another database would
        // not pass unnoticed.
        Assert.Equal(Storage.DbEngine.Postgres, test.Game.Database.Engine);
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync("userMall/getSetting")));
    }
}
