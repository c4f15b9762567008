/*
 * Sends one test game a long random mix of requests and counts the replies that report a server
 * fault, the one code it does not accept. Pick and NextRequest build the queries from a seeded
 * Random, with valid and broken values mixed. Requests run in groups of eight, and the clock moves
 * only after a whole group has been answered. The ledger is checked last, when no request is still
 * running.
 */
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Tests;

/// <summary>
/// 50 players and 10,000 random requests, valid and invalid, a few at a time while the clock moves: no fault,
/// no negative balance, and every balance equals its ledger.
/// </summary>
public sealed class SoakTests
{
    private const int Players = 50;
    private const int Requests = 10_000;
    private const int InFlight = 8;

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task RandomTrafficKeepsTheBooks(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        // The fixed seed repeats the same requests in each run, though not the order in which the
        // server handles those within a group.
        var random = new Random(99);
        var ids = new List<string>();
        for (int i = 0; i < Players; i++) ids.Add(await test.RegisterAsync($"Soak {i}"));

        // One pick in ten is a bad id: zero, text that is no number, or a large number.
        string Pick() => random.Next(10) == 0 ? random.Next(3) switch { 0 => "0", 1 => "x", _ => "123456789" } : ids[random.Next(ids.Count)];
        string NextRequest() => random.Next(11) switch
        {
            0 or 1 or 2 => $"test/spin?userId={Pick()}&multiple={new[] { 1, 2, 3, 5, 10, 4, 0 }[random.Next(7)]}&",
            3 or 4 => $"userMall/getUserById?userId={Pick()}&loginFlag=login&country=&platform=android&",
            5 => $"userMall/getRecoveryTime?userId={Pick()}",
            6 => $"userMall/recovery?userId={Pick()}&type={new[] { "slotMachine", "setSail", "bad", "" }[random.Next(4)]}",
            7 => $"userMall/bind?userId={Pick()}&faceBookId=fb{random.Next(80)}&",
            8 => $"userMall/add?userName=Soak%20{random.Next(70)}&",
            9 => random.Next(2) == 0 ? "userMall/getSetting" : "userMall/checkVersion?version=1.0.0&platform=android&",
            _ => random.Next(2) == 0 ? $"userMall/offline?userId={Pick()}" : "no/such/path?userId=1&",
        };

        var pending = new List<Task<JsonObject>>();
        int faults = 0;
        for (int i = 0; i < Requests; i++)
        {
            pending.Add(test.GetAsync(NextRequest()));
            if (pending.Count < InFlight) continue;
            foreach (var reply in await Task.WhenAll(pending))
                if (TestGame.Code(reply) == ErrorCodes.ServerFault) faults++;
            pending.Clear();
            test.Clock.Advance(TimeSpan.FromSeconds(random.Next(0, 120)));
        }
        // Collects a last group that is not full. 10,000 divides evenly by 8, so this matters only
        // once the constants change.
        foreach (var reply in await Task.WhenAll(pending))
            if (TestGame.Code(reply) == ErrorCodes.ServerFault) faults++;

        Assert.Equal(0, faults);
        await test.AssertLedgerBalancesAsync();
    }
}
