/*
 * Covers starting, stopping and sharing ports for real servers on the loopback address. The tests
 * start servers through ZolvaneServer.StartAsync with differing options, then talk to them over
 * HTTP or look at the port they report. Most leave the port unset and read it back from the
 * server, so they do not collide with whatever else runs on the machine. Disposing or stopping a
 * server is what frees its port, and several tests rely on when that happens.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Zolvane.Server.Tests;

public sealed class ServerLifetimeTests
{
    [Fact]
    public async Task TwoServersRunAtOnceOnFreePortsEachWithItsOwnStore()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        // The two stores differ in their first line, so the answers below show which folder each
        // server reads.
        a.Write("files.txt", Encoding.UTF8.GetBytes("a.orbane3d|00000000000000000000000000000000\n"));
        b.Write("files.txt", Encoding.UTF8.GetBytes("b.orbane3d|11111111111111111111111111111111\n"));

        await using var first = await ZolvaneServer.StartAsync(new ServerOptions { StoreFolder = a.Path });
        await using var second = await ZolvaneServer.StartAsync(new ServerOptions { StoreFolder = b.Path });
        using var client = new HttpClient();

        Assert.NotEqual(first.Port, second.Port);
        foreach (var server in new[] { first, second })
        {
            Assert.NotEqual(0, server.Port);
            Assert.Equal($"http://127.0.0.1:{server.Port}/", server.BaseUrl);
        }
        Assert.StartsWith("a.orbane3d|", await client.GetStringAsync(first.StoreUrl + "files.txt?v=" + TestStore.Stamp));
        Assert.StartsWith("b.orbane3d|", await client.GetStringAsync(second.StoreUrl + "files.txt?v=" + TestStore.Stamp));
    }

    [Fact]
    public async Task StopFreesThePortForTheNextServer()
    {
        using var store = new TempFolder();
        store.Write("files.txt", Encoding.UTF8.GetBytes("x|y\n"));
        var first = await ZolvaneServer.StartAsync(new ServerOptions { StoreFolder = store.Path });
        using (var client = new HttpClient())
            Assert.Equal("x|y\n", await client.GetStringAsync(first.StoreUrl + "files.txt"));

        await first.StopAsync();
        // The second call checks that stopping an already stopped server does no harm.
        await first.StopAsync();

        // A new client has no pooled connection, so the request must open a fresh one, and that
        // has to fail once the port is closed.
        using (var client = new HttpClient())
            await Assert.ThrowsAsync<HttpRequestException>(() => client.GetStringAsync(first.StoreUrl + "files.txt"));
        // Asks for the very port just released, without fallback, so a port still held would make
        // the start fail.
        await using var second = await ZolvaneServer.StartAsync(new ServerOptions { Port = first.Port, StoreFolder = store.Path });
        using (var client = new HttpClient())
            Assert.Equal("x|y\n", await client.GetStringAsync(second.StoreUrl + "files.txt"));
    }

    [Fact]
    public async Task AHandedOverSocketAnswersTheRequestsSentBeforeTheServerStarted()
    {
        using var store = new TempFolder();
        store.Write("files.txt", Encoding.UTF8.GetBytes("x|y\n"));
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // From here on the operating system accepts connections into the socket's queue, though no
        // server is reading them yet.
        socket.Listen(16);
        int port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        using var client = new HttpClient();
        // Deliberately not awaited: the answer can come only after the server below has started on
        // this socket. Awaiting it here would block until the client timed out.
        var early = client.GetStringAsync($"http://127.0.0.1:{port}{HotUpdateStore.RoutePrefix}files.txt");

        await using var server = await ZolvaneServer.StartAsync(new ServerOptions { ListenSocket = socket, StoreFolder = store.Path });

        // The server must report the port of the socket it was given and not one of its own
        // choosing.
        Assert.Equal(port, server.Port);
        Assert.Equal("x|y\n", await early);
        Assert.Equal("x|y\n", await client.GetStringAsync(server.StoreUrl + "files.txt"));
    }

    [Fact]
    public async Task StartOnATakenPortFails()
    {
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            int port = ((IPEndPoint)taken.LocalEndpoint).Port;

            // FallBackToFreePort is not set here, so the taken port surfaces as an IOException;
            // the next test sets it and gets another port.
            await Assert.ThrowsAnyAsync<IOException>(() => ZolvaneServer.StartAsync(new ServerOptions { Port = port }));
        }
        finally
        {
            taken.Stop();
        }
    }

    [Fact]
    public async Task AFixedPortFallsBackToAFreeOneOnlyWhileItIsTaken()
    {
        using var data = new TempFolder();
        int port;
        // The block sets how long the first server lives: its port is taken while the second
        // starts and free again once both are disposed.
        await using (var first = await ZolvaneServer.StartAsync(new ServerOptions { DataFolder = data.Path }))
        {
            port = first.Port;
            await using var second = await ZolvaneServer.StartAsync(new ServerOptions { Port = port, FallBackToFreePort = true, DataFolder = data.Path });
            // Fallback must yield a different port, and the reported number must be the real one,
            // not the 0 that asks for any free port.
            Assert.NotEqual(port, second.Port);
            Assert.NotEqual(0, second.Port);
        }
        // Same options as the second server, but the port is now free, so the requested one must
        // be used.
        await using var again = await ZolvaneServer.StartAsync(new ServerOptions { Port = port, FallBackToFreePort = true, DataFolder = data.Path });
        Assert.Equal(port, again.Port);
    }

    [Fact]
    public async Task StartWithAMissingStoreFolderFails()
    {
        using var temp = new TempFolder();

        await Assert.ThrowsAsync<DirectoryNotFoundException>(
            () => ZolvaneServer.StartAsync(new ServerOptions { StoreFolder = temp.Sub("missing") }));
    }

    [Fact]
    public async Task HostLoggerReceivesTheWarningsAndNothingBelow()
    {
        using var store = new TempFolder();
        var logger = new RecordingLogger();
        // The block disposes the server before the assertions, so entries logged during shutdown
        // are checked too.
        await using (var server = await ZolvaneServer.StartAsync(new ServerOptions { StoreFolder = store.Path, Logger = logger }))
        {
            // Sent through RawHttp so that the encoded "..%2F" reaches the server unchanged and
            // can appear literally in its warning.
            var (status, _) = await RawHttp.GetAsync(server.Port, "/zolvane/hotfix/Android/StreamingAssets/..%2Fsecret.txt");
            Assert.Equal(404, status);
        }

        // Proves that the logger is connected; with no entries at all, the level check below would
        // pass trivially.
        Assert.Contains(logger.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("..%2Fsecret.txt", StringComparison.Ordinal));
        Assert.All(logger.Entries, e => Assert.True(e.Level >= LogLevel.Warning, $"{e.Level}: {e.Message}"));
    }

    [Fact]
    public async Task ServerWithoutAStoreAnswers404ForStorePaths()
    {
        // No store folder is given: the server still starts, and a store path is answered with
        // 404. A folder that is named but missing makes the start fail instead, as tested above.
        await using var server = await ZolvaneServer.StartAsync(new ServerOptions());
        using var client = new HttpClient();

        using var response = await client.GetAsync(server.StoreUrl + "files.txt?v=" + TestStore.Stamp);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
