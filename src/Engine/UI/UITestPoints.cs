using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>Lets a headless host tap UI objects by path: the screen-pixel centre of a rect under its canvas.</summary>
public static class UITestPoints
{
    /// <summary>Installs the resolver on <paramref name="host"/>; objects outside a canvas keep the host's previous resolver.</summary>
    public static void Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var fallback = host.ScreenPointOf;
        host.ScreenPointOf = go => ScreenPointOf(go) ?? fallback(go);
    }

    /// <summary>The screen-pixel centre of a UI object's rect, with layout and canvas placement brought up to date; null outside a canvas.</summary>
    public static Vector2? ScreenPointOf(GameObject go)
    {
        if (go is null || go.IsDestroyed || go.transform is not RectTransform rt) return null;
        if (go.GetComponentInParent<Canvas>() == null) return null;
        UIState.For(go.Runtime).Prepare(PreparePhase.Query);
        return RectTransformUtility.ScreenCenterOf(rt);
    }
}
