using Microsoft.Extensions.Logging;

namespace Zolvane.Server;

/// <summary>How <see cref="ZolvaneServer"/> starts.</summary>
public sealed class ServerOptions
{
    /// <summary>The loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>The folder served read-only as the hot-update store; null serves no files.</summary>
    public string? StoreFolder { get; init; }

    /// <summary>Faults the store injects for tests of the client; none by default.</summary>
    public StoreFaults Faults { get; init; } = StoreFaults.None;

    /// <summary>Receives the server's warnings and errors; null writes them to the console.</summary>
    public ILogger? Logger { get; init; }
}
