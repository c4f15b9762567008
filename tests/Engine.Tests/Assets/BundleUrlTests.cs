/*
 * Checks how AssetBundle.LoadFromUrl opens a bundle from a file address, a plain path or an HTTP
 * address, and what it reports when it cannot. Each test starts a load, runs the host through Wait
 * until the operation is done, then looks at the bundle, Result and Error. Bundle supplies valid
 * bytes, either written to the temp folder or served by FixedHandler, whose call count tells a
 * fetch from a cache hit. What a load returns can depend on whether an earlier bundle was
 * unloaded, so the order of steps within a test matters.
 */
using System.Net;
using Zolvane.Engine.Tests.Platform;

namespace Zolvane.Engine.Tests.Assets;

public sealed class BundleUrlTests : IDisposable
{
    private readonly TempFolder m_Dir = new();

    public void Dispose() => m_Dir.Dispose();

    /// <summary>Serves fixed bytes for every address and counts the requests.</summary>
    private sealed class FixedHandler(Func<HttpStatusCode> status, byte[] body) : HttpMessageHandler
    {
        public int Calls;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            // Atomic, because the HTTP client may send from a thread other than the test's.
            Interlocked.Increment(ref Calls);
            // status is asked anew for each request, so a test can change the local its lambda
            // captured between two loads.
            return Task.FromResult(new HttpResponseMessage(status()) { Content = new ByteArrayContent(body) });
        }
    }

    /// <summary>
    /// The entry is stored as "hello.txt" but loaded as "hello": asset names drop the extension.
    /// </summary>
    private static byte[] Bundle() => BundleWriter.Write(new (string, byte[])[] { ("hello.txt", AssetFixtures.Utf8("hi")) });

    private static AssetBundleCreateRequest Wait(EngineHost host, AssetBundleCreateRequest op)
    {
        // Gives up after ten seconds, so a load that never completes fails the assert instead of
        // hanging the run.
        Assert.True(host.RunUntilReal(() => op.IsDone, TimeSpan.FromSeconds(10)));
        return op;
    }

    [Fact]
    public void AFileAddressLoadsWithOrWithoutTheHttpService()
    {
        using var host = new EngineHost();
        using var http = new HttpService(host.Runtime.MainThread, host.Log);
        var path = m_Dir.File("loading.orbane3d");
        File.WriteAllBytes(path, Bundle());
        var url = new Uri(path).AbsoluteUri;

        // The null round proves that a file address needs no HTTP service.
        foreach (var service in new[] { http, null })
        {
            var op = Wait(host, AssetBundle.LoadFromUrl(url, null, service));
            Assert.Null(op.Error);
            Assert.Equal("loading.orbane3d", op.assetBundle!.name);
            Assert.Equal("hi", op.assetBundle.LoadAsset<TextAsset>("hello")!.text);
            op.assetBundle.Unload(true);
        }
        var plain = Wait(host, AssetBundle.LoadFromUrl(path, null, null));
        Assert.NotNull(plain.assetBundle);
        plain.assetBundle!.Unload(true);

        // A file that does not exist still completes the operation: the fault arrives as Result
        // and Error, not as an exception.
        var missing = Wait(host, AssetBundle.LoadFromUrl(url + ".none", null, http));
        Assert.Null(missing.assetBundle);
        Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
        Assert.Contains("Cannot read file", missing.Error);
    }

    [Fact]
    public void AnHttpBundleIsCachedByItsContentHash()
    {
        using var host = new EngineHost();
        var bytes = Bundle();
        var hash = FileUtil.Md5Hex(bytes);
        var handler = new FixedHandler(() => HttpStatusCode.OK, bytes);
        using var http = new HttpService(host.Runtime.MainThread, host.Log, handler);
        var cache = m_Dir.File("cache");
        const string url = "http://store.test/StreamingAssets/shop.orbane3d";

        var first = Wait(host, AssetBundle.LoadFromUrl(url, hash, http, cache));
        Assert.NotNull(first.assetBundle);
        Assert.False(first.FromCache);
        Assert.Equal(1, handler.Calls);
        Assert.True(File.Exists(Path.Combine(cache, hash + ".orbane3d")));

        // still loaded: the same bundle comes back
        var again = Wait(host, AssetBundle.LoadFromUrl(url + "?v=2", hash, http, cache));
        // The query makes the address differ, yet the same instance returns: a loaded bundle is
        // recognised by its hash, not its address.
        Assert.Same(first.assetBundle, again.assetBundle);

        // unloaded: it is read from the cache, not fetched
        first.assetBundle!.Unload(false);
        var cached = Wait(host, AssetBundle.LoadFromUrl(url, hash, http, cache));
        Assert.True(cached.FromCache);
        Assert.NotSame(first.assetBundle, cached.assetBundle);
        Assert.Equal("hi", cached.assetBundle!.LoadAsset<TextAsset>("hello")!.text);
        // Still one request after three loads: the second was answered from memory and the third
        // from disk.
        Assert.Equal(1, handler.Calls);
        cached.assetBundle.Unload(true);

        // another hash is another bundle; bytes that do not match it are used but not cached
        var other = Wait(host, AssetBundle.LoadFromUrl(url, "0123456789abcdef0123456789abcdef", http, cache));
        Assert.NotNull(other.assetBundle);
        Assert.Equal(2, handler.Calls);
        // The body's MD5 is not this hash. Had it been stored under that name, later loads asking
        // for the hash would read the wrong content from the cache.
        Assert.False(File.Exists(Path.Combine(cache, "0123456789abcdef0123456789abcdef.orbane3d")));
        Assert.True(host.Log.Contains("does not match its content hash", LogLevel.Warning));
        other.assetBundle!.Unload(true);
    }

    [Fact]
    public void HttpErrorsAndDamagedDownloadsCompleteWithoutABundle()
    {
        using var host = new EngineHost();
        var status = HttpStatusCode.NotFound;
        var handler = new FixedHandler(() => status, AssetFixtures.Utf8("not a bundle"));
        using var http = new HttpService(host.Runtime.MainThread, host.Log, handler);
        var cache = m_Dir.File("cache");

        var notFound = Wait(host, AssetBundle.LoadFromUrl("http://store.test/a.orbane3d", "abc", http, cache));
        Assert.Null(notFound.assetBundle);
        Assert.Equal(WebRequestResult.ProtocolError, notFound.Result);
        Assert.Contains("404", notFound.Error);

        // The handler's lambda reads this variable, so the next request gets 200 with the same
        // unusable body.
        status = HttpStatusCode.OK;
        var damaged = Wait(host, AssetBundle.LoadFromUrl("http://store.test/a.orbane3d", "abc", http, cache));
        Assert.Null(damaged.assetBundle);
        // Result tells only how the transfer went. A caller has to look at assetBundle or Error to
        // learn that the content was unusable.
        Assert.Equal(WebRequestResult.Success, damaged.Result);
        Assert.Contains("damaged", damaged.Error);
        // The cache folder may not exist at all, and the short circuit keeps EnumerateFiles from
        // throwing in that case.
        Assert.False(Directory.Exists(cache) && Directory.EnumerateFiles(cache).Any());

        var noService = Wait(host, AssetBundle.LoadFromUrl("http://store.test/a.orbane3d", null, null));
        Assert.Contains("no HTTP service", noService.Error);
    }
}
