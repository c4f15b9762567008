/*
 * Sends slot machine requests to a test game and compares each reply with expected figures or with
 * balances read back from the database. The attack tests first put players into a known state:
 * SetAsync moves a balance through the ledger, and PendAsync stores the pending prize that an
 * attack uses up, so no test has to spin until one is drawn. Tests that change balances end with
 * the ledger check, which is why balances are not written directly. SymbolsShowTheTiersMatch needs
 * no game and calls SlotSymbols itself.
 */
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Tests;

/// <summary>The slot machine endpoints through the test host: spins, prizes, targets, attacks and sneaks.</summary>
public sealed class SlotEndpointTests
{
    /// <summary>
    /// Each series runs in a game of its own, so the two lists match only if a new game repeats its
    /// draws. Anything that differs between two starts and reaches a reply, such as an unseeded
    /// draw, fails this test.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task ASeededSpinGivesTheSamePrizeAndBalancesEveryRun(string engine)
    {
        var first = await SpinSeriesAsync(engine);
        var second = await SpinSeriesAsync(engine);
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Plays eight spins on a new game and returns the replies as raw JSON, so that a difference in
    /// any field counts and not only one in the symbols.
    /// </summary>
    private static async Task<List<string>> SpinSeriesAsync(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Reel Runner");
        var seen = new List<string>();
        // Eight spins at multiple 2 cost 16, so the start balance plus whatever the prizes return
        // has to cover that.
        for (int i = 0; i < 8; i++)
        {
            var reply = await test.GetAsync($"slotmachine/start?userId={id}&multiple=2&");
            Assert.Equal(ErrorCodes.Success, TestGame.Code(reply));
            var symbols = reply["datalist"]!.AsArray().Select(n => n!.GetValue<string>()).ToArray();
            Assert.Equal(3, symbols.Length);
            seen.Add(reply.ToJsonString());
        }
        await test.AssertLedgerBalancesAsync();
        return seen;
    }

    /// <summary>
    /// Keeps its own account of gold and spins and compares it with the reply after each spin, so a
    /// failure points at the first spin that went wrong.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task PrizesLandOnTheirSymbolsAndPayTheirAmount(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Symbol Sam");
        // The account starts from the economy's start values, which is right only because the
        // player is new and nothing but spins touches these balances. The spins must also last for
        // 30 rounds at one each.
        long gold = test.Game.Economy.Start.Gold, spins = test.Game.Economy.Start.Spins;
        for (int i = 0; i < 30; i++)
        {
            var reply = await test.GetAsync($"slotmachine/start?userId={id}&multiple=1&");
            Assert.Equal(ErrorCodes.Success, TestGame.Code(reply));
            string type = reply["type"]!.GetValue<string>(), prize = reply["prize"]!.GetValue<string>();
            var symbols = reply["datalist"]!.AsArray().Select(n => n!.GetValue<string>()).ToArray();
            // Gold and ColoredEggs are named by the reply's type, while other prizes carry their
            // symbol in data. For gold, data is a plain number, so looking for a type inside it
            // would throw.
            string own = type == "gold" ? "gold" : type == "ColoredEggs" ? "ColoredEggs" : reply["data"]!["type"]!.GetValue<string>();
            // The tier fixes how many of the three symbols match: 3 for firstPrize, 2 for
            // secondPrize and 1 for thirdPrize.
            int matching = SlotSymbols.Matching(prize);
            Assert.All(symbols.Take(matching), s => Assert.Equal(own, s));
            Assert.All(symbols.Skip(matching), s => Assert.NotEqual(own, s));
            // The symbols left over must also differ from each other, or a thirdPrize could show a
            // pair of some other symbol. With one match there are two different fillers, with
            // three there are none.
            Assert.Equal(symbols.Skip(matching).Distinct().Count(), 3 - matching);
            spins -= 1;
            if (type == "gold") gold += reply["data"]!.GetValue<long>();
            // The eggs give back two spins at multiple 1, so such a round ends one spin ahead.
            if (type == "ColoredEggs") spins += 2;
            if (own == "defense" && reply["shieldNum"]!.GetValue<long>() == 0) spins += 1;
            Assert.Equal(gold, reply["goldNum"]!.GetValue<long>());
            Assert.Equal(spins, reply["slotMachineNum"]!.GetValue<long>());
        }
        await test.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// Covers the checks made before a spin is played; the order of those checks decides which code
    /// the player sees.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task SpinsAreCheckedAgainstTheMultiple(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Low Spins");
        // Three spins are too few for multiple 5 and exactly enough for multiple 3.
        await SetAsync(test, id, Resource.Spins, 3);

        Assert.Equal(ErrorCodes.NotEnoughSpins, TestGame.Code(await test.GetAsync($"slotmachine/start?userId={id}&multiple=5&")));
        // Four is also more than the three spins held, yet the answer is BadRequest, so the
        // multiple is checked before the balance.
        Assert.Equal(ErrorCodes.BadRequest, TestGame.Code(await test.GetAsync($"slotmachine/start?userId={id}&multiple=4&")));
        // Taking a negative multiple from the balance would add spins.
        Assert.Equal(ErrorCodes.BadRequest, TestGame.Code(await test.GetAsync($"slotmachine/start?userId={id}&multiple=-1&")));
        Assert.Equal(ErrorCodes.UnknownUser, TestGame.Code(await test.GetAsync("slotmachine/start?userId=777777&multiple=1&")));
        var accepted = await test.GetAsync($"slotmachine/start?userId={id}&multiple=3&");
        Assert.Equal(ErrorCodes.Success, TestGame.Code(accepted));
        // The prize may return spins, so the balance after the spin is not fixed; it just must not
        // fall below zero.
        Assert.True(accepted["slotMachineNum"]!.GetValue<long>() >= 0);
        await test.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// The player starts at the cap, so every shield won is one too many and has to come back as a
    /// spin.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task ShieldsStopAtTheCapAndTheRestComesBackAsSpins(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Shield Keeper");
        await SetAsync(test, id, Resource.Shields, test.Game.Economy.Attack.ShieldCap);
        bool sawShield = false;
        // Shield prizes are drawn by chance, so the loop goes on until one appears, for at most 40
        // spins.
        for (int i = 0; i < 40 && !sawShield; i++)
        {
            // Setting the balance to 10 each round keeps the loop from running out of spins and
            // fixes the expected result: 10 - 2 + 2 = 10.
            await SetAsync(test, id, Resource.Spins, 10);
            var reply = await test.GetAsync($"slotmachine/start?userId={id}&multiple=2&");
            // A gold prize has a number as its data, so the type test has to come before the
            // property is read.
            if (reply["data"] is JsonObject data && data["type"]!.GetValue<string>() == "defense")
            {
                sawShield = true;
                Assert.Equal("避雷针", data["name"]!.GetValue<string>());
                Assert.Equal(test.Game.Economy.Attack.ShieldCap, reply["shieldNum"]!.GetValue<long>());
                Assert.Equal(10, reply["slotMachineNum"]!.GetValue<long>()); // 2 spent, 2 shields back as spins
            }
        }
        // Without this check the test would pass without having tested anything if no shield
        // turned up.
        Assert.True(sawShield, "no shield prize in 40 seeded spins");
        await test.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// The seeker is the only player registered here, and still each of the five requests has to
    /// name somebody else.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task TheTargetIsAnotherPlayer(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Seeker");
        for (int i = 0; i < 5; i++)
        {
            var data = (await test.GetAsync($"slotmachine/getGoal?userId={id}&"))["data"]!.AsObject();
            Assert.NotEqual(id, data["id"]!.GetValue<string>());
            Assert.False(string.IsNullOrEmpty(data["userName"]!.GetValue<string>()));
            // A missing field and a JSON null both read as null here, so the portrait must be
            // present, though it may be empty.
            Assert.NotNull(data["faceBookHeadPortrait"]);
        }
    }

