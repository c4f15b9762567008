/*
 * Sends many overlapping requests at one game and checks that the totals come out as if they had
 * run one after another. Each test starts its own game, launches its requests with Task.WhenAll
 * and then counts successes and refusals. Two of them also log in afterwards to compare the stored
 * amounts and check the ledger. The expected numbers come from the economy's start values.
 */
using Zolvane.Server.Rules;

namespace Zolvane.Server.Tests;

/// <summary>Many requests at once for one player: each spin and coin is spent once.</summary>
public sealed class ConcurrencyTests
{
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task ParallelSpinsSpendEachSpinOnce(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Racer");
        long spins = test.Game.Economy.Start.Spins;

        // Three times as many spins as the player has, all at once, mixed with logins.
        var kinds = Enumerable.Range(0, (int)spins * 3).Select(i => i % 5 == 4).ToList();
        // An entry that is true stands for a login, which is every fifth request. With 50 spins,
        // for example, there are 150 requests: 30 logins and 120 spins, of which 50 must succeed
        // and 70 be refused.
        var replies = await Task.WhenAll(kinds.Select(login => test.GetAsync(login
            ? $"userMall/getUserById?userId={id}"
            : $"test/spin?userId={id}&multiple=1")));

        // Task.WhenAll returns results in the order of its tasks, not of their completion, so the
        // index still tells which kind of request a reply belongs to.
        var spinReplies = replies.Where((_, i) => !kinds[i]).ToList();
        Assert.Equal(spins, spinReplies.Count(r => TestGame.Code(r) == ErrorCodes.Success));
        Assert.Equal(spinReplies.Count - spins, spinReplies.Count(r => TestGame.Code(r) == ErrorCodes.NotEnoughSpins));
        Assert.All(replies.Where((_, i) => kinds[i]), r => Assert.Equal(ErrorCodes.Success, TestGame.Code(r)));
        // Each spin saw its own count: no two took the same one.
        Assert.Equal(Enumerable.Range(0, (int)spins).Select(n => (long)n).Reverse(),
            spinReplies.Where(r => TestGame.Code(r) == ErrorCodes.Success).Select(r => r["data"]!["slotMachineNum"]!.GetValue<long>()).OrderDescending());

        // A final read confirms that the stored count is 0 and was not pushed below it by the
        // refused spins.
        var login = await test.GetAsync($"userMall/getUserById?userId={id}");
        Assert.Equal(0, login["data"]!["slotMachineNum"]!.GetValue<long>());
        await test.AssertLedgerBalancesAsync();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task ParallelTakesOfGoldNeverGoBelowZero(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Spender");
        long gold = test.Game.Economy.Start.Gold;
        const long Price = 700;

        // Task.Run puts the attempts on the thread pool, so they can overlap even where a database
        // call completes synchronously.
        var attempts = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => Task.Run(async () =>
        {
            try
            {
                await test.Game.Database.InTransactionAsync(async session =>
                {
                    long now = test.Game.Now;
                    var player = await test.Game.PlayerAsync(session, id, now);
                    // Gold goes first: when it is refused, the exception leaves the transaction
                    // before the gem is added. The gem total checked below would reveal a gem
                    // given without payment.
                    await test.Game.Ledger.ApplyAsync(session, player, Resource.Gold, -Price, "test purchase", now);
                    await test.Game.Ledger.ApplyAsync(session, player, Resource.Gems, 1, "test purchase", now);
                });
                return true;
            }
            catch (GameRuleException e) when (e.Code == ErrorCodes.NotEnoughGold)
            {
                return false;
            }
        })));

        long bought = attempts.Count(a => a);
        // Integer division gives the number of full prices the gold covers: 10000 gold would allow
        // 14 purchases and leave 200. This holds only while the result is at most the 40 attempts.
        Assert.Equal(gold / Price, bought);
        var login = await test.GetAsync($"userMall/getUserById?userId={id}");
        Assert.Equal(gold - bought * Price, login["data"]!["goldNum"]!.GetValue<long>());
        Assert.Equal(test.Game.Economy.Start.Gems + bought, login["data"]!["masonryNum"]!.GetValue<long>());
        await test.AssertLedgerBalancesAsync();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task ParallelRegistrationsOfOneNameMakeOneAccount(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => test.GetAsync("userMall/add?userName=Twin&")));
        Assert.Single(replies, r => TestGame.Code(r) == ErrorCodes.Success);
        // The eleven others must get NicknameTaken; a database error caused by the collision would
        // show up here as a different code.
        Assert.All(replies, r => Assert.Contains(TestGame.Code(r), new[] { ErrorCodes.Success, ErrorCodes.NicknameTaken }));
    }
}
