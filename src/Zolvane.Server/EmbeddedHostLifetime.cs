namespace Zolvane.Server;

/// <summary>
/// A host lifetime that leaves the process's signals alone: the server runs inside another program, which
/// decides when it stops.
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
