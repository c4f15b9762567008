/*
 * Takes components from waking to destruction and logs what their callbacks throw, so one fault
 * does not stop the rest. ComponentAdded, EndBatch or PropagateActive wakes a component, Enable
 * queues a behaviour in m_Added, and StartPass moves it into m_Live and the callback lists that
 * the update passes walk. A behaviour's m_UpdateSlot records where it stands: -1 is unlisted, -2
 * is queued in m_Added, and 0 or more is its index in m_Live. The runtime calls StartPass before
 * the update passes and EndOfFramePass after them, where queued destroys run and Compact closes
 * gaps.
 */
namespace Zolvane.Engine;

/// <summary>
/// Runs the component callbacks in the order game code relies on: Awake when added (or on first activation),
/// OnEnable/OnDisable on activation changes, Start once before the first Update, destroys at the end of the frame.
/// Lists are never changed while they are walked: additions wait for the next start pass.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineRuntime m_Runtime;
    private readonly List<Behaviour?> m_Live = new(1024);
    // The frame passes walk only the behaviours that override their callback.
    private readonly CallbackList m_Updates = new(CallbackOverrides.Update);
    private readonly CallbackList m_FixedUpdates = new(CallbackOverrides.FixedUpdate);
    private readonly CallbackList m_LateUpdates = new(CallbackOverrides.LateUpdate);
    private readonly List<Behaviour> m_Added = new(64);
    private readonly List<Component> m_PendingAwake = new();
    private readonly List<EngineObject> m_DestroyQueue = new();
    private readonly List<(EngineObject Obj, float Time)> m_TimedDestroys = new();
    /// <summary>
    /// Number of null entries in m_Live, left by Disable until Compact runs.
    /// </summary>
    private int m_Holes;
    /// <summary>
    /// Nesting depth of open batches; only closing the outermost one wakes the pending components.
    /// </summary>
    private int m_Batch;

    public Lifecycle(EngineRuntime runtime) => m_Runtime = runtime;

    /// <summary>
    /// With 5 entries in m_Live, 1 of them a hole, and 2 queued, this gives 6.
    /// </summary>
    public int LiveCount => m_Live.Count - m_Holes + m_Added.Count;

    // ---- batches (scene builds, clones, template loads): wake everything once the tree is complete ----

    public void BeginBatch() => m_Batch++;

    public void EndBatch()
    {
        if (--m_Batch > 0) return;
        m_Batch = 0;
        // Copied and cleared first, because an Awake below may add components or open another
        // batch.
        var pending = m_PendingAwake.ToArray();
        m_PendingAwake.Clear();
        // Every flag is cleared before the first wake, since PropagateActive skips flagged
        // components and an Awake may activate an object whose components are still to come in
        // this loop.
        foreach (var c in pending) c.m_AwakePending = false;
        foreach (var c in pending)
        {
            // An earlier callback in this loop may already have destroyed or woken it. One on an
            // inactive object stays unwoken until PropagateActive first activates it.
            if (c.IsDestroyed || c.m_Awoken) continue;
            if (c.gameObject.activeInHierarchy) Wake(c);
        }
    }

    public void ComponentAdded(Component c)
    {
        m_Runtime.UiChanged();
        if (m_Batch > 0)
        {
            c.m_AwakePending = true;
            m_PendingAwake.Add(c);
            return;
        }
        if (c.gameObject.activeInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        // Set before the callback, so an Awake that switches its object off and on again does not
        // wake the component twice.
        c.m_Awoken = true;
        Guard(c, "Awake", static x => x.InternalAwake());
        // Everything is checked again because Awake itself may have destroyed, disabled or
        // deactivated the component.
        if (!c.IsDestroyed && !c.IsDestroyPending && IsEnabled(c) && c.gameObject.activeInHierarchy) Enable(c);
    }

    private static bool IsEnabled(Component c) => c is not Behaviour b || b.enabled;

    private void Enable(Component c)
    {
        if (c.m_Live) return;
        c.m_Live = true;
        // A behaviour disabled and enabled again before the next StartPass still has slot -2, so
        // it is not queued twice.
        if (c is Behaviour b && b.m_UpdateSlot == -1)
        {
            b.m_UpdateSlot = -2;
            m_Added.Add(b);
        }
        Guard(c, "OnEnable", static x => x.InternalEnable());
    }

    private void Disable(Component c)
    {
        if (!c.m_Live) return;
        c.m_Live = false;
        // The entry is set to null rather than removed, so the slots of the others stay valid. A
        // behaviour still queued at -2 stays in m_Added, and StartPass drops it if it is not live
        // by then.
        if (c is Behaviour b && b.m_UpdateSlot >= 0)
        {
            m_Live[b.m_UpdateSlot] = null;
            b.m_UpdateSlot = -1;
            m_Holes++;
            m_Updates.Remove(b);
            m_FixedUpdates.Remove(b);
            m_LateUpdates.Remove(b);
        }
        Guard(c, "OnDisable", static x => x.InternalDisable());
    }

    public void EnabledChanged(Behaviour b)
    {
        m_Runtime.UiChanged();
        // Before Awake a change of the flag needs no callback; Wake reads the flag when its time
        // comes.
        if (!b.m_Awoken) return;
        if (b.enabled && b.gameObject.activeInHierarchy) Enable(b);
        else if (!b.enabled) Disable(b);
    }

    public void PropagateActive(GameObject go, bool active)
    {
        // An unchanged state ends the walk here, so a child that is inactive by its own flag gets
        // no callbacks when its parent is switched off.
        if (go.m_ActiveInHierarchy == active) return;
        go.m_ActiveInHierarchy = active;
        m_Runtime.UiChanged();
        // A copy, because the callbacks may add or remove components.
        var comps = go.m_Components.ToArray();
        if (active)
        {
            foreach (var c in comps)
            {
                // Components pending in a batch are left for EndBatch to wake.
                if (c.IsDestroyed || c.m_AwakePending) continue;
                if (!c.m_Awoken) Wake(c);
                else if (IsEnabled(c)) Enable(c);
                if (!go.m_ActiveInHierarchy) return; // a callback deactivated it again
            }
        }
        else
        {
            foreach (var c in comps)
            {
                if (c.IsDestroyed) continue;
                Disable(c);
                // Deactivating the object stops its routines, even for a behaviour that was
                // already disabled; EnabledChanged does not do this.
                if (c is Behaviour b) m_Runtime.Routines.StopAll(b);
            }
        }
        var children = go.transform.m_Children.ToArray();
        foreach (var child in children)
        {
            if (child.IsDestroyed) continue;
            // Reads the object's current state instead of the argument, since a callback above may
            // have changed it.
            PropagateActive(child.gameObject, go.m_ActiveInHierarchy && child.gameObject.activeSelf);
        }
    }

    // ---- frame passes ----

    /// <summary>Brings newly enabled behaviours into the update list and starts them.</summary>
    public void StartPass()
    {
        if (m_Added.Count == 0) return;
        // Behaviours enabled by a Start below land in the emptied m_Added and wait for the next
        // pass.
        var added = m_Added.ToArray();
        m_Added.Clear();
        foreach (var b in added)
        {
            if (b.m_UpdateSlot != -2) continue;
            if (!b.m_Live || b.IsDestroyed) { b.m_UpdateSlot = -1; continue; }
            b.m_UpdateSlot = m_Live.Count;
            m_Live.Add(b);
            int calls = CallbackOverrides.Of(b.GetType());
            if ((calls & CallbackOverrides.Update) != 0) m_Updates.Add(b);
            if ((calls & CallbackOverrides.FixedUpdate) != 0) m_FixedUpdates.Add(b);
            if ((calls & CallbackOverrides.LateUpdate) != 0) m_LateUpdates.Add(b);
        }
        // A second loop, so every behaviour of the group has its slot before the first Start runs
        // and can be disabled properly from another's Start.
        foreach (var b in added)
        {
            // m_Started is not reset on disable, so a behaviour enabled again is listed again but
            // Start does not repeat.
            if (b.m_Started || !b.m_Live || b.IsDestroyed) continue;
            b.m_Started = true;
            Guard(b, "Start", static x => ((Behaviour)x).InternalStart());
        }
    }

    public void UpdatePass()
    {
        foreach (var b in m_Updates.Items)
        {
            // Skips empty entries and behaviours whose Start has not run, so Update cannot come
            // before Start.
            if (b == null || !b.m_Started) continue;
            try { b.InternalUpdate(); }
            catch (Exception e) { Fault(b, "Update", e); }
        }
    }

    public void FixedUpdatePass()
    {
        foreach (var b in m_FixedUpdates.Items)
        {
            if (b == null || !b.m_Started) continue;
            try { b.InternalFixedUpdate(); }
            catch (Exception e) { Fault(b, "FixedUpdate", e); }
        }
    }

    public void LateUpdatePass()
    {
        foreach (var b in m_LateUpdates.Items)
        {
            if (b == null || !b.m_Started) continue;
            try { b.InternalLateUpdate(); }
            catch (Exception e) { Fault(b, "LateUpdate", e); }
        }
    }

    public void ForEachLive(Action<Behaviour> action, string what)
    {
        // Collected before any call, because the action may enable or disable behaviours and so
        // change both lists; m_Live is tested again before each call.
        var snapshot = new List<Behaviour>(m_Live.Count + m_Added.Count);
        foreach (var b in m_Live) if (b != null) snapshot.Add(b);
        foreach (var b in m_Added) if (b.m_Live && b.m_UpdateSlot == -2) snapshot.Add(b);
        foreach (var b in snapshot)
        {
            if (!b.m_Live) continue;
            try { action(b); }
            catch (Exception e) { Fault(b, what, e); }
        }
    }

    private void Compact()
    {
        m_Updates.Compact();
        m_FixedUpdates.Compact();
        m_LateUpdates.Compact();
        if (m_Holes == 0) return;
        // Moves entries down in order and renumbers them: [A, null, C] becomes [A, C], and C's
        // slot goes from 2 to 1.
        int w = 0;
        for (int r = 0; r < m_Live.Count; r++)
        {
            var b = m_Live[r];
            if (b == null) continue;
            b.m_UpdateSlot = w;
            m_Live[w++] = b;
        }
        m_Live.RemoveRange(w, m_Live.Count - w);
        m_Holes = 0;
    }

    // ---- destroys ----

    public void RequestDestroy(EngineObject obj, float delay)
    {
        if (delay > 0)
        {
            // Timed on scaled game time, and not marked pending until due, so the object carries
            // on as normal meanwhile.
            m_TimedDestroys.Add((obj, m_Runtime.TimeState.time + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        m_DestroyQueue.Add(obj);
    }

    /// <summary>End of frame: destroys requested during the frame take effect.</summary>
    public void EndOfFramePass()
    {
        if (m_TimedDestroys.Count > 0)
        {
            float now = m_Runtime.TimeState.time;
            // Walks backwards so that RemoveAt does not shift entries still to be checked.
            for (int i = m_TimedDestroys.Count - 1; i >= 0; i--)
            {
                if (m_TimedDestroys[i].Time > now) continue;
                var o = m_TimedDestroys[i].Obj;
                m_TimedDestroys.RemoveAt(i);
                RequestDestroy(o, 0);
            }
        }
        // Destroys requested by OnDestroy callbacks run in the same pass.
        for (int i = 0; i < m_DestroyQueue.Count; i++) DestroyNow(m_DestroyQueue[i]);
        m_DestroyQueue.Clear();
        // Done after the frame's passes, because renumbering would upset a walk in progress.
        Compact();
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform t:
                m_Runtime.Log.Warning($"Destroying the transform of '{t.name}' is not allowed; destroy the object instead");
                // Takes back the mark set by RequestDestroy, since the transform lives on.
                t.IsDestroyPending = false;
                break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        // The order matters: OnDisable and OnDestroy run while the tree is whole and nothing in it
        // is marked destroyed, then the object is unlinked, and last the subtree is marked. The
        // pending mark makes a Destroy call from those callbacks do nothing for this object.
        go.IsDestroyPending = true;
        if (go.m_ActiveInHierarchy) SilentDeactivate(go);
        CallOnDestroy(go);
        var t = go.transform;
        if (t.m_Parent != null) t.m_Parent.m_Children.Remove(t);
        else m_Runtime.Scenes.RemoveRoot(go);
        t.m_Parent = null;
        MarkDestroyed(go);
        m_Runtime.HierarchyChanged();
    }

    // Deactivation callbacks without touching activeSelf (the object keeps its flag while it goes).
    private void SilentDeactivate(GameObject go) => PropagateActive(go, false);

    private void CallOnDestroy(GameObject go)
    {
        foreach (var c in go.m_Components.ToArray())
        {
            // Components that never woke get no OnDestroy. Parents are called before their
            // children.
            if (c.IsDestroyed || !c.m_Awoken) continue;
            Guard(c, "OnDestroy", static x => x.InternalDestroy());
        }
        foreach (var child in go.transform.m_Children.ToArray()) CallOnDestroy(child.gameObject);
    }

    private void MarkDestroyed(GameObject go)
    {
        foreach (var child in go.transform.m_Children) MarkDestroyed(child.gameObject);
        foreach (var c in go.m_Components)
        {
            // Cancels delayed calls as well, which deactivation alone leaves in place.
            if (c is Behaviour b) { m_Runtime.Routines.StopAll(b); m_Runtime.Invokes.Cancel(b, null); }
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
        m_Runtime.Tweens.TargetDestroyed(go);
    }

    private void DestroyComponent(Component c)
    {
        m_Runtime.UiChanged();
        // OnDisable, then OnDestroy, run while the component is still attached and listed, so both
        // can use its object and find its siblings.
        Disable(c);
        if (c is Behaviour b) { m_Runtime.Routines.StopAll(b); m_Runtime.Invokes.Cancel(b, null); }
        if (c.m_Awoken) Guard(c, "OnDestroy", static x => x.InternalDestroy());
        c.gameObject.m_Components.Remove(c);
        c.IsDestroyed = true;
    }

    // ---- faults ----

    private void Guard(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Fault(c, what, e); }
    }

    private void Fault(Component c, string what, Exception e) =>
        m_Runtime.Log.Exception($"{c.GetType().Name}.{what} on '{SafeName(c)}'", e);

    private static string SafeName(Component c)
    {
        // The gameObject property throws on an unattached component; the fallback keeps fault
        // logging from failing in turn.
        try { return c.gameObject.transform.GetPath(); } catch { return "?"; }
    }
}
