/*
 * Builds the main screen's reward panels as object trees in code and hands their buttons, texts
 * and containers to the behaviours that run them. Build is the entry point: it makes the panels
 * under the root first, then the activity pop-up and the island's buttons, whose click handlers
 * use components made before them. Wheel, sign-in, exchange, share and rate panels start from
 * Popup, which returns an inactive panel's board; the builder then switches the panel on and adds
 * its behaviour. No state is kept here: what links the parts afterwards is the fields set on the
 * behaviours, the child names and the listeners. Prizes, amounts and prices are left blank for
 * other code to fill.
 */
using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.ServerLink;
using Zolvane.SlotsSocial;
using static Zolvane.Scenes.UiKit;

namespace Zolvane.Scenes;

/// <summary>
/// The reward panels of the main screen: the daily wheel, the sign-in, the exchange, the share board, the
/// rate-us prompt and the activity pop-up template, and the island's buttons that open the first three.
/// </summary>
public static class RewardTemplates
{
    private static readonly Color Gold = new(1f, 0.85f, 0.3f, 1f);

    /// <summary>
    /// The panels come before the island's buttons because the click handlers capture the wheel and
    /// sign-in components returned here. A missing activity root or main panel skips just that one
    /// step; the panels under the root are still built. Each call creates a new set of objects, so
    /// call it once per screen.
    /// </summary>
    public static void Build(Transform root, UIMainLogic main)
    {
        ArgumentNullException.ThrowIfNull(main);
        var wheel = Wheel(root);
        var signIn = SignIn(root);
        var exchange = Exchange(root);
        Share(root);
        Rate(root);
        if (main.m_TF_Activity != null) ActivityPopup(main.m_TF_Activity);
        if (main.m_TF_MainPanel != null) IslandButtons(main.m_TF_MainPanel, wheel, signIn, exchange);
    }

