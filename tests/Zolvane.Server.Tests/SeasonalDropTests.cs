/*
 * Checks when spins and level starts earn an event item, and that bad drop settings are refused on
 * loading. Each game test starts a server with its own economy, performs one spin and one level
 * start through SpinAndStartAsync, and compares the reported items with the stored balances.
 * Chances of 100 and 0 keep the outcomes free of luck.
 */
using Zolvane.Server.Rules;
using Zolvane.Server.Rules.Economy;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Tests;

/// <summary>The seasonal event's items ("activeFlag") earned by spins and level starts.</summary>
public sealed class SeasonalDropTests
{
    private static GameEconomy Economy(bool seasonal, int chance, params string[] items) =>
        GameEconomy.Default with { SeasonalEvent = seasonal, SeasonalDrops = new SeasonalDrops(chance, items) };

    /// <summary>
    /// Reads the balance from the database and not from a reply, so it confirms what was really
    /// stored. An unknown player id fails the test.
    /// </summary>
    private static async Task<long> BalanceAsync(TestGame test, string userId, Resource resource) =>
        await test.Game.Database.InTransactionAsync(async session => (await Players.FindForUpdateAsync(session, long.Parse(userId)))!.Balance(resource));

    private static async Task<(string Spin, string Start)> SpinAndStartAsync(TestGame test, string id)
    {
        var spin = await test.GetAsync($"slotmachine/start?userId={id}&multiple=1&");
        var start = await test.GetAsync($"userCustomsPass/start?userId={id}&propId=&isChallenge=0&customsPassNumm=1&challengerUserId=&");
        // Both codes are checked before the flags are read, so a refused request shows up as a
        // wrong code and not as a missing item.
        Assert.Equal(ErrorCodes.Success, TestGame.Code(spin));
        Assert.Equal(ErrorCodes.Success, TestGame.Code(start));
        return (spin["activeFlag"]!.GetValue<string>(), start["activeFlag"]!.GetValue<string>());
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task DuringTheEventASpinAndALevelStartEarnTheirItemThroughTheLedger(string engine)
    {
        // With a chance of 100 and a single item, both actions must earn stars: one from the spin
        // and one from the level start make the balance of 2.
        await using var test = await TestGame.StartAsync(engine, Economy(true, 100, "stars"));
        string id = await test.RegisterAsync("Star Catcher");
        Assert.Equal(("stars", "stars"), await SpinAndStartAsync(test, id));
        Assert.Equal(2, await BalanceAsync(test, id, Resource.Stars));
        // Baubles are not among the configured items, so none may appear.
        Assert.Equal(0, await BalanceAsync(test, id, Resource.Baubles));
        await test.AssertLedgerBalancesAsync();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task OutsideTheEventOrAtChanceZeroNothingIsEarned(string engine)
    {
        // Each case switches off one condition alone: first the event is off at full chance, then
        // the event is on at chance zero. Each gets a fresh server and player.
        foreach (var economy in new[] { Economy(false, 100, "baubles"), Economy(true, 0, "baubles") })
        {
            await using var test = await TestGame.StartAsync(engine, economy);
            string id = await test.RegisterAsync("No Luck");
            Assert.Equal(("", ""), await SpinAndStartAsync(test, id));
            Assert.Equal(0, await BalanceAsync(test, id, Resource.Baubles));
        }
    }

    /// <summary>
    /// The chances miss the range 0 to 100 by one on either side; the third case has a valid chance
    /// but names gold, which is a resource yet no event item.
    /// </summary>
    [Theory]
    [InlineData(101, "stars")]
    [InlineData(-1, "stars")]
    [InlineData(20, "gold")]
    public void TheEconomyRefusesAChanceOutsideAHundredOrAnItemThatIsNoEventItem(int chance, string item)
    {
        using var stream = typeof(GameEconomy).Assembly.GetManifestResourceStream(GameEconomy.ResourceName)!;
        // Edits the shipped economy text so that only the drop settings are wrong. The searched
        // text must match the resource exactly, spaces included; otherwise nothing is replaced,
        // the valid economy loads and the test fails for want of an exception.
        string json = new StreamReader(stream).ReadToEnd()
            .Replace("\"seasonalDrops\": { \"chancePercent\": 20, \"items\": [\"stars\", \"baubles\"] }",
                $"\"seasonalDrops\": {{ \"chancePercent\": {chance}, \"items\": [\"{item}\"] }}", StringComparison.Ordinal);
        var e = Assert.Throws<InvalidDataException>(() => GameEconomy.Load(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(json))));
        // Ties the failure to the edited section, so an error about some other part does not
        // count.
        Assert.Contains("seasonalDrops", e.Message, StringComparison.Ordinal);
    }
}
