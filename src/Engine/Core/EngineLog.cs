namespace Zolvane.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, int Frame);

/// <summary>
/// The engine's own log: start-up, loaders and faults in callbacks land here. Lines are kept in a bounded
/// ring so tests can read them; sinks (console, file) are optional.
/// </summary>
public sealed class EngineLog
{
    private readonly object m_Lock = new();
    private readonly LogLine[] m_Ring;
    private int m_Start, m_Count;

    public EngineLog(int capacity = 4096) => m_Ring = new LogLine[Math.Max(16, capacity)];

    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Frame number stamped on new lines; set by the runtime.</summary>
    public int Frame { get; set; }

    public event Action<LogLine>? LineWritten;

    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Exception(string where, Exception e) => Write(LogLevel.Error, $"{where} failed: {e}");

    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        var line = new LogLine(level, text, Frame);
        lock (m_Lock)
        {
            int idx = (m_Start + m_Count) % m_Ring.Length;
            m_Ring[idx] = line;
            if (m_Count < m_Ring.Length) m_Count++;
            else m_Start = (m_Start + 1) % m_Ring.Length;
        }
        try { LineWritten?.Invoke(line); }
        catch { /* a broken sink must not break the caller */ }
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (m_Lock)
            {
                var list = new LogLine[m_Count];
                for (int i = 0; i < m_Count; i++) list[i] = m_Ring[(m_Start + i) % m_Ring.Length];
                return list;
            }
        }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        foreach (var l in Lines)
            if ((level == null || l.Level == level) && l.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear() { lock (m_Lock) { m_Start = 0; m_Count = 0; } }
}
