using System.Numerics;

namespace Zolvane.Engine;

/// <summary>
/// A transform laid out against its parent's rectangle: anchors (fractions of the parent rect), a pivot
/// (fraction of its own rect), an anchored position (pivot relative to the anchor point) and a size delta
/// (size beyond the anchors' span). The local position is derived from these.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    private Vector2 m_Pivot = new(0.5f, 0.5f);
    private Vector2 m_AnchoredPosition;
    private Vector2 m_SizeDelta = new(100, 100);
    private float m_Z;

    public Vector2 anchorMin { get => m_AnchorMin; set { m_AnchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => m_AnchorMax; set { m_AnchorMax = value; Changed(); } }
    public Vector2 pivot { get => m_Pivot; set { m_Pivot = value; Changed(); } }
    public Vector2 anchoredPosition { get => m_AnchoredPosition; set { m_AnchoredPosition = value; SetDirty(); } }
    public Vector2 sizeDelta { get => m_SizeDelta; set { m_SizeDelta = value; Changed(); } }

    public Vector3 anchoredPosition3D
    {
        get => new(m_AnchoredPosition, m_Z);
        set { m_AnchoredPosition = new Vector2(value.X, value.Y); m_Z = value.Z; SetDirty(); }
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => m_AnchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var d = value - offsetMin;
            m_SizeDelta -= d;
            m_AnchoredPosition += d * (Vector2.One - m_Pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var d = value - offsetMax;
            m_SizeDelta += d;
            m_AnchoredPosition += d * m_Pivot;
            Changed();
        }
    }

    private Rect ParentRect => m_Parent is RectTransform p ? p.rect : new Rect(0, 0, 0, 0);

    /// <summary>This rectangle in local space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            var pr = ParentRect;
            var size = pr.size * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
            return new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Anchors the rect's centre at one point of the parent (a fraction of its rect) with a size and an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        m_AnchorMin = anchor;
        m_AnchorMax = anchor;
        m_Pivot = new Vector2(0.5f, 0.5f);
        m_SizeDelta = size;
        m_AnchoredPosition = position;
        Changed();
        return this;
    }

    /// <summary>Stretches the rect over the whole parent rect.</summary>
    public RectTransform Fill()
    {
        m_AnchorMin = Vector2.Zero;
        m_AnchorMax = Vector2.One;
        m_Pivot = new Vector2(0.5f, 0.5f);
        m_SizeDelta = Vector2.Zero;
        m_AnchoredPosition = Vector2.Zero;
        Changed();
        return this;
    }

    /// <summary>Sets the size so that the rect has the given width and height at the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var pr = ParentRect;
        var d = m_SizeDelta;
        if (horizontal) d.X = size - pr.width * (m_AnchorMax.X - m_AnchorMin.X);
        else d.Y = size - pr.height * (m_AnchorMax.Y - m_AnchorMin.Y);
        sizeDelta = d;
    }

    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var anchor = m_AnchorMin + (m_AnchorMax - m_AnchorMin) * m_Pivot;
        return pr.min + pr.size * anchor;
    }

    public override Vector3 localPosition
    {
        get => new(AnchorReference() + m_AnchoredPosition, m_Z);
        set
        {
            m_AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            m_Z = value.Z;
            SetDirty();
        }
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>Raised when this rect's size or anchoring changes (layout and graphics listen).</summary>
    public event Action<RectTransform>? RectChanged;

    private void Changed()
    {
        SetDirtyForced();
        RectChanged?.Invoke(this);
    }

    // A size change moves the children's anchor points even when this transform's matrix is already dirty.
    private void SetDirtyForced()
    {
        SetDirty();
        foreach (var c in m_Children)
        {
            c.SetDirty();
            if (c is RectTransform rc) rc.RectChanged?.Invoke(rc);
        }
    }

    private protected override void OnParentChanged() => RectChanged?.Invoke(this);

    internal override void TakeOver(Transform old)
    {
        base.TakeOver(old);
        localPosition = old.RawLocalPosition;
    }

    internal void CopyRectFrom(RectTransform src)
    {
        m_AnchorMin = src.m_AnchorMin;
        m_AnchorMax = src.m_AnchorMax;
        m_Pivot = src.m_Pivot;
        m_AnchoredPosition = src.m_AnchoredPosition;
        m_SizeDelta = src.m_SizeDelta;
        m_Z = src.m_Z;
        SetDirty();
    }
}
