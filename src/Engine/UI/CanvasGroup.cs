namespace Zolvane.Engine.UI;

/// <summary>
/// Fades, disables or lets pointer input through a whole subtree: its alpha multiplies every graphic
/// below it, and its interactable and blocks-raycasts flags combine with those of the groups above it
/// unless it ignores them.
/// </summary>
public sealed class CanvasGroup : Behaviour, IHasAlpha
{
    private float m_Alpha = 1f;

    public float alpha
    {
        get => m_Alpha;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == m_Alpha) return;
            m_Alpha = v;
            if (IsAttached) gameObject.Runtime.UiChanged();
        }
    }

    /// <summary>When false, selectables below do not respond.</summary>
    public bool interactable = true;

    /// <summary>When false, graphics below are not hit by the pointer: taps go to what lies beneath.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Starts afresh instead of combining with the groups above.</summary>
    public bool ignoreParentGroups;

    /// <summary>Whether selectables under <paramref name="t"/> may respond, by the enabled groups above it.</summary>
    internal static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var comps = p.gameObject.m_Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return true;
    }
}
