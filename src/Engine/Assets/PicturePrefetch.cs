namespace Zolvane.Engine;

/// <summary>
/// Decodes picture files on worker threads ahead of their first <see cref="Texture2D.LoadFile"/>, so a scene
/// that loads many pictures while it builds finds most of them decoded: the decoding is most of the build
/// otherwise. Each prefetched picture is handed out once, to the first load of its file; a load of a file not
/// yet begun decodes it itself (nothing waits for a worker to get to it), one in progress waits for its worker.
/// <see cref="Stop"/> drops what was not taken.
/// </summary>
public static class PicturePrefetch
{
    private const int Pending = 0, Decoding = 1, Done = 2, Taken = 3;

    private sealed class Entry(string path)
    {
        public readonly string Path = path;
        public int State;
        public Texture2D? Texture;
        public string? Error;
        public readonly ManualResetEventSlim Finished = new(false);
    }

    private static readonly Lock s_Lock = new();
    private static Dictionary<string, Entry>? s_Entries;
    private static int s_Generation;
    private static Task? s_Listing;

    /// <summary>True while pictures are being or have been prefetched and not all were taken or dropped.</summary>
    public static bool Active
    {
        get { lock (s_Lock) return s_Entries is { Count: > 0 }; }
    }

    /// <summary>
    /// Starts decoding the picture files (PNG, JPEG) under <paramref name="folder"/>, largest first, on up to
    /// <paramref name="workers"/> threads; the folder is listed on one of them, so this returns at once. A missing
    /// folder prefetches nothing. Replaces an earlier prefetch.
    /// </summary>
    public static void Start(string folder, int workers)
    {
        int generation = NextGeneration();
        s_Listing = Task.Run(() =>
        {
            string[] files;
            try
            {
                files = Directory.Exists(folder)
                    ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Where(IsPicture)
                        .Select(f => new FileInfo(f)).OrderByDescending(f => f.Length).Select(f => f.FullName).ToArray()
                    : [];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { files = []; }
            Begin(files, workers, generation, onThisThread: true);
        });
    }

    /// <summary>Starts decoding <paramref name="files"/> in this order on up to <paramref name="workers"/> threads; replaces an earlier prefetch.</summary>
    public static void Start(IReadOnlyList<string> files, int workers)
    {
        ArgumentNullException.ThrowIfNull(files);
        Begin(files, workers, NextGeneration(), onThisThread: false);
    }

    private static int NextGeneration()
    {
        lock (s_Lock)
        {
            s_Entries = null;
            return ++s_Generation;
        }
    }

    private static void Begin(IReadOnlyList<string> files, int workers, int generation, bool onThisThread)
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var queue = new List<Entry>(files.Count);
        foreach (var f in files)
        {
            var full = Path.GetFullPath(f);
            if (entries.ContainsKey(full)) continue;
            var e = new Entry(full);
            entries[full] = e;
            queue.Add(e);
        }
        lock (s_Lock)
        {
            if (generation != s_Generation) return; // stopped or replaced meanwhile
            s_Entries = entries;
        }
        if (queue.Count == 0) return;
        int next = -1;
        void Work()
        {
            for (int i = Interlocked.Increment(ref next); i < queue.Count; i = Interlocked.Increment(ref next))
            {
                var e = queue[i];
                if (Interlocked.CompareExchange(ref e.State, Decoding, Pending) != Pending) continue;
                try { e.Texture = Texture2D.Decode(File.ReadAllBytes(e.Path), out e.Error); }
                catch (Exception x) { e.Error = x.Message; }
                Volatile.Write(ref e.State, Done);
                e.Finished.Set();
            }
        }
        for (int w = Math.Clamp(workers, 1, queue.Count) - (onThisThread ? 1 : 0); w > 0; w--) Task.Run(Work);
        if (onThisThread) Work();
    }

    /// <summary>
    /// The prefetched picture of <paramref name="path"/>, once: true with the texture (null and the reason when it
    /// could not be decoded), false when it was not prefetched, was taken already or no worker has begun it.
    /// </summary>
    public static bool TryTake(string path, out Texture2D? texture, out string? error)
    {
        texture = null;
        error = null;
        Entry? e;
        lock (s_Lock)
        {
            if (s_Entries == null || s_Entries.Count == 0) return false;
            string full;
            try { full = Path.GetFullPath(path); }
            catch (Exception x) when (x is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
            if (!s_Entries.Remove(full, out e)) return false;
        }
        if (Interlocked.CompareExchange(ref e.State, Taken, Pending) == Pending) return false;
        e.Finished.Wait();
        texture = e.Texture;
        error = e.Error;
        e.Texture = null;
        return true;
    }

    /// <summary>Waits until the folder is listed and the workers have decoded every picture not taken (tests).</summary>
    internal static bool WaitForWorkers(TimeSpan timeout)
    {
        if (s_Listing is { } listing && !listing.Wait(timeout)) return false;
        Entry[] entries;
        lock (s_Lock) entries = s_Entries?.Values.ToArray() ?? [];
        foreach (var e in entries)
            if (Volatile.Read(ref e.State) != Taken && !e.Finished.Wait(timeout)) return false;
        return true;
    }

    /// <summary>Drops the pictures not taken; the workers skip what they have not begun.</summary>
    public static void Stop()
    {
        Dictionary<string, Entry>? entries;
        lock (s_Lock)
        {
            entries = s_Entries;
            s_Entries = null;
            s_Generation++;
        }
        if (entries == null) return;
        foreach (var e in entries.Values)
        {
            Interlocked.CompareExchange(ref e.State, Taken, Pending);
            e.Texture = null;
        }
    }

    private static bool IsPicture(string file) =>
        file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)
        || file.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase);
}
