namespace Zolvane.Engine.UI;

/// <summary>
/// A widget event (a click, a value change). Listeners run in the order they were added; one that throws is
/// logged and the others still run. Listeners added or removed while it fires take effect the next time.
/// </summary>
public class UIEvent
{
    private readonly List<Action> m_Listeners = new(2);
    private Action[] m_Snapshot = Array.Empty<Action>();
    private bool m_SnapshotStale;

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
        m_SnapshotStale = true;
    }

    public void RemoveListener(Action listener)
    {
        if (m_Listeners.Remove(listener)) m_SnapshotStale = true;
    }

    public void RemoveAllListeners()
    {
        m_Listeners.Clear();
        m_SnapshotStale = true;
    }

    public void Invoke()
    {
        if (m_SnapshotStale) { m_Snapshot = m_Listeners.ToArray(); m_SnapshotStale = false; }
        var listeners = m_Snapshot;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { UIEventLog.Fault(e); }
        }
    }
}
