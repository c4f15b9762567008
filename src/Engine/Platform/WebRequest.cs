using System.Text;

namespace Zolvane.Engine;

/// <summary>
/// One HTTP GET, form POST or file:// read started by <see cref="HttpService"/>. The work runs on the thread
/// pool; the result is set and <see cref="Completed"/> raised on the main thread when the frame loop drains
/// the main-thread queue, so <see cref="IsDone"/> turns true in the same frame as the callbacks run.
/// </summary>
public sealed class WebRequest : IAsyncOperation
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly EngineLog m_Log;
    private volatile bool m_AbortRequested;
    private float m_Progress;
    private string? m_Text;

    internal WebRequest(string url, string method, EngineLog log)
    {
        Url = url;
        Method = method;
        m_Log = log;
    }

    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    public bool IsDone { get; private set; }

    /// <summary>Download progress 0..1 when the size is known; 1 once done.</summary>
    public float Progress => IsDone ? 1f : Volatile.Read(ref m_Progress);

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status; 200 for a file read; 0 for connection errors and while in progress.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The body (also for 4xx/5xx replies); null while in progress and for connection errors.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The body decoded as UTF-8 (a leading byte-order mark dropped); "" when there is none.</summary>
    public string Text => m_Text ??= Decode(Bytes);

    /// <summary>Null on success; "HTTP/1.1 404 Not Found" for a protocol error; the cause for a connection error.</summary>
    public string? Error { get; private set; }

    /// <summary>Reply headers by case-insensitive name; repeated headers joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = WebOutcome.NoHeaders;

    /// <summary>
    /// Raised once, on the main thread, when the request ends. A handler added after that is never called;
    /// use <see cref="OnDone"/> when the request may already be done. A throwing handler is logged and does
    /// not stop the others.
    /// </summary>
    public event Action<WebRequest>? Completed;

    internal CancellationTokenSource? Cancellation { get; set; }

    internal bool AbortRequested => m_AbortRequested;

    /// <summary>Calls <paramref name="callback"/> when done, or at once when the request is already done.</summary>
    public void OnDone(Action<WebRequest> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsDone) Invoke(callback);
        else Completed += callback;
    }

    /// <summary>
    /// Stops the request. It still completes through the main-thread queue, as a connection error
    /// "Request aborted" (also when its reply had already arrived but was not yet handed over). No-op once done.
    /// </summary>
    public void Abort()
    {
        if (IsDone || m_AbortRequested) return;
        m_AbortRequested = true;
        try { Cancellation?.Cancel(); }
        catch (ObjectDisposedException) { /* the worker already finished */ }
    }

    internal void ReportProgress(float value) => Volatile.Write(ref m_Progress, Math.Clamp(value, 0f, 0.99f));

    /// <summary>Main thread only.</summary>
    internal void Complete(WebOutcome outcome)
    {
        if (IsDone) return;
        if (m_AbortRequested) outcome = WebOutcome.Aborted;
        Result = outcome.Result;
        ResponseCode = outcome.ResponseCode;
        Bytes = outcome.Bytes;
        Error = outcome.Error;
        ResponseHeaders = outcome.Headers;
        m_Text = null;
        IsDone = true;

        var handlers = Completed;
        Completed = null;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
            Invoke((Action<WebRequest>)d);
    }

    private void Invoke(Action<WebRequest> callback)
    {
        try { callback(this); }
        catch (Exception e) { m_Log.Exception($"completion handler of {Method} {Url}", e); }
    }

    private static string Decode(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return "";
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Utf8.GetString(span);
    }
}
