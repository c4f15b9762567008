using System.Security.Cryptography;
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// The download worker: a thread of its own that runs queued jobs one after another, in the order queued.
/// A download goes to a staging file beside its target, is checked against the MD5 it was given, and only
/// then replaces the target. Each job ends with exactly one notice, sent from the worker's thread:
/// "UpdateDownload" with the local path, or "UpdateDownloadFailed" with the local path and the reason
/// (HTTP or network error, no data for <see cref="StallTimeout"/>, wrong MD5, the worker stopping).
/// </summary>
public sealed class ThreadManager : Manager
{
    public const string StagingSuffix = ".download";
    public static readonly TimeSpan DefaultStallTimeout = TimeSpan.FromSeconds(30);

    private readonly object m_Lock = new();
    private readonly Queue<(ThreadEvent Event, Action<NotiData>? Func)> m_Jobs = new();
    private readonly CancellationTokenSource m_Shutdown = new();
    private Thread? m_Thread;
    private bool m_Stopping;
    private HttpClient? m_Client;
    private EngineLog? m_Log;
    private long m_StallTicks = DefaultStallTimeout.Ticks;

    /// <summary>A download that receives nothing for this long (headers or body) fails.</summary>
    public TimeSpan StallTimeout
    {
        get => TimeSpan.FromTicks(Volatile.Read(ref m_StallTicks));
        set
        {
            if (value <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(value), "The stall timeout must be positive");
            Volatile.Write(ref m_StallTicks, value.Ticks);
        }
    }

    /// <summary>Jobs queued and not yet taken by the thread.</summary>
    public int PendingJobs
    {
        get { lock (m_Lock) return m_Jobs.Count; }
    }

    protected override void Awake()
    {
        m_Log = EngineRuntime.Require().Log;
        m_Client = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    protected override void Start() => EnsureThread();

    /// <summary>Queues a job; any thread. <paramref name="func"/> gets the job's notice on the worker's thread.</summary>
    public void AddEvent(ThreadEvent ev, Action<NotiData>? func)
    {
        ArgumentNullException.ThrowIfNull(ev);
        bool stopped;
        lock (m_Lock)
        {
            stopped = m_Stopping;
            if (!stopped)
            {
                m_Jobs.Enqueue((ev, func));
                Monitor.Pulse(m_Lock);
            }
        }
        if (stopped) Notify(func, Failed(ev, "the download worker has stopped"));
        else EnsureThread();
    }

    private void EnsureThread()
    {
        lock (m_Lock)
        {
            if (m_Thread != null || m_Stopping) return;
            m_Thread = new Thread(Run) { IsBackground = true, Name = "ThreadManager" };
            m_Thread.Start();
        }
    }

    private void Run()
    {
        while (true)
        {
            (ThreadEvent Event, Action<NotiData>? Func) job;
            lock (m_Lock)
            {
                while (!m_Stopping && m_Jobs.Count == 0) Monitor.Wait(m_Lock);
                if (m_Stopping) return;
                job = m_Jobs.Dequeue();
            }
            NotiData notice;
            try { notice = Execute(job.Event); }
            catch (Exception e) { notice = Failed(job.Event, e.Message); }
            Notify(job.Func, notice);
        }
    }

    private NotiData Execute(ThreadEvent ev)
    {
        if (ev.Key != NotiConst.UpdateDownload) return Failed(ev, $"unknown job '{ev.Key}'");
        string? url = Param(ev, 0), file = Param(ev, 1), md5 = Param(ev, 2);
        if (string.IsNullOrEmpty(url) || string.IsNullOrEmpty(file)) return Failed(ev, "a download needs an address and a local path");
        string? error = Download(url, file, md5);
        return error == null ? new NotiData(NotiConst.UpdateDownload, file) : new NotiData(NotiConst.UpdateDownloadFailed, file, error);
    }

    private static string? Param(ThreadEvent ev, int i) => i < ev.evParams.Count ? ev.evParams[i] as string : null;

    private static NotiData Failed(ThreadEvent ev, string why) => new(NotiConst.UpdateDownloadFailed, Param(ev, 1), why);

    /// <summary>Null when the file is in place; otherwise why not (the target is then untouched).</summary>
    private string? Download(string url, string file, string? md5)
    {
        var client = m_Client;
        if (client == null) return "the download worker is not set up";
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return $"unsupported address '{url}'";
        string staging = file + StagingSuffix;
        var stall = StallTimeout;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(m_Shutdown.Token);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            cts.CancelAfter(stall);
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).GetAwaiter().GetResult();
            if (!response.IsSuccessStatusCode) return $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
            using var body = response.Content.ReadAsStreamAsync(cts.Token).GetAwaiter().GetResult();
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            using (var fs = new FileStream(staging, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var buffer = new byte[81920];
                while (true)
                {
                    cts.CancelAfter(stall);
                    int n = body.ReadAsync(buffer, cts.Token).AsTask().GetAwaiter().GetResult();
                    if (n == 0) break;
                    fs.Write(buffer, 0, n);
                    hash.AppendData(buffer, 0, n);
                }
                fs.Flush(flushToDisk: true);
            }
            string got = Convert.ToHexStringLower(hash.GetHashAndReset());
            if (md5 != null && !string.Equals(got, md5.Trim(), StringComparison.OrdinalIgnoreCase))
                return $"the downloaded bytes have MD5 {got}, the list says {md5.Trim()}";
            File.Move(staging, file, overwrite: true);
            return null;
        }
        catch (OperationCanceledException) when (m_Shutdown.IsCancellationRequested)
        {
            return "the download worker stopped";
        }
        catch (OperationCanceledException)
        {
            return $"no data for {stall.TotalSeconds:0.###} s";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
        finally
        {
            TryDelete(staging);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a stale staging file is overwritten by the next attempt
        }
    }

    private void Notify(Action<NotiData>? func, NotiData notice)
    {
        if (func == null) return;
        try { func(notice); }
        catch (Exception e) { m_Log?.Exception("Download worker notice handler", e); }
    }

    protected override void OnDestroy()
    {
        List<(ThreadEvent Event, Action<NotiData>? Func)> dropped;
        Thread? thread;
        lock (m_Lock)
        {
            m_Stopping = true;
            dropped = m_Jobs.ToList();
            m_Jobs.Clear();
            thread = m_Thread;
            Monitor.PulseAll(m_Lock);
        }
        m_Shutdown.Cancel();
        if (thread != null && !thread.Join(TimeSpan.FromSeconds(5)))
            m_Log?.Warning("The download worker did not stop within 5 s");
        foreach (var (ev, func) in dropped) Notify(func, Failed(ev, "the download worker has stopped"));
        m_Client?.Dispose();
        m_Client = null;
    }
}