    /// <summary>
    /// Follows a successful attack from the pending prize to the gold on both sides, the victim's
    /// list of revengers and the refusal of a second use.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task AnAttackStrikesAndLootGoesThroughTheLedger(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string attacker = await test.RegisterAsync("Raider"), target = await test.RegisterAsync("Victim");
        // Far more gold than the loot, so that the target's balance does not limit what is taken.
        await SetAsync(test, target, Resource.Gold, 100_000);
        long before = await GoldAsync(test, attacker);
        await PendAsync(test, attacker, "attack", 2);

        var reply = await test.GetAsync($"slotmachine/attacker?attackerId={attacker}&userId={target}&propId=attack&multiple=2&");
        Assert.Equal(ErrorCodes.Success, TestGame.Code(reply));
        // Both players are new, so the first entry of the loot table applies, doubled by the
        // multiple of 2.
        long loot = test.Game.Economy.Attack.AttackLootByIslandLevel[0] * 2;
        Assert.Equal(loot, reply["attackNum"]!.GetValue<long>());
        Assert.Equal(before + loot, await GoldAsync(test, attacker));
        // The target loses exactly what the attacker gains, so the loot is moved and not created.
        Assert.Equal(100_000 - loot, await GoldAsync(test, target));
        Assert.Equal([long.Parse(attacker, System.Globalization.CultureInfo.InvariantCulture)],
            await new SlotMachineRules(test.Game).RevengersAsync(long.Parse(target, System.Globalization.CultureInfo.InvariantCulture)));

