/*
 * Checks the prop lists served by prop/getList and the spending of props through PropStore. The
 * lists are compared with the economy's configured props, kind by kind, while spending is tested
 * below the HTTP layer with a store built on the game's own economy and ledger. Shields follow a
 * separate path: they are listed like props, but their count is a ledger resource with its own
 * starting value. AssertPropLedgerAsync ties the rest together by recomputing each count from its
 * start and its ledger lines.
 */
using Zolvane.Server.Rules;

namespace Zolvane.Server.Tests;

/// <summary>The prop lists: every prop of the kind asked for, the shields always listed.</summary>
public sealed class IslandPropTests
{
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task EveryKindListsItsPropsWithTheStartingCounts(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string user = await test.RegisterAsync("Pia");
        foreach (string type in PropStore.Types)
        {
            var reply = await test.GetAsync($"prop/getList?userId={user}&type={type}&");
            Assert.Equal(ErrorCodes.Success, TestGame.Code(reply));
            // The expected list keeps the order of the configuration, and the names are compared
            // in sequence, so the endpoint must keep that order too.
            var expected = test.Game.Economy.Props.Where(p => p.Type == type).ToList();
            var list = reply["datalist"]!.AsArray();
            Assert.Equal(expected.Select(p => p.Name), list.Select(e => e!["name"]!.GetValue<string>()));
            Assert.All(list, e => Assert.Equal(type, e!["type"]!.GetValue<string>()));
            // Pairing by index holds because the names have just matched in order and number.
            for (int i = 0; i < expected.Count; i++)
            {
                Assert.Equal(expected[i].PropId, list[i]!["propId"]!.GetValue<string>());
                // Shields take their start from the economy's Start section; other props carry
                // their own.
                long start = type == PropStore.DefenseType ? test.Game.Economy.Start.Shields : expected[i].Start;
                Assert.Equal(start, list[i]!["num"]!.GetValue<long>());
            }
        }
        // Read again: the starting props are given once.
        var again = await test.GetAsync($"prop/getList?userId={user}&type=function&");
        // The first pass already matched these counts to their configured starts, so 3 is that
        // start; a second grant on reading would show as 6.
        Assert.All(again["datalist"]!.AsArray(), e => Assert.Equal(3, e!["num"]!.GetValue<long>()));
        await AssertPropLedgerAsync(test, user);
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task TheDefenceListCarriesTheShieldCountEvenAtZero(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string user = await test.RegisterAsync("Oskar");
        var zero = await test.GetAsync($"prop/getList?userId={user}&type=defense&");
        // Single checks that there is one entry and returns it. A list that left out props with a
        // count of zero would fail here.
        Assert.Equal(0, Assert.Single(zero["datalist"]!.AsArray())!["num"]!.GetValue<long>());

        // Shields are credited as a Resource through the ledger, not through PropStore, and the
        // list has to pick the count up from there.
        await test.Game.Database.InTransactionAsync(s => test.Game.Ledger.ApplyAsync(s, long.Parse(user, System.Globalization.CultureInfo.InvariantCulture),
            Resource.Shields, 2, "test", test.Game.Now));
        var two = await test.GetAsync($"prop/getList?userId={user}&type=defense&");
        Assert.Equal(2, Assert.Single(two["datalist"]!.AsArray())!["num"]!.GetValue<long>());
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task ASpentPropIsRefusedBelowZeroAndLedgered(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string user = await test.RegisterAsync("Tomas");
        // Calls the store directly so that an exact amount can be spent in one step.
        var store = new PropStore(test.Game.Economy, test.Game.Ledger);
        var hammer = test.Game.Economy.Prop("钩爪")!;
        // The player is loaded with the same session that spends the prop, so both belong to one
        // transaction. Spending 3 from a start of 3 lands on exactly 0, which is still allowed.
        long left = await test.Game.Database.InTransactionAsync(async s =>
        {
            var p = await test.Game.PlayerAsync(s, user, test.Game.Now);
            return await store.ApplyAsync(s, p, hammer, -3, "test", test.Game.Now);
        });
        Assert.Equal(0, left);
        // One more from 0 would give -1. The rule exception has to travel out through the
        // transaction to the caller.
        var refused = await Assert.ThrowsAsync<GameRuleException>(() => test.Game.Database.InTransactionAsync(async s =>
        {
            var p = await test.Game.PlayerAsync(s, user, test.Game.Now);
            return await store.ApplyAsync(s, p, hammer, -1, "test", test.Game.Now);
        }));
        Assert.Equal(ErrorCodes.Refused, refused.Code);
        // Count and ledger must still agree after the refusal: 0 = 3 + (-3).
        await AssertPropLedgerAsync(test, user);
    }

    /// <summary>
    /// Covers an unknown kind, a missing kind and an unknown user; only the last has a code of its
    /// own.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task BadListRequestsAreRefused(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string user = await test.RegisterAsync("Lina");
        Assert.Equal(ErrorCodes.BadRequest, TestGame.Code(await test.GetAsync($"prop/getList?userId={user}&type=weapon&")));
        Assert.Equal(ErrorCodes.BadRequest, TestGame.Code(await test.GetAsync($"prop/getList?userId={user}&")));
        Assert.Equal(ErrorCodes.UnknownUser, TestGame.Code(await test.GetAsync("prop/getList?userId=777777&type=function&")));
    }

    /// <summary>Every prop's count is its start plus its ledger lines.</summary>
    private static Task AssertPropLedgerAsync(TestGame test, string user) => test.Game.Database.InTransactionAsync(async s =>
    {
        long id = long.Parse(user, System.Globalization.CultureInfo.InvariantCulture);
        // Defence props are left out because their count is the Shields resource, for which
        // prop.Start plus prop ledger lines does not hold.
        foreach (var prop in test.Game.Economy.Props.Where(p => p.Type != PropStore.DefenseType))
        {
            long num = await PlayerProps.CountAsync(s, test.Game.Economy, id, prop.Name);
            // SUM over no rows is NULL in SQL, so COALESCE turns a prop that was never touched
            // into 0, and its count must then equal its start.
            long sum = await s.QuerySingleAsync<long>("SELECT COALESCE(SUM(amount), 0) FROM ledger WHERE user_id = @id AND resource = @r",
                new { id, r = PlayerProps.LedgerName(prop.Name) });
            Assert.True(num == prop.Start + sum, $"{prop.Name}: {num} differs from its start and ledger {prop.Start} + {sum}");
        }
    });
}
