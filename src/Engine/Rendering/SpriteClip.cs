using System.Numerics;

namespace Zolvane.Engine;

/// <summary>
/// Clips the sprites below this object to a rectangle of its own space (centred on <see cref="offset"/>), so
/// that pieces moving in from outside a board are drawn only once they are inside it. A sprite that leaves the
/// hierarchy is no longer clipped.
/// </summary>
public sealed class SpriteClip : Behaviour
{
    /// <summary>Width and height of the rectangle in this object's local units.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Centre of the rectangle in this object's local units.</summary>
    public Vector2 offset;

    /// <summary>The rectangle in screen pixels: the bounds of its four transformed corners.</summary>
    public Rect ScreenRect(RenderContext context)
    {
        var m = transform.localToWorldMatrix * context.WorldToScreen;
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        var a = Vector2.Transform(offset + new Vector2(-hx, -hy), m);
        var b = Vector2.Transform(offset + new Vector2(hx, hy), m);
        var c = Vector2.Transform(offset + new Vector2(-hx, hy), m);
        var d = Vector2.Transform(offset + new Vector2(hx, -hy), m);
        float xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    /// <summary>The nearest enabled clip on <paramref name="t"/> or above it, or null.</summary>
    internal static SpriteClip? Above(Transform t)
    {
        for (var at = t; at != null; at = at.parent)
            if (at.GetComponent<SpriteClip>() is { enabled: true } clip) return clip;
        return null;
    }

    protected override void OnEnable() => gameObject.Runtime.Rendering.SpriteClipEnabled(true);

    protected override void OnDisable() => gameObject.Runtime.Rendering.SpriteClipEnabled(false);
}
