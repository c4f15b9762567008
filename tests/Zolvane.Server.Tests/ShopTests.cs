/*
 * Sends shop, wheel, sign-in, exchange and share requests to a test game and checks the reply
 * codes together with the balances kept in the database. Each test starts its own TestGame for the
 * given engine, registers its players, reads balances through BalanceAsync before and after the
 * requests, and ends with the ledger check. The order of requests matters: a money order is opened
 * before it is confirmed, a wheel video comes before its spin, and the test clock is advanced to
 * reach another day.
 */
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Tests;

public sealed class ShopTests
{
    /// <summary>
    /// Reads the stored balance inside a transaction, so a check does not depend on what a reply
    /// claims. The id must be the decimal id of a registered player, because long.Parse throws on
    /// other text and the result of the lookup is used without a null check.
    /// </summary>
    private static async Task<long> BalanceAsync(TestGame test, string userId, Resource resource) =>
        await test.Game.Database.InTransactionAsync(async session => (await Players.FindForUpdateAsync(session, long.Parse(userId)))!.Balance(resource));

    /// <summary>
    /// A gem purchase is a single request with state=1: the gems go and the goods arrive at once,
    /// with no order to confirm. Two accepted buys and one refused buy show that the cost follows
    /// the goods and not the price in the query.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task GemPurchaseIsPricedByTheServerAndRefusedWithoutGems(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("buyer");
        // Later checks are relative to these two balances, but the start gems must still lie
        // between 40 and 59: two buys at 20 have to succeed and the third has to fail.
        long gems = await BalanceAsync(test, id, Resource.Gems), gold = await BalanceAsync(test, id, Resource.Gold);

        // The gold tab names its goods "gold"; the client's price cannot lower the cost.
        var reply = await test.GetAsync($"goods/buy?userId={id}&goodsSpuId=gold&price=20&num=10000&state=1&orderId=&");
        Assert.Equal(ErrorCodes.Success, TestGame.Code(reply));
        Assert.Equal(10000, reply["data"]!["num"]!.GetValue<long>());
        Assert.Equal(gems - 20, await BalanceAsync(test, id, Resource.Gems));
        Assert.Equal(gold + 10000, await BalanceAsync(test, id, Resource.Gold));

