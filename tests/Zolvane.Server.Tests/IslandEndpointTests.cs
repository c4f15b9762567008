/*
 * Exercises the island endpoints over HTTP and checks each reply against the economy settings and
 * the stored rows. A test starts its own TestGame for the engine it is handed, registers a player,
 * and reads the island through OwnIslandAsync, whose id later requests need. States that would
 * take many upgrades to reach are written straight into the tables by SetGradesAsync. Gold, in
 * contrast, is moved through the ledger, because several tests end by checking that the ledger
 * balances.
 */
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Tests;

/// <summary>The island endpoints through the test host, on every configured engine.</summary>
public sealed class IslandEndpointTests
{
    /// <summary>
    /// The order counts: the sequence is compared element by element with the reply's datalist, so
    /// the server must list the plots in this order.
    /// </summary>
    private static readonly string[] Plots = ["house", "field", "vault", "workshop"];

    /// <summary>
    /// Success is asserted first, so a refused request fails on its code and not on a missing
    /// "userIsland". The buildings are a snapshot from the moment of the call; after an upgrade,
    /// call this again to see the new grades.
    /// </summary>
    private static async Task<(string Island, JsonArray Buildings)> OwnIslandAsync(TestGame test, string user)
    {
        var reply = await test.GetAsync($"island/goUserIsland?userId={user}&");
        Assert.Equal(ErrorCodes.Success, TestGame.Code(reply));
        return (reply["userIsland"]!["id"]!.GetValue<string>(), reply["datalist"]!.AsArray());
    }

    /// <summary>
    /// Single throws when the name is missing or appears twice, so each lookup also checks that the
    /// island has exactly one such building.
    /// </summary>
    private static JsonObject Plot(JsonArray buildings, string name) =>
        buildings.Select(b => b!.AsObject()).Single(b => b["name"]!.GetValue<string>() == name);

    /// <summary>
    /// Bypasses the upgrade endpoint: no gold is paid, no ledger line is written and no next island
    /// opens, even when all four reach the top grade. A name that matches no row changes nothing
    /// and raises no error, so pass names from Plots.
    /// </summary>
    private static Task SetGradesAsync(TestGame test, string island, int grade, params string[] names) =>
        test.Game.Database.InTransactionAsync(async s =>
        {
            foreach (var name in names)
                await s.ExecuteAsync("UPDATE buildings SET grade = @grade WHERE island_id = @island AND name = @name",
                    new { grade, island = long.Parse(island, System.Globalization.CultureInfo.InvariantCulture), name });
        });

    /// <summary>
    /// Reads the stored balance from the users table and not from a reply, so a reply's own goldNum
    /// can be checked against it.
    /// </summary>
    private static Task<long> GoldAsync(TestGame test, string user) => test.Game.Database.InTransactionAsync(s =>
        s.QuerySingleAsync<long>("SELECT gold_num FROM users WHERE id = @id", new { id = long.Parse(user, System.Globalization.CultureInfo.InvariantCulture) }));

    /// <summary>
    /// Leaves buildId empty, so the building is chosen by its name alone. The goldNum is only the
    /// client's quote; the default of 1 is meant to differ from the real price.
    /// </summary>
    private static Task<JsonObject> UpgradeAsync(TestGame test, string user, string island, string name, string goldNum = "1") =>
        test.GetAsync($"island/buildUpdate?userId={user}&islandId={island}&buildId=&buildName={name}&goldNum={goldNum}&");

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task ANewPlayerHasOneIslandOfFourEmptyPlotsPricedFromTheEconomy(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string user = await test.RegisterAsync("Ida Reef");
        // Cost takes the island's level and the grade to be reached: (1, 1) is the step from grade
        // 0 to 1 on the first island, (1, 2) the step after it.
        long first = test.Game.Economy.Islands.Cost(1, 1);

        var reply = await test.GetAsync($"island/goUserIsland?userId={user}&");
        Assert.Equal(ErrorCodes.Success, TestGame.Code(reply));
        var owner = reply["usermall"]!.AsObject();
        Assert.Equal(user, owner["id"]!.GetValue<string>());
        Assert.Equal("Ida Reef", owner["userName"]!.GetValue<string>());
        Assert.Equal(test.Game.Economy.DefaultHeadPortrait, owner["faceBookHeadPortrait"]!.GetValue<string>());
        Assert.Equal(1, owner["grade"]!.GetValue<int>());
        Assert.Equal(1, reply["userIsland"]!["grade"]!.GetValue<int>());
        var buildings = reply["datalist"]!.AsArray();
        // Compares names and order together, and thereby also that there are exactly four.
        Assert.Equal(Plots, buildings.Select(b => b!["name"]!.GetValue<string>()));
        string island = reply["userIsland"]!["id"]!.GetValue<string>();
        foreach (var b in buildings)
        {
            Assert.Equal(0, b!["grade"]!.GetValue<int>());
            Assert.Equal(island, b["islandId"]!.GetValue<string>());
            // On an empty plot the first price and the next price are the same figure; upgradeGold
            // moves on once the building has a grade.
            Assert.Equal(first, b["initGold"]!.GetValue<long>());
            Assert.Equal(first, b["upgradeGold"]!.GetValue<long>());
        }

        var list = await test.GetAsync($"island/getIslandUpList?islandId={island}&");
        Assert.Equal(4, list["datalist"]!.AsArray().Count);
        // The single building must agree with the list: same id, same price. Here the price stands
        // beside "data" under "gold", as a number as long as a further grade can be bought.
        var one = await test.GetAsync($"island/getBuild?islandId={island}&buildName=vault&");
        Assert.Equal("vault", one["data"]!["name"]!.GetValue<string>());
        Assert.Equal(Plot(buildings, "vault")["id"]!.GetValue<string>(), one["data"]!["id"]!.GetValue<string>());
        Assert.Equal(first, one["gold"]!.GetValue<long>());
        var islands = await test.GetAsync($"island/getUserList?userId={user}&");
        var entry = Assert.Single(islands["datalist"]!.AsArray())!;
        Assert.Equal(island, entry["id"]!.GetValue<string>());
        Assert.Equal(1, entry["grade"]!.GetValue<int>());
        Assert.Equal(1, entry["isOpen"]!.GetValue<int>());
    }

