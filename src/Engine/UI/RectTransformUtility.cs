using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>Screen-point helpers for rects under a canvas (screen pixels, lower-left origin).</summary>
public static class RectTransformUtility
{
    /// <summary>The point of <paramref name="rect"/>'s local space (pivot at the origin) under a screen point.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect is null || rect.IsDestroyed) return false;
        var world = CanvasOf(rect) is { } canvas ? canvas.ScreenToWorld(screenPoint) : new Vector3(screenPoint, 0f);
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rect.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var p) && rect.rect.Contains(p);

    /// <summary>Screen pixels of a world point of the rect's canvas.</summary>
    public static Vector2 WorldToScreenPoint(RectTransform rect, Vector3 world) =>
        CanvasOf(rect) is { } canvas ? canvas.WorldToScreen(world) : new Vector2(world.X, world.Y);

    /// <summary>The screen-pixel centre of a rect.</summary>
    public static Vector2 ScreenCenterOf(RectTransform rect)
    {
        var r = rect.rect;
        return WorldToScreenPoint(rect, rect.TransformPoint(new Vector3(r.center, 0f)));
    }

    private static Canvas? CanvasOf(RectTransform rect)
    {
        for (var t = (Transform)rect; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null && c.isActiveAndEnabled) return c;
        }
        return null;
    }
}
