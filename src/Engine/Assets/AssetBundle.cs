namespace Zolvane.Engine;

/// <summary>
/// A loaded bundle: a zip archive (".orbane3d") of named assets. Templates ("X.prefab"), pictures ("X.png",
/// with an optional "X.png.json" sidecar for the sprite's rect, pivot and border), sounds ("X.wav", "X.ogg")
/// and text or bytes (everything else, Lua sources as "X.lua.bytes"). Assets are found by their entry name,
/// with or without the extension, ignoring case; each is decoded once and kept until the bundle is unloaded.
/// A template's asset references look in this bundle first, then in the packaged resources.
/// </summary>
public sealed partial class AssetBundle : IAssetResolver
{
    private readonly BundleArchive m_Archive;
    private readonly Dictionary<string, List<int>> m_Lookup = new(StringComparer.Ordinal);
    private readonly Dictionary<(int Entry, AssetKind Kind), object> m_Loaded = new();
    private readonly Dictionary<int, Texture2D> m_Textures = new();
    private readonly List<GameObject> m_Templates = new();
    private readonly HashSet<int> m_Building = new();
    private readonly string[] m_AssetNames;

    private AssetBundle(BundleArchive archive, string name)
    {
        m_Archive = archive;
        this.name = name;
        var names = archive.Names;
        var set = new HashSet<string>(names, StringComparer.Ordinal);
        var assets = new List<string>();
        for (int i = 0; i < names.Length; i++)
        {
            var n = names[i];
            if (AssetKinds.IsSidecar(n) && set.Contains(n[..^5])) continue;
            assets.Add(n);
            var file = n[(n.LastIndexOf('/') + 1)..];
            foreach (var key in AssetKinds.LookupNames(n)) AddKey(key, i);
            if (file.Length != n.Length)
                foreach (var key in AssetKinds.LookupNames(file)) AddKey(key, i);
        }
        m_AssetNames = assets.ToArray();
    }

    private void AddKey(string key, int index)
    {
        if (!m_Lookup.TryGetValue(key, out var list)) m_Lookup[key] = list = new List<int>(1);
        if (!list.Contains(index)) list.Add(index);
    }

    /// <summary>The bundle's name: its file name (or the name given to <see cref="LoadFromMemory"/>).</summary>
    public string name { get; }

    public bool isUnloaded { get; private set; }

    /// <summary>Where a template's asset references look after this bundle; the packaged resources when null.</summary>
    public IAssetResolver? Fallback { get; set; }

    /// <summary>The component types its templates use; <see cref="ComponentTypeRegistry.Shared"/> when null.</summary>
    public ComponentTypeRegistry? ComponentTypes { get; set; }

    internal string? CacheKey { get; set; }

    /// <summary>The stored asset names (entry names with their extensions), sidecars left out.</summary>
    public string[] GetAllAssetNames() => (string[])m_AssetNames.Clone();

