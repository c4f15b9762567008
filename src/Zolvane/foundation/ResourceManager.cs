using System.Collections;
using NLua;
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// Loads assets out of the data directory's bundles: reads the manifest once, resolves short bundle names,
/// loads a bundle after everything it depends on, answers all queued requests for one bundle with one
/// routine, and counts references so bundles can be released again. Main thread only.
/// </summary>
/// <remarks>
/// A loaded bundle holds one reference on each of its dependencies (also on one it caused to be loaded), and
/// gives them back only when it is itself unloaded, so releasing one dependent never unloads a bundle that
/// another still uses. A bundle that cannot be loaded answers its waiting requests with empty entries.
/// </remarks>
[LuaExpose]
public sealed partial class ResourceManager : Manager
{
    /// <summary>Seconds between the checks of a bundle that is not loaded yet.</summary>
    [LuaHide] public const float RetryWait = 2f;

    /// <summary>Checks of a bundle that is not loaded before its requests are answered empty.</summary>
    [LuaHide] public const int MaxMisses = 3;

    private string m_BaseDownloadingURL = "";
    private AssetBundleManifest? m_AssetBundleManifest;
    private IReadOnlyList<string> m_AllManifest = Array.Empty<string>();
    private readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetBundleInfo> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<LoadAssetRequest>> m_LoadRequests = new(StringComparer.Ordinal);

    // Bundles whose file is being read right now, by any routine: nobody starts a second read of one.
    private readonly HashSet<string> m_Reading = new(StringComparer.Ordinal);

    /// <summary>One queued request for assets of a bundle.</summary>
    public sealed class LoadAssetRequest
    {
        public AssetKind assetType;
        public string[] assetNames = Array.Empty<string>();
        public LuaFunction? luaFunc;
        public Action<object?[]>? sharpFunc;
    }

    /// <summary>The resource manager of the current runtime, if one is live.</summary>
    public static ResourceManager? Instance
    {
        get
        {
            var m = PerRuntime<ResourceManager>.Get();
            return IsAlive(m) ? m : null;
        }
    }

    [LuaHide] public AssetBundleManifest? Manifest => m_AssetBundleManifest;

    /// <summary>Folder (or address) every bundle name is appended to.</summary>
    [LuaHide] public string BaseDownloadingURL => m_BaseDownloadingURL.Length > 0 ? m_BaseDownloadingURL : AppConst.DataPath;

    [LuaHide] public int LoadedBundleCount => m_LoadedAssetBundles.Count;

    protected override void Awake() => PerRuntime<ResourceManager>.Set(this);

    // ---- start-up ----

    /// <summary>
    /// Reads the manifest asset out of the bundle <paramref name="manifestName"/> ("StreamingAssets"), keeps it
    /// and calls <paramref name="initOK"/>. A second call keeps every loaded bundle and calls back again.
    /// </summary>
    public void Initialize(string manifestName, Action? initOK)
    {
        m_BaseDownloadingURL = AppConst.DataPath;
        Queue(manifestName, AssetKind.Manifest, [AssetBundleManifest.AssetName], objs => OnManifest(objs, initOK, null), null);
    }

    public void Initialize(string manifestName, LuaFunction? initOK)
    {
        m_BaseDownloadingURL = AppConst.DataPath;
        try { Queue(manifestName, AssetKind.Manifest, [AssetBundleManifest.AssetName], objs => OnManifest(objs, null, initOK), null); }
        catch (ArgumentException)
        {
            initOK?.Dispose();
            throw;
        }
    }

    private void OnManifest(object?[] objs, Action? initOK, LuaFunction? luaInitOK)
    {
        if (objs.Length > 0 && objs[0] is AssetBundleManifest manifest)
        {
            m_AssetBundleManifest = manifest;
            m_AllManifest = manifest.Bundles;
        }
        else EngineRuntime.Require().Log.Error($"Bundle '{AppConst.AssetDir}' holds no '{AssetBundleManifest.AssetName}'; bundle names cannot be resolved");
        initOK?.Invoke();
        if (luaInitOK != null) CallScript(luaInitOK);
    }

    // ---- names ----

