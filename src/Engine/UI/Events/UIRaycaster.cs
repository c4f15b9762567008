using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>
/// Finds the raycast-target graphics under a screen point, topmost first: canvases in reverse draw order,
/// and within a canvas later graphics in the hierarchy above earlier ones. Canvas groups that do not block
/// and masks that clip the point away hide graphics from the pointer.
/// </summary>
internal sealed class UIRaycaster : CanvasWalker.IVisitor
{
    private readonly List<Canvas> m_Sorted = new(16);
    private List<RaycastResult>? m_Into;
    private Canvas? m_Canvas;
    private Vector2 m_Point;
    private int m_Layer, m_Order;

    // The reverse of the frame's draw order: overlay canvases (by order alone) above camera-space sources
    // (by sorting layer, then order), registration breaking ties.
    private static readonly Comparison<Canvas> s_TopFirst = static (a, b) =>
    {
        bool overlay = a.IsOverlay;
        int c = b.IsOverlay.CompareTo(overlay);
        if (c != 0) return c;
        if (!overlay)
        {
            c = b.SortingLayerValue.CompareTo(a.SortingLayerValue);
            if (c != 0) return c;
        }
        c = b.SortingOrder.CompareTo(a.SortingOrder);
        if (c != 0) return c;
        return b.m_SortSerial.CompareTo(a.m_SortSerial);
    };

    public void RaycastAll(UIState state, Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        m_Sorted.Clear();
        var rendering = state.Runtime.Rendering;
        var canvases = state.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.DrawsItself || !c.isActiveAndEnabled) continue;
            c.m_SortSerial = rendering.SerialOf(c);
            m_Sorted.Add(c);
        }
        m_Sorted.Sort(s_TopFirst);

        m_Into = results;
        m_Point = screenPoint;
        for (int i = 0; i < m_Sorted.Count; i++)
        {
            var c = m_Sorted[i];
            m_Canvas = c;
            m_Layer = c.SortingLayerValue;
            m_Order = c.SortingOrder;
            int start = results.Count;
            CanvasWalker.Walk(c, this);
            results.Reverse(start, results.Count - start);
        }
        for (int i = 0; i < results.Count; i++)
        {
            var r = results[i];
            r.index = i;
            results[i] = r;
        }
        m_Into = null;
        m_Canvas = null;
        m_Sorted.Clear();
    }

    public void Visit(Graphic graphic, in CanvasWalker.State state)
    {
        if (!graphic.raycastTarget || !state.Blocks) return;
        if (state.HasClip && !state.Clip.Contains(m_Point)) return;
        var rt = graphic.rectTransform;
        if (!QuadContains(rt)) return;
        var world = m_Canvas!.ScreenToWorld(m_Point);
        var local = rt.InverseTransformPoint(world);
        bool hit;
        try { hit = graphic.Raycast(new Vector2(local.X, local.Y)); }
        catch (Exception e)
        {
            graphic.gameObject.Runtime.Log.Exception($"{graphic.GetType().Name}.Raycast", e);
            hit = false;
        }
        if (!hit) return;
        m_Into!.Add(new RaycastResult
        {
            gameObject = graphic.gameObject,
            graphic = graphic,
            canvas = m_Canvas,
            screenPosition = m_Point,
            sortingLayer = m_Layer,
            sortingOrder = m_Order,
        });
    }

    /// <summary>Whether the point lies in the rect's screen quad (before the graphic's own, costlier test).</summary>
    private bool QuadContains(RectTransform rt)
    {
        var r = rt.rect;
        var m = rt.localToWorldMatrix;
        var c = m_Canvas!;
        var p0 = c.WorldToScreen(Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m));
        var p1 = c.WorldToScreen(Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m));
        var p2 = c.WorldToScreen(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m));
        var p3 = c.WorldToScreen(Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m));
        float s0 = Cross(p0, p1, m_Point), s1 = Cross(p1, p2, m_Point), s2 = Cross(p2, p3, m_Point), s3 = Cross(p3, p0, m_Point);
        const float eps = 1e-3f;
        bool anyNeg = s0 < -eps || s1 < -eps || s2 < -eps || s3 < -eps;
        bool anyPos = s0 > eps || s1 > eps || s2 > eps || s3 > eps;
        return !(anyNeg && anyPos);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
