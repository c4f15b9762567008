/*
 * Builds, in code, a panel with a title, a horizontal bar and a line of text, and returns its root
 * object. Build makes each object through Node, which parents it before Stretch, Place or direct
 * rect settings lay it out, and then adds its Image, Text or Outline. Pictures come from the
 * resolver passed in, and each has a plain colour to fall back on when no sprite is found. The
 * path constants repeat the object names used in Build, so a renamed or moved node needs its
 * constant changed as well.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Scenes;

/// <summary>
/// The loading panel shown while the data files are extracted and updated: the seascape background, the
/// game's name in the clear top third, and near the bottom a progress bar (a horizontally filled image)
/// with the status line under it. Stretches over its canvas.
/// </summary>
[BundleTemplate("loading", "LoadingPanel")]
public sealed class LoadingPanelTemplate : ITemplateSource
{
    /// <summary>
    /// Paths start below the root, so "LoadingPanel" itself is left out.
    /// </summary>
    public const string SliderPath = "BG/Slider";
    public const string FillPath = "BG/Slider/Image_Slider";
    public const string StatusPath = "BG/Slider/Text_Slider";

    private static readonly Color Navy = new(0.04f, 0.2f, 0.42f, 1f);

    public GameObject Build(IAssetResolver assets)
    {
        var root = Node("LoadingPanel", null);
        Stretch(root, Vector2.Zero);

        var bg = Node("BG", root);
        Stretch(bg, Vector2.Zero);
        var bgImage = bg.AddComponent<Image>();
        bgImage.sprite = assets.Resolve("loading_bg", AssetKind.Sprite) as Sprite;
        bgImage.color = bgImage.sprite == null ? new Color(0.37f, 0.72f, 0.9f, 1f) : Color.white; // sky blue when the art is missing

        var title = Node("Title", bg);
        // LoginTemplates.BuildLoading gives its title the same anchor, offset, size and font size;
        // changing only one sets the two screens apart.
        Place(title, new Vector2(0.5f, 1f), new Vector2(0, -430), new Vector2(960, 220));
        var titleText = title.AddComponent<Text>();
        titleText.text = "Zolvane";
        titleText.fontSize = 132;
        titleText.fontStyle = FontStyle.Bold;
        titleText.alignment = TextAnchor.MiddleCenter;
        titleText.horizontalOverflow = HorizontalWrapMode.Overflow;
        titleText.raycastTarget = false;
        var titleOutline = title.AddComponent<Outline>();
        titleOutline.effectColor = Navy;
        titleOutline.effectDistance = new Vector2(4, -4);

        var slider = Node("Slider", bg);
        Place(slider, new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(640, 56));
        var track = slider.AddComponent<Image>();
        track.sprite = assets.Resolve("bar_bg", AssetKind.Sprite) as Sprite;
        track.type = Image.Type.Sliced;
        track.color = track.sprite == null ? new Color(0f, 0f, 0f, 0.45f) : Color.white;
        track.raycastTarget = false;

        var fill = Node("Image_Slider", slider);
        // The size is relative to the track: 640 x 56 less 16 each way gives 624 x 40, a margin of
        // 8 on every side.
        Stretch(fill, new Vector2(-16, -16));
        var fillImage = fill.AddComponent<Image>();
        fillImage.sprite = assets.Resolve("bar_fill", AssetKind.Sprite) as Sprite;
        fillImage.color = fillImage.sprite == null ? new Color(1f, 0.76f, 0.2f, 1f) : Color.white;
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Horizontal;
        fillImage.fillOrigin = (int)Image.OriginHorizontal.Left;
        // Starts empty and grows from the left; at 0.5 the left 312 of 624 units would show.
        fillImage.fillAmount = 0f;
        fillImage.raycastTarget = false;

        var status = Node("Text_Slider", slider);
        var srt = status.rectTransform!;
        // Anchored along the whole bottom edge of the track, so the width is 640 + 160 = 800. With
        // the pivot on its top edge, the line hangs 18 units below the bar.
        srt.anchorMin = new Vector2(0, 0);
        srt.anchorMax = new Vector2(1, 0);
        srt.pivot = new Vector2(0.5f, 1f);
        srt.sizeDelta = new Vector2(160, 64);
        srt.anchoredPosition = new Vector2(0, -18);
        var statusText = status.AddComponent<Text>();
        statusText.text = "";
        statusText.fontSize = 38;
        statusText.alignment = TextAnchor.UpperCenter;
        statusText.horizontalOverflow = HorizontalWrapMode.Overflow;
        statusText.raycastTarget = false;
        var statusOutline = status.AddComponent<Outline>();
        statusOutline.effectColor = Navy;
        statusOutline.effectDistance = new Vector2(2, -2);
        return root;
    }

    private static GameObject Node(string name, GameObject? parent)
    {
        // Stretch and Place use rectTransform without a null check, so objects made here must have
        // one.
        var go = new GameObject(name, true);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static void Stretch(GameObject go, Vector2 sizeDelta)
    {
        var rt = go.rectTransform!;
        // With the anchors on opposite corners, sizeDelta is the difference from the parent's
        // size, and zero fills it exactly.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = Vector2.Zero;
    }

    private static void Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size) =>
        go.rectTransform!.Place(anchor, position, size);
}
