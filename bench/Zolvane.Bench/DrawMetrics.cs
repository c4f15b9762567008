namespace Zolvane.Bench;

/// <summary>
/// Figures a benchmark process measures itself, handed to the summary through small files: the benchmark runs
/// in a child process, the summary is printed by the parent. The folder comes from ZOLVANE_BENCH_METRICS,
/// which <see cref="Program"/> sets before any child starts.
/// </summary>
internal static class DrawMetrics
{
    public const string Variable = "ZOLVANE_BENCH_METRICS";

    public const string ThreadCpu = "Main-thread CPU/frame";
    public const string BeforeGl = "CPU before GL/frame";
    public const string ProcessCpu = "Process CPU/frame";
    public const string DrawCalls = "Draw calls/frame";
    public const string BytesPerFrame = "Alloc/frame (300 frames)";

    public static string Folder =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } f ? f : Path.Combine(Directory.GetCurrentDirectory(), "BenchmarkDotNet.Artifacts", "metrics");

    /// <summary>The file name of one benchmark case: its method and parameter values.</summary>
    public static string KeyOf(string method, params object?[] parameters)
    {
        var key = method;
        foreach (var p in parameters) key += "-" + Convert.ToString(p, System.Globalization.CultureInfo.InvariantCulture);
        return key;
    }

    public static void Write(string benchmark, IReadOnlyDictionary<string, string> values)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllLines(Path.Combine(Folder, benchmark + ".txt"), values.Select(kv => $"{kv.Key}={kv.Value}"));
    }

    public static string? Read(string benchmark, string key)
    {
        var path = Path.Combine(Folder, benchmark + ".txt");
        if (!File.Exists(path)) return null;
        foreach (var line in File.ReadAllLines(path))
        {
            int eq = line.IndexOf('=');
            if (eq > 0 && line[..eq] == key) return line[(eq + 1)..];
        }
        return null;
    }

    /// <summary>Removes figures of an earlier run, so a failed run shows none.</summary>
    public static void Clear()
    {
        if (!Directory.Exists(Folder)) return;
        foreach (var f in Directory.GetFiles(Folder, "*.txt")) File.Delete(f);
    }
}
