/*
 * Queues layout roots and rebuilds them together, or lays out one at once on demand. Mark turns a
 * rect into its root and queues it; RebuildPending empties the queue and passes the roots still
 * worth laying out to Rebuild, which ForceRebuildLayoutImmediate reaches directly. Rebuild walks
 * the tree with Calculate, Control and Accept, skipping inactive branches. While it runs,
 * m_Rebuilding makes Mark ignore requests, so one raised from a layout callback is not queued for
 * later.
 */
namespace Zolvane.Engine.UI;

/// <summary>
/// Runs layout where it was asked for. A request on a rect climbs to the topmost layout group that contains
/// it; the pending roots are rebuilt before the next hit test and the next draw: sizes are gathered bottom-up
/// and set top-down, widths before heights.
/// </summary>
public sealed class LayoutRebuilder
{
    private readonly UIState m_State;
    /// <summary>
    /// Keeps a root from entering m_Order twice; the two are filled and cleared together.
    /// </summary>
    private readonly HashSet<RectTransform> m_Pending = new(ReferenceEqualityComparer.Instance);
    private readonly List<RectTransform> m_Order = new(16);
    private readonly List<RectTransform> m_Work = new(16);
    private bool m_Rebuilding;

    internal LayoutRebuilder(UIState state) => m_State = state;

    /// <summary>Layout roots waiting for a rebuild.</summary>
    internal int PendingCount => m_Order.Count;

    /// <summary>Asks for the layout containing <paramref name="rect"/> to run before the next hit test or draw.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect is null || rect.IsDestroyed) return;
        UIState.For(rect.gameObject.Runtime).Layout.Mark(rect);
    }

    /// <summary>Lays out <paramref name="rect"/> and everything under it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (rect is null || rect.IsDestroyed) return;
        UIState.For(rect.gameObject.Runtime).Layout.Rebuild(rect);
    }

    /// <summary>
    /// Starts from the rect itself if it has an enabled controller, then climbs while each parent
    /// has an enabled group. With groups on A and B in A &gt; B &gt; label, marking the label
    /// queues A; with a group on B alone it queues B. With neither a controller nor a parent group,
    /// nothing is queued.
    /// </summary>
    internal void Mark(RectTransform rect)
    {
        if (m_Rebuilding) return;
        RectTransform? root = HasController(rect) ? rect : null;
        for (var p = rect.parent as RectTransform; p != null; p = p.parent as RectTransform)
        {
            if (!HasGroup(p)) break;
            root = p;
        }
        if (root == null) return;
        if (m_Pending.Add(root)) m_Order.Add(root);
    }

    internal void RebuildPending()
    {
        if (m_Order.Count == 0) return;
        // The queue is emptied before any layout runs, so a destroyed or inactive root is dropped
        // here, not retried.
        m_Work.Clear();
        m_Work.AddRange(m_Order);
        m_Order.Clear();
        m_Pending.Clear();
        for (int i = 0; i < m_Work.Count; i++)
        {
            var rt = m_Work[i];
            if (rt.IsDestroyed || !rt.gameObject.activeInHierarchy) continue;
            if (HasPendingAncestor(rt, i)) continue;
            Rebuild(rt);
        }
        m_Work.Clear();
    }

    // A root inside another pending root is laid out with it.
    private bool HasPendingAncestor(RectTransform rt, int self)
    {
        // Entries already rebuilt stay in m_Work, so a nested root is skipped whether its ancestor
        // was queued before or after it.
        for (int j = 0; j < m_Work.Count; j++)
        {
            var other = m_Work[j];
            if (j != self && rt.IsChildOf(other) && !other.IsDestroyed && other.gameObject.activeInHierarchy) return true;
        }
        return false;
    }

    internal void Rebuild(RectTransform root)
    {
        // Only the outermost call clears the flag; a nested rebuild leaves it set for the one
        // still running.
        bool outer = !m_Rebuilding;
        m_Rebuilding = true;
        try
        {
            Calculate(root, 0);
            Control(root, 0);
            // Heights wait until widths are set because they can depend on them: a wrapping Text
            // measures preferredHeight against the current rect width.
            Calculate(root, 1);
            Control(root, 1);
            Accept(root);
        }
        finally
        {
            if (outer) m_Rebuilding = false;
        }
    }

    private void Calculate(Transform t, int axis)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var children = t.m_Children;
        // Children go first, so a group can read inputs its children have already computed.
        for (int i = 0; i < children.Count; i++) Calculate(children[i], axis);
        var comps = t.gameObject.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
            try
            {
                if (axis == 0) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex) { Fault(comps[i], ex); }
        }
    }

    private void Control(Transform t, int axis)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var comps = t.gameObject.m_Components;
        // Self-sizing first, so that groups place children inside the final size.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
                // Pass 0 takes only self controllers and pass 1 only the others, so none runs
                // twice per axis.
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                try
                {
                    if (axis == 0) c.SetLayoutHorizontal();
                    else c.SetLayoutVertical();
                }
                catch (Exception ex) { Fault(comps[i], ex); }
            }
        }
        var children = t.m_Children;
        for (int i = 0; i < children.Count; i++) Control(children[i], axis);
    }

    private static void Accept(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var comps = t.gameObject.m_Components;
        // Unlike the other walks, this one also reaches disabled components.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutPolled p) p.AcceptCurrent();
        var children = t.m_Children;
        for (int i = 0; i < children.Count; i++) Accept(children[i]);
    }

    private void Fault(Component c, Exception e) =>
        m_State.Runtime.Log.Exception($"Layout of {c.GetType().Name} on '{c.transform.GetPath()}'", e);

    private static bool HasController(RectTransform rt)
    {
        var comps = rt.gameObject.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController && comps[i] is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    private static bool HasGroup(RectTransform rt)
    {
        var comps = rt.gameObject.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutGroup && comps[i] is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }
}
