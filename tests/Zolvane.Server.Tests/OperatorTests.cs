/*
 * Runs operator commands against a started test game and checks their exit code and printed text.
 * The one test keeps a running account: each successful grant or take moves the balances that
 * later assertions expect, so the calls depend on their order. Refused commands sit between them
 * and must leave no trace in the final ledger and player checks.
 */
using Zolvane.Server.Operator;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Tests;

public sealed class OperatorTests
{
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task GrantTakeAndLedgerGoThroughTheLedger(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Ida");
        long gold = test.Game.Economy.Start.Gold;

        Assert.Equal((0, $"gold of player {id}: {gold + 500}"), await RunAsync(test, "grant", id, "gold", "500", "apology"));
        Assert.Equal((0, $"stars of player {id}: 3"), await RunAsync(test, "grant", id, "Stars", "3"));
        Assert.Equal((0, $"gold of player {id}: {gold + 300}"), await RunAsync(test, "take", id, "gold", "200"));
        // The balance is now gold + 300, so asking for one more must fail with code 1; the player
        // check below still expects gold + 300.
        Assert.Equal(1, (await RunAsync(test, "take", id, "gold", (gold + 301).ToString(System.Globalization.CultureInfo.InvariantCulture))).Code);
        Assert.Equal(1, (await RunAsync(test, "grant", id, "coins", "5")).Code);
        Assert.Equal(1, (await RunAsync(test, "grant", id, "gold", "-5")).Code);
        Assert.Equal(1, (await RunAsync(test, "grant", "424242", "gold", "5")).Code);
        // Missing arguments give code 2, unlike the well-formed but refused commands above, which
        // give 1.
        Assert.Equal(2, (await RunAsync(test, "grant", id)).Code);

        var (code, ledger) = await RunAsync(test, "ledger", id);
        Assert.Equal(0, code);
        var lines = ledger.Split('\n');
        // The take was the last successful change yet stands at index 1, so newer entries come
        // before older ones.
        Assert.Contains("\tgold\t-200\t", lines[1]);
        Assert.EndsWith("operator: take", lines[1]);
        Assert.Contains(lines, l => l.EndsWith("operator: apology", StringComparison.Ordinal));

        var (shown, player) = await RunAsync(test, "player", id);
        Assert.Equal(0, shown);
        Assert.Contains($"gold       {gold + 300}", player);
        Assert.Contains("stars      3", player);
        await test.AssertLedgerBalancesAsync();
    }

    private static async Task<(int Code, string Output)> RunAsync(TestGame test, string command, params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = await OperatorCommands.RunAsync(test.Game, command, args, 20, output, errors);
        // A failing command is judged by its error text. Carriage returns go so that splitting on
        // '\n' leaves clean line ends on every platform.
        return (code, (code == 0 ? output : errors).ToString().Replace("\r", "", StringComparison.Ordinal).Trim());
    }
}
