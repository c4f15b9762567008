using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;

namespace Zolvane.Engine;

/// <summary>
/// HTTP GET, form POST and file:// reads. Requests run on the thread pool and complete on the main thread
/// through the <see cref="MainThreadQueue"/>, in the order they finished. Nothing here throws for a bad
/// address or a network fault: the request completes as a connection error saying why.
/// </summary>
public sealed class HttpService : IDisposable
{
    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private readonly MainThreadQueue m_Queue;
    private readonly EngineLog m_Log;
    private readonly HttpClient m_Client;
    private readonly ConcurrentDictionary<WebRequest, byte> m_Active = new();
    private volatile bool m_Disposed;
    private int m_Pending;

    /// <param name="handler">A handler to send through (tests); the service does not dispose it.</param>
    /// <param name="timeout">Limit for a whole request, reply body included; 30 s by default.</param>
    public HttpService(MainThreadQueue queue, EngineLog log, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(log);
        m_Queue = queue;
        m_Log = log;
        Timeout = timeout ?? DefaultTimeout;
        if (Timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeout), "The timeout must be positive");
        var inner = handler ?? new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // Our own per-request token enforces the timeout, so a timeout can be told apart from an abort.
        m_Client = new HttpClient(inner, disposeHandler: handler == null) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public TimeSpan Timeout { get; }

    /// <summary>Requests started and not yet handed over on the main thread.</summary>
    public int Pending => Volatile.Read(ref m_Pending);

    public WebRequest Get(string url, IReadOnlyList<KeyValuePair<string, string>>? headers = null) =>
        Start(url, "GET", headers, null);

    /// <summary>POST of the form as application/x-www-form-urlencoded (UTF-8).</summary>
    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form,
        IReadOnlyList<KeyValuePair<string, string>>? headers = null) =>
        Start(url, "POST", headers, form ?? []);

    /// <summary>Aborts the requests in flight (they complete as "Request aborted"); later requests fail at once.</summary>
    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        foreach (var req in m_Active.Keys) req.Abort();
        m_Client.Dispose();
    }

    private WebRequest Start(string? url, string method, IReadOnlyList<KeyValuePair<string, string>>? headers,
        IReadOnlyList<KeyValuePair<string, string>>? form)
    {
        var req = new WebRequest(url ?? "", method, m_Log);
        Interlocked.Increment(ref m_Pending);
        if (m_Disposed)
        {
            Finish(req, WebOutcome.Failed("The HTTP service is disposed"));
            return req;
        }
        // Copied now: the caller may reuse its lists once the call returns.
        var headerCopy = headers?.ToArray() ?? [];
        var formCopy = form?.ToArray();
        var cts = new CancellationTokenSource(Timeout);
        req.Cancellation = cts;
        m_Active[req] = 0;
        _ = Task.Run(() => RunAsync(req, cts, headerCopy, formCopy));
        return req;
    }

    private async Task RunAsync(WebRequest req, CancellationTokenSource cts, KeyValuePair<string, string>[] headers,
        KeyValuePair<string, string>[]? form)
    {
        WebOutcome outcome;
        try
        {
            outcome = await ExecuteAsync(req, headers, form, cts.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            if (req.AbortRequested) outcome = WebOutcome.Aborted;
            else if (cts.IsCancellationRequested) outcome = WebOutcome.Timeout;
            else outcome = WebOutcome.Failed(Describe(e));
        }
        cts.Dispose();
        if (outcome.Result == WebRequestResult.ConnectionError && outcome.Error != WebOutcome.AbortedText)
            m_Log.Warning($"{req.Method} {req.Url} failed: {outcome.Error}");
        Finish(req, outcome);
    }

    private void Finish(WebRequest req, WebOutcome outcome) =>
        m_Queue.Post(() =>
        {
            m_Active.TryRemove(req, out _);
            Interlocked.Decrement(ref m_Pending);
            req.Complete(outcome);
        });

    private async Task<WebOutcome> ExecuteAsync(WebRequest req, KeyValuePair<string, string>[] headers,
        KeyValuePair<string, string>[]? form, CancellationToken token)
    {
        string url = req.Url;
        // Uri also takes a bare "/path" as a file URI on Unix; only an explicit scheme counts.
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) ||
            !url.TrimStart().StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase))
            return WebOutcome.Failed($"Invalid URL '{url}'");

        if (uri.IsFile)
            return form == null
                ? await ReadFileAsync(uri, token).ConfigureAwait(false)
                : WebOutcome.Failed($"Only GET can read a file:// URL: '{url}'");
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return WebOutcome.Failed($"Unsupported URL scheme '{uri.Scheme}' in '{url}'");

        using var msg = new HttpRequestMessage(form == null ? HttpMethod.Get : HttpMethod.Post, uri);
        if (form != null)
            msg.Content = new FormUrlEncodedContent(form.Select(kv => new KeyValuePair<string?, string?>(kv.Key, kv.Value)));
        foreach (var (name, value) in headers)
        {
            if (!AddHeader(msg, name, value))
                return WebOutcome.Failed($"Invalid request header '{name}' for '{url}'");
        }

        using var resp = await m_Client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        byte[] body = await ReadBodyAsync(req, resp.Content, token).ConfigureAwait(false);
        long code = (long)resp.StatusCode;
        var replyHeaders = CollectHeaders(resp);
        if (code >= 400)
        {
            string error = $"HTTP/{resp.Version.Major}.{resp.Version.Minor} {code} {resp.ReasonPhrase}".TrimEnd();
            return new WebOutcome(WebRequestResult.ProtocolError, code, body, error, replyHeaders);
        }
        return new WebOutcome(WebRequestResult.Success, code, body, null, replyHeaders);
    }

    private static bool AddHeader(HttpRequestMessage msg, string? name, string? value)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        value ??= "";
        if (msg.Headers.TryAddWithoutValidation(name, value)) return true;
        if (msg.Content == null) return false;
        // Content headers (Content-Type and the like) replace the defaults of the form content.
        msg.Content.Headers.Remove(name);
        return msg.Content.Headers.TryAddWithoutValidation(name, value);
    }

    private static async Task<byte[]> ReadBodyAsync(WebRequest req, HttpContent content, CancellationToken token)
    {
        // The buffer grows with what arrives: a declared length is a claim, never an allocation.
        long? length = content.Headers.ContentLength;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (length is > 0) req.ReportProgress((float)((double)buffer.Length / length.Value));
        }
        return buffer.ToArray();
    }

    private static async Task<WebOutcome> ReadFileAsync(Uri uri, CancellationToken token)
    {
        string path = uri.LocalPath;
        try
        {
            byte[] bytes = await File.ReadAllBytesAsync(path, token).ConfigureAwait(false);
            return new WebOutcome(WebRequestResult.Success, 200, bytes, null, WebOutcome.NoHeaders);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WebOutcome.Failed($"Cannot read file '{path}': {e.Message}");
        }
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage resp)
    {
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(resp.Headers);
        Add(resp.Content.Headers);
        return result;

        void Add(HttpHeaders headers)
        {
            foreach (var (name, values) in headers.NonValidated)
            {
                string joined = string.Join(", ", values);
                result[name] = result.TryGetValue(name, out var earlier) ? earlier + ", " + joined : joined;
            }
        }
    }

    private static string Describe(Exception e) =>
        e is HttpRequestException && e.InnerException != null && !e.Message.Contains(e.InnerException.Message, StringComparison.Ordinal)
            ? $"{e.Message} ({e.InnerException.Message})"
            : e.Message;
}
