using System.Collections.Concurrent;

namespace Zolvane.Engine;

/// <summary>
/// Hands work from other threads to the main thread. Anything may post; only the frame loop drains,
/// in posting order, at the start of each frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> m_Queue = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_Queue.Enqueue(action);
    }

    public int Count => m_Queue.Count;

    /// <summary>Runs what was queued before the call; work posted while draining waits for the next drain.</summary>
    internal void Drain(EngineLog log)
    {
        int n = m_Queue.Count;
        for (int i = 0; i < n && m_Queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { log.Exception("main-thread completion", e); }
        }
    }
}