    /// <summary>
    /// The manifest name of a bundle: "StreamingAssets" as it is; otherwise lower case with ".orbane3d", used
    /// as it is when it holds a folder, else the first manifest entry with that file name. Null (logged) when none.
    /// </summary>
    [LuaHide]
    public string? GetRealAssetPath(string abName)
    {
        if (abName == AppConst.AssetDir) return abName;
        var lower = (abName ?? "").ToLowerInvariant();
        if (!lower.EndsWith(AppConst.ExtName, StringComparison.Ordinal)) lower += AppConst.ExtName;
        if (lower.Contains('/')) return lower;
        var all = m_AllManifest;
        for (int i = 0; i < all.Count; i++)
        {
            var entry = all[i];
            if (entry.AsSpan(entry.LastIndexOf('/') + 1).SequenceEqual(lower)) return entry;
        }
        EngineRuntime.Require().Log.Error("GetRealAssetPath Error:>>" + lower);
        return null;
    }

    /// <summary>True when the bundle and every dependency recorded for it are loaded.</summary>
    [LuaHide]
    public bool IsLoaded(string realName)
    {
        if (!m_LoadedAssetBundles.ContainsKey(realName)) return false;
        if (!m_Dependencies.TryGetValue(realName, out var deps)) return true;
        foreach (var d in deps)
            if (!m_LoadedAssetBundles.ContainsKey(d)) return false;
        return true;
    }

    /// <summary>The reference count of a loaded bundle (by manifest name); null when it is not loaded.</summary>
    [LuaHide]
    public int? GetReferenceCount(string realName) =>
        m_LoadedAssetBundles.TryGetValue(realName, out var info) ? info.m_ReferencedCount : null;

    /// <summary>True while a load routine for the bundle runs (its requests are not all answered).</summary>
    [LuaHide]
    public bool IsLoading(string realName) => m_LoadRequests.ContainsKey(realName);

    // ---- requests ----

    private void Queue(string abName, AssetKind kind, string[] names, Action<object?[]>? sharp, LuaFunction? lua)
    {
        var real = GetRealAssetPath(abName);
        if (real == null || !IsSafeName(real))
        {
            lua?.Dispose();
            throw new ArgumentException("GetRealAssetPath Error:>>" + abName, nameof(abName));
        }
        var request = new LoadAssetRequest { assetType = kind, assetNames = names, sharpFunc = sharp, luaFunc = lua };
        if (m_LoadRequests.TryGetValue(real, out var waiting))
        {
            waiting.Add(request);
            return;
        }
        if (!gameObject.activeInHierarchy)
        {
            EngineRuntime.Require().Log.Error($"ResourceManager is inactive; '{real}' cannot be loaded");
            Fail([request]);
            return;
        }
        m_LoadRequests[real] = new List<LoadAssetRequest> { request };
        StartCoroutine(OnLoadAsset(real, kind == AssetKind.Manifest));
    }

    // Names come from scripts: none may reach outside the bundle folder.
    private bool IsSafeName(string real)
    {
        if (real == AppConst.AssetDir) return true;
        var baseUrl = BaseDownloadingURL;
        if (baseUrl.Contains("://", StringComparison.Ordinal)) return !real.Contains("..", StringComparison.Ordinal) && !real.Contains('\\');
        return DataPathGuard.TryCombine(baseUrl, real, out _, "bundle name");
    }

    private IEnumerator OnLoadAsset(string abName, bool isManifest)
    {
        if (!IsLoaded(abName))
        {
            yield return OnLoadAssetBundle(abName, isManifest);
            int misses = 0;
            while (!IsLoaded(abName))
            {
                if (++misses >= MaxMisses)
                {
                    if (m_LoadRequests.Remove(abName, out var dropped))
                    {
                        EngineRuntime.Require().Log.Error("OnLoadAsset--->>>" + abName);
                        Fail(dropped);
                    }
                    yield break;
                }
                yield return new WaitForSeconds(RetryWait);
            }
        }

        var info = m_LoadedAssetBundles[abName];
        var list = m_LoadRequests[abName];
        for (int i = 0; i < list.Count; i++)
        {
            var request = list[i];
            var results = new object?[request.assetNames.Length];
            for (int j = 0; j < results.Length; j++)
            {
                var op = info.m_AssetBundle.LoadAssetAsync(request.assetNames[j], request.assetType);
                yield return op;
                results[j] = op.asset;
            }
            // Counted before the callbacks run, so a callback that releases the bundle gives back this reference.
            info.m_ReferencedCount++;
            Answer(request, results);
        }
        m_LoadRequests.Remove(abName);
    }

    private void Fail(List<LoadAssetRequest> requests)
    {
        foreach (var request in requests) Answer(request, new object?[request.assetNames.Length]);
    }

    private void Answer(LoadAssetRequest request, object?[] results)
    {
        var sharp = request.sharpFunc;
        request.sharpFunc = null;
        if (sharp != null)
        {
            try { sharp(results); }
            catch (Exception e) { EngineRuntime.Require().Log.Exception("Bundle load callback", e); }
        }
        var lua = request.luaFunc;
        request.luaFunc = null;
        // The array is the function's single argument.
        if (lua != null) CallScript(lua, new object?[] { results });
    }

