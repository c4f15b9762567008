using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Foundation.Sdk;

/// <summary>
/// A banner on the desktop: a thin strip at the bottom centre of the screen naming its ad unit. Size codes:
/// 0 standard (320 × 50), 1 large (320 × 100), 2 medium rectangle (300 × 250), 3 leaderboard (728 × 90); other
/// codes are standard. Sizes are in density-independent points, three screen pixels each on the design width.
/// </summary>
public sealed class BannerStrip : Behaviour
{
    public const string RootName = "BannerStrip";
    public const float PixelsPerPoint = 3f;

    public string AdUnit { get; private set; } = "";

    /// <summary>The banner's height in screen pixels.</summary>
    public float Height { get; private set; }

    public static Vector2 PointsOf(int size) => size switch
    {
        1 => new Vector2(320, 100),
        2 => new Vector2(300, 250),
        3 => new Vector2(728, 90),
        _ => new Vector2(320, 50),
    };

    internal static BannerStrip Open(string adUnit, int size)
    {
        var root = new GameObject(RootName, true);
        DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = AdPlaceholder.SortingOrder - 1;
        var strip = root.AddComponent<BannerStrip>();
        strip.AdUnit = adUnit;

        var pixels = PointsOf(size) * PixelsPerPoint;
        strip.Height = pixels.Y;
        var bar = new GameObject("Bar", true);
        bar.transform.SetParent(root.transform, false);
        var rt = bar.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = pixels;
        rt.anchoredPosition = Vector2.Zero;
        bar.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.12f, 0.9f);

        var label = new GameObject("Text", true);
        label.transform.SetParent(bar.transform, false);
        label.rectTransform!.Fill();
        var text = label.AddComponent<Text>();
        text.text = "Banner  " + adUnit;
        text.fontSize = 36;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        StandInLog.Info($"banner '{adUnit}' shown as a {pixels.X}×{pixels.Y} strip");
        return strip;
    }

    public void Close()
    {
        if (IsAlive(this)) Destroy(gameObject);
    }
}
