using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>
/// Base of the layout groups: padding, child alignment, the list of children it places (active, not
/// ignoring layout) and the sizes it asks for itself. It notices children being added, removed, activated,
/// reordered or resized and settings being edited, and lays out again.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup, ILayoutPolled
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    [NonCloned] private readonly List<RectTransform> m_RectChildren = new(16);
    [NonCloned] private Vector2 m_TotalMin, m_TotalPreferred, m_TotalFlexible;
    [NonCloned] private int m_Signature;
    [NonCloned] private UIState? m_State;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The children placed at the last layout input pass.</summary>
    protected List<RectTransform> rectChildren => m_RectChildren;

    public virtual float minWidth => m_TotalMin.X;
    public virtual float preferredWidth => m_TotalPreferred.X;
    public virtual float flexibleWidth => m_TotalFlexible.X;
    public virtual float minHeight => m_TotalMin.Y;
    public virtual float preferredHeight => m_TotalPreferred.Y;
    public virtual float flexibleHeight => m_TotalFlexible.Y;
    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal() => CollectChildren();

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        m_State = UIState.For(gameObject.Runtime);
        m_State.LayoutComponents.Add(this);
        m_Signature = 0;
        SetDirty();
    }

    protected override void OnDisable()
    {
        m_State?.LayoutComponents.Remove(this);
        SetDirty();
    }

    protected internal override void OnCloned(Component source)
    {
        if (source is LayoutGroup g) padding = g.padding.Copy();
    }

    /// <summary>Asks for this group's layout to run again.</summary>
    public void SetDirty()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    private void CollectChildren()
    {
        m_RectChildren.Clear();
        var children = transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform rt || !rt.gameObject.activeInHierarchy) continue;
            if (LayoutUtility.IgnoresLayout(rt)) continue;
            m_RectChildren.Add(rt);
        }
    }

    // ---- change detection ----

    void ILayoutPolled.Poll()
    {
        if (!isActiveAndEnabled) return;
        int s = ComputeSignature();
        if (s == m_Signature) return;
        m_Signature = s;
        SetDirty();
    }

    void ILayoutPolled.AcceptCurrent() => m_Signature = ComputeSignature();

    private int ComputeSignature()
    {
        var h = new HashCode();
        var r = rectTransform.rect;
        h.Add(r.width);
        h.Add(r.height);
        h.Add(padding.left); h.Add(padding.right); h.Add(padding.top); h.Add(padding.bottom);
        h.Add(childAlignment);
        AddSettings(ref h);
        var children = transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            h.Add(c.InstanceId);
            bool live = c.gameObject.activeSelf;
            h.Add(live);
            if (!live || c is not RectTransform rt) continue;
            h.Add(LayoutUtility.IgnoresLayout(rt));
            var cr = rt.rect;
            h.Add(cr.width);
            h.Add(cr.height);
        }
        int v = h.ToHashCode();
        return v == 0 ? 1 : v;
    }

    /// <summary>Adds the derived group's settings to the change signature.</summary>
    protected abstract void AddSettings(ref HashCode hash);

    // ---- helpers for the derived groups ----

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { m_TotalMin.X = min; m_TotalPreferred.X = preferred; m_TotalFlexible.X = flexible; }
        else { m_TotalMin.Y = min; m_TotalPreferred.Y = preferred; m_TotalFlexible.Y = flexible; }
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? m_TotalMin.X : m_TotalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? m_TotalPreferred.X : m_TotalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? m_TotalFlexible.X : m_TotalFlexible.Y;

    /// <summary>0 for left/top, 0.5 for centre, 1 for right/bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size (padding excluded) starts, from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var r = rectTransform.rect;
        float available = axis == 0 ? r.width : r.height;
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        float surplus = available - (requiredSpaceWithoutPadding + pad);
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>
    /// Places a child <paramref name="pos"/> from the left (axis 0) or top (axis 1) edge, sizing it when
    /// <paramref name="size"/> is given. The child is anchored to the upper-left corner; its size survives that.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        var up = new Vector2(0, 1);
        if (child.anchorMin != up || child.anchorMax != up)
        {
            var current = child.rect.size;
            child.anchorMin = up;
            child.anchorMax = up;
            child.sizeDelta = current;
        }
        var sd = child.sizeDelta;
        float s = size ?? (axis == 0 ? sd.X : sd.Y);
        if (size is { } want)
        {
            if (axis == 0 && !Near(sd.X, want)) sd.X = want;
            else if (axis == 1 && !Near(sd.Y, want)) sd.Y = want;
            if (sd != child.sizeDelta) child.sizeDelta = sd;
        }
        var ap = child.anchoredPosition;
        var pivot = child.pivot;
        if (axis == 0)
        {
            float x = pos + s * pivot.X;
            if (!Near(ap.X, x)) child.anchoredPosition = new Vector2(x, ap.Y);
        }
        else
        {
            float y = -pos - s * (1f - pivot.Y);
            if (!Near(ap.Y, y)) child.anchoredPosition = new Vector2(ap.X, y);
        }
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-4f;
}