    /// <summary>
    /// The price must come from the economy and be taken once, and the grade must rise only on the
    /// building that was named.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task AnUpgradePaysTheServersCostOnceAndRaisesTheChosenBuilding(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string user = await test.RegisterAsync("Felix");
        var (island, _) = await OwnIslandAsync(test, user);
        long before = await GoldAsync(test, user);
        long cost = test.Game.Economy.Islands.Cost(1, 1);

        // The client's quote (1 coin) is not what is paid.
        var reply = await UpgradeAsync(test, user, island, "field");
        Assert.Equal(ErrorCodes.Success, TestGame.Code(reply));
        Assert.Equal(32, reply["data"]!.GetValue<int>());
        Assert.Equal(1, reply["grade"]!.GetValue<int>());
        // The stored balance and the balance in the reply are checked separately, so a reply that
        // reports a figure other than the stored one fails.
        Assert.Equal(before - cost, await GoldAsync(test, user));
        Assert.Equal(before - cost, reply["goldNum"]!.GetValue<long>());

        var (_, buildings) = await OwnIslandAsync(test, user);
        Assert.Equal(1, Plot(buildings, "field")["grade"]!.GetValue<int>());
        // With the field at grade 1 the quoted price is now that of grade 2, Cost(1, 2).
        Assert.Equal(test.Game.Economy.Islands.Cost(1, 2), Plot(buildings, "field")["upgradeGold"]!.GetValue<long>());
        // A neighbouring plot stays empty, which would fail if the update reached the whole
        // island.
        Assert.Equal(0, Plot(buildings, "house")["grade"]!.GetValue<int>());
        await test.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// Runs the refusals that do not depend on gold first, then the one that does, with one balance
    /// reading spanning both.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task RefusedUpgradesAnswerWithTheirCodeAndKeepEverything(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string user = await test.RegisterAsync("Nadia");
        string other = await test.RegisterAsync("Bruno");
        var (island, buildings) = await OwnIslandAsync(test, user);
        // Grade 8 is the top, so the workshop cannot be raised further; the other three plots stay
        // at 0.
        await SetGradesAsync(test, island, 8, "workshop");
        string houseId = Plot(buildings, "house")["id"]!.GetValue<string>();
        // One case below sends the vault's id with the name "house": an id and a name that
        // disagree are a bad request, while an empty id lets the name decide.
        string vaultId = Plot(buildings, "vault")["id"]!.GetValue<string>();

