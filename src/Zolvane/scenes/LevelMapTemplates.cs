/*
 * Builds the level map's object tree in code and hands the parts to the UIChooseLevel component it
 * adds to the panel. Build first makes a clipped, vertically scrolled area whose level buttons and
 * marker share one origin, then lets Hud, ChallengeBoard, CoinFly and Chooser add their pieces to
 * the same panel, where later siblings draw over earlier ones. The helpers keep no state: results
 * leave through fields of the map, except the sail video button, which goes into the main screen's
 * button array. Positions come from loop indices, so a change in a count also moves things.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.Presentation;
using static Zolvane.Scenes.UiKit;

namespace Zolvane.Scenes;

/// <summary>
/// The level map's content inside its top-level panel: the scrolled path of 210 level buttons with their stars
/// and the next-level marker, the coin counter, the own and other-player overlays, the challenge board with
/// the three level-start items, the coin fly and the developer level chooser.
/// </summary>
public static class LevelMapTemplates
{
    /// <summary>
    /// Buttons are indexed 0 to 209 in code, while their names and captions run from 1 to 210.
    /// </summary>
    public const int LevelCount = 210;
    /// <summary>
    /// Follows the map's page constants and not LevelCount, so adding levels alone does not
    /// lengthen the scroll range.
    /// </summary>
    public const float ContentHeight = UIChooseLevel.PageCount * UIChooseLevel.PageUnits;
    /// <summary>
    /// The content takes its width from here too, which leaves nothing to scroll sideways.
    /// </summary>
    public static readonly Vector2 ViewSize = new(960, 1380);

    private static readonly Color Gold = new(1f, 0.86f, 0.3f, 1f);

    /// <summary>Builds the map into <paramref name="panel"/> and returns its component; the sail video button goes to <paramref name="main"/>.</summary>
    public static UIChooseLevel Build(Transform panel, UIMainLogic main)
    {
        // The fields are filled piece by piece after the component is added, so nothing
        // UIChooseLevel does at the moment of being added can rely on them.
        var map = panel.gameObject.AddComponent<UIChooseLevel>();
        // The frame is drawn by the panel; the scroll view sits over it, under the title and the HUD.
        var view = Place("Viewport", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -80), ViewSize);
        view.gameObject.AddComponent<RectMask2D>();
        // A fully transparent image is still a raycast target, so a drag that starts between two
        // level buttons reaches the scroll view.
        var catcher = view.gameObject.AddComponent<Image>();
        catcher.color = new Color(0, 0, 0, 0);
        var content = Node("Content", view);
        // Anchor and pivot both sit at the bottom centre, so the content grows upward from the
        // viewport's lower edge. Position zero therefore shows the first levels, and moving on
        // along the path takes the content to negative y.
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 0f);
        content.pivot = new Vector2(0.5f, 0f);
        content.sizeDelta = new Vector2(ViewSize.X, ContentHeight);
        content.anchoredPosition = Vector2.Zero;
        var scroll = view.gameObject.AddComponent<LevelMapScroll>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        map.m_Content = content;

        // With no size of its own, the parent puts all its children's anchors on one point, and a
        // button's position is simply its offset from there.
        var levels = Node("TF_AllLevelPar", content);
        levels.anchorMin = levels.anchorMax = new Vector2(0.5f, 0f);
        levels.sizeDelta = Vector2.Zero;
        // Room under the first level for its stars.
        levels.anchoredPosition = new Vector2(0, 60);
        map.m_TF_AllLevelPar = levels;
        // Buttons are made in level order, so child k of this parent is level k + 1.
        for (int k = 0; k < LevelCount; k++) LevelButton(levels, k);
        // Pages count from zero, hence one less than their number.
        map.m_MaxPage = UIChooseLevel.PageCount - 1;

        // The layer repeats the level parent's anchor, size and offset, so a button's
        // anchoredPosition can be given to the marker unchanged. Being a later sibling, it draws
        // over the buttons.
        var layer = Node("TF_MarkerLayer", content);
        layer.anchorMin = layer.anchorMax = new Vector2(0.5f, 0f);
        layer.sizeDelta = Vector2.Zero;
        layer.anchoredPosition = levels.anchoredPosition;
        map.m_TF_MarkerLayer = layer;
        var marker = Place("TF_Current", layer, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        // The marker can lie on top of a level button, so it must not catch the taps meant for it.
        Picture(marker, "hud/icon_sail", Color.white).raycastTarget = false;
        marker.gameObject.AddComponent<UpDownAnim>();
        map.m_TF_Current = marker;

        Hud(panel, map, main);
        ChallengeBoard(panel, map);
        CoinFly(panel, map);
        Chooser(panel, map);
        return map;
    }

    /// <summary>
    /// Makes the button for zero-based index k, without a click handler. For k = 4 the name is
    /// Level_5, the column is 4 % 3 - 1 = 0 and the height is 90 + 4 * 120 = 570, so it stands at
    /// (0, 570).
    /// </summary>
    private static void LevelButton(Transform parent, int k)
    {
        // Until the positions file is read the buttons stand in a plain zigzag.
        var rt = Place("Level_" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), parent, new Vector2(0.5f, 0.5f),
            new Vector2((k % 3 - 1) * 260, 90 + k * 120), new Vector2(140, 140));
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = Picture(rt, "ui/level_node", new Color(0.3f, 0.6f, 0.9f, 1f));
        // The colour block is read, changed and assigned back, so only the disabled tint differs
        // from the button's defaults.
        var colours = button.colors;
        colours.disabledColor = new Color(0.55f, 0.55f, 0.6f, 1f);
        button.colors = colours;
        Label(Fill("Text", rt), (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 54, Color.white, TextAnchor.MiddleCenter, null, 3f);
        var stars = Place("AllStar", rt, new Vector2(0.5f, 0f), new Vector2(0, -6), new Vector2(150, 50));
        for (int s = 0; s < 3; s++)
        {
            // The three stars stand at x -46, 0 and 46, the middle one raised by 8 to form a small
            // arch.
            var slot = Place("Star" + s, stars, new Vector2(0.5f, 0.5f), new Vector2((s - 1) * 46, s == 1 ? 8 : 0), new Vector2(46, 46));
            Picture(slot, "hud/star_level_off", new Color(0.4f, 0.4f, 0.4f, 1f)).raycastTarget = false;
            // The lit star is a hidden child lying over the grey one, so switching "On" is enough
            // to show or clear a star.
            var lit = Fill("On", slot);
            Picture(lit, "hud/star_level_on", Gold).raycastTarget = false;
            lit.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Lays the coin counter and the two overlays along the panel's edges. Most parts go to the
    /// map, but the sail video button is stored in main, whose m_Btns_AD must already exist when
    /// this runs.
    /// </summary>
    private static void Hud(Transform panel, UIChooseLevel map, UIMainLogic main)
    {
        var coins = Place("TF_Gold", panel, new Vector2(0f, 1f), new Vector2(260, -290), new Vector2(380, 96));
        Picture(coins, "ui/counter_bg", new Color(0.1f, 0.2f, 0.35f, 0.8f), sliced: true).raycastTarget = false;
        var icon = Place("Icon", coins, new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(90, 90));
        Picture(icon, "hud/icon_coin", Gold).raycastTarget = false;
        map.m_Text_Gold = Label(Place("Text_Gold", coins, new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(280, 90)), "0", 48, Color.white, TextAnchor.MiddleCenter, null, 2f);
        // Both targets are the same coin icon, so moving the icon moves both.
        map.m_TargetTF1 = icon;
        map.m_TargetTF2 = icon;

        // The own map: more sailings by a video or from the shop.
        var self = Node("GO_Self", panel).Place(new Vector2(1f, 1f), new Vector2(-260, -290), new Vector2(420, 110));
        map.m_GO_Self = self.gameObject;
        var video = Button("Btn_AD_Sail", self, new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(250, 100), "ui/button_purple", "", null);
        var vicon = Place("Icon", video.transform, new Vector2(0f, 0.5f), new Vector2(48, 0), new Vector2(70, 70));
        Picture(vicon, "hud/icon_video", Color.white).raycastTarget = false;
        Label(Place("Text_奖励", video.transform, new Vector2(0.5f, 0.5f), new Vector2(30, 14), new Vector2(150, 50)), "+1", 36, Color.white, TextAnchor.MiddleCenter, null, 2f);
        Label(Place("Text_上限", video.transform, new Vector2(0.5f, 0.5f), new Vector2(30, -22), new Vector2(150, 40)), "5/5", 28, Color.white, TextAnchor.MiddleCenter, null, 2f);
        // Slot 0 belongs to this button; the level pop-ups fill other slots of the same array, so
        // the indices must stay distinct.
        main.m_Btns_AD[0] = video;
        map.m_Btn_Buy1 = Button("Btn_Buy1", self, new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(110, 100), "ui/button_green", "", null);
        Picture(Place("Icon", map.m_Btn_Buy1.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70)), "ui/button_plus", Color.white).raycastTarget = false;

        var other = Node("GO_Other", panel).Place(new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(860, 110));
        Picture(other, "ui/panel_blue", new Color(0.2f, 0.4f, 0.7f, 0.9f), sliced: true).raycastTarget = false;
        map.m_Text_Owner = Label(Fill("Text_Owner", other), "", 48, Navy, TextAnchor.MiddleCenter);
        map.m_GO_Other = other.gameObject;
        // The map starts in its own-player state: GO_Self is left active and GO_Other hidden.
        other.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the dialog shown before a level starts, with the level caption, stars, best score and
    /// item toggles. The texts set here are placeholders, and the buttons are only stored in the
    /// map, not wired.
    /// </summary>
    private static void ChallengeBoard(Transform panel, UIChooseLevel map)
    {
        var root = Fill("GO_ChallengePanel", panel);
        Dim(root, 0.6f);
        var board = UiKit.Board(root, new Vector2(900, 1000), "NO.1", null, out var level);
        // The board's title becomes the level caption. Keeping its world position while it moves
        // directly under the board leaves it where UiKit.Board put it.
        level.transform.SetParent(board, true);
        level.gameObject.name = "Text_Level";
        map.m_GO_ChallengePanel = root.gameObject;

        var stars = Place("TF_AllStar", board, new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(520, 160));
        for (int i = 0; i < 3; i++)
        {
            var slot = Place("Star" + i, stars, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 170, i == 1 ? 20 : 0), new Vector2(150, 150));
            Picture(slot, "hud/star_level_off", new Color(0.4f, 0.4f, 0.4f, 1f)).raycastTarget = false;
            var lit = Fill("On", slot);
            Picture(lit, "hud/star_level_on", Gold).raycastTarget = false;
            lit.gameObject.SetActive(false);
        }
        map.m_TF_AllStar = stars;
        // The two labels are 300 wide and centred at -165 and 165, so they end at -15 and begin at
        // 15. Right and left alignment make them read as one line with a gap of 30.
        Label(Place("Text_Best", board, new Vector2(0.5f, 1f), new Vector2(-165, -400), new Vector2(300, 80)), "Best", 46, Brown, TextAnchor.MiddleRight, null);
        map.m_Text_Scores = Label(Place("Text_Scores", board, new Vector2(0.5f, 1f), new Vector2(165, -400), new Vector2(300, 80)), "0", 52, Brown, TextAnchor.MiddleLeft);

        var items = Place("TF_AllItem", board, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(780, 250));
        Picture(items, "ui/panel_inset", new Color(0.85f, 0.75f, 0.6f, 1f), sliced: true).raycastTarget = false;
        for (int i = 0; i < UIChooseLevel.ItemNames.Length; i++) Item(items, i);
        map.m_TF_AllItem = items;

        map.m_Btn_StartGame = Button("Btn_StartGame", board, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(440, 140), "ui/button_green", "START", null, 58);
        map.m_Btn_ClosePanel = IconButton("Btn_ClosePanel", board, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(120, 120), "ui/button_close");
    }

    /// <summary>
    /// Makes the tile for item i at (i - 1) * 250, that is -250, 0 and 250 for three items. A
    /// fourth would be centred at 500, outside the 780 wide inset, whose half width is 390.
    /// </summary>
    private static void Item(Transform parent, int i)
    {
        string name = UIChooseLevel.ItemNames[i];
        var rt = Place("Item" + i, parent, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 250, 0), new Vector2(200, 200));
        var back = Picture(rt, "ui/panel_blue", new Color(0.3f, 0.5f, 0.8f, 1f), sliced: true);
        var icon = Place("Icon", rt, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(140, 140));
        var picture = icon.gameObject.AddComponent<Image>();
        // The item's name is also its resource name, so an entry in ItemNames needs a sprite of
        // that name in this folder.
        picture.sprite = Resources.Load<Sprite>("Prefab/Prop/" + name);
        picture.raycastTarget = false;
        var check = Place("Check", rt, new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(70, 70));
        var mark = Picture(check, "ui/check", new Color(0.3f, 0.8f, 0.3f, 1f));
        mark.raycastTarget = false;
        // The whole tile takes the tap and the check mark shows the state. With no transition the
        // mark switches at once instead of fading.
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        toggle.graphic = mark;
        toggle.toggleTransition = Toggle.ToggleTransition.None;
        toggle.isOn = false;
        Label(Place("Text_Num", rt, new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(180, 50)), "0", 40, Color.white, TextAnchor.MiddleCenter, null, 2f);
        // The buy button shares the count's place at the tile's bottom edge, so only one of the
        // two should be visible at a time; the count is shown first.
        var buy = IconButton("Btn_Buy", rt, new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(70, 70), "ui/button_plus");
        buy.gameObject.SetActive(false);
    }

    /// <summary>
    /// Stacks seven coins on one point in the panel's centre. They ignore taps, so they can pass
    /// over buttons without blocking them.
    /// </summary>
    private static void CoinFly(Transform panel, UIChooseLevel map)
    {
        var box = Place("TF_GoldAnim", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        for (int i = 0; i < 7; i++)
            Picture(Place("Coin" + i, box, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90)), "hud/icon_coin", Gold).raycastTarget = false;
        map.m_TF_GoldAnim = box;
    }

    /// <summary>
    /// Builds the level-number dialog and the button that opens it. The dialog is made whether or
    /// not the aids are enabled, so the map's fields are filled either way; only the opening button
    /// depends on the switch.
    /// </summary>
    private static void Chooser(Transform panel, UIChooseLevel map)
    {
        var open = Button("Btn_ChooseRandom", panel, new Vector2(0f, 0f), new Vector2(110, 140), new Vector2(160, 90), "ui/button_grey", "Lv", null, 40);
        open.gameObject.SetActive(DeveloperAids.Enabled);
        map.m_Btn_ChooseRandom = open;
        var root = Fill("GO_ChoosePanel", panel);
        Dim(root, 0.6f);
        var board = UiKit.Board(root, new Vector2(800, 600), "Level", null, out _);
        var input = Place("Input_Choose", board, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(500, 120));
        // This picture stays a raycast target, unlike the decorative ones, because a tap on it has
        // to reach the input field.
        Picture(input, "ui/input", Color.white, sliced: true);
        var field = input.gameObject.AddComponent<InputField>();
        // Limits typing to whole numbers, but not to existing levels: empty, zero and too large
        // input remain for the reader of the field to handle.
        field.contentType = InputField.ContentType.IntegerNumber;
        field.textComponent = Label(Fill("Text", input), "", 52, Brown);
        map.m_Input_Choose = field;
        map.m_Btn_Start = Button("Btn_Start", board, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(360, 120), "ui/button_green", "Play", null);
        map.m_Btn_CloseChoosePanel = IconButton("Btn_CloseChoosePanel", board, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(110, 110), "ui/button_close");
        map.m_GO_ChoosePanel = root.gameObject;
    }
}