    public bool Contains(string assetName) => !isUnloaded && FindEntry(assetName, AssetKind.Any) >= 0;

    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, AssetKinds.Of(typeof(T))) as T;

    public object? LoadAsset(string assetName, Type type) => LoadAsset(assetName, AssetKinds.Of(type)) is { } a && type.IsInstanceOfType(a) ? a : null;

    /// <summary>The asset, or null when the bundle does not hold it as that kind; a fault (damaged entry, bad template) is logged.</summary>
    public object? LoadAsset(string assetName, AssetKind kind)
    {
        var asset = LoadAsset(assetName, kind, out var error);
        if (error != null) EngineRuntime.Current?.Log.Error(error);
        return asset;
    }

    /// <summary>
    /// As <see cref="LoadAsset(string, AssetKind)"/>, with the fault returned instead of logged: null for a
    /// loaded asset or a name the bundle does not hold.
    /// </summary>
    public object? LoadAsset(string assetName, AssetKind kind, out string? error)
    {
        error = null;
        if (isUnloaded) { error = $"Bundle '{name}' is unloaded; cannot load '{assetName}'"; return null; }
        if (string.IsNullOrEmpty(assetName)) return null;
        int index = FindEntry(assetName, kind);
        if (index < 0) return null;
        try { return LoadEntry(index, kind); }
        catch (TemplateException e) { error = $"Bundle '{name}': {e.Message}"; }
        catch (AssetBundleException e) { error = e.Message; }
        return null;
    }

    /// <summary>Loads the asset on the main thread in the next frame's drain; the request's asset is null for a name the bundle does not hold.</summary>
    public AssetBundleRequest LoadAssetAsync(string assetName, AssetKind kind)
    {
        var req = new AssetBundleRequest(assetName ?? "", kind);
        EngineRuntime.Require().MainThread.Post(() =>
        {
            var asset = LoadAsset(req.AssetName, kind, out var error);
            if (error != null) EngineRuntime.Current?.Log.Error(error);
            req.Complete(asset, error);
        });
        return req;
    }

    public AssetBundleRequest LoadAssetAsync<T>(string assetName) where T : class => LoadAssetAsync(assetName, AssetKinds.Of(typeof(T)));

    /// <summary>
    /// Releases the bundle: no more loads from it. With <paramref name="unloadAllLoadedObjects"/> the
    /// templates taken from it are destroyed too; copies made of them stay.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (isUnloaded) return;
        isUnloaded = true;
        Untrack(this);
        if (unloadAllLoadedObjects && EngineRuntime.Current != null)
            foreach (var t in m_Templates) EngineObject.DestroyImmediate(t);
        m_Templates.Clear();
        m_Loaded.Clear();
        m_Textures.Clear();
        m_Archive.Dispose();
    }

    object? IAssetResolver.Resolve(string assetName, AssetKind kind) => LoadAsset(assetName, kind);

    public override string ToString() => $"AssetBundle '{name}'";

    // ---- entries ----

    private int FindEntry(string assetName, AssetKind kind)
    {
        var key = assetName.Replace('\\', '/').ToLowerInvariant();
        if (!m_Lookup.TryGetValue(key, out var list)) return -1;
        foreach (var i in list)
            if (AssetKinds.Serves(AssetKinds.OfFile(m_Archive.Names[i]), kind)) return i;
        return -1;
    }

    private object LoadEntry(int index, AssetKind kind)
    {
        var entry = m_Archive.Names[index];
        var stored = AssetKinds.OfFile(entry);
        if (kind == AssetKind.Any) kind = stored;
        if (m_Loaded.TryGetValue((index, kind), out var cached)
            && (cached is not GameObject g || EngineObject.IsAlive(g))) return cached;

        var file = entry[(entry.LastIndexOf('/') + 1)..];
        var baseName = Path.GetFileNameWithoutExtension(file);
        var canonical = entry[..^Path.GetExtension(entry).Length];
        object asset;
        switch (kind)
        {
            case AssetKind.GameObject:
                asset = LoadTemplate(index, entry);
                break;
            case AssetKind.Sprite:
            {
                var tex = TextureOf(index, entry, baseName);
                var settings = SpriteImportSettings.Default;
                int side = Array.IndexOf(m_Archive.Names, entry + ".json");
                if (side >= 0)
                {
                    settings = SpriteImportSettings.Parse(m_Archive.Read(side, name), out var err)
                               ?? throw new AssetBundleException($"Bundle '{name}': '{entry}.json' is not sprite settings: {err}");
                }
                asset = settings.CreateSprite(tex, baseName);
                break;
            }
            case AssetKind.Texture2D:
                asset = TextureOf(index, entry, baseName);
                break;
            case AssetKind.AudioClip:
                asset = AssetDecoder.DecodeAudio(m_Archive.Read(index, name), entry, baseName, out var audioError)
                        ?? throw new AssetBundleException($"Bundle '{name}': '{entry}' is not a sound: {audioError}");
                break;
            case AssetKind.Manifest:
                asset = AssetDecoder.DecodeManifest(m_Archive.Read(index, name), out var manifestError)
                        ?? throw new AssetBundleException($"Bundle '{name}': '{entry}' is not a manifest: {manifestError}");
                break;
            default:
                asset = new TextAsset(baseName, m_Archive.Read(index, name));
                break;
        }
        AssetNames.Set(asset, canonical);
        m_Loaded[(index, kind)] = asset;
        return asset;
    }

    private Texture2D TextureOf(int index, string entry, string baseName)
    {
        if (m_Textures.TryGetValue(index, out var t)) return t;
        t = AssetDecoder.DecodeTexture(m_Archive.Read(index, name), baseName, out var error)
            ?? throw new AssetBundleException($"Bundle '{name}': '{entry}' is not a picture: {error}");
        AssetNames.Set(t, entry[..^Path.GetExtension(entry).Length]);
        m_Textures[index] = t;
        return t;
    }

    private GameObject LoadTemplate(int index, string entry)
    {
        if (!m_Building.Add(index))
            throw new AssetBundleException($"Bundle '{name}': template '{entry}' refers to itself through its asset references");
        try
        {
            var bytes = m_Archive.Read(index, name);
            var resolver = new AssetResolverChain(this, Fallback ?? Resources.Resolver);
            var root = TemplateReader.Read(bytes, entry, resolver, ComponentTypes);
            m_Templates.Add(root);
            return root;
        }
        finally
        {
            m_Building.Remove(index);
        }
    }
}