        // 50 gems at start: two more 20-gem buys leave 10, the third is refused and takes nothing.
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"goods/buy?userId={id}&goodsSpuId=201&price=1&num=1&state=1&")));
        // This request states 20, the same as the real cost, so only the remaining gems can cause
        // the refusal.
        var refused = await test.GetAsync($"goods/buy?userId={id}&goodsSpuId=201&price=20&num=10000&state=1&");
        Assert.Equal(ErrorCodes.NotEnoughGems, TestGame.Code(refused));
        // The second buy sent price=1 and still cost 20, which makes 2 × 20 = 40 in all; the
        // refused third buy adds nothing to that.
        Assert.Equal(gems - 40, await BalanceAsync(test, id, Resource.Gems));

        // Money goods are never paid with gems.
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"goods/buy?userId={id}&goodsSpuId=101&price=0.99&num=100&state=1&")));
        await test.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// A money purchase takes two requests: state=0 opens an order and returns its orderId, and
    /// state=2 with that id credits the 550 gems. The refusals between the two steps check that the
    /// id must be an issued one and must belong to the player who confirms it.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task MoneyOrderIsCreditedOnceAndOnlyForTheIssuedId(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("payer");
        string other = await test.RegisterAsync("other");
        long gems = await BalanceAsync(test, id, Resource.Gems);

        var order = await test.GetAsync($"goods/buy?userId={id}&goodsSpuId=102&price=4.99&num=550&state=0&orderId=&");
        string orderId = order["orderId"]!.GetValue<string>();
        // The reply shapes tell the two steps apart: an opened order has an orderId and no data,
        // while the confirmation below has no orderId.
        Assert.Null(order["data"]);
        Assert.Equal(gems, await BalanceAsync(test, id, Resource.Gems)); // pending: nothing yet

        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"goods/buy?userId={id}&state=2&orderId=made-up&")));
        // The other player is registered, so the refusal concerns the owner of the order and not
        // an unknown user. The success that follows shows that this attempt did not use the order
        // up.
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"goods/buy?userId={other}&state=2&orderId={orderId}&")));

        var confirmed = await test.GetAsync($"goods/buy?userId={id}&state=2&orderId={orderId}&");
        Assert.Equal(ErrorCodes.Success, TestGame.Code(confirmed));
        Assert.Null(confirmed["orderId"]);
        Assert.Equal(gems + 550, await BalanceAsync(test, id, Resource.Gems));

        // Sends the same confirmation again. If an order could be credited twice, the balance
        // would stand at gems + 1100.
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"goods/buy?userId={id}&state=2&orderId={orderId}&")));
        Assert.Equal(gems + 550, await BalanceAsync(test, id, Resource.Gems));
        await test.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// Two orders for the gift are opened before either is confirmed, so the once-only rule has to
    /// hold at confirmation and not just when an order is opened or the list is built.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task FirstGiftIsListedAndSoldOnlyOnce(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("newcomer");
        var list = (await test.GetAsync($"goods/getList?type=gift&userId={id}&"))["data"]!.AsArray();
        Assert.Equal("firstGift", list[0]!["type"]!.GetValue<string>());
        Assert.Equal("U.S.dollar", list[0]!["currencyType"]!.GetValue<string>());

        var detail = (await test.GetAsync("goods/getGiftDetail?goodsSpuId=501&"))["data"]!.AsArray();
        // The sequences are compared in order, so the parts of the gift must come back in exactly
        // this sequence.
        Assert.Equal(["masonry", "gold", "slotmachine"], detail.Select(d => d!["type"]!.GetValue<string>()));

        string first = (await test.GetAsync($"goods/buy?userId={id}&goodsSpuId=501&price=1.99&num=200&state=0&"))["orderId"]!.GetValue<string>();
        // The gift is still unsold at this point, so a second order is issued as well; reading
        // orderId would fail the test if it were not.
        string second = (await test.GetAsync($"goods/buy?userId={id}&goodsSpuId=501&price=1.99&num=200&state=0&"))["orderId"]!.GetValue<string>();
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"goods/buy?userId={id}&state=2&orderId={first}&")));
        // The second order is a valid one that was never confirmed, so it is the earlier sale of
        // the gift that refuses it.
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"goods/buy?userId={id}&state=2&orderId={second}&")));

        list = (await test.GetAsync($"goods/getList?type=gift&userId={id}&"))["data"]!.AsArray();
        Assert.DoesNotContain(list, g => g!["type"]!.GetValue<string>() == "firstGift");
        await test.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// Spins and videos are counted in pairs: one video allows one spin, and a player gets five
    /// videos a day. The prize named in the reply is checked against the ledger row that was
    /// written for it.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task WheelPaysTheSegmentItNamesAndCountsTheDaysSpins(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("spinner");
        Assert.Equal(6, (await test.GetAsync($"turntable/List?userId={id}&"))["data"]!.AsArray().Count);

        // A spin is earned by a wheel video: none watched, none granted.
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"turntable/start?userId={id}&")));
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"goods/ad?userId={id}&type=spin&num=1&")));
        var reply = await test.GetAsync($"turntable/start?userId={id}&");
        int reorder = reply["data"]!["reorder"]!.GetValue<int>();
        // Single throws unless exactly one segment carries this reorder value, so the number in
        // the reply must identify its segment without doubt.
        var segment = test.Game.Economy.Wheel.Segments.Single(s => s.Reorder == reorder);
        // QuerySingleAsync needs exactly one wheel row for the player, so this check has to stand
        // after the first spin and before the loop below adds more.
        var row = await test.Game.Database.ReadAsync(s => s.QuerySingleAsync<(string, long)>(
            "SELECT resource, amount FROM ledger WHERE user_id = @id AND reason = 'wheel'", new { id = long.Parse(id) }));
        Assert.Equal(segment.Amount, row.Item2);
        // The four balances appear in the ledger under their own names, and any other item gets a
        // prefix: gold stays "gold", while an item called x would be expected as "prop:x".
        Assert.Equal(segment.Item is "gold" or "spins" or "gems" or "sailings" ? segment.Item : "prop:" + segment.Item, row.Item1);

        // One spin per video, five videos a day.
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"turntable/start?userId={id}&")));
        // Starts at 2 because the first video and its spin are already used; the loop brings both
        // counts to the daily five.
        for (int i = 2; i <= 5; i++)
        {
            Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"goods/ad?userId={id}&type=spin&num=1&")));
            Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"turntable/start?userId={id}&")));
        }
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"goods/ad?userId={id}&type=spin&num=1&")));
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"turntable/start?userId={id}&")));

        // A new day: yesterday's videos give no spin.
        test.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"turntable/start?userId={id}&")));
        // After five videos yesterday a sixth was refused, so this success shows that the limit is
        // counted afresh each day.
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"goods/ad?userId={id}&type=spin&num=1&")));
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"turntable/start?userId={id}&")));
        await test.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// Follows one player through a week's list: 1000 gold on the first day, 10 spins on the
    /// second, and a list back at zero after a gap.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task SignInOnceADayWithItsDayList(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("signer");
        // Turns the reply into its isSignIn flags in list order, so that one comparison covers all
        // seven days.
        static int[] Signed(JsonObject r) => r["datalist"]!.AsArray().Select(d => d!["isSignIn"]!.GetValue<int>()).ToArray();

        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0 }, Signed(await test.GetAsync($"signIn/getList?userId={id}&")));
        long gold = await BalanceAsync(test, id, Resource.Gold);
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"signIn/signIn?userId={id}&")));
        Assert.Equal(gold + 1000, await BalanceAsync(test, id, Resource.Gold));
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"signIn/signIn?userId={id}&")));
        Assert.Equal(gold + 1000, await BalanceAsync(test, id, Resource.Gold));
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0 }, Signed(await test.GetAsync($"signIn/getList?userId={id}&")));

        test.Clock.Advance(TimeSpan.FromDays(1));
        // Read just before the sign-in, so that only the second day's prize lies between the two
        // readings.
        long spins = await BalanceAsync(test, id, Resource.Spins);
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"signIn/signIn?userId={id}&")));
        Assert.Equal(spins + 10, await BalanceAsync(test, id, Resource.Spins));

        // A missed day starts the week over.
        test.Clock.Advance(TimeSpan.FromDays(2));
        // Signing in on days one and two and then jumping to day four leaves day three out, so the
        // list reads as seven zeros again.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0 }, Signed(await test.GetAsync($"signIn/getList?userId={id}&")));
        await test.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// Reward 1 is paid for in stars alone, while reward 2 also needs more baubles than the four
    /// given here. The player starts with none of either, as the balances after the ledger entries
    /// show.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task ExchangeNeedsEnoughStarsAndBaubles(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("trader");
        Assert.Equal(ErrorCodes.ExchangeFailed, TestGame.Code(await test.GetAsync($"exchange/exchange?userId={id}&exchangeRewardId=2&")));
        // An unknown reward id answers with the same code as a reward the player cannot afford.
        Assert.Equal(ErrorCodes.ExchangeFailed, TestGame.Code(await test.GetAsync($"exchange/exchange?userId={id}&exchangeRewardId=99&")));

        // The stars and baubles are credited through the ledger, in one transaction and on the
        // locked player, because a direct change to the balances would make the closing ledger
        // check fail.
        await test.Game.Database.InTransactionAsync(async s =>
        {
            var player = (await Players.FindForUpdateAsync(s, long.Parse(id)))!;
            await test.Game.Ledger.ApplyAsync(s, player, Resource.Stars, 6, "test", test.Game.Now);
            await test.Game.Ledger.ApplyAsync(s, player, Resource.Baubles, 4, "test", test.Game.Now);
        });
        // Stars enough, baubles not: nothing is taken.
        Assert.Equal(ErrorCodes.ExchangeFailed, TestGame.Code(await test.GetAsync($"exchange/exchange?userId={id}&exchangeRewardId=2&")));
        Assert.Equal(6, await BalanceAsync(test, id, Resource.Stars));

        long gold = await BalanceAsync(test, id, Resource.Gold);
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"exchange/exchange?userId={id}&exchangeRewardId=1&")));
        // Reward 1 costs five stars: 6 - 5 = 1.
        Assert.Equal(1, await BalanceAsync(test, id, Resource.Stars));
        Assert.Equal(gold + 5000, await BalanceAsync(test, id, Resource.Gold));
        var list = await test.GetAsync($"exchange/getList?userId={id}&");
        Assert.Equal(1, list["starsNum"]!.GetValue<long>());
        // All four baubles are still there, so the exchange took only stars.
        Assert.Equal(4, list["baublesNum"]!.GetValue<long>());
        await test.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// The daily limit is kept for each source separately: a second "slot" share is refused while a
    /// "setsail" share on the same day still succeeds.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task ShareRewardOncePerSourceADay(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("sharer");
        long spins = await BalanceAsync(test, id, Resource.Spins);
        var reply = await test.GetAsync($"goods/share?userId={id}&source=slot&");
        Assert.Equal("slotmachine", reply["data"]!.GetValue<string>());
        Assert.Equal(spins + 10, await BalanceAsync(test, id, Resource.Spins));
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"goods/share?userId={id}&source=slot&")));
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"goods/share?userId={id}&source=setsail&")));
        // This source has not been used before, so the refusal comes from the source itself and
        // not from the daily limit.
        Assert.Equal(ErrorCodes.Refused, TestGame.Code(await test.GetAsync($"goods/share?userId={id}&source=menu&")));
        var login = await test.GetAsync($"userMall/getUserById?userId={id}&country=&platform=&");
        // One "slot" share was accepted and one refused, and the login reply shows 1, so the
        // refused one is not counted.
        Assert.Equal(1, login["data"]!["slot"]!.GetValue<long>());

        test.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"goods/share?userId={id}&source=slot&")));
        // The total is two slot rewards of 10, so neither the "setsail" share nor the passing of a
        // day has added spins.
        Assert.Equal(spins + 20, await BalanceAsync(test, id, Resource.Spins));
        await test.AssertLedgerBalancesAsync();
    }
}
