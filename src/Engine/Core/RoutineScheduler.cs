/*
 * Runs coroutine-style enumerators on the calling thread, with m_Running as the list of live
 * routines. Step advances a routine until it yields something it must wait for, and Wait records
 * that on the routine. Tick and EndOfFrame later test the record and call Step again. Stop and
 * Finish just mark a routine done and detach it from its host; Compact drops it from m_Running at
 * the end of a pass, so indexes stay valid while a pass is stepping routines.
 */
using System.Collections;

namespace Zolvane.Engine;

/// <summary>Steps routines: the first step inside StartCoroutine, later steps in the frame's routine pass or its end-of-frame pass.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineRuntime m_Runtime;
    private readonly List<Routine> m_Running = new(256);
    private bool m_InEndOfFrame;

    public RoutineScheduler(EngineRuntime runtime) => m_Runtime = runtime;

    public int Count => m_Running.Count;

    public Routine Start(Behaviour host, IEnumerator e)
    {
        // IsAttached is tested before gameObject is read. A refused start returns a routine that
        // is already done, so a caller that yields on it carries on at once.
        if (host.IsDestroyed || !host.IsAttached || !host.gameObject.activeInHierarchy)
        {
            m_Runtime.Log.Warning($"Routine could not start: '{(host.IsAttached ? host.name : host.GetType().Name)}' is inactive or destroyed");
            return Routine.Finished();
        }
        var r = new Routine(host, e, this);
        (host.m_Routines ??= new List<Routine>()).Add(r);
        // Both lists hold the routine before its first step, so code inside that step can already
        // stop it through its host. The routine returned may be done already if it never had to
        // wait.
        m_Running.Add(r);
        Step(r);
        return r;
    }

    /// <summary>A routine with no host (engine-internal flows, tests).</summary>
    public Routine StartDetached(IEnumerator e)
    {
        var r = new Routine(null, e, this);
        m_Running.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        // Setting IsDone first makes a second Stop harmless, and WasStopped tells this end apart
        // from Finish, which leaves it false.
        r.IsDone = true;
        r.WasStopped = true;
        r.m_Stack.Clear();
        r.Host?.m_Routines?.Remove(r);
    }

    public void StopAll(Behaviour host)
    {
        var list = host.m_Routines;
        if (list == null || list.Count == 0) return;
        // Iterates over a copy because Stop removes each routine from this same list.
        foreach (var r in list.ToArray()) Stop(r);
        list.Clear();
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        r.m_Stack.Clear();
        r.Host?.m_Routines?.Remove(r);
    }

    private void Step(Routine r)
    {
        int frame = m_Runtime.TimeState.frameCount;
        while (!r.IsDone)
        {
            var top = r.m_Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                m_Runtime.Log.Exception($"Routine on '{(r.Host != null && r.Host.IsAttached ? r.Host.gameObject.transform.GetPath() : "-")}'", e);
                // An exception in a nested enumerator ends the whole routine; the enumerators
                // below it on the stack are not resumed.
                Finish(r);
                return;
            }
            // Stop has emptied the stack by now, so going on to Pop would throw.
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                // A finished nested enumerator hands control back to its parent within the same
                // step, so nesting costs no extra frame.
                r.m_Stack.Pop();
                if (r.m_Stack.Count == 0) { Finish(r); return; }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    Wait(r, Routine.Wait.NextFrame, frame + 1);
                    return;
                case WaitForSeconds w:
                    // Even a zero delay waits until the next frame. A yield of 0.5 at time 2.0
                    // resumes in the first Tick from frame + 1 on whose time is at least 2.5.
                    Wait(r, Routine.Wait.Seconds, frame + 1);
                    r.m_ResumeTime = m_Runtime.TimeState.time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    Wait(r, Routine.Wait.Realtime, frame + 1);
                    r.m_ResumeTime = m_Runtime.TimeState.unscaledTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    // Yielded before the end-of-frame pass, this resumes in the same frame's pass;
                    // yielded during it, in the next frame's.
                    Wait(r, Routine.Wait.EndOfFrame, m_InEndOfFrame ? frame + 1 : frame);
                    return;
                case Routine inner:
                    if (inner.IsDone) continue;
                    // The frame is not advanced, so the wait can end in this frame's Tick if the
                    // inner routine is done when this one is checked. The target is set after
                    // Wait, which clears it.
                    Wait(r, Routine.Wait.Routine, frame);
                    r.m_WaitTarget = inner;
                    return;
                case IEnumerator nested:
                    // The nested enumerator takes its first step right away, in this same loop.
                    r.m_Stack.Push(nested);
                    continue;
                case IAsyncOperation op:
                    if (op.IsDone) continue;
                    Wait(r, Routine.Wait.Operation, frame);
                    r.m_WaitTarget = op;
                    return;
                case CustomYieldInstruction cy:
                    bool keep;
                    try { keep = cy.keepWaiting; }
                    catch (Exception e) { m_Runtime.Log.Exception("Routine wait condition", e); Finish(r); return; }
                    // A condition that is already met costs no frame; otherwise Tick asks again
                    // from the next frame.
                    if (!keep) continue;
                    Wait(r, Routine.Wait.Condition, frame + 1);
                    r.m_WaitTarget = cy;
                    return;
                default:
                    Wait(r, Routine.Wait.NextFrame, frame + 1);
                    return;
            }
        }
    }

    private static void Wait(Routine r, Routine.Wait kind, int frame)
    {
        r.m_Wait = kind;
        r.m_ResumeFrame = frame;
        r.m_WaitTarget = null;
    }

    /// <summary>The frame's routine pass (after Update): resumes what waits for a frame, seconds, an operation or a condition.</summary>
    public void Tick()
    {
        var ts = m_Runtime.TimeState;
        // The count is taken up front, so routines started during the pass, which have already had
        // their first step, are not visited until the next one.
        int n = m_Running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = m_Running[i];
            if (r.IsDone || ts.frameCount < r.m_ResumeFrame) continue;
            bool ready;
            switch (r.m_Wait)
            {
                case Routine.Wait.NextFrame: ready = true; break;
                case Routine.Wait.Seconds: ready = ts.time >= r.m_ResumeTime; break;
                case Routine.Wait.Realtime: ready = ts.unscaledTime >= r.m_ResumeTime; break;
                case Routine.Wait.Operation: ready = ((IAsyncOperation)r.m_WaitTarget!).IsDone; break;
                case Routine.Wait.Routine: ready = ((Routine)r.m_WaitTarget!).IsDone; break;
                case Routine.Wait.Condition:
                    try { ready = !((CustomYieldInstruction)r.m_WaitTarget!).keepWaiting; }
                    catch (Exception e) { m_Runtime.Log.Exception("Routine wait condition", e); Finish(r); continue; }
                    break;
                // End-of-frame waits land here and are left for EndOfFrame.
                default: ready = false; break;
            }
            if (ready) Step(r);
        }
        Compact();
    }

    public void EndOfFrame()
    {
        m_InEndOfFrame = true;
        try
        {
            int frame = m_Runtime.TimeState.frameCount;
            int n = m_Running.Count;
            for (int i = 0; i < n; i++)
            {
                var r = m_Running[i];
                if (!r.IsDone && r.m_Wait == Routine.Wait.EndOfFrame && r.m_ResumeFrame <= frame) Step(r);
            }
        }
        finally { m_InEndOfFrame = false; }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < m_Running.Count; i++)
        {
            var r = m_Running[i];
            // Moves live routines down in order: with B done, A, B, C becomes A, C, and the
            // leftover tail is cut off below.
            if (!r.IsDone) m_Running[w++] = r;
        }
        if (w < m_Running.Count) m_Running.RemoveRange(w, m_Running.Count - w);
    }
}
