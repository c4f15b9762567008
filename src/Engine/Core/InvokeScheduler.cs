/*
 * Keeps a list of pending calls, each tied to a behaviour and a method looked up once in Add, and
 * fires the due ones in Tick. Cancel only flags entries and Tick removes them after its walk, so
 * an invoked method may add or cancel calls without disturbing the loop.
 */
using System.Reflection;

namespace Zolvane.Engine;

/// <summary>Delayed and repeating calls of a behaviour's parameterless method by name, on scaled game time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Behaviour Host;
        public required string Method;
        public required MethodInfo Info;
        public float Due;
        /// <summary>
        /// Seconds between repeats; a negative value means a single call.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    private readonly EngineRuntime m_Runtime;
    private readonly List<Entry> m_Entries = new();

    public InvokeScheduler(EngineRuntime runtime) => m_Runtime = runtime;

    public void Add(Behaviour host, string method, float delay, float rate)
    {
        var info = host.FindMethod(method);
        if (info == null)
        {
            m_Runtime.Log.Warning($"Invoke: no method '{method}' without parameters on {host.GetType().Name}");
            return;
        }
        if (rate == 0f)
        {
            m_Runtime.Log.Warning($"InvokeRepeating '{method}': a repeat rate of 0 is not allowed; calling once");
            rate = -1f;
        }
        m_Entries.Add(new Entry
        {
            Host = host,
            Method = method,
            Info = info,
            Due = m_Runtime.TimeState.time + Math.Max(0f, delay),
            Rate = rate,
        });
    }

    public void Cancel(Behaviour host, string? method)
    {
        foreach (var e in m_Entries)
            if (ReferenceEquals(e.Host, host) && (method == null || e.Method == method)) e.Cancelled = true;
    }

    public bool IsInvoking(Behaviour host, string? method)
    {
        foreach (var e in m_Entries)
            if (!e.Cancelled && ReferenceEquals(e.Host, host) && (method == null || e.Method == method)) return true;
        return false;
    }

    public void Tick()
    {
        if (m_Entries.Count == 0) return;
        float now = m_Runtime.TimeState.time;
        // The count is fixed up front, so a call added by an invoked method waits for the next
        // Tick even with no delay.
        int n = m_Entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = m_Entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.Host.IsDestroyed) { e.Cancelled = true; continue; }
            // Settled before the call, so a method that throws or cancels itself leaves the entry
            // in a valid state. The next time counts from the old due time: due 1.0, rate 0.5 and
            // now 1.7 gives one call and a new due time of 1.5, which fires on the next Tick.
            if (e.Rate > 0) e.Due += e.Rate;
            else e.Cancelled = true;
            try { e.Info.Invoke(e.Host, null); }
            catch (TargetInvocationException ex) { m_Runtime.Log.Exception($"{e.Host.GetType().Name}.{e.Method} (delayed call)", ex.InnerException ?? ex); }
            catch (Exception ex) { m_Runtime.Log.Exception($"{e.Host.GetType().Name}.{e.Method} (delayed call)", ex); }
        }
        m_Entries.RemoveAll(static e => e.Cancelled);
    }
}
