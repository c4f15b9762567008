namespace Zolvane.Server.Tests;

/// <summary>The test store served with default options, shared by the tests of one class.</summary>
public sealed class ServedStore : IAsyncLifetime
{
    public TestStore Store { get; } = new();

    public ZolvaneServer Server { get; private set; } = null!;

    public HttpClient Client { get; } = new();

    public async Task InitializeAsync() => Server = await ZolvaneServer.StartAsync(new ServerOptions { StoreFolder = Store.Folder });

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Server.StopAsync();
        Store.Dispose();
    }
}
