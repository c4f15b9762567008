/*
 * Answers size queries for one rect and one axis, where axis 0 is width and any other value is
 * height. The public getters all lead to Get, which scans the object's components afresh on each
 * call and stores nothing. Results therefore reflect what the elements report at that moment, so
 * computed inputs must be up to date before asking.
 */
namespace Zolvane.Engine.UI;

/// <summary>
/// Reads the sizes a rect asks for from the layout elements on its object (layout groups, images, texts,
/// layout elements). Where several set a value, the highest priority wins, then the largest value.
/// </summary>
public static class LayoutUtility
{
    private enum Property { Min, Preferred, Flexible }

    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, Property.Min, 0f);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis) =>
        MathF.Max(Get(rt, axis, Property.Min, 0f), Get(rt, axis, Property.Preferred, 0f));

    /// <summary>
    /// Zero when no enabled component sets a flexible size.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, Property.Flexible, 0f);

    public static float GetMinWidth(RectTransform rt) => GetMinSize(rt, 0);
    public static float GetMinHeight(RectTransform rt) => GetMinSize(rt, 1);
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);
    public static float GetFlexibleWidth(RectTransform rt) => GetFlexibleSize(rt, 0);
    public static float GetFlexibleHeight(RectTransform rt) => GetFlexibleSize(rt, 1);

    /// <summary>Whether the object's parent layout group should leave it alone.</summary>
    public static bool IgnoresLayout(RectTransform rt)
    {
        // One enabled ignorer that says yes is enough; a disabled one has no say.
        var comps = rt.gameObject.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { ignoreLayout: true } && comps[i] is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>
    /// Picks one component's value rather than adding them up. Given 100 at priority 0 and 50 at
    /// priority 1, the result is 50; given 100 and 50 at the same priority, it is 100.
    /// </summary>
    private static float Get(RectTransform rt, int axis, Property property, float fallback)
    {
        float best = fallback;
        int bestPriority = int.MinValue;
        var comps = rt.gameObject.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            float v;
            int priority;
            if (c is ILayoutElement e)
            {
                if (c is Behaviour { isActiveAndEnabled: false }) continue;
                priority = e.layoutPriority;
                v = property switch
                {
                    Property.Min => axis == 0 ? e.minWidth : e.minHeight,
                    Property.Preferred => axis == 0 ? e.preferredWidth : e.preferredHeight,
                    _ => axis == 0 ? e.flexibleWidth : e.flexibleHeight,
                };
            }
            else if (c is Text t)
            {
                if (!t.isActiveAndEnabled) continue;
                // A Text that is not an ILayoutElement competes at priority 0 with a minimum of 0
                // and no flexible size, since -1 is skipped below.
                priority = 0;
                v = property switch
                {
                    Property.Min => 0f,
                    Property.Preferred => axis == 0 ? t.preferredWidth : t.preferredHeight,
                    _ => -1f,
                };
            }
            else continue;

            // Negative or NaN means not set. Skipping it before the priority check lets a
            // lower-priority value through, whereas an explicit 0 at a higher priority still wins.
            if (v < 0 || float.IsNaN(v)) continue;
            if (priority > bestPriority) { best = v; bestPriority = priority; }
            else if (priority == bestPriority && v > best) best = v;
        }
        return best;
    }
}
