using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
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

    /// <summary>Where the client is pointed: the given server, or a socket listening for the local one.</summary>
    public sealed class Reservation
    {
        internal Reservation(Uri address, Socket? socket)
        {
            Address = address;
            Socket = socket;
        }

        /// <summary>The server's base address, ending in "/".</summary>
        public Uri Address { get; }

        /// <summary>The bound socket the local server takes over; null for a given server.</summary>
        internal Socket? Socket { get; }
    }

    /// <summary>
    /// Points the client at <paramref name="remote"/>, or binds a socket on 127.0.0.1 for the local server and
    /// points the client at it: the address is known, and the client configured, before that server starts.
    /// </summary>
    public static Reservation Reserve(Uri? remote)
    {
        if (remote != null)
        {
            Configure(remote, given: true);
            return new Reservation(remote, null);
        }
        var socket = ReserveSocket();
        int port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        var address = new Uri(string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/"));
        Configure(address, given: false);
        s_LocalAddress = address;
        return new Reservation(address, socket);
    }

    /// <summary>
    /// Uses the given server, or starts the local one on the reserved socket, with its database in
    /// <paramref name="dataFolder"/> (null: the app's default data folder) and its random draws from
    /// <paramref name="seed"/> (null: unseeded). The socket listens from the reservation on, so a request made
    /// before the server is up waits in its queue instead of failing. Should the start fail, <see cref="Withdraw"/>
    /// undoes the reservation's configuration.
    /// </summary>
    public static async Task<DesktopServer> StartAsync(Reservation reservation, string? dataFolder = null, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(reservation);
        if (reservation.Socket is not { } socket) return new DesktopServer(reservation.Address, null);
        try
        {
            string store = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
            string data = string.IsNullOrWhiteSpace(dataFolder)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "zolvane")
                : Path.GetFullPath(dataFolder);
            var local = await ZolvaneServer.StartAsync(new ServerOptions
            {
                Port = reservation.Address.Port,
                StoreFolder = store,
                DataFolder = Path.Combine(data, "server"),
                Seed = seed,
                ListenSocket = socket,
            });
            return new DesktopServer(reservation.Address, local);
        }
        catch
        {
            socket.Dispose(); // the requests waiting on it fail now rather than at their time-out
            throw;
        }
    }

    /// <summary>
    /// A socket listening on 127.0.0.1, on <see cref="LocalPort"/> or, while another copy of the app holds that, on
    /// a free port; bound as the server would bind it.
    /// </summary>
    private static Socket ReserveSocket()
    {
        Socket Listen(int port)
        {
            Socket socket;
            try { socket = SocketTransportOptions.CreateDefaultBoundListenSocket(new IPEndPoint(IPAddress.Loopback, port)); }
            catch (SocketException e) { throw new IOException($"Cannot listen on 127.0.0.1:{port}: {e.Message}", e); }
            try { socket.Listen(ListenBacklog); }
            catch (SocketException e)
            {
                socket.Dispose();
                throw new IOException($"Cannot listen on 127.0.0.1:{port}: {e.Message}", e);
            }
            return socket;
        }
        try { return Listen(LocalPort); }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }) { return Listen(0); }
    }

    // Kestrel's own default.
    private const int ListenBacklog = 512;

    /// <summary>Points the client at <paramref name="address"/>: the requests, the hot-update store and the script server address.</summary>
    private static void Configure(Uri address, bool given)
    {
        // The in-process server keeps the account keys of its usual port, so a returning player is known even
        // when that port was taken and it listens on another.
        Funnet.Configure(address, given ? null : LocalKeyRoot);
        Funnet.m_IsServerGiven = given;
        AppConst.UpdateUrl = new Uri(address, StorePath).AbsoluteUri;
        AppConst.ServerAddress = address.Host;
        AppConst.ServerPort = address.Port;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Game server {address} ({(given ? "given" : "local")}); hot-update store {AppConst.UpdateUrl}"));
    }

    private static Uri? s_LocalAddress;

    /// <summary>
    /// Undoes the configuration of a local server that did not start: what still points at its address is
    /// cleared, so the start-up goes on with the local files as with no server. Call it on the thread of the
    /// engine runtime, whose own addresses the requests read.
    /// </summary>
    public static void Withdraw()
    {
        var address = s_LocalAddress;
        if (address == null) return;
        s_LocalAddress = null;
        if (Funnet.BaseAdress == Funnet.WithApi(address))
        {
            Funnet.BaseAdress = "";
            Funnet.KeyAdress = "";
        }
        if (AppConst.UpdateUrl == new Uri(address, StorePath).AbsoluteUri) AppConst.UpdateUrl = AppConst.WebUrl;
        if (AppConst.ServerAddress == address.Host && AppConst.ServerPort == address.Port)
        {
            AppConst.ServerAddress = "";
            AppConst.ServerPort = 0;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (m_Local != null) await m_Local.DisposeAsync();
    }
}
