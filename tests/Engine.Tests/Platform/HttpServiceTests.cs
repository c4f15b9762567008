/*
 * Exercises the HTTP service from request to completion, mostly against real sockets on the
 * loopback address. Requests run in the background, but their results are handed over through a
 * main thread queue, so a request stays in progress until that queue is drained. Wait does the
 * draining for most tests; those about timing stop at the point where a completion is queued and
 * drain by hand. Failures of transport, URL, header or file end as a result on the request, not as
 * an exception.
 */
using System.Net;
using System.Text;

namespace Zolvane.Engine.Tests.Platform;

public sealed class HttpServiceTests : IDisposable
{
    private readonly MainThreadQueue m_Queue = new();
    private readonly EngineLog m_Log = new();
    private readonly HttpService m_Http;

    public HttpServiceTests() => m_Http = new HttpService(m_Queue, m_Log);

    public void Dispose() => m_Http.Dispose();

    /// <summary>
    /// Drains the queue until the request reports done. Blocking without draining would hang,
    /// because completion is delivered by the queue.
    /// </summary>
    private void Wait(WebRequest req) => Pump.Until(m_Queue, m_Log, () => req.IsDone);

    private static KeyValuePair<string, string> Pair(string k, string v) => new(k, v);

    [Fact]
    public void GetSendsTheHeadersAndReadsStatusBodyAndReplyHeaders()
    {
        // The body holds non-ASCII characters, so the text comparison below also checks UTF-8
        // decoding.
        using var server = new LoopbackHttpServer((ctx, _) =>
            LoopbackHttpServer.Reply(ctx, 200, "{\"code\":10000,\"名\":\"岛\"}", ("X-Reply", "yes")));

        // The trailing & must reach the server unchanged; the received path is compared with it in
        // full.
        var req = m_Http.Get(server.Url("/brisolPlay/mobile/island/get?userId=7&"),
            [Pair("si", "0123abcd"), Pair("X-Client", "zolvane")]);
        Assert.Equal("GET", req.Method);
        Wait(req);

        var got = Assert.Single(server.Received);
        Assert.Equal("GET", got.Method);
        Assert.Equal("/brisolPlay/mobile/island/get?userId=7&", got.PathAndQuery);
        Assert.Equal("0123abcd", got.Headers["si"]);
        Assert.Equal("zolvane", got.Headers["X-Client"]);

        Assert.Equal(WebRequestResult.Success, req.Result);
        Assert.Equal(200, req.ResponseCode);
        Assert.Null(req.Error);
        Assert.Equal("{\"code\":10000,\"名\":\"岛\"}", req.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(req.Text), req.Bytes);
        // The server sent X-Reply, so this lookup also requires header names to ignore case.
        Assert.Equal("yes", req.ResponseHeaders["x-reply"]);
        Assert.Equal(1f, req.Progress);
        Assert.Equal(0, m_Http.Pending);
    }

    [Fact]
    public void PostFormSendsAnUrlEncodedBody()
    {
        using var server = new LoopbackHttpServer((ctx, _) => LoopbackHttpServer.Reply(ctx, 200, "ok"));

        // The values cover the awkward cases of form encoding: a space becomes +, a literal +
        // becomes %2B, & becomes %26, = becomes %3D, and Chinese characters become their
        // percent-encoded UTF-8 bytes.
        var req = m_Http.PostForm(server.Url("/script"),
            [Pair("reqId", "12"), Pair("name", "中文 名"), Pair("q", "a&b=c+d")],
            [Pair("X-Sign", "s1")]);
        Assert.Equal("POST", req.Method);
        Wait(req);

        var got = Assert.Single(server.Received);
        Assert.Equal("POST", got.Method);
        // Only the start is compared, which leaves room for a charset parameter after the media
        // type.
        Assert.StartsWith("application/x-www-form-urlencoded", got.Headers["Content-Type"]);
        Assert.Equal("s1", got.Headers["X-Sign"]);
        Assert.Equal("reqId=12&name=%E4%B8%AD%E6%96%87+%E5%90%8D&q=a%26b%3Dc%2Bd", got.Body);
        Assert.Equal(WebRequestResult.Success, req.Result);
        Assert.Equal("ok", req.Text);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(503, "HTTP/1.1 503 Service Unavailable")]
    public void AnErrorStatusIsAProtocolErrorWithTheBodyReadable(int status, string error)
    {
        using var server = new LoopbackHttpServer((ctx, _) => LoopbackHttpServer.Reply(ctx, status, "no such island"));

        var req = m_Http.Get(server.Url("/missing"));
        Wait(req);

        // A reply did arrive, so the status and body stay available, unlike a connection error,
        // where the code is 0.
        Assert.Equal(WebRequestResult.ProtocolError, req.Result);
        Assert.Equal(status, req.ResponseCode);
        Assert.Equal(error, req.Error);
        Assert.Equal("no such island", req.Text);
    }

