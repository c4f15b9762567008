using System.Text.Json;

namespace Zolvane.Engine;

/// <summary>
/// Packs the pictures of marked folders into shared pages the first time one of them is loaded, so that the
/// sprites of a screen or a board batch into a few draw calls. A folder is marked by an "atlas.json" in it or in
/// its parent: <c>{"folders": [".", "pieces", "tiles"], "maxSize": 512}</c> names the folders (relative to the
/// marker) packed together and the largest side packed; larger pictures, and pictures in unmarked folders, load
/// on their own. Only folders whose sprites are drawn through their rect belong in a group: code that reads a
/// sprite's whole texture (a line's texture, a picture drawn on at run time) needs a texture of its own.
/// </summary>
public static class FolderAtlases
{
    public const string MarkerName = "atlas.json";

    private sealed class Group
    {
        public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
        public int Pages;
    }

    private static readonly object s_Lock = new();
    private static readonly Dictionary<string, Group?> s_GroupOfFolder = new(StringComparer.Ordinal);

    /// <summary>Off: every picture loads on its own (tests compare the two).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Pages built so far, over all groups (for reports and tests).</summary>
    public static int PageCount
    {
        get { lock (s_Lock) return s_GroupOfFolder.Values.Distinct().Sum(g => g?.Pages ?? 0); }
    }

    /// <summary>Forgets every packed group (the files may have changed; tests start afresh).</summary>
    public static void Clear()
    {
        lock (s_Lock) s_GroupOfFolder.Clear();
    }

    /// <summary>
    /// The packed sprite of the picture at <paramref name="path"/>, or null when its folder is not marked or the
    /// picture was not packed. <paramref name="pixelsPerUnit"/> overrides the sidecar's, as in <see cref="SpriteFile.Load"/>.
    /// </summary>
    public static Sprite? TryGet(string path, float? pixelsPerUnit = null)
    {
        if (!Enabled) return null;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        var folder = Path.GetDirectoryName(full);
        if (folder == null) return null;
        Sprite? packed;
        lock (s_Lock)
        {
            var group = GroupOf(folder);
            if (group == null || !group.Sprites.TryGetValue(full, out packed)) return null;
        }
        float ppu = pixelsPerUnit is { } p && p > 0 ? p : packed.pixelsPerUnit;
        var s = Sprite.Create(packed.texture, packed.rect, packed.pivot, ppu, packed.border);
        s.name = packed.name;
        return s;
    }

    private static Group? GroupOf(string folder)
    {
        if (s_GroupOfFolder.TryGetValue(folder, out var known)) return known;
        s_GroupOfFolder[folder] = null;
        foreach (var markerFolder in new[] { folder, Path.GetDirectoryName(folder) })
        {
            if (markerFolder == null) continue;
            var marker = Path.Combine(markerFolder, MarkerName);
            if (!File.Exists(marker)) continue;
            var (folders, maxSize) = ReadMarker(marker);
            var members = folders.Select(f => Path.GetFullPath(Path.Combine(markerFolder, f))).ToList();
            if (!members.Contains(folder)) continue;
            var group = Build(members, maxSize, Path.GetFileName(markerFolder));
            foreach (var m in members) s_GroupOfFolder[m] = group;
            return group;
        }
        return null;
    }

    private static (string[] Folders, int MaxSize) ReadMarker(string marker)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(marker));
            var root = doc.RootElement;
            var folders = root.TryGetProperty("folders", out var f) && f.ValueKind == JsonValueKind.Array
                ? f.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!).ToArray()
                : new[] { "." };
            int maxSize = root.TryGetProperty("maxSize", out var m) && m.TryGetInt32(out var v) && v > 0 ? v : 512;
            return (folders, maxSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            EngineRuntime.Current?.Log.Warning($"Atlas marker {marker} is unreadable ({e.Message}); its folder packs alone");
            return (new[] { "." }, 512);
        }
    }

    private static Group Build(List<string> folders, int maxSize, string name)
    {
        var builder = new SpriteAtlasBuilder { Name = "atlas " + name };
        var paths = new List<string>();
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal))
            {
                // A picture too big to pack is not decoded here: it loads on its own when it is asked for.
                if (Texture2D.ReadSize(file) is var (w, h) && (w > maxSize || h > maxSize)) continue;
                var sprite = SpriteFile.LoadAlone(file, null);
                if (sprite == null || sprite.texture.width > maxSize || sprite.texture.height > maxSize) continue;
                builder.Add(sprite);
                paths.Add(file);
            }
        }
        var group = new Group();
        if (paths.Count == 0) return group;
        var atlas = builder.Build();
        var pages = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < paths.Count; i++)
        {
            var packed = atlas.Sprites[i];
            // Left out of the pages (too big for one): the picture loads on its own.
            if (!atlas.Pages.Contains(packed.texture)) continue;
            group.Sprites[paths[i]] = packed;
            pages.Add(packed.texture);
        }
        // Nothing draws on a shared page: once on the GPU it need not be kept here too.
        foreach (var page in pages) page.releasePixelsAfterUpload = true;
        group.Pages = pages.Count;
        return group;
    }
}
