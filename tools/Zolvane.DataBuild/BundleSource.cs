namespace Zolvane.DataBuild;

/// <summary>One bundle to build: its manifest name, its entries and the bundles it needs.</summary>
internal sealed class BundleSource(string name, string origin)
{
    /// <summary>The manifest name: lower-case path with ".orbane3d" ("loading.orbane3d", "lua/lua_logic.orbane3d").</summary>
    public string Name { get; } = name;

    /// <summary>Where it comes from, for messages.</summary>
    public string Origin { get; } = origin;

    /// <summary>Entry name → file on disk.</summary>
    public SortedDictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Entry name → bytes made by the build (templates built in code).</summary>
    public SortedDictionary<string, byte[]> Made { get; } = new(StringComparer.Ordinal);

    public List<string> Dependencies { get; } = new();

    public bool Has(string entry) => Files.ContainsKey(entry) || Made.ContainsKey(entry);

    public void AddFile(string entry, string path)
    {
        if (Has(entry)) throw new DataBuildException($"{Origin}: entry '{entry}' is given twice");
        Files[entry] = path;
    }

    public void AddMade(string entry, byte[] bytes)
    {
        if (Has(entry)) throw new DataBuildException($"{Origin}: entry '{entry}' is given twice (a code template and a file?)");
        Made[entry] = bytes;
    }

    /// <summary>All entries with their bytes, in name order.</summary>
    public IEnumerable<KeyValuePair<string, byte[]>> Entries()
    {
        var names = Files.Keys.Concat(Made.Keys).Order(StringComparer.Ordinal);
        foreach (var n in names)
            yield return new KeyValuePair<string, byte[]>(n, Made.TryGetValue(n, out var b) ? b : File.ReadAllBytes(Files[n]));
    }

    /// <summary>The bundle name for a short or full name given by a description or a template ("Loading" → "loading.orbane3d").</summary>
    public static string NormalizeName(string name)
    {
        var n = name.Trim().Replace('\\', '/').Trim('/').ToLowerInvariant();
        return n.EndsWith(".orbane3d", StringComparison.Ordinal) ? n : n + ".orbane3d";
    }
}
