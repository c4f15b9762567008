/*
 * Builds the pop-ups of a level on a canvas of their own and connects them to the components that
 * drive them. Build creates the canvas, then the result panel, tip dialog and reward board in
 * drawing order, and finally extends the board's existing pause menu with two buttons. References
 * leave through the fields of UISettlement, UITipPanel and UIMainLogic, and video buttons also go
 * into main's m_Btns_AD at fixed indices. The two component-driven panels are assembled while
 * inactive and switched on last, so their components wake with their fields set.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using static Zolvane.Scenes.UiKit;

namespace Zolvane.Scenes;

/// <summary>
/// The pop-ups of a level built in code on their own canvas over the board: the result panel (win and lose
/// boards), the tip dialog with its six pages, the rewarded-video reward board and the spin and sailing fly
/// effects. Objects are named after the fields that hold them, without "m_".
/// </summary>
public static class LevelResultTemplates
{
    /// <summary>
    /// Names the canvas object, and is public so that other code can refer to it without repeating
    /// the text.
    /// </summary>
    public const string CanvasName = "Canvas_Level";

    private static readonly Color Gold = new(1f, 0.86f, 0.3f, 1f);

    /// <summary>
    /// Needs a main whose m_Btns_AD array already exists, with room up to index 9 for the buttons
    /// stored here. The board's pause menu may be missing, in which case the two menu steps do
    /// nothing.
    /// </summary>
    public static void Build(UIMainLogic main, Board.GameCtrl_XXL board)
    {
        var canvasObject = new GameObject(CanvasName, true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        // Over the board (10) and the main screen, under the curtain and the message box (30).
        canvas.sortingOrder = 20;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        // Zero matches the width alone: a screen 720 wide is scaled by 720 / 1080, about 0.67,
        // whatever its height. Layouts can thus count on 1080 units across, while the height in
        // units varies.
        scaler.matchWidthOrHeight = 0f;
        var root = canvasObject.transform;

        // Later siblings draw on top, so the tip dialog covers the result panel and the reward
        // board covers both.
        Settlement(root, main);
        TipPanel(root, main);
        RewardBoard(root, main);
        // This must come before RocketVideo, which looks up Btn_GiveUp and moves it. In the
        // opposite order the new button would not be found, and this step would then put both menu
        // buttons back at y -80, over the rocket video.
        GiveUpButton(board);
        RocketVideo(board, main);
    }

    /// <summary>
    /// Under the pause menu's buttons, the rocket video: its reward is a level-start rocket for the next start, so
    /// it waits in the menu rather than among the props used on this board.
    /// </summary>
    private static void RocketVideo(Board.GameCtrl_XXL ctrl, UIMainLogic main)
    {
        // A board without a menu, or one whose transform is not a RectTransform, is left as it is.
        var menu = ctrl.m_GO_Menu?.transform as RectTransform;
        if (menu == null) return;
        // The menu is made tall enough for a second row: title at 190, the two existing buttons at
        // 30, the video at -180.
        menu.sizeDelta = new Vector2(640, 620);
        if (menu.Find("Text") is RectTransform title) title.anchoredPosition = new Vector2(0, 190);
        // Only the height changes and each button keeps its x, so Btn_GiveUp goes from (150, -80)
        // to (150, 30). A name that is not found is skipped.
        foreach (var name in new[] { "Btn_CloseMenu", "Btn_GiveUp" })
            if (menu.Find(name) is RectTransform button) button.anchoredPosition = new Vector2(button.anchoredPosition.X, 30);
        var video = Button("Btn_AD_Rocket", menu, new Vector2(0.5f, 0.5f), new Vector2(0, -180), new Vector2(560, 150), "ui/button_purple", "", null);
        Picture(Place("Icon", video.transform, new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(96, 96)), "hud/icon_video", Color.white).raycastTarget = false;
        var rocket = Place("Rocket", video.transform, new Vector2(0f, 0.5f), new Vector2(190, 0), new Vector2(110, 110)).gameObject.AddComponent<Image>();
        rocket.sprite = Resources.Load<Sprite>("Prefab/Prop/火箭");
        rocket.raycastTarget = false;
        Label(Place("Text", video.transform, new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(320, 100)), "+1 Rocket", 46, Color.white, TextAnchor.MiddleCenter, null, 3f);
        // Unlike the other videos built here, this one reaches main through
        // RewardTemplates.IslandVideo and a named index, not by a direct write to the array.
        RewardTemplates.IslandVideo(main, UIMainLogic.RocketVideoButton, video);
    }

    /// <summary>The board's pause menu gets a way out of the level: the tip dialog's give-up page.</summary>
    private static void GiveUpButton(Board.GameCtrl_XXL ctrl)
    {
        var menu = ctrl.m_GO_Menu?.transform;
        if (menu == null) return;
        // The resume button moves left to make room. If both are anchored at the centre, the 280
        // wide buttons cover -290 to -10 and 10 to 290, leaving a gap of 20.
        if (menu.Find("Btn_CloseMenu") is RectTransform resume)
        {
            resume.anchoredPosition = new Vector2(-150, -80);
            resume.sizeDelta = new Vector2(280, 110);
        }
        var rt = Place("Btn_GiveUp", menu, new Vector2(0.5f, 0.5f), new Vector2(150, -80), new Vector2(280, 110));
        rt.gameObject.AddComponent<Image>().color = new Color(0.85f, 0.3f, 0.25f, 1f);
        var button = rt.gameObject.AddComponent<Button>();
        Label(Fill("Text", rt), "Give Up", 48, Color.white, TextAnchor.MiddleCenter, null, 2f);
        // The menu closes before the dialog opens, so the two are not shown together. The 1 is the
        // index of the "Give Up?" page made in TipPanel; without a dialog instance the tap only
        // closes the menu.
        button.onClick.AddListener(() =>
        {
            ctrl.CloseMenu();
            UITipPanel.Instance?.ShowPanel(1, null);
        });
    }

    /// <summary>
    /// Makes a purple video button with its icon and two text lines, the caption in Text_奖励 and an
    /// empty Text_上限 below it. The level map's sail video uses the same child names, so keep them
    /// alike. The caller stores the button in its m_Btns_AD slot.
    /// </summary>
    private static Button Video(string name, Transform parent, Vector2 anchor, Vector2 position, string caption)
    {
        var button = Button(name, parent, anchor, position, new Vector2(380, 130), "ui/button_purple", "", null);
        Picture(Place("Icon", button.transform, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(84, 84)), "hud/icon_video", Color.white).raycastTarget = false;
        Label(Place("Text_奖励", button.transform, new Vector2(0.5f, 0.5f), new Vector2(40, 14), new Vector2(260, 60)), caption, 40, Color.white, TextAnchor.MiddleCenter, null, 2f);
        Label(Place("Text_上限", button.transform, new Vector2(0.5f, 0.5f), new Vector2(40, -30), new Vector2(260, 40)), "", 30, Color.white, TextAnchor.MiddleCenter, null, 2f);
        return button;
    }

    /// <summary>
    /// Makes a row of three grey stars, each with a hidden lit child, all scaled from size. For
    /// size 170 the stars stand 190.4 apart with the middle one 30.6 higher; together they span
    /// 3.24 times the size, which fits the row's 3.4.
    /// </summary>
    private static Transform Stars(Transform parent, string name, Vector2 position, float size)
    {
        var row = Place(name, parent, new Vector2(0.5f, 1f), position, new Vector2(size * 3.4f, size * 1.2f));
        for (int i = 0; i < 3; i++)
        {
            var slot = Place("Star" + i, row, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * size * 1.12f, i == 1 ? size * 0.18f : 0), new Vector2(size, size));
            Picture(slot, "hud/star_level_off", new Color(0.4f, 0.4f, 0.4f, 1f)).raycastTarget = false;
            var lit = Fill("On", slot);
            Picture(lit, "hud/star_level_on", Gold).raycastTarget = false;
            lit.gameObject.SetActive(false);
        }
        return row;
    }

    /// <summary>
    /// Builds the win and lose boards under one dimmed panel and fills the UISettlement fields.
    /// Both boards end up hidden, so one has to be activated to show a result.
    /// </summary>
    private static void Settlement(Transform canvas, UIMainLogic main)
    {
        var rootObject = new GameObject("UISettlement", true);
        // While the object is inactive, the component added below does not wake, which gives time
        // to set its fields first.
        rootObject.SetActive(false);
        rootObject.transform.SetParent(canvas, false);
        rootObject.rectTransform!.Fill();
        var panel = Fill("GO_Panel", rootObject.transform);
        Dim(panel, 0.65f);
        var result = rootObject.AddComponent<UISettlement>();
        result.m_GO_Panel = panel.gameObject;

        // The class name is written out because plain Board already serves as the qualifier of
        // GameCtrl_XXL here.
        var win = UiKit.Board(panel, new Vector2(940, 1280), "Level Complete!", null, out _);
        win.gameObject.name = "GO_Win";
        result.m_GO_Win = win.gameObject;
        result.m_AllStar = Stars(win, "AllStar", new Vector2(0, -250), 170);
        Label(Place("Text_ScoreTitle", win, new Vector2(0.5f, 1f), new Vector2(0, -420), new Vector2(600, 70)), "Score", 44, Brown, TextAnchor.MiddleCenter, null);
        result.m_Text_WinScore = Label(Place("Text_WinScore", win, new Vector2(0.5f, 1f), new Vector2(0, -500), new Vector2(700, 100)), "0", 84, Gold, TextAnchor.MiddleCenter, null, 3f);
        var coins = Place("TF_Gold", win, new Vector2(0.5f, 1f), new Vector2(-40, -630), new Vector2(380, 110));
        Picture(Place("Icon", coins, new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(100, 100)), "hud/icon_coin", Gold).raycastTarget = false;
        result.m_Text_Gold = Label(Place("Text_Gold", coins, new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(260, 100)), "0", 64, Color.white, TextAnchor.MiddleLeft, null, 3f);
        var prop = Place("TF_Prop", win, new Vector2(0.5f, 1f), new Vector2(300, -630), new Vector2(150, 150));
        Picture(prop, "ui/panel_blue", new Color(0.3f, 0.5f, 0.8f, 1f), sliced: true).raycastTarget = false;
        // The image has no sprite yet; one has to be set before the hidden TF_Prop box is shown.
        Place("Prop", prop, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120)).gameObject.AddComponent<Image>().raycastTarget = false;
        prop.gameObject.SetActive(false);
        // Slot 6 is the coin-doubling video. Only main gets this button, as the result panel has
        // no field set for it here.
        main.m_Btns_AD[6] = Video("Btn_AD_Double", win, new Vector2(0.5f, 0f), new Vector2(0, 410), "x2 Coins");
        // The three 270 wide buttons stand 290 apart, which leaves gaps of 20 and ends at 425,
        // inside the board's half width of 470.
        result.m_Btn_Again = Button("Btn_Again", win, new Vector2(0.5f, 0f), new Vector2(-290, 170), new Vector2(270, 140), "ui/button_orange", "Replay", null, 46);
        result.m_Btn_Home = Button("Btn_Home", win, new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(270, 140), "ui/button_blue", "Home", null, 46);
        result.m_Btn_CloseWin = Button("Btn_CloseWin", win, new Vector2(0.5f, 0f), new Vector2(290, 170), new Vector2(270, 140), "ui/button_green", "Next", null, 46);

        var lose = UiKit.Board(panel, new Vector2(900, 900), "Level Failed", null, out _);
        lose.gameObject.name = "GO_Lose";
        result.m_GO_Lose = lose.gameObject;
        Picture(Place("Icon", lose, new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(200, 200)), "hud/star_level_off", new Color(0.4f, 0.4f, 0.4f, 1f)).raycastTarget = false;
        Label(Place("Text", lose, new Vector2(0.5f, 1f), new Vector2(0, -470), new Vector2(700, 100)), "No.1", 72, Brown, TextAnchor.MiddleCenter);
        var again = Button("Btn_AgainLose", lose, new Vector2(0.5f, 0f), new Vector2(-190, 150), new Vector2(330, 140), "ui/button_orange", "Retry", null, 50);
        // This button is stored in no field, so its click is wired on the spot: first the sound,
        // then the retry on the result panel captured here.
        again.onClick.AddListener(() =>
        {
            Presentation.MusicManager.Instance.Play_ButtonClickSoundEffect();
            result.Retry();
        });
        result.m_Btn_CloseLose = Button("Btn_CloseLose", lose, new Vector2(0.5f, 0f), new Vector2(190, 150), new Vector2(330, 140), "ui/button_blue", "Leave", null, 50);
        win.gameObject.SetActive(false);
        lose.gameObject.SetActive(false);
        // Comes last on purpose: activation wakes UISettlement, and by now its fields are set and
        // both boards are hidden.
        rootObject.SetActive(true);
    }

    /// <summary>
    /// Makes one hidden page of the tip dialog. The index goes only into the name, but since
    /// TipPanel calls this in the order 0 to 5, it also equals the page's child position; keep both
    /// in step when adding a page. TipPanel looks up the "text" child by name on pages 3 and 5.
    /// </summary>
    private static RectTransform Page(Transform pages, int index, string title, string text, float height = 820)
    {
        var board = UiKit.Board(pages, new Vector2(900, height), title, null, out _);
        board.gameObject.name = "Page" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var label = Label(Place("text", board, new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(800, 220)), text, 50, Brown);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        board.gameObject.SetActive(false);
        return board;
    }

    /// <summary>
    /// Builds the dialog's six pages under one dimmed root. Page numbers are part of the contract
    /// with callers, for example ShowPanel(1, null) for giving up, so pages must not be renumbered.
    /// Buttons are only stored in UITipPanel's fields, without click handlers.
    /// </summary>
    private static void TipPanel(Transform canvas, UIMainLogic main)
    {
        var rootObject = new GameObject("UITipPanel", true);
        // Kept inactive until the last line for the same reason as the result panel: UITipPanel
        // must not wake before its buttons exist.
        rootObject.SetActive(false);
        rootObject.transform.SetParent(canvas, false);
        var root = rootObject.rectTransform!.Fill();
        Dim(root, 0.65f);
        var pages = Fill("Pages", root);
        var tip = rootObject.AddComponent<UITipPanel>();
        // Despite the name this is the middle of the bottom edge, so the y values given with it
        // count up from the page's lower border.
        var centre = new Vector2(0.5f, 0f);

        var p0 = Page(pages, 0, "Coins", "You don't have enough gold coins");
        tip.m_Btn_Buy_0 = Button("Btn_Buy_0", p0, centre, new Vector2(0, 150), new Vector2(380, 130), "ui/button_green", "Shop", null, 50);
        tip.m_Btn_Close_0 = IconButton("Btn_Close_0", p0, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(120, 120), "ui/button_close");
        tip.m_Btn_AD_Gold = Video("Btn_广告_金币", p0, centre, new Vector2(210, 150), "+5000");
        // The dialog and main hold the same button, so a change made through one is seen by the
        // other. Slot 9 is the coin video.
        main.m_Btns_AD[9] = tip.m_Btn_AD_Gold;

        var p1 = Page(pages, 1, "Give Up?", "Your progress on this level will be lost.");
        tip.m_Btn_Confirm_1 = Button("Btn_Confirm_1", p1, centre, new Vector2(-200, 150), new Vector2(340, 130), "ui/button_red", "Give Up", null, 46);
        tip.m_Btn_Cancel_1 = Button("Btn_Cancel_1", p1, centre, new Vector2(200, 150), new Vector2(340, 130), "ui/button_green", "Play On", null, 46);

        var p2 = Page(pages, 2, "Leave Level?", "Leave the level, or play it again.");
        tip.m_Btn_Confirm_2 = Button("Btn_Confirm_2", p2, centre, new Vector2(-200, 150), new Vector2(340, 130), "ui/button_orange", "Replay", null, 46);
        tip.m_Btn_Cancel_2 = Button("Btn_Cancel_2", p2, centre, new Vector2(200, 150), new Vector2(340, 130), "ui/button_blue", "Leave", null, 46);

        // This page is 1000 high instead of 820, to fit the prop box between the text and the
        // buttons.
        var p3 = Page(pages, 3, "Continue?", "Out of Moves!", 1000);
        p3.Find("text")!.GetComponent<Text>()!.fontSize = 64;
        var props = Place("Props", p3, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(260, 260));
        // Both boxes fill the same square and start active, so one must be hidden to see the
        // other: the shoes go with moves, the sandglass with seconds.
        tip.m_GO_Shoes = PropBox(props, "GO_Shoes", "鞋子", "+5 Moves");
        tip.m_GO_SandGlass = PropBox(props, "GO_SandGlass", "沙漏", "+15 s");
        // Page 3's buttons stand relative to the page's centre, so the positions the dialog gives them hold.
        var row = Place("Buttons", p3, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(10, 10));
        // On the 1000 high page, -329 from the centre is 500 - 329 = 171 above the lower edge. The
        // 380 wide buttons at -205 and 205 leave a gap of 30 between them.
        tip.m_Btn_Continue_3 = Button("Btn_Continue_3", row, new Vector2(0.5f, 0.5f), new Vector2(-205, -329), new Vector2(380, 130), "ui/button_green", "Continue", null, 46);
        // The two icons lie on the same spot of the button, like the prop boxes above, so only the
        // one that matches the offered prop should be active.
        foreach (var (child, art) in new[] { ("shoes", "鞋子"), ("sandglass", "沙漏") })
        {
            var icon = Place(child, tip.m_Btn_Continue_3.transform, new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(80, 80));
            var image = icon.gameObject.AddComponent<Image>();
            image.sprite = Resources.Load<Sprite>("Prefab/Prop/" + art);
            image.raycastTarget = false;
        }
        tip.m_Btn_AD_MoveOrTime = Video("Btn_广告_步数", row, new Vector2(0.5f, 0.5f), new Vector2(205, -329), "Free");
        // One video serves both cases, extra moves and extra time, through slot 8.
        main.m_Btns_AD[8] = tip.m_Btn_AD_MoveOrTime;
        tip.m_Btn_Cancel_3 = IconButton("Btn_Cancel_3", p3, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(120, 120), "ui/button_close");

        var p4 = Page(pages, 4, "Team", "Do you want to quit the team");
        tip.m_Btn_Confirm_4 = Button("Btn_Confirm_4", p4, centre, new Vector2(-200, 150), new Vector2(340, 130), "ui/button_red", "Yes", "common_yes", 50);
        tip.m_Btn_Cancel_4 = Button("Btn_Cancel_4", p4, centre, new Vector2(200, 150), new Vector2(340, 130), "ui/button_green", "No", "common_no", 50);

        var p5 = Page(pages, 5, "Tip", "");
        // The page is made with an empty text; the label is kept in a field so that the message
        // can be set when the page is shown.
        tip.m_Text_5 = p5.Find("text")!.GetComponent<Text>();
        tip.m_Btn_Buy_5 = Button("Btn_Buy_5", p5, centre, new Vector2(0, 150), new Vector2(380, 130), "ui/button_green", "Shop", null, 50);
        tip.m_Btn_Close_5 = IconButton("Btn_Close_5", p5, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(120, 120), "ui/button_close");
        rootObject.SetActive(true);
    }

    /// <summary>
    /// Makes a box with the prop's picture, a count in the upper right corner and a caption at the
    /// bottom. The prop string is the sprite's resource name, not a visible text, so it must match
    /// the asset. The returned object lets the dialog show or hide the box as a whole.
    /// </summary>
    private static GameObject PropBox(Transform parent, string name, string prop, string caption)
    {
        var box = Fill(name, parent);
        Picture(box, "ui/panel_blue", new Color(0.3f, 0.5f, 0.8f, 1f), sliced: true).raycastTarget = false;
        var icon = Place("Icon", box, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(170, 170));
        var image = icon.gameObject.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>("Prefab/Prop/" + prop);
        image.raycastTarget = false;
        Label(Place("Text_Num", box, new Vector2(1f, 1f), new Vector2(-44, -40), new Vector2(80, 60)), "0", 44, Color.white, TextAnchor.MiddleCenter, null, 2f);
        Label(Place("Text_Caption", box, new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(260, 50)), caption, 38, Color.white, TextAnchor.MiddleCenter, null, 2f);
        return box.gameObject;
    }

    /// <summary>
    /// Builds the board that names the reward of a watched video, and the two fly effects. No
    /// component is added to it; main holds the root, the close button and the effects and has to
    /// drive them.
    /// </summary>
    private static void RewardBoard(Transform canvas, UIMainLogic main)
    {
        var root = Fill("TF_ADRewardBoard", canvas);
        Dim(root, 0.65f);
        var board = UiKit.Board(root, new Vector2(860, 820), "Reward", null, out _);
        var rows = Place("奖励", board, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(760, 380));
        // The four reward entries fill the same area, so just one should be active at a time. The
        // coins are built directly and stay active, while RewardRow hides the other three.
        var coins = Fill("金币", rows);
        Picture(Place("Icon", coins, new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(200, 200)), "hud/icon_coin", Gold).raycastTarget = false;
        // The amount is plain text, as is the "+5000" on the tip dialog's coin video, so the two
        // have to be changed together.
        Label(Place("Text", coins, new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(740, 90)), "GAIN 5000 COINS", 54, Brown);
        RewardRow(rows, "老虎机次数", "hud/icon_spin", "+1 Spin");
        RewardRow(rows, "出航次数", "hud/icon_sail", "+1 Sailing");
        // Without an art path the row's own name picks the sprite, here Prefab/Prop/火箭, the same
        // picture as on the pause menu's rocket button.
        RewardRow(rows, "火箭", null, "+1 Rocket");
        main.m_Btn_CloseADReward = Button("Btn_CloseADReward", board, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(380, 130), "ui/button_green", "OK", "common_ok", 52);
        main.m_TF_ADRewardBoard = root;

        // The effects are children of the canvas and not of the board, so they can play while the
        // board is hidden. Being made after it, they draw over it.
        main.m_Anim_SlotFly = Fly(canvas, "Anim_SlotFly", "hud/icon_spin");
        main.m_Anim_SailFly = Fly(canvas, "Anim_SailFly", "hud/icon_sail");
        root.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes one hidden reward entry. The name has two uses: it identifies the row and, when art is
    /// null, it is also the sprite's resource name, so renaming such a row loses its picture.
    /// </summary>
    private static void RewardRow(Transform rows, string name, string? art, string caption)
    {
        var row = Fill(name, rows);
        var icon = Place("Icon", row, new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(200, 200));
        var image = icon.gameObject.AddComponent<Image>();
        image.sprite = art != null ? PopupTemplates.Art(art) : Resources.Load<Sprite>("Prefab/Prop/" + name);
        image.raycastTarget = false;
        Label(Place("Text", row, new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(740, 90)), caption, 54, Brown);
        row.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes a hidden icon in the middle of the canvas. It takes no taps, so it does not block the
    /// buttons it passes over.
    /// </summary>
    private static GameObject Fly(Transform canvas, string name, string art)
    {
        var fly = Place(name, canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 220));
        Picture(fly, art, Color.white).raycastTarget = false;
        fly.gameObject.SetActive(false);
        return fly.gameObject;
    }
}
