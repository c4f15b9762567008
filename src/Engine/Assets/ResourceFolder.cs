/*
 * Finds, decodes and caches assets stored as files below one root folder. A load searches the
 * directory for a file that serves the wanted kind, looks in the cache under the path as found,
 * and decodes only when nothing usable is there. Templates are read with this object as their
 * resolver, so their asset references come back through Load and share its caches. The caches have
 * no lock, so calls must not overlap on several threads.
 */
namespace Zolvane.Engine;

/// <summary>
/// Packaged resources in a folder, loaded by path without extension ("Sounds/按键音", "Prefab/Island/小岛3"):
/// pictures (sprite or texture, with the ".png.json" sidecar), sounds, text and templates. A missing path,
/// a path outside the folder or a file of another kind gives null. Decoded assets are kept by path and kind.
/// </summary>
public sealed class ResourceFolder : IAssetResolver
{
    /// <summary>
    /// The kind is part of the key because one picture can be cached both as a sprite and as a
    /// texture.
    /// </summary>
    private readonly Dictionary<(string Path, AssetKind Kind), object> m_Cache = new();
    /// <summary>
    /// Whole pictures by path, so a sprite and a texture made by TextureOf's callers share one
    /// decoded Texture2D.
    /// </summary>
    private readonly Dictionary<string, Texture2D> m_Textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Templates being read at this moment; Decode uses it to stop a template that reaches itself
    /// through its own references.
    /// </summary>
    private readonly HashSet<string> m_Building = new(StringComparer.Ordinal);

    public ResourceFolder(string root, ComponentTypeRegistry? types = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = root;
        Types = types;
    }

    public string Root { get; }

    /// <summary>The component types its templates use; <see cref="ComponentTypeRegistry.Shared"/> when null.</summary>
    public ComponentTypeRegistry? Types { get; }

    public T? Load<T>(string path) where T : class => Load(path, AssetKinds.Of(typeof(T))) as T;

    /// <summary>The resource at <paramref name="path"/> as <paramref name="kind"/>; null when there is none (faults are logged).</summary>
    public object? Load(string path, AssetKind kind)
    {
        var asset = Load(path, kind, out var error);
        if (error != null) EngineRuntime.Current?.Log.Error(error);
        return asset;
    }

    /// <summary>As <see cref="Load(string, AssetKind)"/>, with a fault returned instead of logged.</summary>
    public object? Load(string path, AssetKind kind, out string? error)
    {
        error = null;
        // The disk is searched even for a cached asset, because the cache key needs the file's
        // name as found.
        var file = FindFile(path, kind, out var relative);
        if (file == null) return null;
        // Any becomes the found file's own kind before the cache is read, so both ways of asking
        // share one entry.
        if (kind == AssetKind.Any) kind = AssetKinds.OfFile(file);
        // A cached template counts only while its object is alive; after that the file is decoded
        // again.
        if (m_Cache.TryGetValue((relative, kind), out var cached) && (cached is not GameObject g || EngineObject.IsAlive(g)))
            return cached;
        try
        {
            var asset = Decode(file, relative, kind);
            AssetNames.Set(asset, relative);
            // Stored only after a full decode, so a failed load is tried again next time.
            m_Cache[(relative, kind)] = asset;
            return asset;
        }
        catch (TemplateException e) { error = $"Resources: {e.Message}"; }
        catch (AssetBundleException e) { error = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = $"Resources: cannot read '{file}': {e.Message}"; }
        return null;
    }

    /// <summary>
    /// Only looks for a fitting file name without decoding, so Load can still fail on a path that
    /// exists.
    /// </summary>
    public bool Exists(string path, AssetKind kind = AssetKind.Any) => FindFile(path, kind, out _) != null;

    /// <summary>
    /// A fault is logged and comes back as null, so a template with one broken reference can still
    /// be built.
    /// </summary>
    object? IAssetResolver.Resolve(string name, AssetKind kind) => Load(name, kind);

    /// <summary>Forgets decoded assets; templates taken from here are destroyed.</summary>
    public void Clear()
    {
        // Templates are destroyed only while a runtime is current; other assets are merely
        // forgotten.
        foreach (var v in m_Cache.Values)
            if (v is GameObject g && EngineRuntime.Current != null) EngineObject.DestroyImmediate(g);
        m_Cache.Clear();
        m_Textures.Clear();
    }

    // ---- files ----