        (string Query, int Code)[] cases =
        [
            ($"island/buildUpdate?userId={user}&islandId={island}&buildId=&buildName=workshop&goldNum=0&", ErrorCodes.LevelUpFailed),
            ($"island/buildUpdate?userId={other}&islandId={island}&buildId=&buildName=house&goldNum=0&", ErrorCodes.Refused),
            ($"island/buildUpdate?userId={user}&islandId={island}&buildId=&buildName=castle&goldNum=0&", ErrorCodes.BadRequest),
            ($"island/buildUpdate?userId={user}&islandId={island}&buildId={vaultId}&buildName=house&goldNum=0&", ErrorCodes.BadRequest),
            ($"island/buildUpdate?userId={user}&islandId=999999&buildId=&buildName=house&goldNum=0&", ErrorCodes.BadRequest),
            ($"island/buildUpdate?userId=424242&islandId={island}&buildId=&buildName=house&goldNum=0&", ErrorCodes.UnknownUser),
            ($"island/checkIsland?userId={other}&islandId={island}&", ErrorCodes.Refused),
            ($"island/getBuild?islandId={island}&buildName=tower&", ErrorCodes.BadRequest),
            ("island/getIslandUpList?islandId=abc&", ErrorCodes.BadRequest),
        ];
        // Read before the refused requests and used after them to size the debit. If any of them
        // had charged this player, the final balance would not come out at one coin below the
        // price.
        long before = await GoldAsync(test, user);
        foreach (var (query, code) in cases)
        {
            var reply = await test.GetAsync(query);
            // Assert.True is used for its message: all cases share this loop, and the query text
            // tells which one failed.
            Assert.True(code == TestGame.Code(reply), $"{query}: code {TestGame.Code(reply)}");
        }

        // Not enough gold: 10004, the house stays empty.
        await test.Game.Database.InTransactionAsync(s => test.Game.Ledger.ApplyAsync(s, long.Parse(user, System.Globalization.CultureInfo.InvariantCulture),
            Resource.Gold, -(before - test.Game.Economy.Islands.Cost(1, 1) + 1), "test", test.Game.Now));
        // Id and name agree here, so only the purse stands in the way. A quote of 1000 does not
        // help, since the quote is not what is charged.
        var poor = await test.GetAsync($"island/buildUpdate?userId={user}&islandId={island}&buildId={houseId}&buildName=house&goldNum=1000&");
        Assert.Equal(ErrorCodes.NotEnoughGold, TestGame.Code(poor));
        // The debit was before - cost + 1. With 500 coins and a price of 100, say, 401 are taken
        // and 99 remain, one too few, and the refused upgrade must leave those 99 alone.
        Assert.Equal(test.Game.Economy.Islands.Cost(1, 1) - 1, await GoldAsync(test, user));
        var (_, after) = await OwnIslandAsync(test, user);
        Assert.Equal(0, Plot(after, "house")["grade"]!.GetValue<int>());
        var max = await test.GetAsync($"island/getBuild?islandId={island}&buildName=workshop&");
        // At the top grade "gold" is the text "MAX" in place of a number, so a client has to
        // handle both types.
        Assert.Equal("MAX", max["gold"]!.GetValue<string>());
        await test.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// The island is set one step short of completion, so a single real upgrade triggers the
    /// opening of the next one.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task FinishingTheFourthBuildingOpensTheNextIsland(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string user = await test.RegisterAsync("Rafa");
        var (island, _) = await OwnIslandAsync(test, user);
        await SetGradesAsync(test, island, 8, "house", "field", "vault");
        // Grade 7 leaves exactly one step to the top, and the other three are already there.
        await SetGradesAsync(test, island, 7, "workshop");
        // Makes sure the price of the last grade can be paid. The credit goes through the ledger
        // with its own entry, not through a bare update of the balance.
        await test.Game.Database.InTransactionAsync(s => test.Game.Ledger.ApplyAsync(s, long.Parse(user, System.Globalization.CultureInfo.InvariantCulture),
            Resource.Gold, 100_000, "test", test.Game.Now));

        var reply = await UpgradeAsync(test, user, island, "workshop");
        Assert.Equal(ErrorCodes.Success, TestGame.Code(reply));
        Assert.Equal(2, reply["nextIsland"]!.GetValue<int>());

        // The request names no island, so this also shows that the newest one is chosen, and that
        // the player's own grade has followed it.
        var next = await test.GetAsync($"island/goUserIsland?userId={user}&");
        Assert.Equal(2, next["userIsland"]!["grade"]!.GetValue<int>());
        Assert.Equal(2, next["usermall"]!["grade"]!.GetValue<int>());
        // Assert.All passes on an empty list; the next assertion, which reads the first element,
        // is what fails if no plots were created.
        Assert.All(next["datalist"]!.AsArray(), b => Assert.Equal(0, b!["grade"]!.GetValue<int>()));
        Assert.Equal(test.Game.Economy.Islands.Cost(2, 1), next["datalist"]![0]!["upgradeGold"]!.GetValue<long>());
        var islands = await test.GetAsync($"island/getUserList?userId={user}&");
        // The comparison is ordered: the older island comes first.
        Assert.Equal(new[] { 1, 2 }, islands["datalist"]!.AsArray().Select(i => i!["grade"]!.GetValue<int>()));

