using Microsoft.Extensions.Logging;
using Zolvane.Server.Rules.Economy;
using Zolvane.Server.Storage;

namespace Zolvane.Server;

/// <summary>How <see cref="ZolvaneServer"/> starts.</summary>
public sealed class ServerOptions
{
    /// <summary>The loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>When <see cref="Port"/> is taken, listen on a free one instead of failing.</summary>
    public bool FallBackToFreePort { get; init; }

    /// <summary>The folder served read-only as the hot-update store; null serves no files.</summary>
    public string? StoreFolder { get; init; }

    /// <summary>
    /// The game database. Null: the SQLite file "game.db" in <see cref="DataFolder"/>, or, without a data folder
    /// either, a private in-memory database that ends with the server (tests, throwaway runs).
    /// </summary>
    public DatabaseSettings? Database { get; init; }

    /// <summary>The folder of the embedded SQLite database.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The seed of the prize draws; null draws differently every run.</summary>
    public int? Seed { get; init; }

    /// <summary>The economy; null takes the one shipped with the server.</summary>
    public GameEconomy? Economy { get; init; }

    /// <summary>The clock of recovery and daily limits; null is the system clock.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Faults the store injects for tests of the client; none by default.</summary>
    public StoreFaults Faults { get; init; } = StoreFaults.None;

    /// <summary>Receives the server's warnings and errors; null writes them to the console.</summary>
    public ILogger? Logger { get; init; }

    /// <summary>
    /// A socket bound and listening on 127.0.0.1 that the server takes over instead of binding <see cref="Port"/>
    /// (its port is the server's): a caller can hand out the address before the server is up, and the requests
    /// made until then wait in the socket's queue. The server closes it when it stops.
    /// </summary>
    public System.Net.Sockets.Socket? ListenSocket { get; init; }

    /// <summary>Replaces the loopback listener (tests put an in-process test server here).</summary>
    internal Action<IWebHostBuilder>? WebHost { get; init; }

    /// <summary>Adds endpoints to the game API after the built-in ones (tests and benchmarks).</summary>
    internal Action<Api.GameApi>? ConfigureApi { get; init; }
}
