/*
 * Sets up the smallest scene the UI tests need and offers helpers to fill it. The constructor
 * starts the host first, then creates the canvas and the event system; the instance owns that
 * host, and disposing the scene disposes it. The static helpers build on Rect, which makes and
 * places an object below a given parent, and Add and MakeButton then put components on it. Tests
 * act on the result through Host, using Center to find where to press.
 */
using System.Numerics;
using Zolvane.Engine.UI;

namespace Zolvane.Engine.Tests.UISystem;

/// <summary>A headless host with a scaled screen-space canvas and an event system.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(float width = 1080, float height = 1920)
    {
        Host = new EngineHost(screenSize: new Vector2(width, height));
        UITestPoints.Install(Host);
        var root = new GameObject("Canvas", true);
        Canvas = root.AddComponent<Canvas>();
        Scaler = root.AddComponent<CanvasScaler>();
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public EngineHost Host { get; }
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }
    public EventSystem Events { get; }
    public Transform Root => Canvas.transform;

    /// <summary>A UI object centred on its parent's centre, offset by (x, y), of size w × h.</summary>
    public static RectTransform Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, true);
        go.transform.SetParent(parent, false);
        // Not null here because the object was created with true as its second argument.
        var rt = go.rectTransform!;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>
    /// Places the object first and adds the component afterwards, so the component finds its size
    /// and parent already set.
    /// </summary>
    public static T Add<T>(string name, Transform parent, float x, float y, float w, float h) where T : Component, new() =>
        Rect(name, parent, x, y, w, h).gameObject.AddComponent<T>();

    /// <summary>An image with a button on it.</summary>
    public static Button MakeButton(string name, Transform parent, float x, float y, float w, float h, Action? onClick = null)
    {
        // The image is added before the button, and tests read the button's targetGraphic right
        // after this call. Without onClick the button has no listener.
        var rt = Rect(name, parent, x, y, w, h);
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>Fills the parent.</summary>
    public static RectTransform Stretch(RectTransform rt)
    {
        // The anchors sit in the parent's opposite corners, so sizeDelta counts as a difference
        // from the parent's size: zero means exactly as large, and a zero position means no shift.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// Throws instead of returning a default point, so a test can't press at a wrong place without
    /// noticing.
    /// </summary>
    public Vector2 Center(Component c) => UITestPoints.ScreenPointOf(c.gameObject) ?? throw new InvalidOperationException($"{c.name} has no screen point");

    public void Dispose() => Host.Dispose();
}
