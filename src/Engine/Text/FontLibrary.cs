namespace Zolvane.Engine.TextEngine;

/// <summary>
/// The loaded fonts by family, and the chain of families tried for a character the requested family lacks.
/// Families are matched ignoring case; a bold request takes the family's bold face, else its regular one.
/// </summary>
public sealed class FontLibrary
{
    public const string DefaultFamily = "Noto Sans";

    private static readonly object s_DefaultLock = new();
    private static FontLibrary? s_Default;

    private readonly Dictionary<string, FontFace?[]> m_Families = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> m_Fallbacks = new() { DefaultFamily, "Noto Sans Arabic", "Noto Sans Devanagari" };

    /// <summary>The library texts use: loaded on first use from <see cref="FindDefaultFolder"/>.</summary>
    public static FontLibrary Default
    {
        get
        {
            lock (s_DefaultLock) return s_Default ??= LoadDefault();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (s_DefaultLock) s_Default = value;
        }
    }

    private static int s_Versions;

    /// <summary>Changes whenever fonts or the fallback chain change; unique across libraries, so it also tells libraries apart.</summary>
    public int Version { get; private set; } = Interlocked.Increment(ref s_Versions);

    public IReadOnlyCollection<string> Families => m_Families.Keys;

    /// <summary>Families tried in order after the requested one.</summary>
    public IReadOnlyList<string> FallbackFamilies => m_Fallbacks;

    public void SetFallbackFamilies(IEnumerable<string> families)
    {
        m_Fallbacks.Clear();
        m_Fallbacks.AddRange(families);
        Version = Interlocked.Increment(ref s_Versions);
    }

    public bool HasFamily(string family) => m_Families.ContainsKey(family);

    /// <summary>Loads every .ttf and .otf file in a folder; returns how many loaded. Bad files are logged and skipped.</summary>
    public int LoadFolder(string path)
    {
        if (!Directory.Exists(path))
        {
            EngineRuntime.Current?.Log.Warning($"Font folder {path} not found; no fonts loaded from it");
            return 0;
        }
        var files = Directory.GetFiles(path);
        Array.Sort(files, StringComparer.Ordinal);
        int loaded = 0;
        foreach (var file in files)
        {
            var ext = Path.GetExtension(file);
            if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) continue;
            byte[] data;
            try { data = File.ReadAllBytes(file); }
            catch (Exception e)
            {
                EngineRuntime.Current?.Log.Warning($"Font {file} could not be read ({e.Message}); skipped");
                continue;
            }
            if (AddFont(data, file) != null) loaded++;
        }
        return loaded;
    }

    /// <summary>Adds a font from its bytes; null when they are not a font (logged).</summary>
    public FontFace? AddFont(byte[] data, string sourceName)
    {
        var face = FontFace.Load(data, sourceName, out var error);
        if (face == null)
        {
            EngineRuntime.Current?.Log.Warning($"Font {sourceName} not loaded: {error}; skipped");
            return null;
        }
        if (!m_Families.TryGetValue(face.Family, out var slots))
            m_Families[face.Family] = slots = new FontFace?[2];
        // A replaced face is not disposed: shaped texts made before may still draw with it.
        slots[face.Bold ? 1 : 0] = face;
        Version = Interlocked.Increment(ref s_Versions);
        return face;
    }

    /// <summary>The face of a family (bold falls back to regular and the other way round); null when the family is not loaded.</summary>
    public FontFace? GetFace(string family, bool bold)
    {
        if (!m_Families.TryGetValue(family, out var slots)) return null;
        return bold ? slots[1] ?? slots[0] : slots[0] ?? slots[1];
    }

    /// <summary>The face that sets the line metrics: the requested family, else the first loaded fallback, else any face.</summary>
    public FontFace? PrimaryFace(string family, bool bold)
    {
        var face = string.IsNullOrEmpty(family) ? null : GetFace(family, bold);
        if (face != null) return face;
        foreach (var f in m_Fallbacks)
            if ((face = GetFace(f, bold)) != null) return face;
        foreach (var slots in m_Families.Values)
            if ((face = slots[bold ? 1 : 0] ?? slots[0] ?? slots[1]) != null) return face;
        return null;
    }

    /// <summary>The first face along the requested family and then the fallback chain that has the character; null when none has it.</summary>
    public FontFace? FaceFor(string family, bool bold, int codepoint)
    {
        FontFace? face;
        if (!string.IsNullOrEmpty(family) && (face = GetFace(family, bold)) != null && face.HasGlyph(codepoint)) return face;
        foreach (var f in m_Fallbacks)
        {
            if (string.Equals(f, family, StringComparison.OrdinalIgnoreCase)) continue;
            if ((face = GetFace(f, bold)) != null && face.HasGlyph(codepoint)) return face;
        }
        return null;
    }

    /// <summary>
    /// The fonts folder of this installation: the packaged StreamingAssets/fonts next to the executable, else
    /// data/fonts in the current folder or one above it, else the same searched upwards from the executable
    /// (a test or tool run from its bin folder finds the repository's data/fonts).
    /// </summary>
    public static string? FindDefaultFolder()
    {
        var packaged = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "fonts");
        if (Directory.Exists(packaged)) return packaged;
        return SearchUp(Directory.GetCurrentDirectory()) ?? SearchUp(AppContext.BaseDirectory);
    }

    private static string? SearchUp(string start)
    {
        try
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "data", "fonts");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        catch (Exception) { }
        return null;
    }

    /// <summary>A library loaded from <see cref="FindDefaultFolder"/> (empty, and logged, when there is none).</summary>
    public static FontLibrary LoadDefault()
    {
        var library = new FontLibrary();
        var folder = FindDefaultFolder();
        if (folder == null)
        {
            EngineRuntime.Current?.Log.Warning("No fonts folder found (StreamingAssets/fonts or data/fonts); texts draw nothing");
            return library;
        }
        library.LoadFolder(folder);
        return library;
    }
}
