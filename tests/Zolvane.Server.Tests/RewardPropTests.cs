/*
 * Checks that props gained from rewards and purchases show in the prop lists and agree with the
 * ledger. Each test reads the counts first, calls the routes, and compares the new counts with
 * those baselines, so it does not depend on the starting numbers. AssertPropLedgerAsync then reads
 * the database directly and reconciles each stored count with its ledger rows.
 */
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;
using Zolvane.Server.Rules.Economy;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Tests;

/// <summary>Rewards that name a prop land in the owned props, the counts the prop lists and the level map show.</summary>
public sealed class RewardPropTests
{
    // Every reward of this economy is a prop, so each grant below must show in the prop lists.
    private static GameEconomy PropEconomy()
    {
        var shipped = GameEconomy.Default;
        // The copy replaces only the four reward sources; the rest, including the props
        // themselves, stays as shipped.
        return shipped with
        {
            Wheel = new WheelRules(1, Enumerable.Range(0, 6).Select(r => new WheelSegment(r, "钩爪", 2, 1)).ToList()),
            SignIn = [new SignInDay(1, [new Reward("鞋子", 1), new Reward("盾牌", 1)])],
            Exchange = [new ExchangeReward("1", 0, 0, [new Reward("铁链", 2)])],
            Share = [new ShareReward("slot", [new Reward("沙漏", 1)])],
        };
    }

    private static async Task<long> CountAsync(TestGame test, string id, string type, string name)
    {
        var list = (await test.GetAsync($"prop/getList?userId={id}&type={type}&"))["datalist"]!.AsArray();
        // Single fails the test when the prop is missing from that type's list or appears twice,
        // so a wrong type cannot pass as a count of zero.
        return list.Single(p => p!["name"]!.GetValue<string>() == name)!["num"]!.GetValue<long>();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task WheelSignInExchangeAndShareFillTheOwnedProps(string engine)
    {
        await using var test = await TestGame.StartAsync(engine, PropEconomy());
        string id = await test.RegisterAsync("collector");
        // Baselines are taken after registration and before any reward, because a new player may
        // already own some props.
        long hooks = await CountAsync(test, id, "function", "钩爪"), shoes = await CountAsync(test, id, "assist", "鞋子");
        long chains = await CountAsync(test, id, "customsPass", "铁链"), glasses = await CountAsync(test, id, "assist", "沙漏");
        long shields = await CountAsync(test, id, "defense", "盾牌");

        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"turntable/start?userId={id}&")));
        Assert.Equal(hooks + 2, await CountAsync(test, id, "function", "钩爪"));

        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"signIn/signIn?userId={id}&")));
        Assert.Equal(shoes + 1, await CountAsync(test, id, "assist", "鞋子"));
        Assert.Equal(shields + 1, await CountAsync(test, id, "defense", "盾牌")); // the shield prop is the shields balance

        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"exchange/exchange?userId={id}&exchangeRewardId=1&")));
        Assert.Equal(chains + 2, await CountAsync(test, id, "customsPass", "铁链"));

        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"goods/share?userId={id}&source=slot&")));
        Assert.Equal(glasses + 1, await CountAsync(test, id, "assist", "沙漏"));

        // A refused grant changes no count.
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"turntable/start?userId={id}&")));
        Assert.Equal(hooks + 2, await CountAsync(test, id, "function", "钩爪"));
        await AssertPropLedgerAsync(test, id);
        await test.AssertLedgerBalancesAsync();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task BoughtPropsAndGiftPackPropsAreOwned(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("shopper");
        long vortex = await CountAsync(test, id, "customsPass", "旋涡");
        long hooks = await CountAsync(test, id, "function", "钩爪"), dice = await CountAsync(test, id, "function", "骰子");

        // Item 409 is bought in a single call with state=1, and its three pieces are owned at
        // once.
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"goods/buy?userId={id}&goodsSpuId=409&price=10&num=3&state=1&")));
        Assert.Equal(vortex + 3, await CountAsync(test, id, "customsPass", "旋涡"));

        // State 0 only opens an order and returns its id. The later call with state=2 and that id
        // completes it, and only then do five hooks and five dice arrive.
        string order = (await test.GetAsync($"goods/buy?userId={id}&goodsSpuId=502&price=9.99&num=800&state=0&"))["orderId"]!.GetValue<string>();
        Assert.Equal(hooks, await CountAsync(test, id, "function", "钩爪")); // pending: nothing yet
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"goods/buy?userId={id}&state=2&orderId={order}&")));
        Assert.Equal(hooks + 5, await CountAsync(test, id, "function", "钩爪"));
        Assert.Equal(dice + 5, await CountAsync(test, id, "function", "骰子"));
        await AssertPropLedgerAsync(test, id);
    }

    /// <summary>
    /// Receives one row of the user_props query; the property names match the selected columns.
    /// </summary>
    private sealed record PropRow
    {
        public string Name { get; init; } = "";
        public long Num { get; init; }
    }

    /// <summary>Each owned count is its starting count plus the sum of its ledger rows, and its last row's balance.</summary>
    private static Task AssertPropLedgerAsync(TestGame test, string userId) => test.Game.Database.ReadAsync(async session =>
    {
        long id = long.Parse(userId, System.Globalization.CultureInfo.InvariantCulture);
        var rows = (await session.QueryAsync<PropRow>("SELECT name, num FROM user_props WHERE user_id = @id", new { id })).ToList();
        // Without rows the loop below would check nothing and still pass.
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            // The ledger files a prop under its own resource name, so the stored prop name has to
            // be translated before the lookup.
            string resource = PlayerProps.LedgerName(row.Name);
            // SUM over no rows is NULL in SQL; COALESCE turns it into 0.
            long sum = await session.QuerySingleAsync<long>("SELECT COALESCE(SUM(amount), 0) FROM ledger WHERE user_id = @id AND resource = @resource", new { id, resource });
            // The row with the highest id is taken as the latest.
            long last = await session.QuerySingleAsync<long>("SELECT balance_after FROM ledger WHERE user_id = @id AND resource = @resource ORDER BY id DESC LIMIT 1", new { id, resource });
            // The starting count is not part of the ledger sum and is added here. For a prop
            // bought three times over its start, the sum is 3 and the stored count must be Start +
            // 3.
            Assert.Equal(test.Game.Economy.Prop(row.Name)!.Start + sum, row.Num);
            Assert.Equal(row.Num, last);
        }
        // The value is not used; the lambda returns it only to give ReadAsync a result.
        return 0;
    });
}
