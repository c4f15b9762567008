using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>
/// Walks a canvas's objects in hierarchy order, carrying what the ancestors impose (canvas-group alpha and
/// raycast blocking, mask clipping). Inactive objects, disabled graphics and nested canvases that draw
/// themselves are skipped. Shared by drawing and hit testing so that both see the same graphics.
/// </summary>
internal static class CanvasWalker
{
    public struct State
    {
        public float Alpha;
        public bool Blocks;
        public bool HasClip;

        /// <summary>Screen-pixel clip rectangle when <see cref="HasClip"/>.</summary>
        public Rect Clip;
    }

    public interface IVisitor
    {
        void Visit(Graphic graphic, in State state);

        /// <summary>A group or mask the walk read a plain field of (drawing caches compare it later).</summary>
        void Watch(Behaviour source, bool flag) { }
    }

    [ThreadStatic] private static Vector3[]? t_Corners;

    /// <summary>Visits every drawn graphic of <paramref name="canvas"/> (one that draws itself).</summary>
    public static void Walk(Canvas canvas, IVisitor visitor)
    {
        var state = InitialState(canvas, visitor);
        WalkNode(canvas, canvas.transform, state, visitor, true);
    }

    /// <summary>What the canvas inherits from the objects above it.</summary>
    public static State InitialState(Canvas canvas, IVisitor? visitor = null)
    {
        var s = new State { Alpha = 1f, Blocks = true };
        bool groupsDone = false;
        for (var t = canvas.transform.parent; t != null; t = t.parent)
        {
            var comps = t.gameObject.m_Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!groupsDone && c is CanvasGroup g && g.enabled)
                {
                    visitor?.Watch(g, g.ignoreParentGroups);
                    s.Alpha *= g.alpha;
                    s.Blocks &= g.blocksRaycasts;
                    if (g.ignoreParentGroups) groupsDone = true;
                }
                else if (c is IClipRegion clip && ((Behaviour)c).enabled && c.transform is RectTransform rt)
                {
                    var r = ScreenRectOf(canvas, rt);
                    s.Clip = s.HasClip ? Rect.Intersect(s.Clip, r) : r;
                    s.HasClip = true;
                }
            }
        }
        return s;
    }

    private static void WalkNode(Canvas canvas, Transform t, State s, IVisitor visitor, bool isWalkRoot)
    {
        var go = t.gameObject;
        if (!go.m_ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.m_Components;
        Graphic? graphic = null;
        bool clips = false;
        bool drawGraphic = true;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            switch (c)
            {
                case Canvas nested when !isWalkRoot:
                    if (!nested.enabled || nested.DrawsItself) return;
                    break;
                case CanvasGroup g when g.enabled:
                    visitor.Watch(g, g.ignoreParentGroups);
                    if (g.ignoreParentGroups) { s.Alpha = g.alpha; s.Blocks = g.blocksRaycasts; }
                    else { s.Alpha *= g.alpha; s.Blocks &= g.blocksRaycasts; }
                    break;
                case Graphic gr when graphic == null && gr.enabled && !gr.IsDestroyed:
                    graphic = gr;
                    break;
                case IClipRegion region when ((Behaviour)c).enabled:
                    clips = true;
                    if (region is Mask mask)
                    {
                        visitor.Watch(mask, mask.showMaskGraphic);
                        if (!mask.showMaskGraphic) drawGraphic = false;
                    }
                    break;
            }
        }
        if (clips && t is RectTransform rt)
        {
            var r = ScreenRectOf(canvas, rt);
            s.Clip = s.HasClip ? Rect.Intersect(s.Clip, r) : r;
            s.HasClip = true;
        }
        if (graphic != null) visitor.Visit(graphic, drawGraphic ? s : s with { Alpha = 0f });
        var children = t.m_Children;
        for (int i = 0; i < children.Count; i++) WalkNode(canvas, children[i], s, visitor, false);
    }

    /// <summary>The screen-pixel bounding box of a rect under <paramref name="canvas"/>.</summary>
    public static Rect ScreenRectOf(Canvas canvas, RectTransform rt)
    {
        var corners = t_Corners ??= new Vector3[4];
        rt.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = canvas.WorldToScreen(corners[i]);
            if (p.X < x0) x0 = p.X;
            if (p.Y < y0) y0 = p.Y;
            if (p.X > x1) x1 = p.X;
            if (p.Y > y1) y1 = p.Y;
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
