/*
 * Starts a server over a store folder with one deliberate fault switched on, then checks over HTTP
 * what the faulty file answers and that other files still arrive byte for byte. One TestStore is
 * shared by the tests and only read, while each test starts its own server with its own
 * StoreFaults. Requests are built by Url, and the expected bytes come from the same store the
 * server reads.
 */
using System.Net;

namespace Zolvane.Server.Tests;

public sealed class StoreFaultTests(TestStore store) : IClassFixture<TestStore>
{
    private const string Bundle = "lua/lua.orbane3d";

    public static TheoryData<string> FaultModes => ["html", "stall", "fail", "corrupt"];

    /// <summary>
    /// Turns a mode name into options with a single fault set. The file is ignored for "html",
    /// which concerns the file list alone. A mode added to FaultModes without an arm here fails its
    /// test by the exception.
    /// </summary>
    private static StoreFaults Fault(string mode, string file) => mode switch
    {
        "html" => new StoreFaults { HtmlInsteadOfFileList = true },
        "stall" => new StoreFaults { StallFile = file },
        "fail" => new StoreFaults { FailFile = file },
        "corrupt" => new StoreFaults { CorruptFile = file },
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, null),
    };

    private Task<ZolvaneServer> StartAsync(StoreFaults faults) =>
        ZolvaneServer.StartAsync(new ServerOptions { StoreFolder = store.Folder, Faults = faults });

    /// <summary>
    /// No slash is put between the parts, so StoreUrl has to end in one. The path goes in without
    /// the encoding of TestStore.UrlPath.
    /// </summary>
    private static string Url(ZolvaneServer server, string relative) => server.StoreUrl + relative + "?v=" + TestStore.Stamp;

    [Theory]
    [MemberData(nameof(FaultModes))]
    public async Task FaultLeavesEveryOtherFileExact(string mode)
    {
        await using var server = await StartAsync(Fault(mode, "files.txt"));
        using var client = new HttpClient();

        // The faulty file is files.txt in all four modes, so it is left out. Its signature begins
        // with the same name and would show a fault that matched too loosely.
        foreach (var relative in new[] { "files.txt.sig", Bundle, "loading.orbane3d" })
            Assert.Equal(store.Bytes(relative), await client.GetByteArrayAsync(Url(server, relative)));
    }

    [Fact]
    public async Task HtmlFaultAnswersTheFileListWithAnHtmlPageAnd200()
    {
        await using var server = await StartAsync(new StoreFaults { HtmlInsteadOfFileList = true });
        using var client = new HttpClient();

        using var response = await client.GetAsync(Url(server, "files.txt"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        var body = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(body.Length, response.Content.Headers.ContentLength);
        Assert.StartsWith("<!DOCTYPE html>", System.Text.Encoding.UTF8.GetString(body));
    }

    [Fact]
    public async Task StallFaultNeverAnswersTheNamedFileWhileOthersAreServed()
    {
        await using var server = await StartAsync(new StoreFaults { StallFile = Bundle });
        using var patient = new HttpClient();
        // A timeout belongs to the whole client, so the stalled request gets its own and the other
        // download is not cut off after one second.
        using var impatient = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };

        // Not awaited yet, so the file list is fetched while this request may still be pending.
        var stalled = impatient.GetAsync(Url(server, Bundle));
        Assert.Equal(store.Bytes("files.txt"), await patient.GetByteArrayAsync(Url(server, "files.txt")));

        var e = await Assert.ThrowsAsync<TaskCanceledException>(() => stalled);
        // HttpClient wraps its own timeout this way; the inner exception tells it apart from any
        // other cancellation.
        Assert.IsType<TimeoutException>(e.InnerException);
    }

    [Fact]
    public async Task StalledRequestEndsWhenTheServerStops()
    {
        var server = await StartAsync(new StoreFaults { StallFile = Bundle });
        // Without a client timeout, only the stopping server can end the request. The 30 second
        // waits below turn a hang into a failure.
        using var client = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        var stalled = client.GetAsync(Url(server, Bundle));
        // Let the stalled request get going; whether or not it has arrived, it must end in an error, not hang.
        await client.GetByteArrayAsync(Url(server, "files.txt"));

        await server.StopAsync().WaitAsync(TimeSpan.FromSeconds(30));

        await Assert.ThrowsAsync<HttpRequestException>(() => stalled.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public async Task FailFaultAnswersTheNamedFileWith500()
    {
        await using var server = await StartAsync(new StoreFaults { FailFile = Bundle });
        using var client = new HttpClient();

        using var response = await client.GetAsync(Url(server, Bundle));

        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
    }

    [Theory]
    [InlineData(Bundle)]
    [InlineData("files.txt")]
    [InlineData("empty.orbane3d")]
    public async Task CorruptFaultServesTheNamedFileWithWrongBytes(string relative)
    {
        await using var server = await StartAsync(new StoreFaults { CorruptFile = relative });
        using var client = new HttpClient();

        using var response = await client.GetAsync(Url(server, relative));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var body = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(body.Length, response.Content.Headers.ContentLength);
        var original = store.Bytes(relative);
        // The hashes must differ even for the empty file, so its faulty body has to contain
        // something.
        Assert.NotEqual(
            Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(original)),
            Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(body)));
        // A file with content keeps its length, so a 300,000 byte bundle stays at 300,000 and a
        // size check alone would not notice. An empty file has no byte to change and must grow, so
        // it is left out.
        if (original.Length > 0) Assert.Equal(original.Length, body.Length);
    }
}
