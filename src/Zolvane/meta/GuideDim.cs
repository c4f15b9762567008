using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Meta;

/// <summary>
/// The tutorial's dimming layer: one colour over its whole rect, with a hole where the step's target is, so the
/// target shows undimmed. Every point of the rect takes the tap, the hole too: the step's own button lies over
/// the hole and takes the taps meant for the target.
/// </summary>
public sealed class GuideDim : Graphic
{
    private Rect? m_Hole;

    /// <summary>The hole in this rect's local space, or null.</summary>
    public Rect? Hole => m_Hole;

    public void SetHole(Rect hole)
    {
        if (m_Hole == hole) return;
        m_Hole = hole;
        SetVerticesDirty();
    }

    public void ClearHole()
    {
        if (m_Hole == null) return;
        m_Hole = null;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        var uv = System.Numerics.Vector2.Zero;
        if (m_Hole is not { } h0)
        {
            vh.AddRect(r, uv, uv, color);
            return;
        }
        var h = Rect.Intersect(r, h0);
        if (h.width <= 0 || h.height <= 0)
        {
            vh.AddRect(r, uv, uv, color);
            return;
        }
        foreach (var part in new[]
        {
            Rect.MinMax(r.xMin, r.yMin, r.xMax, h.yMin),
            Rect.MinMax(r.xMin, h.yMax, r.xMax, r.yMax),
            Rect.MinMax(r.xMin, h.yMin, h.xMin, h.yMax),
            Rect.MinMax(h.xMax, h.yMin, r.xMax, h.yMax),
        })
            if (part.width > 0 && part.height > 0) vh.AddRect(part, uv, uv, color);
    }
}
