using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.Presentation;
using static Zolvane.Scenes.UiKit;

namespace Zolvane.Scenes;

/// <summary>
/// The tutorial's overlay built in code: the dimming layer, one child "Guide" + n for each step with a pointer
/// or a button (the button is placed over the step's target while the step shows), the swipe arrows of steps 4
/// and 11, the pointer of step 10 and the common text box.
/// </summary>
public static class GuideTemplates
{
    public const string RootName = "GuideManager";

    /// <summary>The tutorial under <paramref name="canvas"/>, as the last of its children so that it covers every panel.</summary>
    public static GuideManager Build(Transform canvas)
    {
        var root = Fill(RootName, canvas, active: false);
        var guide = root.gameObject.AddComponent<GuideManager>();
        var overlay = Fill("TF_Guide", root);
        overlay.gameObject.AddComponent<GuideChange>();
        var dim = Fill("Image_Dim", overlay).gameObject.AddComponent<GuideDim>();
        dim.color = new Color(0f, 0f, 0f, GuideManager.DimAlpha / 255f);

        foreach (int step in GuideManager.ButtonSteps) ButtonStep(overlay, step);
        SwipeStep(overlay, 4, left: true);
        SwipeStep(overlay, 11, left: false);
        TapStep(overlay, 10);

        var box = Fill("GO_CommonGuide", overlay, active: false);
        var board = Place("Board", box, new Vector2(0.5f, 0.5f), new Vector2(0, -420), new Vector2(940, 460));
        Picture(board, "ui/panel", Cream, sliced: true);
        var text = Label(Place("Text_CommonGuide", board, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(820, 220)), "", 46, Navy);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        var ok = Button("Btn_CommonGuideOK", board, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(300, 120), "ui/button_green", "OK", "common_ok", 50);

        guide.m_TF_Guide = overlay;
        guide.m_GO_CommonGuide = box.gameObject;
        guide.m_Text_CommonGuide = text;
        guide.m_Btn_CommonGuideOK = ok;
        root.gameObject.SetActive(true);
        return guide;
    }

    /// <summary>A step with a button of its own: a light frame over the target, and a pointer at it.</summary>
    private static void ButtonStep(Transform overlay, int step)
    {
        var holder = Fill(Name(step), overlay, active: false);
        var board = Fill("Board", holder);
        var rt = Place("Btn", board, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var frame = rt.gameObject.AddComponent<Image>();
        frame.color = new Color(1f, 0.95f, 0.45f, 0.22f);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = frame;
        var hand = Place("Hand", rt, new Vector2(0.5f, 1f), new Vector2(0, 110), new Vector2(120, 160));
        var picture = Place("Image", hand, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 160));
        Picture(picture, "slots/wheel_pointer", new Color(1f, 0.8f, 0.2f, 1f)).raycastTarget = false;
        picture.gameObject.AddComponent<UpDownAnim>();
    }

    /// <summary>A swipe step: an arrow that walks the way to swipe.</summary>
    private static void SwipeStep(Transform overlay, int step, bool left)
    {
        var holder = Fill(Name(step), overlay, active: false);
        var board = Fill("Board", holder);
        var arrow = Place("Arrow", board, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 260));
        Picture(arrow, "ui/button_back", Color.white).raycastTarget = false;
        if (!left) arrow.localScale = new Vector3(-1f, 1f, 1f);
        var walk = arrow.gameObject.AddComponent<AlternatingMove>();
        float from = left ? 220f : -220f;
        walk.m_LocalPos = [new Vector2(from, 0), new Vector2(-from, 0)];
        walk.m_DuringTime = 0.9f;
        walk.m_IsReverse = false;
    }

    /// <summary>Step 10: a pointer at the island, taking no tap (the island's targets take them).</summary>
    private static void TapStep(Transform overlay, int step)
    {
        var holder = Fill(Name(step), overlay, active: false);
        var board = Fill("Board", holder);
        var picture = Place("Hand", board, new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(120, 160));
        Picture(picture, "slots/wheel_pointer", new Color(1f, 0.8f, 0.2f, 1f)).raycastTarget = false;
        picture.gameObject.AddComponent<UpDownAnim>();
    }

    private static string Name(int step) => GuideManager.StepKey + step.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
