/*
 * Keeps callbacks in the order they were added and calls them from a cached array, so a listener
 * may add or remove listeners during Invoke without disturbing the pass under way. Changes to the
 * list only mark the array stale, and the next Invoke copies it again.
 */
namespace Zolvane.Engine.UI;

/// <summary>A widget event with a value (a toggle's state, a slider's value, an input field's text).</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> m_Listeners = new(2);
    private Action<T>[] m_Snapshot = Array.Empty<Action<T>>();
    private bool m_SnapshotStale;

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
        m_SnapshotStale = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (m_Listeners.Remove(listener)) m_SnapshotStale = true;
    }

    public void RemoveAllListeners()
    {
        m_Listeners.Clear();
        m_SnapshotStale = true;
    }

    public void Invoke(T value)
    {
        if (m_SnapshotStale) { m_Snapshot = m_Listeners.ToArray(); m_SnapshotStale = false; }
        var listeners = m_Snapshot;
        for (int i = 0; i < listeners.Length; i++)
        {
            // Caught per listener, so one that throws is reported and the rest still run.
            try { listeners[i](value); }
            catch (Exception e) { UIEventLog.Fault(e); }
        }
    }
}
