namespace Zolvane.Engine;

// Opening bundles: from a file, from memory, from an address through the bundle cache; the loaded list.
public sealed partial class AssetBundle
{
    private static readonly object s_LoadedLock = new();
    private static readonly List<AssetBundle> s_Loaded = new();

    /// <summary>
    /// Folder of the bundle cache for <see cref="LoadFromUrl"/>: bundles fetched over HTTP are kept there by
    /// content hash, so an unchanged bundle is not fetched again. Null: no cache.
    /// </summary>
    public static string? CacheFolder { get; set; }

    /// <summary>Opens a bundle; throws <see cref="AssetBundleException"/> for bytes that are not a bundle.</summary>
    public static AssetBundle Open(byte[] bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var b = new AssetBundle(BundleArchive.Open(bytes, name), name);
        Track(b);
        return b;
    }

    /// <summary>The bundle, or null with the reason logged (missing file, damaged archive).</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        string name = Path.GetFileName(path ?? "");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineRuntime.Current?.Log.Error($"Cannot read bundle '{path}': {e.Message}");
            return null;
        }
        return LoadFromMemory(bytes, name);
    }

    /// <summary>The bundle, or null with the reason logged when the bytes are not a bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes, string? name = null)
    {
        var b = TryOpen(bytes, name ?? "memory", out var error);
        if (b == null) EngineRuntime.Current?.Log.Error(error!);
        return b;
    }

    public static AssetBundle? TryOpen(byte[]? bytes, string name, out string? error)
    {
        error = null;
        if (bytes == null) { error = $"Bundle '{name}': no data"; return null; }
        try { return Open(bytes, name); }
        catch (AssetBundleException e) { error = e.Message; return null; }
    }

    /// <summary>Every bundle opened and not yet unloaded.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles()
    {
        lock (s_LoadedLock) return s_Loaded.ToArray();
    }

    /// <summary>
    /// Loads a bundle from a file:// or http(s):// address (or a plain file path) and completes on the main
    /// thread. With a <paramref name="hash"/>, a bundle still loaded from the same address and hash is given
    /// again, and a bundle fetched over HTTP is kept in the cache folder under that hash. Network and HTTP
    /// errors and damaged bundles complete the request with no bundle and the reason.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromUrl(string url, string? hash, HttpService? http, string? cacheFolder = null)
    {
        var runtime = EngineRuntime.Require();
        url ??= "";
        var op = new AssetBundleCreateRequest(url);
        var bare = StripQuery(url);
        var name = NameOf(bare);
        string? key = string.IsNullOrEmpty(hash) ? null : bare + "#" + hash;
        if (key != null && FindLoaded(key) is { } existing)
        {
            runtime.MainThread.Post(() => { op.FromCache = true; op.Complete(existing, null, WebRequestResult.Success); });
            return op;
        }

        bool remote = bare.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || bare.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        string? folder = cacheFolder ?? CacheFolder;
        string? cacheFile = remote && key != null && !string.IsNullOrEmpty(folder) ? Path.Combine(folder, CacheFileName(hash!)) : null;

        if (cacheFile != null && File.Exists(cacheFile))
        {
            runtime.MainThread.Post(() =>
            {
                byte[]? cached = null;
                try { cached = File.ReadAllBytes(cacheFile); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { runtime.Log.Warning($"Bundle cache '{cacheFile}' unreadable: {e.Message}"); }
                var b = cached == null ? null : TryOpen(cached, name, out _);
                if (b != null)
                {
                    b.CacheKey = key;
                    op.FromCache = true;
                    op.Complete(b, null, WebRequestResult.Success);
                    return;
                }
                TryDelete(cacheFile);
                Fetch(runtime, op, url, name, key, hash, http, cacheFile);
            });
            return op;
        }
        Fetch(runtime, op, url, name, key, hash, http, cacheFile);
        return op;
    }

    private static void Fetch(EngineRuntime runtime, AssetBundleCreateRequest op, string url, string name, string? key, string? hash,
        HttpService? http, string? cacheFile)
    {
        var bare = StripQuery(url);
        bool isFile = bare.StartsWith("file:", StringComparison.OrdinalIgnoreCase);
        bool isPlainPath = !isFile && !bare.Contains("://", StringComparison.Ordinal) && bare.Length > 0;
        if (http == null || isPlainPath)
        {
            if (!isFile && !isPlainPath)
            {
                runtime.MainThread.Post(() => op.Complete(null, $"Cannot load '{url}': no HTTP service", WebRequestResult.ConnectionError));
                return;
            }
            runtime.MainThread.Post(() =>
            {
                string path;
                try { path = isFile ? new Uri(bare).LocalPath : bare; }
                catch (UriFormatException e) { op.Complete(null, $"Invalid URL '{url}': {e.Message}", WebRequestResult.ConnectionError); return; }
                byte[] bytes;
                try { bytes = File.ReadAllBytes(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    op.Complete(null, $"Cannot read file '{path}': {e.Message}", WebRequestResult.ConnectionError);
                    return;
                }
                Finish(runtime, op, bytes, name, key, hash, null);
            });
            return;
        }
        http.Get(url).OnDone(req =>
        {
            if (req.Result != WebRequestResult.Success)
            {
                op.Complete(null, req.Error ?? "request failed", req.Result);
                return;
            }
            Finish(runtime, op, req.Bytes ?? [], name, key, hash, cacheFile);
        });
    }

    private static void Finish(EngineRuntime runtime, AssetBundleCreateRequest op, byte[] bytes, string name, string? key, string? hash, string? cacheFile)
    {
        var b = TryOpen(bytes, name, out var error);
        if (b == null)
        {
            op.Complete(null, error, WebRequestResult.Success);
            return;
        }
        b.CacheKey = key;
        if (cacheFile != null)
        {
            if (string.Equals(FileUtil.Md5Hex(bytes), hash, StringComparison.OrdinalIgnoreCase))
            {
                try { FileUtil.WriteAllBytesAtomic(cacheFile, bytes); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    runtime.Log.Warning($"Cannot write bundle cache '{cacheFile}': {e.Message}");
                }
            }
            else runtime.Log.Warning($"Bundle '{op.Url}' does not match its content hash {hash}; not cached");
        }
        op.Complete(b, null, WebRequestResult.Success);
    }

    private static string CacheFileName(string hash)
    {
        bool plain = hash.Length is > 0 and <= 64 && hash.All(char.IsAsciiLetterOrDigit);
        return (plain ? hash.ToLowerInvariant() : FileUtil.Md5Hex(System.Text.Encoding.UTF8.GetBytes(hash))) + ".orbane3d";
    }

    private static string StripQuery(string url)
    {
        int q = url.IndexOfAny(['?', '#']);
        return q >= 0 ? url[..q] : url;
    }

    private static string NameOf(string bare)
    {
        var last = bare[(bare.LastIndexOfAny(['/', '\\']) + 1)..];
        try { return Uri.UnescapeDataString(last); }
        catch (UriFormatException) { return last; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* it is rewritten after the fetch */ }
    }

    private static void Track(AssetBundle b)
    {
        lock (s_LoadedLock) s_Loaded.Add(b);
    }

    private static void Untrack(AssetBundle b)
    {
        lock (s_LoadedLock) s_Loaded.Remove(b);
    }

    private static AssetBundle? FindLoaded(string key)
    {
        lock (s_LoadedLock)
        {
            foreach (var b in s_Loaded)
                if (b.CacheKey == key && !b.isUnloaded) return b;
        }
        return null;
    }
}
