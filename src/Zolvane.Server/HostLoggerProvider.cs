namespace Zolvane.Server;

/// <summary>Hands the one logger the host passed to every category.</summary>
internal sealed class HostLoggerProvider(ILogger logger) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => logger;

    public void Dispose()
    {
    }
}