    [Fact]
    public void ARefusedConnectionIsAConnectionError()
    {
        int port = LoopbackHttpServer.FreePort(); // nothing listens there

        var req = m_Http.Get($"http://127.0.0.1:{port}/x");
        Wait(req);

        Assert.Equal(WebRequestResult.ConnectionError, req.Result);
        Assert.Equal(0, req.ResponseCode);
        Assert.False(string.IsNullOrEmpty(req.Error));
        // Without a reply Bytes is null but Text is an empty string, so callers can read Text
        // without a null check.
        Assert.Null(req.Bytes);
        Assert.Equal("", req.Text);
        Assert.True(m_Log.Contains(req.Url, LogLevel.Warning));
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOut()
    {
        using var server = new SilentTcpServer();
        // A separate service carries the short 300 ms timeout, but it completes through the same
        // queue, so Wait works for it too.
        using var http = new HttpService(m_Queue, m_Log, timeout: TimeSpan.FromMilliseconds(300));

        var req = http.Get(server.Url("/hang"));
        Wait(req);

        Assert.Equal(WebRequestResult.ConnectionError, req.Result);
        Assert.Equal("Request timeout", req.Error);
        Assert.Equal(0, req.ResponseCode);
    }

    [Fact]
    public void AbortEndsARequestAsAConnectionError()
    {
        using var server = new SilentTcpServer();

        var req = m_Http.Get(server.Url("/hang"));
        req.Abort();
        // Aborting does not replace the hand-over: the test still pumps the queue until the
        // request is done.
        Wait(req);

        Assert.Equal(WebRequestResult.ConnectionError, req.Result);
        Assert.Equal("Request aborted", req.Error);
    }

    [Fact]
    public void AbortAfterTheReplyArrivedButBeforeHandOverStillAborts()
    {
        using var server = new LoopbackHttpServer((ctx, _) => LoopbackHttpServer.Reply(ctx, 200, "late"));

        var req = m_Http.Get(server.Url("/x"));
        // Returns with the completion queued but not yet drained. That opens the gap in which an
        // abort must still win over a reply that has already arrived.
        Pump.UntilQueued(m_Queue);
        req.Abort();
        Wait(req);

        Assert.Equal("Request aborted", req.Error);
        // The late body must be dropped, not exposed alongside the abort error.
        Assert.Null(req.Bytes);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not a url")]
    [InlineData("http://")]
    [InlineData("/tmp/relative-looking")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("127.0.0.1:8080/brisolPlay")]
    public void ABadUrlCompletesAsAConnectionErrorWithoutThrowing(string url)
    {
        var req = m_Http.Get(url);
        // Even a URL rejected at once is reported through the queue, so callers have time to
        // attach handlers after Get returns.
        Assert.False(req.IsDone);
        Wait(req);

        Assert.Equal(WebRequestResult.ConnectionError, req.Result);
        // The error repeats the URL as given, including a blank one.
        Assert.Contains(url, req.Error);
    }

    [Fact]
    public void ABadHeaderCompletesAsAConnectionError()
    {
        using var server = new LoopbackHttpServer((ctx, _) => LoopbackHttpServer.Reply(ctx, 200, "ok"));

        // A space is not allowed in a header name, so the request fails although the server would
        // have answered.
        var req = m_Http.Get(server.Url("/x"), [Pair("bad name", "v")]);
        Wait(req);

        Assert.Equal(WebRequestResult.ConnectionError, req.Result);
        Assert.Contains("bad name", req.Error);
    }

    [Fact]
    public void AFileUrlReadsTheLocalFile()
    {
        using var dir = new TempFolder();
        string path = dir.File("小岛 files.txt");
        byte[] content = Encoding.UTF8.GetBytes("lua/main.bytes|0123456789abcdef0123456789abcdef\n");
        File.WriteAllBytes(path, content);

        // AbsoluteUri percent-encodes the space and the Chinese characters, so the service has to
        // decode the path before opening the file.
        var req = m_Http.Get(new Uri(path).AbsoluteUri);
        Wait(req);

        Assert.Equal(WebRequestResult.Success, req.Result);
        Assert.Equal(content, req.Bytes);

        var missing = m_Http.Get(new Uri(dir.File("absent.txt")).AbsoluteUri);
        Wait(missing);
        // A missing local file is reported like a failed connection, not as a 404 protocol error.
        Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
        Assert.Contains("absent.txt", missing.Error);
    }

    [Fact]
    public void ResultsAppearOnlyWhenTheQueueIsDrainedInCompletionOrder()
    {
        // Asynchronous continuations keep SetResult from running the server's reply code on the
        // test thread.
        var releaseSlow = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackHttpServer(async (ctx, got) =>
        {
            // The first request is held here, which fixes the completion order as fast then slow,
            // the reverse of the order in which they were sent.
            if (got.PathAndQuery == "/slow") await releaseSlow.Task;
            await LoopbackHttpServer.Reply(ctx, 200, got.PathAndQuery);
        });
        var order = new List<string>();
        bool doneInsideCallback = false;

        var slow = m_Http.Get(server.Url("/slow"));
        var fast = m_Http.Get(server.Url("/fast"));
        slow.Completed += r => order.Add(r.Text);
        fast.Completed += r =>
        {
            order.Add(r.Text);
            doneInsideCallback = r.IsDone && r.Result == WebRequestResult.Success;
        };
        // Pending counts requests whose results have not been handed over, so it drops to 1 after
        // the first drain and to 0 at the end.
        Assert.Equal(2, m_Http.Pending);

        // The slow reply is still held, so the queued completion must belong to the fast request.
        Pump.UntilQueued(m_Queue);
        // The reply is in, but nothing changes until the main thread drains.
        Assert.False(fast.IsDone);
        Assert.Equal(WebRequestResult.InProgress, fast.Result);
        Assert.Null(fast.Bytes);
        Assert.Empty(order);

        m_Queue.Drain(m_Log);
        Assert.True(fast.IsDone);
        // State is set before handlers run, so a handler already sees IsDone and the final result.
        Assert.True(doneInsideCallback);
        Assert.False(slow.IsDone);
        Assert.Equal(1, m_Http.Pending);

        releaseSlow.SetResult();
        Wait(slow);
        Assert.Equal(["/fast", "/slow"], order);
        Assert.Equal(0, m_Http.Pending);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        using var server = new LoopbackHttpServer((ctx, _) => LoopbackHttpServer.Reply(ctx, 200, "ok"));
        var calls = new List<string>();

        var req = m_Http.Get(server.Url("/x"));
        // The throwing handler is subscribed first, so "second" is recorded only if handlers are
        // called one by one with their exceptions caught.
        req.Completed += _ => throw new InvalidOperationException("handler broke");
        req.Completed += _ => calls.Add("second");
        Wait(req);

        Assert.Equal(["second"], calls);
        Assert.True(m_Log.Contains("handler broke", LogLevel.Error));

        // After completion: an event subscriber is never called, OnDone runs at once.
        req.Completed += _ => calls.Add("late event");
        req.OnDone(_ => calls.Add("late OnDone"));
        // Another drain shows that the late event subscriber was not merely waiting in the queue.
        m_Queue.Drain(m_Log);
        Assert.Equal(["second", "late OnDone"], calls);
    }

    [Fact]
    public void OnDoneBeforeCompletionRunsWithTheCompletion()
    {
        using var server = new LoopbackHttpServer((ctx, _) => LoopbackHttpServer.Reply(ctx, 200, "ok"));
        string? seen = null;

        var req = m_Http.Get(server.Url("/x"));
        req.OnDone(r => seen = r.Text);
        // Registering early must not call back at once; the call comes when Wait drains the
        // completion.
        Assert.Null(seen);
        Wait(req);

        Assert.Equal("ok", seen);
    }

    [Fact]
    public void DisposeAbortsRequestsInFlightAndLaterRequestsFail()
    {
        using var server = new SilentTcpServer();
        // A local service is used because the test disposes it midway and then keeps calling it.
        var http = new HttpService(m_Queue, m_Log);
        var inFlight = http.Get(server.Url("/hang"));

        http.Dispose();
        // After disposal Get still returns a request, which completes with an error instead of
        // throwing at the caller.
        var after = http.Get(server.Url("/x"));
        Wait(inFlight);
        Wait(after);

        Assert.Equal("Request aborted", inFlight.Error);
        Assert.Equal(WebRequestResult.ConnectionError, after.Result);
        Assert.Equal(0, http.Pending);
    }

    [Fact]
    public void ATestHandlerCanStandInForTheNetwork()
    {
        // The host name below uses the reserved .invalid domain, which does not resolve, so a 201
        // can come only from this handler.
        using var handler = new StubHandler(_ => new HttpResponseMessage(HttpStatusCode.Created) { Content = new StringContent("made") });
        using var http = new HttpService(m_Queue, m_Log, handler);

        var req = http.Get("http://game.invalid/x");
        Wait(req);

        Assert.Equal(201, req.ResponseCode);
        Assert.Equal("made", req.Text);
    }

    /// <summary>
    /// Answers synchronously with an already completed task and ignores the cancellation token, so
    /// it does not suit timeout or abort tests.
    /// </summary>
    private sealed class StubHandler(Func<HttpRequestMessage, HttpResponseMessage> reply) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(reply(request));
    }
}
