using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Zolvane.Server.Api;
using Zolvane.Server.Rules;
using Zolvane.Server.Rules.Economy;
using Zolvane.Server.Storage;

namespace Zolvane.Server;

/// <summary>
/// The game server on 127.0.0.1: the hot-update store and the game API. Start it with <see cref="StartAsync"/>;
/// stop it with <see cref="StopAsync"/> or by disposing it.
/// </summary>
public sealed class ZolvaneServer : IAsyncDisposable
{
    private static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(5);

    private readonly WebApplication _app;
    private readonly Database _database;
    private readonly Lock _stopLock = new();
    private Task? _stopped;

    private ZolvaneServer(WebApplication app, Database database, GameContext game, int port)
    {
        _app = app;
        _database = database;
        Game = game;
        Port = port;
        BaseUrl = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/");
    }

    /// <summary>The port the server listens on.</summary>
    public int Port { get; }

    /// <summary>The server's address with a trailing slash, e.g. "http://127.0.0.1:51234/".</summary>
    public string BaseUrl { get; }

    /// <summary>The hot-update store's base address: the file list is at this + "files.txt".</summary>
    public string StoreUrl => BaseUrl + HotUpdateStore.RoutePrefix[1..];

    /// <summary>The game API's base address.</summary>
    public string GameApiUrl => BaseUrl + GameApi.RoutePrefix[1..];

    /// <summary>The database, economy, clock and random source the game API works with.</summary>
    internal GameContext Game { get; }

    /// <summary>The web application (tests reach an in-process test server through it).</summary>
    internal WebApplication App => _app;

    /// <summary>Opens the database of <paramref name="options"/> and brings its schema up to date (bots included).</summary>
    internal static async Task<(Database Database, GameContext Game)> OpenGameAsync(ServerOptions options)
    {
        var settings = options.Database
            ?? (options.DataFolder != null ? DatabaseSettings.SqliteIn(options.DataFolder) : DatabaseSettings.InMemory());
        var database = new Database(settings);
        try
        {
            var game = new GameContext(database, options.Economy ?? GameEconomy.Default, options.Clock ?? TimeProvider.System, new GameRandom(options.Seed));
            await Migrator.MigrateAsync(database, GameMigrations.All(game), game.Now);
            return (database, game);
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Starts listening on 127.0.0.1. Throws <see cref="DirectoryNotFoundException"/> when the store folder
    /// does not exist and <see cref="IOException"/> when the port is taken (unless <see cref="ServerOptions.FallBackToFreePort"/>).
    /// </summary>
    public static async Task<ZolvaneServer> StartAsync(ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!options.FallBackToFreePort || options.Port == 0 || options.ListenSocket != null) return await StartOnceAsync(options);
        try
        {
            return await StartOnceAsync(options);
        }
        catch (IOException) when (IsPortTaken(options.Port))
        {
            return await StartOnceAsync(new ServerOptions
            {
                Port = 0,
                StoreFolder = options.StoreFolder,
                Database = options.Database,
                DataFolder = options.DataFolder,
                Seed = options.Seed,
                Economy = options.Economy,
                Clock = options.Clock,
                Faults = options.Faults,
                Logger = options.Logger,
                WebHost = options.WebHost,
                ConfigureApi = options.ConfigureApi,
            });
        }
    }

    private static bool IsPortTaken(int port)
    {
        try
        {
            using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, port);
            probe.Start();
            return false;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return true;
        }
    }

    private static async Task<ZolvaneServer> StartOnceAsync(ServerOptions options)
    {
        if (options.Port is < 0 or > IPEndPoint.MaxPort)
            throw new ArgumentOutOfRangeException(nameof(options), options.Port, "The port must be 0 to 65535");
        string? store = null;
        if (options.StoreFolder != null)
        {
            store = Path.GetFullPath(options.StoreFolder);
            if (!Directory.Exists(store))
                throw new DirectoryNotFoundException($"The hot-update store folder '{store}' does not exist; the server was not started");
        }

        var (database, game) = await OpenGameAsync(options);
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        if (options.WebHost != null) options.WebHost(builder.WebHost);
        else
        {
            // Loopback only: the protocol carries no credential, so the user id is all a caller needs.
            var socket = options.ListenSocket;
            int port = socket?.LocalEndPoint is IPEndPoint bound ? bound.Port : options.Port;
            builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                kestrel.Listen(IPAddress.Loopback, port);
            });
            if (socket != null) builder.WebHost.UseSockets(sockets => sockets.CreateBoundListenSocket = _ => socket);
        }
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownTimeout);
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        if (options.Logger != null) builder.Logging.AddProvider(new HostLoggerProvider(options.Logger));
        else builder.Logging.AddSimpleConsole();

        var app = builder.Build();
        var storeHandler = new HotUpdateStore(store, options.Faults ?? StoreFaults.None,
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger<HotUpdateStore>(), app.Lifetime.ApplicationStopping);
        app.MapGet(HotUpdateStore.RoutePrefix + "{**path}", storeHandler.ServeAsync);
        var api = new GameApi(game, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger<GameApi>());
        options.ConfigureApi?.Invoke(api);
        api.Map(app);

        try
        {
            await app.StartAsync();
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
            string? address = addresses?.Addresses.FirstOrDefault();
            return new ZolvaneServer(app, database, game, address == null ? 0 : new Uri(address).Port);
        }
        catch
        {
            await app.DisposeAsync();
            await database.DisposeAsync();
            throw;
        }
    }

    /// <summary>Stops listening and frees the port; open requests get a few seconds to finish. Safe to call again.</summary>
    public Task StopAsync()
    {
        lock (_stopLock)
            return _stopped ??= StopCoreAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private async Task StopCoreAsync()
    {
        try
        {
            await _app.StopAsync();
        }
        finally
        {
            await _app.DisposeAsync();
            await _database.DisposeAsync();
        }
    }
}
