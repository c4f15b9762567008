using System.Text;
using System.Text.Json;

namespace Zolvane.Engine;

/// <summary>
/// Every bundle of a build in order, each with its content hash and its dependencies (direct, and all of
/// them with the indirect ones). Stored as the asset "AssetBundleManifest" of the manifest bundle:
/// {"bundles":[{"name","hash","dependencies":[all],"direct":[direct]}]}.
/// </summary>
public sealed class AssetBundleManifest
{
    /// <summary>The name of the manifest asset inside the manifest bundle.</summary>
    public const string AssetName = "AssetBundleManifest";

    private readonly string[] m_Names;
    private readonly Dictionary<string, Entry> m_Entries;

    public sealed record Entry(string Name, string Hash, IReadOnlyList<string> Direct, IReadOnlyList<string> All);

    private AssetBundleManifest(List<Entry> entries)
    {
        m_Names = entries.Select(e => e.Name).ToArray();
        m_Entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var e in entries) m_Entries[e.Name] = e;
    }

    /// <summary>
    /// A manifest over bundles with their direct dependencies; the full lists are worked out here, in a
    /// fixed order (depth first, dependencies before the bundles that need them). Throws on an unknown
    /// dependency or a cycle.
    /// </summary>
    public static AssetBundleManifest Create(IEnumerable<(string Name, string Hash, IReadOnlyList<string> Direct)> bundles)
    {
        var list = bundles.ToList();
        var direct = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var (name, _, deps) in list)
            if (!direct.TryAdd(name, deps)) throw new ArgumentException($"bundle '{name}' is listed twice");
        var all = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (name, _, _) in list) Collect(name, direct, all, []);
        return new AssetBundleManifest(list.Select(b => new Entry(b.Name, b.Hash, b.Direct.ToArray(), all[b.Name].ToArray())).ToList());
    }

    private static List<string> Collect(string name, Dictionary<string, IReadOnlyList<string>> direct,
        Dictionary<string, List<string>> done, List<string> stack)
    {
        if (done.TryGetValue(name, out var known)) return known;
        if (stack.Contains(name)) throw new ArgumentException($"bundle dependencies form a cycle: {string.Join(" -> ", stack)} -> {name}");
        if (!direct.TryGetValue(name, out var deps)) throw new ArgumentException($"bundle '{stack[^1]}' depends on unknown bundle '{name}'");
        stack.Add(name);
        var result = new List<string>();
        foreach (var d in deps)
        {
            foreach (var x in Collect(d, direct, done, stack))
                if (!result.Contains(x)) result.Add(x);
            if (!result.Contains(d)) result.Add(d);
        }
        stack.RemoveAt(stack.Count - 1);
        done[name] = result;
        return result;
    }

    /// <summary>Every bundle name, in the manifest's order (a new array each call).</summary>
    public string[] GetAllAssetBundles() => (string[])m_Names.Clone();

    /// <summary>The names without copying, for lookups that must not allocate.</summary>
    public IReadOnlyList<string> Bundles => m_Names;

    /// <summary>The bundle's content hash; null for a bundle the manifest does not list.</summary>
    public string? GetAssetBundleHash(string name) => m_Entries.TryGetValue(name, out var e) ? e.Hash : null;

    /// <summary>All dependencies, direct and indirect; empty for an unknown bundle.</summary>
    public string[] GetAllDependencies(string name) => m_Entries.TryGetValue(name, out var e) ? e.All.ToArray() : [];

    public string[] GetDirectDependencies(string name) => m_Entries.TryGetValue(name, out var e) ? e.Direct.ToArray() : [];

    public bool Contains(string name) => m_Entries.ContainsKey(name);

    // ---- JSON ----

    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions
        {
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            w.WriteStartObject();
            w.WriteStartArray("bundles");
            foreach (var n in m_Names)
            {
                var e = m_Entries[n];
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteString("hash", e.Hash);
                WriteList(w, "dependencies", e.All);
                WriteList(w, "direct", e.Direct);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return JsonLayout.Indent(ms.ToArray());
    }

    private static void WriteList(Utf8JsonWriter w, string name, IReadOnlyList<string> items)
    {
        w.WriteStartArray(name);
        foreach (var s in items) w.WriteStringValue(s);
        w.WriteEndArray();
    }

    /// <summary>Reads manifest JSON; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static AssetBundleManifest Parse(ReadOnlySpan<byte> json)
    {
        var m = TryParse(json.ToArray(), out var error);
        return m ?? throw new FormatException($"Not a bundle manifest: {error}");
    }

    public static AssetBundleManifest Parse(string json) => Parse(Encoding.UTF8.GetBytes(json));

    /// <summary>Reads manifest JSON; null and the reason when it is not one. A bundle without "direct" counts all its dependencies as direct.</summary>
    public static AssetBundleManifest? TryParse(byte[] json, out string? error)
    {
        error = null;
        try
        {
            ReadOnlyMemory<byte> mem = json;
            if (json.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) mem = mem[3..];
            using var doc = JsonDocument.Parse(mem, TemplateReader.DocumentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("bundles", out var bundles)
                || bundles.ValueKind != JsonValueKind.Array)
            {
                error = "no \"bundles\" array";
                return null;
            }
            var entries = new List<Entry>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            int i = 0;
            foreach (var b in bundles.EnumerateArray())
            {
                if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                    || string.IsNullOrEmpty(n.GetString()))
                {
                    error = $"bundles[{i}] has no name";
                    return null;
                }
                var name = n.GetString()!;
                if (!names.Add(name)) { error = $"bundle '{name}' is listed twice"; return null; }
                string hash = b.TryGetProperty("hash", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString()! : "";
                var all = Strings(b, "dependencies", name);
                var direct = b.TryGetProperty("direct", out _) ? Strings(b, "direct", name) : all;
                entries.Add(new Entry(name, hash, direct, all));
                i++;
            }
            return new AssetBundleManifest(entries);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            error = e.Message;
            return null;
        }
    }

    private static string[] Strings(JsonElement b, string key, string bundle)
    {
        if (!b.TryGetProperty(key, out var arr)) return [];
        if (arr.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{key}\" of bundle '{bundle}' is not an array");
        var list = new List<string>();
        foreach (var x in arr.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.String) throw new FormatException($"\"{key}\" of bundle '{bundle}' holds a non-string");
            list.Add(x.GetString()!);
        }
        return list.ToArray();
    }
}