    private static void CallScript(LuaFunction func, object?[]? args = null)
    {
        var host = LuaManager.Current;
        if (host != null) host.CallAndRelease(func, args ?? Array.Empty<object?>());
        else func.Dispose();
    }

    // ---- bundle loading ----

    private IEnumerator OnLoadAssetBundle(string abName, bool isManifest)
    {
        if (m_Reading.Contains(abName))
        {
            while (m_Reading.Contains(abName)) yield return null;
            yield break;
        }
        m_Reading.Add(abName);
        try
        {
            var log = EngineRuntime.Require().Log;
            string url = BaseDownloadingURL + abName;
            var counted = new List<string>();
            string? hash = null;
            // Present already (one of its dependencies had gone): only the missing ones are loaded and counted again.
            bool present = m_LoadedAssetBundles.ContainsKey(abName);
            if (!isManifest && m_AssetBundleManifest != null)
            {
                var deps = m_AssetBundleManifest.GetAllDependencies(abName);
                if (deps.Length > 0) m_Dependencies[abName] = deps;
                foreach (var dep in deps)
                {
                    bool wasLoaded = m_LoadedAssetBundles.ContainsKey(dep);
                    if (!wasLoaded) yield return OnLoadAssetBundle(dep, false);
                    if (!m_LoadedAssetBundles.TryGetValue(dep, out var depInfo))
                    {
                        log.Error($"Bundle '{abName}' needs '{dep}', which could not be loaded");
                        ReleaseAll(counted);
                        if (!present) m_Dependencies.Remove(abName);
                        yield break;
                    }
                    if (present && wasLoaded) continue;
                    depInfo.m_ReferencedCount++;
                    counted.Add(dep);
                }
                hash = m_AssetBundleManifest.GetAssetBundleHash(abName);
            }
            if (present) yield break;

            var op = AssetBundle.LoadFromUrl(url, isManifest ? null : hash, HttpFor(url));
            yield return op;
            if (op.assetBundle == null)
            {
                log.Error(op.Error ?? $"Bundle '{url}' could not be loaded");
                ReleaseAll(counted);
                m_Dependencies.Remove(abName);
                yield break;
            }
            m_LoadedAssetBundles[abName] = new AssetBundleInfo(op.assetBundle);
        }
        finally
        {
            m_Reading.Remove(abName);
        }
    }

    private static HttpService? HttpFor(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            ? EngineRuntime.Require().Http
            : null;

    // ---- release ----

    /// <summary>
    /// Gives back one reference of the bundle. When none is left and no load routine needs it, it is unloaded
    /// (with <paramref name="isThorough"/> the templates taken from it too) and gives back its own references on
    /// its dependencies.
    /// </summary>
    public void UnloadAssetBundle(string abName, bool isThorough = false)
    {
        var real = GetRealAssetPath(abName);
        if (real == null) return;
        var log = EngineRuntime.Require().Log;
        log.Info(m_LoadedAssetBundles.Count + " assetbundle(s) in memory before unloading " + real);
        Release(real, isThorough);
        log.Info(m_LoadedAssetBundles.Count + " assetbundle(s) in memory after unloading " + real);
    }

    private void Release(string name, bool isThorough)
    {
        if (!m_LoadedAssetBundles.TryGetValue(name, out var info)) return;
        info.m_ReferencedCount--;
        if (info.m_ReferencedCount > 0 || m_LoadRequests.ContainsKey(name) || m_Reading.Contains(name)) return;
        info.m_AssetBundle.Unload(isThorough);
        m_LoadedAssetBundles.Remove(name);
        EngineRuntime.Require().Log.Info(name + " has been unloaded successfully");
        if (m_Dependencies.Remove(name, out var deps))
            foreach (var dep in deps) Release(dep, isThorough);
    }

    private void ReleaseAll(List<string> names)
    {
        foreach (var n in names) Release(n, false);
    }

    protected override void OnDestroy()
    {
        foreach (var info in m_LoadedAssetBundles.Values) info.m_AssetBundle.Unload(false);
        m_LoadedAssetBundles.Clear();
        m_Dependencies.Clear();
        foreach (var list in m_LoadRequests.Values)
            foreach (var r in list) r.luaFunc?.Dispose();
        m_LoadRequests.Clear();
        PerRuntime<ResourceManager>.Clear(this);
    }
}
