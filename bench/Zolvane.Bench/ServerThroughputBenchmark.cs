/*
 * Drives the game server and a bare endpoint with the same HTTP client and the same workers, and
 * prints the ratio of their request rates. RunAsync reads the options and prepares a throwaway
 * database for each engine; RunEngineAsync starts the server on it, creates players with spins to
 * spend, and hands two captured replies to the bare server. LoadAsync then alternates short turns
 * of RoundsAsync between the two and sums them in a Tally each. The ledger check comes last and
 * throws on a mismatch, so figures are printed only for a run whose books balance.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Npgsql;
using Zolvane.Server;
using Zolvane.Server.Rules;
using Zolvane.Server.Storage;
using Zolvane.Server.Tests;

namespace Zolvane.Bench;

/// <summary>
/// Requests per second of the game server on loopback: a login ("userMall/getUserById") followed by a
/// spin-shaped write (take a spin, pay a prize, two ledger rows) per round, against a bare ASP.NET Core
/// endpoint that answers the same JSON, in the same run; on SQLite and, when a connection string is given
/// (--pg or ZOLVANE_TEST_PG), on PostgreSQL. Run with: dotnet run -c Release --project bench/Zolvane.Bench -- --server
/// </summary>
internal static class ServerThroughputBenchmark
{
    private const int PlayerCount = 50;

    // "login" or "spin" measures one request kind alone; null, the round of both.
    private static string? Only;

    /// <summary>
    /// Returns 0 after the runs and 2 for an unknown option. Options are name and value pairs read
    /// from index 1, because args[0] is the --server switch itself; --pg overrides the environment
    /// variable.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        int seconds = 10, clients = 32;
        string? postgres = Environment.GetEnvironmentVariable("ZOLVANE_TEST_PG");
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--clients": clients = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--pg": postgres = args[i + 1]; break;
                case "--only": Only = args[i + 1]; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        // A fresh folder a run, so SQLite starts without players or ledger rows from an earlier
        // one.
        var folder = Path.Combine(Path.GetTempPath(), "zolvane-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clients} clients, {seconds} s a run; a round is one login and one spin"));
            await RunEngineAsync("SQLite", DatabaseSettings.SqliteIn(folder), seconds, clients);
            if (postgres == null) Console.WriteLine("PostgreSQL: skipped (give --pg CONNECTION or set ZOLVANE_TEST_PG)");
            else
            {
                // The schema keeps the run's tables apart from whatever the database already
                // holds: SearchPath below sends unqualified names to it. Lower-case letters,
                // digits and an underscore need no quoting in the SQL, where a schema name cannot
                // be a parameter.
                string schema = "bench_" + Guid.NewGuid().ToString("N");
                await ExecuteAsync(postgres, $"CREATE SCHEMA {schema}");
                try
                {
                    await RunEngineAsync("PostgreSQL", new DatabaseSettings(DbEngine.Postgres,
                        new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema, MaxPoolSize = Math.Max(clients, 20) }.ToString()), seconds, clients);
                }
                finally
                {
                    // Closes the idle pooled connections to the schema before it is dropped; the
                    // drop then opens its own from the connection string as given. Being in the
                    // finally, it also runs when the load throws.
                    NpgsqlConnection.ClearAllPools();
                    await ExecuteAsync(postgres, $"DROP SCHEMA {schema} CASCADE");
                }
            }
            return 0;
        }
        finally
        {
            // Pooled connections keep the database file open, which on some systems would stop the
            // folder from being deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task RunEngineAsync(string name, DatabaseSettings database, int seconds, int clients)
    {
        // ConfigureApi adds the spin endpoint that the requests below call. The server is disposed
        // when this method ends, before the caller removes its database.
        await using var server = await ZolvaneServer.StartAsync(new ServerOptions
        {
            Database = database,
            Seed = 7,
            ConfigureApi = SpinShapedEndpoint.Add,
            Logger = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance,
        });
        using var client = NewClient(clients);
        var ids = new List<string>();
        for (int i = 0; i < PlayerCount; i++)
        {
            var reply = JsonNode.Parse(await client.GetStringAsync(server.GameApiUrl + $"userMall/add?userName=Bench%20{i}&platform=android&"))!;
            string id = reply["data"]!["id"]!.GetValue<string>();
            ids.Add(id);
            // Enough spins that every spin of the run is a real write.
            await server.Game.Database.InTransactionAsync(s => server.Game.Ledger.ApplyAsync(s, long.Parse(id, CultureInfo.InvariantCulture), Resource.Spins, 100_000_000, "bench", server.Game.Now));
        }
        // One real reply of each kind, taken for the first player, is what the bare server is
        // started with. The spin needs the balance granted above, so this has to follow the loop.
        string login = await client.GetStringAsync(server.GameApiUrl + $"userMall/getUserById?userId={ids[0]}");
        string spin = await client.GetStringAsync(server.GameApiUrl + $"{SpinShapedEndpoint.Path}?userId={ids[0]}&multiple=1");

        await using var bare = await BareServer.StartAsync(login, spin);
        var (bareRate, ourRate) = await LoadAsync(client, bare.GameApiUrl, server.GameApiUrl, ids, seconds, clients);
        await CheckBooksAsync(server);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-10}  bare endpoint {bareRate.PerSecond,8:F0} req/s   game server {ourRate.PerSecond,8:F0} req/s ({ourRate.PerSecond / bareRate.PerSecond:P0} of bare; goal 50 %)   p99 {ourRate.P99Ms:F1} ms, {ourRate.Errors} errors"));
    }

    /// <summary>
    /// One connection for each worker, so that requests do not queue in the client, and no lifetime
    /// limit, so that none is reopened for its age in the middle of a run. The same client serves
    /// both targets.
    /// </summary>
    private static HttpClient NewClient(int clients) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = clients,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
    })
    {
        DefaultRequestVersion = HttpVersion.Version11,
    };

    /// <summary>
    /// Each target gets the given number of one-second turns: with 10 seconds, turn 0 runs bare
    /// then ours, turn 1 ours then bare, and the load takes about 22 seconds with the two warm-ups,
    /// whose results are dropped.
    /// </summary>
    private static async Task<((double PerSecond, double P99Ms, long Errors) Bare, (double PerSecond, double P99Ms, long Errors) Ours)> LoadAsync(
        HttpClient client, string bareApi, string ourApi, IReadOnlyList<string> ids, int seconds, int clients)
    {
        // A warm-up of each, then one-second turns taken in alternation (each pair in the other order than
        // the last), so that both meet the same load of the machine.
        await RoundsAsync(client, bareApi, ids, TimeSpan.FromSeconds(1), clients);
        await RoundsAsync(client, ourApi, ids, TimeSpan.FromSeconds(1), clients);
        var bare = new Tally();
        var ours = new Tally();
        for (int turn = 0; turn < seconds; turn++)
        {
            foreach (var (api, tally) in turn % 2 == 0 ? new[] { (bareApi, bare), (ourApi, ours) } : [(ourApi, ours), (bareApi, bare)])
            {
                // A turn outlasts its second by the rounds still under way at the end, so the rate
                // is divided by the time measured here and not by the nominal one.
                var watch = Stopwatch.StartNew();
                var (count, latencies, errors) = await RoundsAsync(client, api, ids, TimeSpan.FromSeconds(1), clients);
                tally.Add(count, latencies, errors, watch.Elapsed.TotalSeconds);
            }
        }
        return (bare.Result(), ours.Result());
    }

    /// <summary>
    /// Sums one target's turns. Requests and seconds are added up separately, so the rate is that
    /// of all turns together and not a mean of their rates.
    /// </summary>
    private sealed class Tally
    {
        private readonly List<double> _latencies = [];
        private long _count, _errors;
        private double _seconds;

        public void Add(long count, List<double> latencies, long errors, double seconds)
        {
            _count += count;
            _errors += errors;
            _seconds += seconds;
            _latencies.AddRange(latencies);
        }

        public (double PerSecond, double P99Ms, long Errors) Result()
        {
            _latencies.Sort();
            // The index is cut to a whole number and stays below the count: 250 latencies give
            // 247.5, so index 247 of the sorted list.
            double p99 = _latencies.Count == 0 ? 0 : _latencies[(int)(_latencies.Count * 0.99)];
            return (_count / _seconds, p99, _errors);
        }
    }

    /// <summary>
    /// Runs the workers side by side until the duration is over. Count is of requests and not of
    /// rounds, so a full round adds two.
    /// </summary>
    private static async Task<(long Count, List<double> Latencies, long Errors)> RoundsAsync(HttpClient client, string api, IReadOnlyList<string> ids, TimeSpan duration, int clients)
    {
        long count = 0, errors = 0;
        var latencies = new List<double>();
        var end = DateTime.UtcNow + duration;
        var workers = Enumerable.Range(0, clients).Select(w => Task.Run(async () =>
        {
            var mine = new List<double>();
            long done = 0, failed = 0;
            // The clock is read only between rounds, so a round once begun sends all its requests.
            for (int round = 0; DateTime.UtcNow < end; round++)
            {
                // Steps each worker through the players in strides of the client count. With 32
                // clients and 50 players, worker 3 takes indices 3, 35, then 67 % 50 = 17. Up to
                // 50 clients, workers on the same round number have different players.
                string id = ids[(w + round * clients) % ids.Count];
                foreach (var request in Only switch
                {
                    "login" => new[] { $"userMall/getUserById?userId={id}" },
                    "spin" => new[] { $"{SpinShapedEndpoint.Path}?userId={id}&multiple=1" },
                    _ => new[] { $"userMall/getUserById?userId={id}", $"{SpinShapedEndpoint.Path}?userId={id}&multiple=1" },
                })
                {
                    // The time covers the whole body, not just the headers. A failing HTTP status
                    // throws and ends the run through WhenAll; what is counted as failed is a
                    // successful response whose body does not begin with the expected code, and it
                    // still counts as done.
                    long start = Stopwatch.GetTimestamp();
                    string body = await client.GetStringAsync(api + request);
                    mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    if (!body.StartsWith("{\"code\":10000", StringComparison.Ordinal)) failed++;
                    done++;
                }
            }
            // Each worker collects in its own list and merges once at its end, so the lock is not
            // taken during its requests.
            lock (latencies) latencies.AddRange(mine);
            Interlocked.Add(ref count, done);
            Interlocked.Add(ref errors, failed);
        })).ToList();
        await Task.WhenAll(workers);
        return (count, latencies, errors);
    }

    /// <summary>
    /// Compares every player's balance of each resource with the sum of its ledger rows, all in one
    /// transaction. It runs when the load has finished, and the first difference throws.
    /// </summary>
    private static Task CheckBooksAsync(ZolvaneServer server) => server.Game.Database.InTransactionAsync(async session =>
    {
        foreach (long id in await Players.AllIdsAsync(session))
        {
            var player = (await Players.FindForUpdateAsync(session, id))!;
            foreach (var resource in Enum.GetValues<Resource>())
                if (player.Balance(resource) != await Ledger.SumAsync(session, id, resource))
                    throw new InvalidOperationException($"player {id}: {resource} differs from its ledger");
        }
    });

    /// <summary>
    /// Runs one statement on a connection of its own, outside the game server's database layer;
    /// used to create and drop the schema.
    /// </summary>
    private static async Task ExecuteAsync(string connection, string sql)
    {
        await using var db = new NpgsqlConnection(connection);
        await db.OpenAsync();
        await using var command = new NpgsqlCommand(sql, db);
        await command.ExecuteNonQueryAsync();
    }
}