    /// <summary>The file for a resource path, or null. <paramref name="relative"/> gets the path without extension as found.</summary>
    private string? FindFile(string path, AssetKind kind, out string relative)
    {
        relative = "";
        if (string.IsNullOrWhiteSpace(path)) return null;
        path = path.Trim().Trim('/');
        int slash = path.LastIndexOf('/');
        string dirPart = slash >= 0 ? path[..slash] : "";
        string name = path[(slash + 1)..];
        if (name.Length == 0) return null;
        string dir;
        if (dirPart.Length == 0)
        {
            // With no directory part SafePath is not asked, so a name with ".." or a backslash is
            // refused here.
            if (name.Contains("..", StringComparison.Ordinal) || name.Contains('\\')) return null;
            dir = Root;
        }
        else if (!SafePath.TryCombine(Root, dirPart, out dir)) return null;
        if (!Directory.Exists(dir)) return null;

        string? exact = null, loose = null;
        IEnumerable<string> files;
        // Sorting makes the pick independent of the file system's order: if a.jpg and a.png both
        // serve the kind, "a" gives a.jpg.
        try { files = Directory.EnumerateFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        foreach (var f in files)
        {
            if (AssetKinds.IsSidecar(f) || !AssetKinds.Serves(AssetKinds.OfFile(f), kind)) continue;
            var stem = Path.GetFileNameWithoutExtension(f);
            if (stem == name || f == name) { exact = f; break; }
            // A match that differs only in case is a fallback: for "hero", Hero.png sorts first
            // and is remembered, but a later hero.png still wins.
            if (loose == null && (string.Equals(stem, name, StringComparison.OrdinalIgnoreCase) || string.Equals(f, name, StringComparison.OrdinalIgnoreCase)))
                loose = f;
        }
        var found = exact ?? loose;
        if (found == null) return null;
        var stemFound = Path.GetFileNameWithoutExtension(found);
        // The stem is spelled as on disk, so "UI/hero" and "UI/Hero" share a cache key when both
        // find Hero.png; the directory part stays as asked.
        relative = dirPart.Length == 0 ? stemFound : dirPart + "/" + stemFound;
        return Path.Combine(dir, found);
    }

    private object Decode(string file, string relative, AssetKind kind)
    {
        var baseName = Path.GetFileNameWithoutExtension(file);
        switch (kind)
        {
            case AssetKind.GameObject:
            {
                if (!m_Building.Add(relative)) throw new AssetBundleException($"Resources: template '{relative}' refers to itself");
                try { return TemplateReader.Read(File.ReadAllBytes(file), relative + ".prefab", this, Types); }
                finally { m_Building.Remove(relative); }
            }
            case AssetKind.Sprite:
            {
                if (FolderAtlases.TryGet(file) is { } packed) return packed;
                var tex = TextureOf(file, relative, baseName);
                var settings = SpriteImportSettings.Default;
                // No sidecar means default settings, but a malformed one fails the load.
                if (File.Exists(file + ".json"))
                    settings = SpriteImportSettings.Parse(File.ReadAllBytes(file + ".json"), out var err)
                               ?? throw new AssetBundleException($"Resources: '{relative}' has bad sprite settings: {err}");
                return settings.CreateSprite(tex, baseName);
            }
            case AssetKind.Texture2D:
                return TextureOf(file, relative, baseName);
            case AssetKind.AudioClip:
                return AssetDecoder.DecodeAudio(File.ReadAllBytes(file), file, baseName, out var audioError)
                       ?? throw new AssetBundleException($"Resources: '{relative}' is not a sound: {audioError}");
            case AssetKind.Manifest:
                return AssetDecoder.DecodeManifest(File.ReadAllBytes(file), out var mErr)
                       ?? throw new AssetBundleException($"Resources: '{relative}' is not a manifest: {mErr}");
            default:
                return new TextAsset(baseName, File.ReadAllBytes(file));
        }
    }

    private Texture2D TextureOf(string file, string relative, string baseName)
    {
        if (m_Textures.TryGetValue(relative, out var t)) return t;
        t = AssetDecoder.DecodeTexture(File.ReadAllBytes(file), baseName, out var error)
            ?? throw new AssetBundleException($"Resources: '{relative}' is not a picture: {error}");
        // Named here because Load names only the asset it returns, which for a sprite is not the
        // texture.
        AssetNames.Set(t, relative);
        m_Textures[relative] = t;
        return t;
    }
}