    /// <summary>
    /// The island's entry buttons: down the left side the wheel, the sign-in and the exchange (the last two only in
    /// the season); down the right side the gold video and the first-purchase offer. The island view binds the
    /// wheel, video and first-purchase buttons; they live on its own-island overlay.
    /// </summary>
    private static void IslandButtons(Transform island, UIWheel wheel, UISignIn signIn, UIExchange exchange)
    {
        // The search takes in inactive objects, so the view is found even while the island is
        // hidden. When there is no view, or it has no object of its own in m_GO_Self, the buttons
        // go straight under the island.
        var view = island.GetComponentInChildren<UIMainIsland>(includeInactive: true);
        var hud = view?.m_GO_Self != null ? view.m_GO_Self.transform : island;
        // The left column hangs from the top left corner in steps of 190: y is -690, -880 and
        // -1070, which leaves 40 between buttons 150 high. The right column uses the same heights
        // from the top right corner, so move both columns together to keep the rows level.
        var spin = IconButton("Btn_Wheel", hud, new Vector2(0f, 1f), new Vector2(100, -690), new Vector2(150, 150), "ui/button_purple");
        Label(Fill("Text", spin.transform), "Spin", 36, Color.white, TextAnchor.MiddleCenter, "wheel_button", 3f);
        // The click is wired in one place only. With a view the button is handed over without a
        // listener, because the view binds it; adding one here as well would make a click act
        // twice. Without a view the handler opens the wheel directly.
        if (view != null) view.m_Btns_ZP = [spin];
        else spin.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            wheel.Open();
        });

        var video = GoldVideo("Btn_AD_Gold", hud, new Vector2(1f, 1f), new Vector2(-100, -690), withLimit: true);
        var firstPay = IconButton("Btn_FirstPay", hud, new Vector2(1f, 1f), new Vector2(-100, -880), new Vector2(150, 150), "ui/button_orange");
        Picture(Place("Icon", firstPay.transform, new Vector2(0.5f, 1f), new Vector2(0, -55), new Vector2(90, 90)), "shop/shop_gift", Color.white).raycastTarget = false;
        Label(Place("Text", firstPay.transform, new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(150, 44)), "Offer", 32, Color.white, TextAnchor.MiddleCenter, null, 3f);
        if (view != null)
        {
            // Slot 1 is written without a range check, so the view's array must already exist with
            // at least two entries. The offer button below instead replaces its whole array with a
            // new one of length one.
            view.m_Btns_AD[1] = video;
            view.m_Btns_SC = [firstPay];
        }

        var sign = IconButton("Btn_SignIn", hud, new Vector2(0f, 1f), new Vector2(100, -880), new Vector2(150, 150), "ui/button_green");
        Label(Fill("Text", sign.transform), "Daily", 36, Color.white, TextAnchor.MiddleCenter, "signin_button", 3f);
        // This does not open the panel; it only asks for the sign-in list. The flag is set before
        // the request so that it is already in place whenever the answer is handled, however soon
        // that is.
        sign.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            signIn.m_OpenOnList = true;
            MessageManager.Instance?.GetAllSignIn();
        });
        var trade = IconButton("Btn_Exchange", hud, new Vector2(0f, 1f), new Vector2(100, -1070), new Vector2(150, 150), "ui/button_red");
        Label(Fill("Text", trade.transform), "Trade", 30, Color.white, TextAnchor.MiddleCenter, "exchange_button", 3f);
        // As with the sign-in, the click only sends a request for the exchange list and leaves the
        // panel itself alone.
        trade.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            MessageManager.Instance?.GetExchangeList();
        });
        // The component sits on the island and not on the buttons it is given, so its own object
        // stays active when those buttons are switched off. The wheel, video and offer buttons are
        // left out of its list and so do not depend on the season.
        var seasonal = island.gameObject.AddComponent<SeasonalButtons>();
        seasonal.m_Buttons = new[] { sign.gameObject, trade.gameObject };
    }

    /// <summary>
    /// A round gold-video button: the video mark over "Text_奖励" (the coins); with <paramref name="withLimit"/> also
    /// "Text_上限" (the videos left today) under it.
    /// </summary>
    public static Button GoldVideo(string name, Transform parent, Vector2 anchor, Vector2 position, bool withLimit)
    {
        var video = IconButton(name, parent, anchor, position, new Vector2(150, 150), "ui/button_blue");
        // With the limit line the icon sits 10 higher (-45 against -55) and the amount 18 higher
        // (58 against 40), which makes room for the third line at 24. Change the three offsets
        // together.
        Picture(Place("Icon", video.transform, new Vector2(0.5f, 1f), new Vector2(0, withLimit ? -45 : -55), new Vector2(70, 70)), "hud/icon_video", Color.white).raycastTarget = false;
        Label(Place("Text_奖励", video.transform, new Vector2(0.5f, 0f), new Vector2(0, withLimit ? 58 : 40), new Vector2(150, 40)),
            UIMainLogic.AdGold.ToString(CultureInfo.InvariantCulture), 32, Gold, TextAnchor.MiddleCenter, null, 3f);
        // The text starts empty and is filled elsewhere. Without the limit the child does not
        // exist at all, so code that looks it up by name must allow for its absence.
        if (withLimit) Label(Place("Text_上限", video.transform, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(150, 36)), "", 28, Color.white, TextAnchor.MiddleCenter, null, 3f);
        return video;
    }

    /// <summary>Hands video button <paramref name="index"/> to the island view, which binds it to its video when it starts.</summary>
    public static void IslandVideo(UIMainLogic main, int index, Button? button)
    {
        ArgumentNullException.ThrowIfNull(main);
        var view = main.m_TF_MainPanel?.GetComponentInChildren<UIMainIsland>(includeInactive: true);
        // The cast to uint lets one comparison reject both ends: -1 becomes 4294967295, which is
        // above any array length. An index out of range or a missing view is ignored without an
        // error, and a null button empties the slot.
        if (view != null && (uint)index < (uint)view.m_Btns_AD.Length) view.m_Btns_AD[index] = button;
    }

    /// <summary>
    /// Returns the board, not the panel. Callers get the panel as the board's parent, so the board
    /// must stay a direct child of it. The panel is created inactive, and a caller whose behaviour
    /// has to start must switch it on.
    /// </summary>
    private static RectTransform Popup(Transform root, string name, Vector2 size, string title, string? key, out Button close)
    {
        var panel = Fill(name, root, active: false);
        Dim(panel, 0.6f);
        var board = UiKit.Board(panel, size, title, key, out _);
        close = IconButton("Btn_Close", board, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(110, 110), "ui/button_close");
        return board;
    }

    private static UIWheel Wheel(Transform root)
    {
        var board = Popup(root, "UIWheel", new Vector2(960, 1400), "Daily Spin", "wheel_title", out var close);
        var panel = board.parent!;
        panel.gameObject.SetActive(true); // starts once, then hides itself
        // The component is added before the rest of the tree exists, and its fields are filled
        // step by step below. They are still null while it is being added, so the wheel must not
        // read them at that moment.
        var wheel = panel.gameObject.AddComponent<UIWheel>();
        wheel.m_Btn_Close = close;
        var disc = Place("TF_ZP", board, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(820, 820));
        Picture(disc, "ui/level_node", new Color(0.95f, 0.75f, 0.3f, 1f)).raycastTarget = false;
        // The segments hang under the disc, so turning the disc carries them along. The pointer
        // further down is a child of the board instead and stays still.
        var segments = Fill("TF_Parent", disc);
        for (int r = 0; r < 6; r++)
        {
            // Segment r sits at -60 × r, so turning the disc to 60 × r brings it under the pointer at the top.
            float angle = -60f * r * MathF.PI / 180f;
            // Places the segment's centre on a circle of radius 270, clockwise from the top.
            // Segment 0 is at (0, 270), segment 1 has the angle -60 degrees and lands at about
            // (234, 135), and segment 3 is at the bottom, (0, -270).
            var seg = Place("Segment" + r.ToString(CultureInfo.InvariantCulture), segments, new Vector2(0.5f, 0.5f),
                new Vector2(-MathF.Sin(angle) * 270f, MathF.Cos(angle) * 270f), new Vector2(200, 220));
            // Turns the segment by the same angle as its place on the circle, so its top edge
            // faces outwards. Segment 3 is upside down at the bottom and stands upright once the
            // disc has turned by 180 degrees.
            seg.localEulerAngles = new Vector3(0, 0, -60f * r);
            Picture(seg, "ui/panel_blue", new Color(0.6f, 0.8f, 0.95f, 1f), sliced: true).raycastTarget = false;
            Place("Image", seg, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(130, 130)).gameObject.AddComponent<RawImage>().raycastTarget = false;
            Label(Place("Text", seg, new Vector2(0.5f, 0f), new Vector2(0, 35), new Vector2(200, 60)), "", 40, Navy);
        }
        wheel.m_TF_Parent = segments;
        wheel.m_TF_ZP = disc;
        // The disc is centred at 80 with a radius of 410, so its top edge is at 490. The pointer,
        // 120 high and centred at 520, reaches from 460 to 580 and overlaps the rim by 30. Moving
        // or resizing the disc means moving the pointer too.
        var pointer = Place("Pointer", board, new Vector2(0.5f, 0.5f), new Vector2(0, 520), new Vector2(90, 120));
        Picture(pointer, "ui/button_red", new Color(0.9f, 0.2f, 0.2f, 1f)).raycastTarget = false;
        var start = Button("Btn_Start", board, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(380, 130), "ui/button_green", "SPIN", "wheel_spin", 56);
        // A grey sheet over the whole start button, hidden at first. It takes no raycasts, so
        // showing it changes only the look; clicks still reach the button unless something else
        // stops them.
        var cover = Fill("Cover", start.transform);
        Picture(cover, "ui/button_grey", new Color(0.5f, 0.5f, 0.5f, 1f), sliced: true).raycastTarget = false;
        cover.gameObject.SetActive(false);
        wheel.m_Btn_Start = start;
        wheel.m_Text_LimitNum = Label(Place("Text_LimitNum", board, new Vector2(0.5f, 0f), new Vector2(0, 230), new Vector2(400, 60)), "(5/5)", 44, Navy);

        // The award and error layers are children of the panel, not of the board, so each dims the
        // whole panel including the wheel. They start inactive and disappear with the panel when
        // it is hidden.
        var award = Fill("TF_Award", panel, active: false);
        Dim(award, 0.5f);
        var awardBoard = UiKit.Board(award, new Vector2(700, 600), "You Won!", null, out _);
        Place("Image", awardBoard, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(200, 200)).gameObject.AddComponent<RawImage>().raycastTarget = false;
        Label(Place("Text", awardBoard, new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(400, 70)), "", 54, Navy);
        wheel.m_TF_Award = award;
        wheel.m_Btn_CloseAward = Button("Btn_CloseAward", awardBoard, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(280, 100), "ui/button_green", "OK", "common_ok", 44);

        var error = Fill("TF_ErrorTip", panel, active: false);
        Dim(error, 0.5f);
        var errorBoard = UiKit.Board(error, new Vector2(760, 560), "Oops", null, out _);
        Label(Place("Text", errorBoard, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(660, 180)), "The prize did not arrive.", 44, Navy);
        wheel.m_TF_ErrorTip = error;
        // The two buttons are 280 wide and centred at -160 and 160, so they cover -300 to -20 and
        // 20 to 300 with a gap of 40 between them.
        wheel.m_Btn_ReTry = Button("Btn_ReTry", errorBoard, new Vector2(0.5f, 0f), new Vector2(-160, 90), new Vector2(280, 100), "ui/button_green", "Retry", null, 44);
        wheel.m_Btn_CloseErrorTip = Button("Btn_CloseErrorTip", errorBoard, new Vector2(0.5f, 0f), new Vector2(160, 90), new Vector2(280, 100), "ui/button_red", "Close", null, 44);
        return wheel;
    }

    private static UISignIn SignIn(Transform root)
    {
        var board = Popup(root, "UISignIn", new Vector2(980, 900), "Daily Bonus", "signin_title", out var close);
        var panel = board.parent!;
        // Popup leaves the panel inactive, and a behaviour on an inactive object does not start,
        // so the panel has to be switched on here.
        panel.gameObject.SetActive(true);
        var signIn = panel.gameObject.AddComponent<UISignIn>();
        signIn.m_Btn_Close = close;
        var days = Place("TF_Parent", board, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 600));
        // Four columns take 4 × 200 + 3 × 20 = 860 of the 900 width, and two rows take 2 × 270 +
        // 20 = 560 of the 600 height. Up to eight cells fit; a ninth would start a third row
        // outside the area.
        var grid = days.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(200, 270);
        grid.spacing = new Vector2(20, 20);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        grid.childAlignment = TextAnchor.UpperCenter;
        // Only one day cell is built, and the grid gives it its size. The sign-in receives just
        // the container, with no field for the picture, amount or stamp, so these must be reached
        // through the hierarchy: keep the child names and nesting.
        var cell = Node("Day", days);
        Picture(cell, "ui/panel_blue", new Color(0.6f, 0.8f, 0.95f, 1f), sliced: true).raycastTarget = false;
        Place("Image", cell, new Vector2(0.5f, 1f), new Vector2(0, -95), new Vector2(130, 130)).gameObject.AddComponent<RawImage>().raycastTarget = false;
        Label(Place("Text_数量", cell, new Vector2(0.5f, 0f), new Vector2(0, 45), new Vector2(200, 60)), "", 40, Navy);
        var stamp = Place("已签到", cell, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170));
        Picture(stamp, "ui/check", new Color(0.2f, 0.7f, 0.2f, 1f)).raycastTarget = false;
        stamp.gameObject.SetActive(false);
        signIn.m_TF_Parent = days;
        return signIn;
    }

    private static UIExchange Exchange(Transform root)
    {
        var board = Popup(root, "UIExchange", new Vector2(980, 1200), "Exchange", "exchange_title", out var close);
        var panel = board.parent!;
        panel.gameObject.SetActive(true);
        var exchange = panel.gameObject.AddComponent<UIExchange>();
        exchange.m_Btn_Close = close;
        // The two counters are 340 wide and centred 200 to either side of the middle, which leaves
        // 60 between them.
        exchange.m_Text_Item1 = Counter(board, "Text_Item1", -200, "Stars");
        exchange.m_Text_Item2 = Counter(board, "Text_Item2", 200, "Baubles");
        exchange.m_Btn_Help = IconButton("Btn_Help", board, new Vector2(0f, 1f), new Vector2(70, -40), new Vector2(100, 100), "ui/button_question");
        var cells = Place("TF_Parent", board, new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(900, 800));
        // Rows are stretched to the width of the list and stacked with gaps of 20. Three rows of
        // 200 need 640 of the 800 height; four need 860 and would run over.
        var layout = cells.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 20;
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        ExchangeCell(cells, "Reward");
        exchange.m_TF_Parent = cells;

        var tip = Fill("TF_TipBoard", panel, active: false);
        Dim(tip, 0.5f);
        var tipBoard = UiKit.Board(tip, new Vector2(860, 560), "Exchange?", null, out _);
        // The confirmation board gets the same content as a list row, with the same child names,
        // so code that fills a row by those names can fill this board as well.
        CellContent(tipBoard);
        exchange.m_TF_TipBoard = tip;
        exchange.m_Btn_Confirm = Button("Btn_Confirm", tipBoard, new Vector2(0.5f, 0f), new Vector2(-160, 90), new Vector2(280, 100), "ui/button_green", "OK", "common_ok", 44);
        exchange.m_Btn_CloseBoard = Button("Btn_CloseBoard", tipBoard, new Vector2(0.5f, 0f), new Vector2(160, 90), new Vector2(280, 100), "ui/button_red", "Cancel", null, 44);

        var help = Fill("TF_Help", panel, active: false);
        Dim(help, 0.5f);
        var helpBoard = UiKit.Board(help, new Vector2(860, 600), "Help", null, out _);
        Label(Place("Text", helpBoard, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(760, 300)),
            "Collect stars and baubles in spins and levels, then trade them for rewards here.", 42, Navy);
        exchange.m_TF_Help = help;
        exchange.m_Btn_CloseHelpBoard = Button("Btn_CloseHelpBoard", helpBoard, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(280, 100), "ui/button_green", "OK", "common_ok", 44);
        return exchange;
    }

    private static Text Counter(Transform board, string name, float x, string caption)
    {
        // The box takes the name with "Box" added, so that the plain name belongs to the number
        // inside it. The number text is what is returned, and x is measured from the board's top
        // centre.
        var rt = Place(name + "Box", board, new Vector2(0.5f, 1f), new Vector2(x, -200), new Vector2(340, 90));
        Picture(rt, "ui/counter_bg", new Color(0.2f, 0.3f, 0.5f, 1f), sliced: true).raycastTarget = false;
        Label(Place("Caption", rt, new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(170, 80)), caption, 34, Color.white);
        var text = Label(Place(name, rt, new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(130, 80)), "0", 44, Gold);
        return text;
    }

    private static void ExchangeCell(Transform parent, string name)
    {
        var cell = Node(name, parent);
        cell.sizeDelta = new Vector2(900, 200);
        // The height is given both as the cell's own size and as the preferred height, so the row
        // is 200 high whether or not the layout controls heights. Keep the two equal.
        cell.gameObject.AddComponent<LayoutElement>().preferredHeight = 200;
        // Unlike the other pictures in the exchange panel, this one is left open to raycasts,
        // because the button added to the cell receives its clicks through it.
        var image = Picture(cell, "ui/panel_blue", new Color(0.6f, 0.8f, 0.95f, 1f), sliced: true);
        cell.gameObject.AddComponent<Button>().targetGraphic = image;
        CellContent(cell);
    }

    /// <summary>The reward picture with its amount, and the two prices.</summary>
    private static void CellContent(Transform cell)
    {
        var reward = Place("奖励", cell, new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(150, 150));
        reward.gameObject.AddComponent<RawImage>().raycastTarget = false;
        Label(Place("Text", reward, new Vector2(1f, 0.5f), new Vector2(110, 0), new Vector2(180, 70)), "", 44, Navy);
        // Counts from 1 because the number becomes part of the child's name. The prices are
        // measured from the right edge: in a row 900 wide the first covers 480 to 660 and the
        // second 680 to 860, a gap of 20.
        for (int i = 1; i <= 2; i++)
        {
            var price = Place("物品" + i.ToString(CultureInfo.InvariantCulture), cell, new Vector2(1f, 0.5f), new Vector2(i == 1 ? -330 : -130, 0), new Vector2(180, 90));
            Picture(price, "ui/counter_bg", new Color(0.2f, 0.3f, 0.5f, 1f), sliced: true).raycastTarget = false;
            Label(Fill("Text", price), "", 40, Gold);
        }
    }

    private static void Share(Transform root)
    {
        var board = Popup(root, "UIShare", new Vector2(900, 800), "Share", null, out var close);
        var panel = board.parent!;
        // Popup names the close button "Btn_Close"; here it gets a name of its own, which code
        // searching by name has to use.
        close.gameObject.name = "Btn_CloseShareBoard";
        panel.gameObject.SetActive(true);
        var text = Label(Place("Text_Content", board, new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(800, 120)), "", 54, Navy);
        var slot = Place("GO_Slot", board, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(180, 180));
        Picture(slot, "shop/shop_spins", Color.white).raycastTarget = false;
        // This picture lies exactly on top of the one before it, and the Shop and Next buttons
        // below share a place in the same way. All four are built active and handed to the share
        // behaviour, so one of each pair has to be switched off there.
        var sail = Place("GO_Sail", board, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(180, 180));
        Picture(sail, "shop/shop_sails", Color.white).raycastTarget = false;
        var confirm = Button("Btn_ConfirmShare", board, new Vector2(0.5f, 0.5f), new Vector2(-233, -193), new Vector2(340, 110), "ui/button_blue", "Share", "share_button", 46);
        var shop = Button("Btn_Shop", board, new Vector2(0.5f, 0.5f), new Vector2(233, -193), new Vector2(340, 110), "ui/button_orange", "Shop", "shop_title", 46);
        var next = Button("Btn_Next", board, new Vector2(0.5f, 0.5f), new Vector2(233, -193), new Vector2(340, 110), "ui/button_green", "Next", null, 46);
        var award = Fill("GO_AwardBoard", panel, active: false);
        Dim(award, 0.5f);
        var awardBoard = UiKit.Board(award, new Vector2(700, 600), "Reward", null, out _);
        var image = Place("Image_Award", awardBoard, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(200, 200)).gameObject.AddComponent<RawImage>();
        var num = Label(Place("Text_AwardNum", awardBoard, new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(400, 70)), "", 54, Navy);
        var closeBoard = Button("Btn_CloseBoard", awardBoard, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(280, 100), "ui/button_green", "OK", "common_ok", 44);
        // Here the behaviour is added once the whole tree is ready, and its fields are filled
        // directly afterwards. A new field needs its assignment in this block too.
        var share = panel.gameObject.AddComponent<UIShare>();
        share.m_Btn_CloseShareBoard = close;
        share.m_Btn_ConfirmShare = confirm;
        share.m_Btn_Shop = shop;
        share.m_Btn_Next = next;
        share.m_Btn_CloseBoard = closeBoard;
        share.m_GO_AwardBoard = award.gameObject;
        share.m_Image_Award = image;
        share.m_Text_AwardNum = num;
        share.m_Text_Content = text;
        share.m_GO_Slot = slot.gameObject;
        share.m_GO_Sail = sail.gameObject;
        // The textures can be told apart only by their position, so code that picks one by index
        // depends on this order: spins, sails, gold.
        share.m_Tex = new[] { PopupTemplates.Art("shop/shop_spins"), PopupTemplates.Art("shop/shop_sails"), PopupTemplates.Art("shop/shop_gold_2") };
    }

    private static void Rate(Transform root)
    {
        var board = Popup(root, "UIRate", new Vector2(900, 700), "Rate Us", null, out var close);
        var panel = board.parent!;
        panel.gameObject.SetActive(true);
        Label(Place("Text", board, new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(800, 100)), "Enjoying the game?", 50, Navy);
        var stars = Place("TF_AllStar", board, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(800, 150));
        for (int i = 0; i < 5; i++)
        {
            // Star centres run from 80 to 720 in steps of 160 inside a row 800 wide, so both ends
            // keep the same margin and stars 140 wide stand 20 apart. Another number of stars
            // needs a new step or width.
            var star = Place("Star" + i.ToString(CultureInfo.InvariantCulture), stars, new Vector2(0f, 0.5f), new Vector2(80 + 160 * i, 0), new Vector2(140, 140));
            // The grey star stays open to raycasts while the gold fill above it does not, so the
            // pointer hits the star object itself, the one that carries the event component.
            Picture(star, "ui/level_node_locked", new Color(0.6f, 0.6f, 0.6f, 1f));
            var fill = Fill("Fill", star);
            Picture(fill, "ui/level_node", Gold).raycastTarget = false;
            // The fill is active but scaled to nothing, so the star looks empty. It is shown by
            // raising the scale, not by activating the object.
            fill.localScale = Vector3.Zero;
            star.gameObject.AddComponent<StarEnterEvent>();
        }
        // The button's own caption is empty; the word comes from the separate child "Prompt",
        // which can be hidden or changed without touching the button.
        var confirm = Button("Btn_Confirm", board, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(340, 110), "ui/button_green", "", null, 46);
        var prompt = Fill("Prompt", confirm.transform);
        Label(prompt, "Rate", 46, Color.white, TextAnchor.MiddleCenter, null, 3f);
        var grate = Fill("GrateBoard", panel, active: false);
        Dim(grate, 0.5f);
        var grateBoard = UiKit.Board(grate, new Vector2(700, 500), "Thank you!", null, out _);
        var closeGrate = IconButton("Btn_CloseGrateBoard", grateBoard, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(110, 110), "ui/button_close");
        var rate = panel.gameObject.AddComponent<UIRate>();
        rate.m_Btn_Confirm = confirm;
        rate.m_Btn_Close = close;
        rate.m_Btn_CloseGrateBoard = closeGrate;
        rate.m_TF_AllStar = stars;
        rate.m_GrateBoard = grate.gameObject;
    }

    private static void ActivityPopup(Transform activityRoot)
    {
        // This pop-up does not go through Popup: it has no board or title, and it is not created
        // inactive, so whether it shows depends on the activity root above it.
        var popup = Fill("Activity", activityRoot);
        Dim(popup, 0.5f);
        var picture = Place("Btn_Image", popup, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 800));
        var raw = picture.gameObject.AddComponent<RawImage>();
        ShopPicture.Show(raw, PopupTemplates.Art("shop/shop_gift"));
        picture.gameObject.AddComponent<Button>().targetGraphic = raw;
        // The picture is 800 wide and high, so its corner is at (400, 400) and the close button is
        // centred 40 inside it, the same inset the other panels use.
        IconButton("Btn_Close", popup, new Vector2(0.5f, 0.5f), new Vector2(360, 360), new Vector2(120, 120), "ui/button_close");
        // No fields are set on this behaviour, unlike the other panels, so the links to the
        // picture and the close button rest on the hierarchy. Renaming or moving those children
        // can break it without a compile error.
        popup.gameObject.AddComponent<UIActivity>();
    }
}
