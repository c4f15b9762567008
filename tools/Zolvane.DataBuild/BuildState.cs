using System.Text.Json;

namespace Zolvane.DataBuild;

/// <summary>
/// What the last build wrote into the output folder: for each bundle the hash of its inputs and the MD5 of the
/// file written, and every file produced (so files no longer produced can be removed). Kept in the output folder.
/// </summary>
internal sealed class BuildState
{
    public const string FileName = ".databuild-state.json";
    private const int Version = 1;

    public Dictionary<string, BundleRecord> Bundles { get; } = new(StringComparer.Ordinal);

    /// <summary>Output-relative path → MD5 of the file as written.</summary>
    public SortedDictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    public sealed record BundleRecord(string Inputs, string Md5);

    /// <summary>The state in the folder; empty when there is none or it cannot be read (everything is rebuilt).</summary>
    public static BuildState Load(string outDir)
    {
        var state = new BuildState();
        var path = Path.Combine(outDir, FileName);
        if (!File.Exists(path)) return state;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (!root.TryGetProperty("version", out var v) || v.GetInt32() != Version) return state;
            foreach (var b in root.GetProperty("bundles").EnumerateObject())
                state.Bundles[b.Name] = new BundleRecord(b.Value.GetProperty("inputs").GetString()!, b.Value.GetProperty("md5").GetString()!);
            foreach (var f in root.GetProperty("files").EnumerateObject()) state.Files[f.Name] = f.Value.GetString()!;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return new BuildState();
        }
        return state;
    }

    public void Save(string outDir)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("bundles");
            foreach (var (name, r) in Bundles.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(name);
                w.WriteString("inputs", r.Inputs);
                w.WriteString("md5", r.Md5);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("files");
            foreach (var (path, md5) in Files) w.WriteString(path, md5);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        Zolvane.Engine.FileUtil.WriteAllBytesAtomic(Path.Combine(outDir, FileName), ms.ToArray());
    }
}
