using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zolvane.Foundation.Sdk;

/// <summary>
/// The analytics stand-ins' record: one JSON object a line in "analytics.log" in the app's persistent folder
/// (beside the data directory, which start-up may wipe). Every line carries "sdk", "type" and the local
/// "time"; a line that cannot be written is logged and dropped.
/// </summary>
public sealed class AnalyticsFile
{
    public const string FileName = "analytics.log";

    private static readonly object s_Lock = new();
    private readonly Zolvane.Engine.EngineLog m_Log;
    private bool m_Failing;

    public AnalyticsFile(string folder, Zolvane.Engine.EngineLog log)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        m_Log = log;
    }

    public string Path { get; }

    /// <summary>Appends one line: "sdk", "type", "time", then the given fields in order (null values are left out).</summary>
    public void Write(string sdk, string type, params (string Key, object? Value)[] fields)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("sdk", sdk);
            w.WriteString("type", type);
            w.WriteString("time", WallTime.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
            foreach (var (key, value) in fields)
            {
                switch (value)
                {
                    case null: break;
                    case string s: w.WriteString(key, s); break;
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
        lock (s_Lock)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                File.AppendAllText(Path, line, new UTF8Encoding(false));
                m_Failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                if (m_Failing) return;
                m_Failing = true;
                m_Log.Error($"{StandInLog.Tag}analytics file '{Path}' cannot be written ({e.Message}); events are dropped until it can");
            }
        }
    }
}
