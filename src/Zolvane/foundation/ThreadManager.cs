using System.Security.Cryptography;
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// The download worker: a thread of its own that runs queued jobs one after another, in the order queued.
/// A download goes to a staging file beside its target, is checked against the MD5 it was given, and only
/// then replaces the target. Each job ends with exactly one notice, sent from the worker's thread:
/// "UpdateDownload" with the local path, or "UpdateDownloadFailed" with the local path and the reason
/// (HTTP or network error, no data for <see cref="StallTimeout"/>, longer than its overall deadline, larger
/// than <see cref="MaxBundleBytes"/>, wrong MD5, the worker stopping). The staging file is made fresh: what
/// is at its name (a planted link included) is deleted, and the new file is created without following links.
/// </summary>
public sealed class ThreadManager : Manager
{
    public const string StagingSuffix = ".download";
    public static readonly TimeSpan DefaultStallTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Settings key of the largest size a downloaded bundle may have, in MiB.</summary>
    public const string MaxBundleSetting = "HotUpdate_MaxBundleMiB";
    public const int DefaultMaxBundleMiB = 256;

    /// <summary>The least time any download is given, whatever its size.</summary>
    public static readonly TimeSpan DefaultDeadlineFloor = TimeSpan.FromSeconds(60);

    /// <summary>The slowest transfer a download's overall deadline allows for, in bytes a second.</summary>
    public const long DefaultMinimumRate = 32 * 1024;

    private readonly object m_Lock = new();
    private readonly Queue<(ThreadEvent Event, Action<NotiData>? Func)> m_Jobs = new();
    private readonly CancellationTokenSource m_Shutdown = new();
    private Thread? m_Thread;
    private bool m_Stopping;
    private HttpClient? m_Client;
    private EngineLog? m_Log;
    private long m_StallTicks = DefaultStallTimeout.Ticks;
    private long m_FloorTicks = DefaultDeadlineFloor.Ticks;
    private long m_MaxBundleBytes = DefaultMaxBundleMiB * 1024L * 1024L;
    private long m_MinimumRate = DefaultMinimumRate;

    /// <summary>The least overall time a download gets; its deadline is its size at <see cref="MinimumRate"/>, at least this.</summary>
    public TimeSpan DeadlineFloor
    {
        get => TimeSpan.FromTicks(Volatile.Read(ref m_FloorTicks));
        set
        {
            if (value <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(value), "The deadline floor must be positive");
            Volatile.Write(ref m_FloorTicks, value.Ticks);
        }
    }

