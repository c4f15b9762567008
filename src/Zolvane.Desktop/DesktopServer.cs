using System.Globalization;
using Zolvane.Foundation;
using Zolvane.Server;
using Zolvane.ServerLink;

namespace Zolvane.Desktop;

/// <summary>
/// The game server the desktop app talks to: the one named by --server, or the reference server started
/// in-process on 127.0.0.1 with the app's own packaged files as the hot-update store and its database in the
/// app's data folder, so a returning player finds their progress. It listens on its own fixed port, and on a
/// free one only while that is taken (another copy of the app running).
/// Points the update address and the script server address at it.
/// </summary>
public sealed class DesktopServer : IAsyncDisposable
{
    /// <summary>The local server's port, kept from run to run.</summary>
    public const int LocalPort = 28080;

    private readonly ZolvaneServer? m_Local;

    private DesktopServer(Uri baseAddress, ZolvaneServer? local)
    {
        BaseAddress = baseAddress;
        m_Local = local;
    }

    /// <summary>The root whose address the in-process server's stored account keys carry, whatever port it takes.</summary>
    public static readonly Uri LocalKeyRoot = new("http://127.0.0.1:8080/");

    /// <summary>The server's base address, ending in "/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>The hot-update store's address on that server.</summary>
    public string StoreUrl => new Uri(BaseAddress, StorePath).AbsoluteUri;

    /// <summary>The store's path on any server: the path of the built-in store address, without its leading "/".</summary>
    public static string StorePath => new Uri(AppConst.WebUrl).AbsolutePath.TrimStart('/');

    /// <summary>
    /// Uses <paramref name="remote"/>, or starts the local server with its database in <paramref name="dataFolder"/>
    /// (null: the app's default data folder) and its random draws from <paramref name="seed"/> (null: unseeded);
    /// then configures the client for it.
    /// </summary>
    public static async Task<DesktopServer> StartAsync(Uri? remote, string? dataFolder = null, int? seed = null)
    {
        DesktopServer server;
        if (remote != null) server = new DesktopServer(remote, null);
        else
        {
            string store = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
            string data = string.IsNullOrWhiteSpace(dataFolder)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "zolvane")
                : Path.GetFullPath(dataFolder);
            var local = await ZolvaneServer.StartAsync(new ServerOptions
            {
                Port = LocalPort,
                FallBackToFreePort = true,
                StoreFolder = store,
                DataFolder = Path.Combine(data, "server"),
                Seed = seed,
            });
            server = new DesktopServer(new Uri(local.BaseUrl), local);
        }
        // The in-process server keeps the account keys of its usual port, so a returning player is known even
        // when that port was taken and it listens on another.
        Funnet.Configure(server.BaseAddress, remote == null ? LocalKeyRoot : null);
        Funnet.m_IsServerGiven = remote != null;
        AppConst.UpdateUrl = server.StoreUrl;
        AppConst.ServerAddress = server.BaseAddress.Host;
        AppConst.ServerPort = server.BaseAddress.Port;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Game server {server.BaseAddress} ({(remote == null ? "local" : "given")}); hot-update store {server.StoreUrl}"));
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        if (m_Local != null) await m_Local.DisposeAsync();
    }
}
