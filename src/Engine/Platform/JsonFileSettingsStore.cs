/*
 * Keeps settings in memory and mirrors them to one JSON file. The constructor loads the file once
 * through Parse into the m_Values dictionary, and reads are not taken from disk after that. The
 * OnChanged hook serializes the whole dictionary and replaces the file, so Parse and Serialize
 * must agree on the kind names and on the text forms of non-finite floats. Input and output errors
 * are logged instead of thrown, leaving a store that works from memory.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zolvane.Engine;

/// <summary>
/// Settings in a JSON file, rewritten atomically after every change.
/// The file is one object of entries, each naming its kind so that an int stays an int:
/// <c>{"Language":{"kind":"int","value":1},"Setting_Music":{"kind":"float","value":0.7},"Name":{"kind":"string","value":"…"}}</c>.
/// Floats are written in their shortest round-trip form; NaN and the infinities as the strings
/// "NaN", "Infinity", "-Infinity". A file that cannot be parsed is moved aside to <c>path.corrupt-N</c>
/// and the store starts empty. Write failures are logged and the values stay in memory.
/// </summary>
public sealed class JsonFileSettingsStore : SettingsStore
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // keeps Chinese keys readable in the file
    };

    private readonly EngineLog m_Log;

    public JsonFileSettingsStore(string path, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        m_Log = log;
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            // Failure here does not stop construction. The atomic write creates the folder again
            // on each change, so saving can start working later.
            FileUtil.EnsureDirectory(System.IO.Path.GetDirectoryName(Path) ?? "");
        }
        catch (Exception e)
        {
            m_Log.Error($"Cannot create the settings folder for {Path}: {e.Message}; settings will not be saved");
        }
        Load();
    }

    public string Path { get; }

    private void Load()
    {
        byte[] bytes;
        try
        {
            // No file yet is the normal first run: the store stays empty and nothing is logged.
            if (!File.Exists(Path)) return;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e)
        {
            // A file that cannot be read is not treated as corrupt, so it stays under its own
            // name.
            m_Log.Error($"Cannot read settings file {Path}: {e.Message}; starting with defaults");
            return;
        }

        string? problem = Parse(bytes, m_Values);
        if (problem == null) return;

        // Parse stores entries as it goes, so a bad third entry would leave the first two behind.
        // Clearing makes loading all or nothing.
        m_Values.Clear();
        string aside = NextCorruptName();
        try
        {
            File.Move(Path, aside);
            m_Log.Warning($"Settings file {Path} is corrupt ({problem}); moved to {aside}, starting with defaults");
        }
        catch (Exception e)
        {
            m_Log.Warning($"Settings file {Path} is corrupt ({problem}) and could not be moved aside ({e.Message}); starting with defaults");
        }
    }

    private string NextCorruptName()
    {
        // Takes the first free number, so earlier corrupt copies are kept: with .corrupt-1 and
        // .corrupt-2 present, the result ends in .corrupt-3.
        for (int n = 1; ; n++)
        {
            string candidate = Path + ".corrupt-" + n.ToString(CultureInfo.InvariantCulture);
            if (!File.Exists(candidate)) return candidate;
        }
    }

    /// <summary>Fills <paramref name="into"/>; returns what is wrong with the file, or null when it is sound.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, SettingValue> into)
    {
        JsonDocument doc;
        try
        {
            // An empty file also lands in the catch below, since it holds no JSON value.
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return "bad JSON: " + e.Message;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the root is not an object";
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var e = entry.Value;
                // The object check must come first, because TryGetProperty throws on any other
                // JSON type. Extra properties in an entry are ignored.
                if (e.ValueKind != JsonValueKind.Object ||
                    !e.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String ||
                    !e.TryGetProperty("value", out var value))
                    return $"entry '{entry.Name}' is not {{\"kind\",\"value\"}}";
                // The JSON type is tested before each read because the typed getters throw on a
                // mismatch. An int of 1.5 or one beyond 32 bits gives null, as does an unknown
                // kind, and a single null rejects the whole file.
                SettingValue? parsed = kind.GetString() switch
                {
                    "int" => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) ? SettingValue.Of(i) : null,
                    "float" => ReadFloat(value),
                    "string" => value.ValueKind == JsonValueKind.String ? SettingValue.Of(value.GetString()!) : null,
                    _ => null,
                };
                if (parsed == null) return $"entry '{entry.Name}' has a bad kind or value";
                // The indexer lets the last of two entries with the same name win, where Add would
                // throw.
                into[entry.Name] = parsed.Value;
            }
        }
        return null;
    }

    private static SettingValue? ReadFloat(JsonElement value)
    {
        // An oversized number such as 1e39 can be read as infinity with TryGetSingle still
        // returning true, so the finite check is what refuses it.
        if (value.ValueKind == JsonValueKind.Number)
            return value.TryGetSingle(out float f) && float.IsFinite(f) ? SettingValue.Of(f) : null;
        if (value.ValueKind == JsonValueKind.String)
            return value.GetString() switch
            {
                "NaN" => SettingValue.Of(float.NaN),
                "Infinity" => SettingValue.Of(float.PositiveInfinity),
                "-Infinity" => SettingValue.Of(float.NegativeInfinity),
                _ => null,
            };
        return null;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before ToArray runs, which flushes its last bytes into the
        // buffer. Reading the buffer inside this block could return cut-off JSON.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var (key, v) in m_Values)
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case SettingKind.Int:
                        w.WriteString("kind", "int");
                        w.WriteNumber("value", v.Int);
                        break;
                    case SettingKind.Float:
                        w.WriteString("kind", "float");
                        // WriteNumber throws for NaN and the infinities, as JSON has no number for
                        // them. They go out as the strings that ReadFloat matches exactly, case
                        // included.
                        if (float.IsFinite(v.Float)) w.WriteNumber("value", v.Float);
                        else w.WriteString("value", float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        w.WriteString("kind", "string");
                        w.WriteString("value", v.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Serialize runs inside the try as well, so its errors are logged too and do not reach the
    /// code that changed a setting. Each write carries all values, so the next one that succeeds
    /// also saves changes whose own write failed.
    /// </summary>
    private protected override void OnChanged()
    {
        try
        {
            FileUtil.WriteAllBytesAtomic(Path, Serialize());
        }
        catch (Exception e)
        {
            m_Log.Error($"Cannot write settings file {Path}: {e.Message}; the change is kept in memory only");
        }
    }
}