        // The finished island can still be looked at; an older island opens nothing more.
        var old = await test.GetAsync($"island/checkIsland?userId={user}&islandId={island}&");
        Assert.Equal(1, old["userIsland"]!["grade"]!.GetValue<int>());
        Assert.All(old["datalist"]!.AsArray(), b => Assert.Equal(8, b!["grade"]!.GetValue<int>()));
    }

    /// <summary>
    /// Same final upgrade as for an ordinary island, but on the highest level, where the upgrade
    /// must succeed without adding an island.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task TheLastIslandOpensNoFurther(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string user = await test.RegisterAsync("Yuki");
        // Taken from the economy, so the test follows a change in the number of island levels.
        int last = test.Game.Economy.Islands.MaxIslandLevel;
        var (island, _) = await OwnIslandAsync(test, user);
        await test.Game.Database.InTransactionAsync(async s =>
        {
            // Lifts the player's only island to the last level in place and creates no islands in
            // between. That is why the list must still hold exactly one entry at the end.
            await s.ExecuteAsync("UPDATE islands SET grade = @last WHERE id = @id", new { last, id = long.Parse(island, System.Globalization.CultureInfo.InvariantCulture) });
            await test.Game.Ledger.ApplyAsync(s, long.Parse(user, System.Globalization.CultureInfo.InvariantCulture), Resource.Gold, 1_000_000, "test", test.Game.Now);
        });
        await SetGradesAsync(test, island, 8, "house", "field", "vault");
        await SetGradesAsync(test, island, 7, "workshop");

        var reply = await UpgradeAsync(test, user, island, "workshop");
        Assert.Equal(ErrorCodes.Success, TestGame.Code(reply));
        // The indexer gives null both for an absent key and for a JSON null, so either form of "no
        // next island" passes.
        Assert.Null(reply["nextIsland"]);
        Assert.Single((await test.GetAsync($"island/getUserList?userId={user}&"))["datalist"]!.AsArray());
    }

    /// <summary>
    /// Needs a game that already holds a bot with at least one island; the test creates neither.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task ABotsIslandShowsItsNewestIslandAndOwner(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        var (bot, top) = await test.Game.Database.InTransactionAsync(async s =>
        {
            // The lowest id makes the choice repeatable, and MAX(grade) then gives the island the
            // endpoint is expected to show.
            long id = await s.QuerySingleAsync<long>("SELECT MIN(id) FROM users WHERE is_bot = 1");
            int grade = await s.QuerySingleAsync<int>("SELECT MAX(grade) FROM islands WHERE user_id = @id", new { id });
            return (id, grade);
        });
        var reply = await test.GetAsync($"island/goUserIsland?userId={bot}&");
        Assert.Equal(ErrorCodes.Success, TestGame.Code(reply));
        Assert.Equal(top, reply["userIsland"]!["grade"]!.GetValue<int>());
        Assert.Equal(top, reply["usermall"]!["grade"]!.GetValue<int>());
        Assert.Equal(4, reply["datalist"]!.AsArray().Count);
    }

    /// <summary>
    /// Two equal requests compete for a purse that covers one. Whichever comes second must see the
    /// emptied purse, and must not act on a balance read before the first one paid.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task TwoUpgradesAtOnceWithGoldForOnePayOnce(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string user = await test.RegisterAsync("Ezra");
        var (island, _) = await OwnIslandAsync(test, user);
        long cost = test.Game.Economy.Islands.Cost(1, 1);
        long gold = await GoldAsync(test, user);
        // Takes gold - cost, which leaves exactly the price of the first grade: from 500 with a
        // price of 100, say, 400 go and 100 stay.
        await test.Game.Database.InTransactionAsync(s => test.Game.Ledger.ApplyAsync(s, long.Parse(user, System.Globalization.CultureInfo.InvariantCulture),
            Resource.Gold, -(gold - cost), "test", test.Game.Now));

        // Both requests are started before either is awaited.
        var replies = await Task.WhenAll(UpgradeAsync(test, user, island, "house"), UpgradeAsync(test, user, island, "house"));
        // Which request wins is not fixed, so the codes are sorted before they are compared;
        // Success is the lower number.
        Assert.Equal(new[] { ErrorCodes.Success, ErrorCodes.NotEnoughGold }, replies.Select(TestGame.Code).Order());
        // A second payment would push this below zero, and a second raise would show as grade 2
        // below.
        Assert.Equal(0, await GoldAsync(test, user));
        var (_, buildings) = await OwnIslandAsync(test, user);
        Assert.Equal(1, Plot(buildings, "house")["grade"]!.GetValue<int>());
        await test.AssertLedgerBalancesAsync();
    }
}