        // The prize is used: the same request again is refused.
        var again = await test.GetAsync($"slotmachine/attacker?attackerId={attacker}&userId={target}&propId=attack&multiple=2&");
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(again));
        await test.AssertLedgerBalancesAsync();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task TheTargetsShieldTakesTheAttack(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string attacker = await test.RegisterAsync("Raider"), target = await test.RegisterAsync("Guarded");
        // With two shields, a remainder of one shows that an attack uses up a single shield and
        // does not clear them all.
        await SetAsync(test, target, Resource.Shields, 2);
        long targetGold = await GoldAsync(test, target), attackerGold = await GoldAsync(test, attacker);
        await PendAsync(test, attacker, "attack", 1);

        var reply = await test.GetAsync($"slotmachine/attacker?attackerId={attacker}&userId={target}&propId=attack&multiple=1&");
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(reply));
        // A blocked attack shares the Refused code with other refusals, so only the message shows
        // that the shield was the cause.
        Assert.Equal(SlotMachineRules.BlockedMessage, reply["msg"]!.GetValue<string>());
        Assert.Equal(1, await BalanceAsync(test, target, Resource.Shields));
        Assert.Equal(targetGold, await GoldAsync(test, target));
        Assert.Equal(attackerGold, await GoldAsync(test, attacker));
        await test.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// Unlike an attack, a sneak ignores shields. The loot is reported as a list of digs whose sum
    /// must equal the total.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task ASneakDigsThreeSharesOfItsLootPastAnyShield(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string attacker = await test.RegisterAsync("Sneaker"), target = await test.RegisterAsync("Sleeper");
        await SetAsync(test, target, Resource.Shields, 1);
        await SetAsync(test, target, Resource.Gold, 4000); // less than the loot: all of it goes
        // The pending row stores the kind "sneak", while the request names the prop "sneakAttack";
        // the two have to be matched for the prize to be found.
        await PendAsync(test, attacker, "sneak", 1);

        var reply = await test.GetAsync($"slotmachine/attacker?attackerId={attacker}&userId={target}&propId=sneakAttack&multiple=1&");
        Assert.Equal(ErrorCodes.Success, TestGame.Code(reply));
        var digs = reply["attackNumList"]!.AsArray().Select(n => n!.GetValue<long>()).ToArray();
        Assert.Equal(test.Game.Economy.Attack.SneakDigs, digs.Length);
        Assert.All(digs, d => Assert.True(d >= 0));
        // Rounding must not lose gold: three equal whole shares of 4000 would be 1333 each and
        // give only 3999, so the remainder has to land in one of the digs.
        Assert.Equal(4000, digs.Sum());
        Assert.Equal(4000, reply["attackNum"]!.GetValue<long>());
        Assert.Equal(0, await GoldAsync(test, target));
        Assert.Equal(1, await BalanceAsync(test, target, Resource.Shields));
        await test.AssertLedgerBalancesAsync();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task LootWithoutItsPendingPrizeIsRefused(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string attacker = await test.RegisterAsync("Cheater"), target = await test.RegisterAsync("Mark");
        (string Query, int Code)[] cases =
        [
            ($"attackerId={attacker}&userId={target}&propId=attack&multiple=10&", ErrorCodes.Refused),
            ($"attackerId={attacker}&userId={target}&propId=sneakAttack&multiple=1&", ErrorCodes.Refused),
            ($"attackerId=888888&userId={target}&propId=attack&", ErrorCodes.UnknownUser),
        ];
        // No prize is pending yet, so the first two cases are refused for both props; the third
        // fails earlier, because its attacker does not exist.
        foreach (var (query, code) in cases) Assert.Equal(code, TestGame.Code(await test.GetAsync("slotmachine/attacker?" + query)));

        // This single row has to serve all the requests that follow. They leave out the multiple,
        // and the last one is still accepted against a pending multiple of 1.
        await PendAsync(test, attacker, "attack", 1);
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"slotmachine/attacker?attackerId={attacker}&userId={target}&propId=sneakAttack&")));
        Assert.Equal(ErrorCodes.BadRequest, TestGame.Code(await test.GetAsync($"slotmachine/attacker?attackerId={attacker}&userId={attacker}&propId=attack&")));
        Assert.Equal(ErrorCodes.UnknownUser, TestGame.Code(await test.GetAsync($"slotmachine/attacker?attackerId={attacker}&userId=999999&propId=attack&")));
        // A refused target leaves the prize to play.
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"slotmachine/attacker?attackerId={attacker}&userId={target}&propId=attack&")));
        await test.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// Each row pairs a prize kind and tier with the number of matching symbols, and the draws come
    /// from a fixed seed, so a failure can be repeated.
    /// </summary>
    [Theory]
    [InlineData("gold", "firstPrize", 3)]
    [InlineData("attack", "secondPrize", 2)]
    [InlineData("sneak", "thirdPrize", 1)]
    [InlineData("eggs", "firstPrize", 3)]
    [InlineData("shield", "secondPrize", 2)]
    public void SymbolsShowTheTiersMatch(string kind, string tier, int matching)
    {
        var random = new GameRandom(7);
        for (int i = 0; i < 20; i++)
        {
            var symbols = SlotSymbols.Draw(new Rules.Economy.SlotPrize(kind, tier, 1, [1]), random);
            // Counting over all three symbols also rules out the prize's own symbol among the
            // fillers; the next check adds that the matches come first.
            Assert.Equal(matching, symbols.Count(s => s == SlotSymbols.Of(kind)));
            Assert.All(symbols.Take(matching), s => Assert.Equal(SlotSymbols.Of(kind), s));
            Assert.Equal(3 - matching, symbols.Skip(matching).Distinct().Count());
        }
    }

    /// <summary>
    /// Stores the prize an attack needs, as if a spin had just won it. Only slot_pending is written
    /// and no balance changes, so the ledger check is not affected.
    /// </summary>
    private static async Task PendAsync(TestGame test, string userId, string kind, int multiple)
    {
        long id = long.Parse(userId, System.Globalization.CultureInfo.InvariantCulture);
        await test.Game.Database.InTransactionAsync(session => session.ExecuteAsync(
            "INSERT INTO slot_pending (user_id, kind, prop_id, multiple, created_at) VALUES (@id, @kind, @prop, @multiple, 0)",
            new { id, kind, prop = SlotMachineRules.PropId(kind), multiple }));
    }

    private static Task<long> GoldAsync(TestGame test, string userId) => BalanceAsync(test, userId, Resource.Gold);

    private static Task<long> BalanceAsync(TestGame test, string userId, Resource resource) =>
        test.Game.Database.InTransactionAsync(async session =>
            (await Players.FindForUpdateAsync(session, long.Parse(userId, System.Globalization.CultureInfo.InvariantCulture)))!.Balance(resource));

    /// <summary>Sets a balance through the ledger, so that the ledger still adds up.</summary>
    private static Task SetAsync(TestGame test, string userId, Resource resource, long value) =>
        test.Game.Database.InTransactionAsync(async session =>
        {
            long id = long.Parse(userId, System.Globalization.CultureInfo.InvariantCulture);
            // The balance is read in the same transaction that changes it, so the difference
            // computed below fits the stored value.
            var player = (await Players.FindForUpdateAsync(session, id))!;
            // The ledger records changes and not totals, so the difference is applied: going from
            // 50 to 3 is booked as -47.
            await test.Game.Ledger.ApplyAsync(session, id, resource, value - player.Balance(resource), "test", test.Game.Now);
        });
}
