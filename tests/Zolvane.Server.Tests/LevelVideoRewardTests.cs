/*
 * Watches rewarded videos through goods/ad and checks what each type pays and how often. A request
 * names the type; the amounts and daily limits are read from the economy's Videos. Each reply
 * carries adAward, an array of counters in which a video's Index finds its own count for the day.
 * Balances are read through other endpoints before and after, so the tests compare differences and
 * not fixed totals.
 */
using Zolvane.Server.Rules;

namespace Zolvane.Server.Tests;

/// <summary>Rewarded videos ("goods/ad"): their rewards, their daily limits and the doubled level coins.</summary>
public sealed class LevelVideoRewardTests
{
    /// <summary>
    /// The num of 5000 is the client's claim; the tests expect the configured amounts in its place.
    /// </summary>
    private static string Ad(string id, string type) => $"goods/ad?userId={id}&type={type}&num=5000&";

    /// <summary>
    /// Works for whole-number fields only, by their name in the user data; a wrong key fails on the
    /// missing value.
    /// </summary>
    private static async Task<long> UserValueAsync(TestGame test, string id, string key) =>
        (await test.GetAsync($"userMall/getUserById?userId={id}&"))["data"]![key]!.GetValue<long>();

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task AGoldVideoPaysUntilItsDailyLimitAndAgainTheNextDay(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Viewer");
        var video = test.Game.Economy.Videos.Single(v => v.Type == "gold");
        long gold = await UserValueAsync(test, id, "goldNum");
        // Starts at 1 because the counter in the reply already includes the video just watched.
        for (int i = 1; i <= video.Limit; i++)
        {
            var reply = await test.GetAsync(Ad(id, "gold"));
            Assert.Equal(ErrorCodes.Success, TestGame.Code(reply));
            Assert.Equal(i, reply["adAward"]![video.Index]!.GetValue<int>());
        }
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync(Ad(id, "gold"))));
        // Limit payments and no more: the refused video in between must not have paid. With a
        // limit of 5 and 200 coins each, say, the gain is 1000.
        Assert.Equal(gold + (video.Limit * video.Rewards[0].Amount), await UserValueAsync(test, id, "goldNum"));

        test.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync(Ad(id, "gold"))));
        var login = await test.GetAsync($"userMall/getUserById?userId={id}&");
        // The counter is back at 1, so the new day began from 0 and not from the used-up limit.
        // The user endpoint reports the same array as goods/ad.
        Assert.Equal(1, login["adAward"]![video.Index]!.GetValue<int>());
        await test.AssertLedgerBalancesAsync();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task TheLevelRewardVideoDoublesTheLastWonLevelOnce(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Doubler");
        // Before any win there is nothing to double.
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync(Ad(id, "complete"))));
        // Opens level 1, without which the settlement on the next line would be refused.
        await test.GetAsync($"userCustomsPass/start?userId={id}&propId=&isChallenge=0&customsPassNumm=1&");
        var settled = await test.GetAsync($"userCustomsPass/settleAccounts?userId={id}&result=success&customsPassNumm=1&fraction=20000&starClass=3&getGold=0&");
        long won = settled["getGold"]!.GetValue<long>();
        // Read after the settlement, so it already contains the level's coins; the video must add
        // the same amount once more.
        long gold = await UserValueAsync(test, id, "goldNum");
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync(Ad(id, "complete"))));
        Assert.Equal(gold + won, await UserValueAsync(test, id, "goldNum"));
        // The win has now been doubled and cannot be used again.
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync(Ad(id, "complete"))));
        Assert.Equal(ErrorCodes.BadRequest, TestGame.Code(await test.GetAsync(Ad(id, "jackpot"))));
        await test.AssertLedgerBalancesAsync();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task SpinSailingAndRocketVideosPayTheirCounts(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Sailor Viewer");
        long sail = await UserValueAsync(test, id, "setSailNum"), spins = await UserValueAsync(test, id, "slotMachineNum");
        long rockets = await RocketsAsync(test, id);
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync(Ad(id, "sail"))));
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync(Ad(id, "slot"))));
        // The clock is not advanced between the two readings, so the extra sailing comes from the
        // video and not from waiting.
        Assert.Equal(sail + 1, await UserValueAsync(test, id, "setSailNum"));
        Assert.Equal(spins + 1, await UserValueAsync(test, id, "slotMachineNum"));

        // The rocket video has no daily limit; each pays one level-start rocket.
        int counter = test.Game.Economy.Videos.Single(v => v.Type == "rocket").Index;
        for (int i = 1; i <= 3; i++)
        {
            var reply = await test.GetAsync(Ad(id, "rocket"));
            Assert.Equal(ErrorCodes.Success, TestGame.Code(reply));
            // The counter goes on counting although nothing limits this video.
            Assert.Equal(i, reply["adAward"]![counter]!.GetValue<int>());
        }
        Assert.Equal(rockets + 3, await RocketsAsync(test, id));
        await test.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// The rocket reward arrives as the level-start prop named below, so it is counted through the
    /// prop list of that kind. Single fails if the prop is not listed.
    /// </summary>
    private static async Task<long> RocketsAsync(TestGame test, string id)
    {
        var list = await test.GetAsync($"prop/getList?userId={id}&type=customsPass&");
        return list["datalist"]!.AsArray().Single(p => p!["name"]!.GetValue<string>() == "铁链")!["num"]!.GetValue<long>();
    }
}
