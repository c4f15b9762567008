using System.Text.Json.Nodes;
using Microsoft.AspNetCore.TestHost;
using Zolvane.Server.Api;
using Zolvane.Server.Rules;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Tests;

/// <summary>
/// The game server in ASP.NET Core's test host over a fresh database of one engine (a SQLite file in a
/// temp folder, or a throwaway PostgreSQL schema), with a manual clock and a fixed seed.
/// </summary>
internal sealed class TestGame : IAsyncDisposable
{
    private readonly TempFolder _folder = new();
    private PostgresTestDatabase? _postgres;

    private TestGame(ManualClock clock) => Clock = clock;

    public ManualClock Clock { get; }

    public ZolvaneServer Server { get; private set; } = null!;

    public HttpClient Client { get; private set; } = null!;

    public GameContext Game => Server.Game;

    /// <summary>Starts a test game; <paramref name="economy"/> replaces the shipped economy.</summary>
    public static async Task<TestGame> StartAsync(string engine, Rules.Economy.GameEconomy? economy = null)
    {
        var test = new TestGame(new ManualClock());
        DatabaseSettings settings;
        if (engine == Engines.Postgres)
        {
            test._postgres = await PostgresTestDatabase.CreateAsync();
            settings = test._postgres.Settings;
        }
        else settings = DatabaseSettings.SqliteIn(test._folder.Path);
        test.Server = await ZolvaneServer.StartAsync(new ServerOptions
        {
            Database = settings,
            Seed = 1234,
            Economy = economy,
            Clock = test.Clock,
            WebHost = web => web.UseTestServer(),
            ConfigureApi = SpinShapedEndpoint.Add,
        });
        test.Client = test.Server.App.GetTestClient();
        return test;
    }

    /// <summary>GETs an endpoint path with its query (as the client writes it) and returns the JSON object, checking HTTP 200.</summary>
    public async Task<JsonObject> GetAsync(string pathAndQuery)
    {
        // A stuck request fails its test rather than hanging the run.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        using var response = await Client.GetAsync(GameApi.RoutePrefix + pathAndQuery, timeout.Token);
        string body = await response.Content.ReadAsStringAsync(timeout.Token);
        Assert.True(response.StatusCode == System.Net.HttpStatusCode.OK, $"HTTP {(int)response.StatusCode} for {pathAndQuery}: {body}");
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        return JsonNode.Parse(body)!.AsObject();
    }

    public static int Code(JsonObject reply) => reply["code"]!.GetValue<int>();

    /// <summary>Registers a guest and returns its id.</summary>
    public async Task<string> RegisterAsync(string name)
    {
        var reply = await GetAsync($"userMall/add?userName={Uri.EscapeDataString(name)}&faceBookId=&faceBookName=&faceBookHeadPortrait=&platform=android&");
        Assert.Equal(ErrorCodes.Success, Code(reply));
        return reply["data"]!["id"]!.GetValue<string>();
    }

    /// <summary>Fails when any player's balance differs from its ledger or is negative.</summary>
    public Task AssertLedgerBalancesAsync() => Game.Database.InTransactionAsync(async session =>
    {
        foreach (long id in await Players.AllIdsAsync(session))
        {
            var player = (await Players.FindForUpdateAsync(session, id))!;
            foreach (var resource in Enum.GetValues<Resource>())
            {
                long balance = player.Balance(resource);
                Assert.True(balance >= 0, $"player {id} has {balance} {resource}");
                Assert.True(balance == await Ledger.SumAsync(session, id, resource), $"player {id}: {resource} {balance} differs from its ledger");
            }
        }
    });

    public async ValueTask DisposeAsync()
    {
        Client?.Dispose();
        if (Server != null) await Server.StopAsync();
        if (_postgres != null) await _postgres.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }
}