    /// <summary>Bytes a second the overall deadline of a download allows for.</summary>
    public long MinimumRate
    {
        get => Volatile.Read(ref m_MinimumRate);
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "The minimum rate must be positive");
            Volatile.Write(ref m_MinimumRate, value);
        }
    }

    /// <summary>A download that declares or sends more than this fails; from the setting <see cref="MaxBundleSetting"/>.</summary>
    public long MaxBundleBytes
    {
        get => Volatile.Read(ref m_MaxBundleBytes);
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "The largest bundle size must be positive");
            Volatile.Write(ref m_MaxBundleBytes, value);
        }
    }

    /// <summary>The overall deadline of a download of <paramref name="bytes"/> bytes.</summary>
    public TimeSpan DeadlineFor(long bytes)
    {
        var bySize = TimeSpan.FromSeconds(Math.Max(0, bytes) / (double)MinimumRate);
        return bySize > DeadlineFloor ? bySize : DeadlineFloor;
    }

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
        var rt = EngineRuntime.Require();
        m_Log = rt.Log;
        int mib = rt.Settings.GetInt(MaxBundleSetting, DefaultMaxBundleMiB);
        if (mib > 0) m_MaxBundleBytes = mib * 1024L * 1024L;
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
        if (!IsHttp(url)) return $"unsupported address '{url}'";
        string staging = file + StagingSuffix;
        var stall = StallTimeout;
        long max = MaxBundleBytes;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(m_Shutdown.Token);
        using var overall = new CancellationTokenSource();
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cts.Token, overall.Token);
        TimeSpan deadline = DeadlineFloor;
        var started = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            overall.CancelAfter(deadline);
            cts.CancelAfter(stall);
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, either.Token).GetAwaiter().GetResult();
            if (!response.IsSuccessStatusCode) return $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
            long? declared = response.Content.Headers.ContentLength;
            if (declared > max) return $"it declares {declared} bytes, more than the largest bundle size of {max} bytes";
            deadline = DeadlineFor(declared ?? max);
            var left = deadline - started.Elapsed;
            if (left <= TimeSpan.Zero) overall.Cancel();
            else overall.CancelAfter(left);
            using var body = response.Content.ReadAsStreamAsync(either.Token).GetAwaiter().GetResult();
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            using (var fs = CreateFresh(staging))
            {
                var buffer = new byte[81920];
                long total = 0;
                while (true)
                {
                    cts.CancelAfter(stall);
                    int n = body.ReadAsync(buffer, either.Token).AsTask().GetAwaiter().GetResult();
                    if (n == 0) break;
                    total += n;
                    if (total > max) return $"it sends more than the largest bundle size of {max} bytes";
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
        catch (OperationCanceledException) when (overall.IsCancellationRequested)
        {
            return $"it took longer than its deadline of {deadline.TotalSeconds:0.###} s";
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

    private static bool IsHttp(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    // Whatever is at the name goes (a link is deleted, not followed); the new file must not exist yet, so the
    // open cannot follow a link planted in between.
    private static FileStream CreateFresh(string path)
    {
        if (File.Exists(path) || new FileInfo(path).LinkTarget != null) File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>
    /// Fetches <paramref name="url"/> into memory on a pool thread, refusing a body over
    /// <paramref name="maxBytes"/> (declared or sent) before it is read whole; memory grows with what arrives,
    /// never from the declared length. It fails after <paramref name="stall"/> without data (the downloads'
    /// <see cref="StallTimeout"/> when not given) and past the overall deadline of its size (never shorter
    /// than the stall time).
    /// </summary>
    public Task<(byte[]? Bytes, string? Error)> FetchAsync(string url, long maxBytes, TimeSpan? stall = null)
    {
        var client = m_Client;
        if (client == null) return Task.FromResult<(byte[]?, string?)>((null, "the download worker is not set up"));
        if (!IsHttp(url)) return Task.FromResult<(byte[]?, string?)>((null, $"unsupported address '{url}'"));
        var wait = stall ?? StallTimeout;
        return Task.Run(() => Fetch(client, url, maxBytes, wait));
    }

    private async Task<(byte[]? Bytes, string? Error)> Fetch(HttpClient client, string url, long maxBytes, TimeSpan stall)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(m_Shutdown.Token);
        var deadline = DeadlineFor(maxBytes);
        using var overall = new CancellationTokenSource(deadline > stall ? deadline : stall);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cts.Token, overall.Token);
        try
        {
            cts.CancelAfter(stall);
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, either.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
            long? declared = response.Content.Headers.ContentLength;
            if (declared > maxBytes) return (null, $"it declares {declared} bytes, more than the {maxBytes} allowed");
            await using var body = await response.Content.ReadAsStreamAsync(either.Token).ConfigureAwait(false);
            using var memory = new MemoryStream();
            var buffer = new byte[81920];
            while (true)
            {
                cts.CancelAfter(stall);
                int n = await body.ReadAsync(buffer, either.Token).ConfigureAwait(false);
                if (n == 0) break;
                if (memory.Length + n > maxBytes) return (null, $"it is larger than the {maxBytes} bytes allowed");
                memory.Write(buffer, 0, n);
            }
            return (memory.ToArray(), null);
        }
        catch (OperationCanceledException) when (m_Shutdown.IsCancellationRequested) { return (null, "the download worker stopped"); }
        catch (OperationCanceledException) when (overall.IsCancellationRequested) { return (null, "it took longer than its deadline"); }
        catch (OperationCanceledException) { return (null, $"no data for {stall.TotalSeconds:0.###} s"); }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or ObjectDisposedException)
        {
            return (null, e.Message);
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
