/*
 * Builds the shop's object tree in code and hands it to a UIShop component by filling that
 * component's fields. Build adds the component to the panel, lays out one toggle and one hidden
 * scroll view per caption, then adds three hidden boards to the panel itself. The private helpers
 * each make one part and return only the objects that Build stores; the rest can be reached just
 * by name and place in the tree, so names and nesting matter. Amounts and prices start blank.
 * GoldVideo stands apart from Build and needs a tab that already exists.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.ServerLink;
using static Zolvane.Scenes.UiKit;

namespace Zolvane.Scenes;

/// <summary>
/// The shop's content inside the main screen's shop panel: the tab toggles, one scrolling grid of goods rows per
/// tab (root / Scroll View / Viewport / Content / rows), the gift-pack board, the gem confirmation board and the
/// result board. Objects are named after the fields that hold them, without "m_".
/// </summary>
public static class ShopTemplates
{
    /// <summary>
    /// The order is a contract: the index picks the toggle, the tab root, the entry of
    /// MainScreenTemplates.ShopTabs and the default icon in Row, where 0 is gems and 1 is gold. A
    /// new caption needs its own ShopTabs entry, since Build reads that table with the same index.
    /// </summary>
    private static readonly string[] TabCaptions = { "Gems", "Gold", "Chances", "Props", "Packs" };

    private static readonly Color Gold = new(1f, 0.85f, 0.3f, 1f);

    /// <summary>The shop's picture of each goods and reward name the server sends.</summary>
    public static readonly (string Name, string Art)[] Pictures =
    {
        ("masonry", "Prefab/Prop/宝石"), ("gold", "Prefab/Prop/金币"), ("slotmachine", "Prefab/Prop/老虎机次数"), ("slotmashine", "Prefab/Prop/老虎机次数"),
        ("setsail", "Prefab/Prop/出航次数"), ("challenge", "Prefab/Prop/彩蛋"), ("stars", "Prefab/Prop/彩蛋"), ("baubles", "Prefab/Prop/彩蛋"),
        ("falcula", "Prefab/Prop/钩爪"), ("fishgig", "Prefab/Prop/鱼叉"), ("meteorHammer", "Prefab/Prop/流星锤"), ("dice", "Prefab/Prop/骰子"),
        ("shoes", "Prefab/Prop/鞋子"), ("sandglass", "Prefab/Prop/沙漏"), ("shackles", "Prefab/Prop/铁链"), ("gear", "Prefab/Prop/齿轮"),
        ("vortex", "Prefab/Prop/旋涡"), ("钩爪", "Prefab/Prop/钩爪"), ("鱼叉", "Prefab/Prop/鱼叉"), ("流星锤", "Prefab/Prop/流星锤"),
        ("骰子", "Prefab/Prop/骰子"), ("鞋子", "Prefab/Prop/鞋子"), ("沙漏", "Prefab/Prop/沙漏"), ("铁链", "Prefab/Prop/铁链"),
        ("齿轮", "Prefab/Prop/齿轮"), ("旋涡", "Prefab/Prop/旋涡"), ("盾牌", "Prefab/Prop/避雷针"),
        ("firstGift", "shop/shop_gift"), ("treasure", "shop/shop_gift"), ("newcomer", "shop/shop_gift"),
    };

    /// <summary>
    /// Makes a new list on each call, one item per entry of Pictures and in the same order. The
    /// path decides the loader: "gold" has "Prefab/Prop/金币" and goes through Resources.Load, while
    /// "firstGift" has "shop/shop_gift" and goes through PopupTemplates.Art. Several names share
    /// one picture, so the name tells entries apart, not the art.
    /// </summary>
    public static List<ShopItem> ShopItems() =>
        Pictures.Select(p => new ShopItem
        {
            m_Name = p.Name,
            m_Sprite = p.Art.StartsWith("Prefab/", StringComparison.Ordinal) ? Resources.Load<Sprite>(p.Art) : PopupTemplates.Art(p.Art),
        }).ToList();

    /// <summary>Adds the shop to <paramref name="panel"/>, whose first child is <paramref name="board"/>.</summary>
    public static UIShop Build(Transform panel, RectTransform board)
    {
        var shop = panel.gameObject.AddComponent<UIShop>();
        shop.m_ShopItemList = ShopItems();
        // The strip hangs from the board's top edge, and its width of 920 must stay equal to the
        // 920 that w is computed from below.
        var group = Place("Tabs", board, new Vector2(0.5f, 1f), new Vector2(0, -210), new Vector2(920, 100)).gameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[TabCaptions.Length];
        var roots = new Transform[TabCaptions.Length];
        // Five captions share the 920, so w is 184: the centres fall at 92, 276, 460, 644 and 828,
        // and each toggle is 176 wide, which leaves a gap of 8.
        float w = 920f / TabCaptions.Length;
        for (int i = 0; i < TabCaptions.Length; i++)
        {
            var rt = Place("Toggle_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), group.transform, new Vector2(0f, 0.5f),
                new Vector2(w * (i + 0.5f), 0), new Vector2(w - 8, 100));
            var off = Picture(rt, "ui/tab_off", new Color(0.6f, 0.5f, 0.4f, 1f), sliced: true);
            var on = Picture(Fill("On", rt), "ui/tab_on", new Color(0.95f, 0.6f, 0.2f, 1f), sliced: true);
            // The highlight covers the whole toggle, so it must let touches through to the picture
            // below it, which is the toggle's target graphic.
            on.raycastTarget = false;
            Label(Fill("Text", rt), TabCaptions[i], 34, Color.white, TextAnchor.MiddleCenter, MainScreenTemplates.ShopTabs[i], 3f);
            var toggle = rt.gameObject.AddComponent<Toggle>();
            toggle.targetGraphic = off;
            toggle.graphic = on;
            toggle.toggleTransition = Toggle.ToggleTransition.None;
            // Cleared before the toggle joins the group. Build selects no tab, and the roots start
            // hidden too, so a tab has to be chosen before any goods show.
            toggle.isOn = false;
            toggle.group = group;
            toggles[i] = toggle;
            roots[i] = TabRoot(board, i);
        }
        // Both arrays run in caption order, so toggle i belongs to root i.
        shop.m_ToggleArray = toggles;
        shop.m_TFArray = roots;
        (shop.m_TF_LiBao, shop.m_Btn_CloseLiBao) = LiBao(panel);
        (shop.m_TF_Tip, shop.m_Btn_CloseTip) = Tip(panel);
        (shop.m_GO_PackageResult, shop.m_TF_Content, shop.m_Btn_ConfirmClose) = Result(panel);
        return shop;
    }

    /// <summary>
    /// The gold tab's video offer: a banner under the goods, a later sibling of the tab's scroll view so that the rows
    /// stay the view's own; "Text_奖励" shows the coins.
    /// </summary>
    public static Button GoldVideo(Transform tab)
    {
        // Fails early on a missing tab, before any object has been created.
        ArgumentNullException.ThrowIfNull(tab);
        // The button's own caption is empty because its face is put together from the children
        // below. Anchored to the tab's bottom edge, it covers the band from 35 to 185 above that
        // edge, and as a child of the tab it hides along with it.
        var video = Button("Btn_AD_Shop", tab, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(640, 150), "ui/button_purple", "", null);
        Picture(Place("Icon", video.transform, new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(100, 100)), "hud/icon_video", Color.white).raycastTarget = false;
        Label(Place("Text", video.transform, new Vector2(0.5f, 0.5f), new Vector2(50, 28), new Vector2(440, 60)), "Free coins", 42, Color.white, TextAnchor.MiddleCenter, null, 3f);
        Picture(Place("Coin", video.transform, new Vector2(0.5f, 0.5f), new Vector2(-30, -32), new Vector2(56, 56)), "hud/icon_coin", Gold).raycastTarget = false;
        Label(Place("Text_奖励", video.transform, new Vector2(0.5f, 0.5f), new Vector2(110, -32), new Vector2(200, 56)),
            UIMainLogic.AdGold.ToString(System.Globalization.CultureInfo.InvariantCulture), 44, Gold, TextAnchor.MiddleLeft, null, 3f);
        return video;
    }

    /// <summary>
    /// Builds the nesting a scroll list needs: the view takes the drag, the viewport clips, and the
    /// content inside it grows with its rows. The number in the root's name is the caption index.
    /// </summary>
    private static Transform TabRoot(RectTransform board, int tab)
    {
        var root = Place("TF_Tab" + tab.ToString(System.Globalization.CultureInfo.InvariantCulture), board, new Vector2(0.5f, 0.5f),
            new Vector2(0, -100), new Vector2(920, 1060));
        root.gameObject.SetActive(false);
        var view = Fill("Scroll View", root);
        var viewport = Fill("Viewport", view);
        viewport.gameObject.AddComponent<RectMask2D>();
        // Fully transparent, but still a graphic: it gives the viewport a surface for touches, so
        // that a drag which starts between two rows also scrolls.
        viewport.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        var content = Node("Content", viewport);
        // Stretched to the viewport's width and pinned to its top edge. With the pivot at the top,
        // added height extends downwards and the first row stays in place.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // Two cells of 430, one gap of 20 and the side paddings of 20 add up to 920, the width of
        // the tab. A change to any of these numbers has to keep that sum.
        grid.cellSize = new Vector2(430, 330);
        grid.spacing = new Vector2(20, 20);
        grid.padding = new RectOffset(20, 20, 20, 20);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        // The content's height follows its rows. Two lines of goods need 20 + 330 + 20 + 330 + 20
        // = 720 and fit the 1060 of the tab; three need 1070, and from there on the list scrolls.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        Row(content, tab);
        return root;
    }

    /// <summary>One goods row: picture, amount, a gem buy button and a money buy button (the prop tab shows one of them).</summary>
    private static void Row(Transform content, int tab)
    {
        var row = Node("Row", content);
        Picture(row, "ui/panel_blue", new Color(0.6f, 0.8f, 0.95f, 1f), sliced: true);
        var icon = Place("Icon", row, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(150, 150));
        // Only gems and gold have a picture of their own; tabs 2 to 4 share the props picture
        // until another one is set.
        var image = Picture(icon, tab == 1 ? "shop/shop_gold_2" : tab == 0 ? "shop/shop_gems_2" : "shop/shop_props", Color.white);
        image.preserveAspect = true;
        image.raycastTarget = false;
        Label(Place("Text_Num", row, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(400, 60)), "", 44, Navy, TextAnchor.MiddleCenter, null, 0f);
        Button("Btn_Buy", row, new Vector2(0.5f, 0f), new Vector2(0, 65), new Vector2(300, 100), "ui/button_green", " ", null, 44);
        // Has the same place and size as Btn_Buy, so the two would cover each other. It starts
        // hidden, which leaves the gem button as the default.
        var money = Button("Btn_Buy1", row, new Vector2(0.5f, 0f), new Vector2(0, 65), new Vector2(300, 100), "ui/button_orange", " ", null, 44);
        money.gameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the root, for showing and hiding, and the close button. The goods, the mark, the
    /// price and Btn_Buy have to be found by name below the root.
    /// </summary>
    private static (Transform, Button) LiBao(Transform panel)
    {
        var root = Fill("TF_LiBao", panel, active: false);
        Dim(root, 0.6f);
        var board = UiKit.Board(root, new Vector2(900, 1100), "Gift Pack", "shop_gift_title", out _);
        var close = IconButton("Btn_CloseLiBao", board, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(110, 110), "ui/button_close");
        var view = Place("Scroll View", board, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(800, 700));
        Picture(view, "ui/panel_inset", new Color(0.85f, 0.75f, 0.6f, 1f), sliced: true);
        var viewport = Fill("Viewport", view);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Fill("Content", viewport);
        // Three cells of 240, two gaps of 20 and the paddings fill the 800 of the view. There is
        // no ScrollRect here, and the mask cuts what overflows: two lines take 580 of the 700, so
        // six goods show whole.
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(240, 260);
        grid.spacing = new Vector2(20, 20);
        grid.padding = new RectOffset(20, 20, 20, 20);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        var row = Node("Row", content);
        Place("Image", row, new Vector2(0.5f, 1f), new Vector2(0, -95), new Vector2(150, 150)).gameObject.AddComponent<RawImage>().raycastTarget = false;
        Label(Place("Text_Num", row, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(240, 60)), "", 44, Navy);
        // Lies over the middle of the goods grid and is created after it, so it draws on top once
        // it is switched on.
        var mark = Place("问号", board, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(300, 300));
        Label(mark, "?", 220, Navy, TextAnchor.MiddleCenter, null, 4f);
        mark.gameObject.SetActive(false);
        var price = Place("Price", board, new Vector2(0.5f, 0f), new Vector2(-200, 120), new Vector2(300, 100));
        Label(Fill("Text", price), "", 50, Navy);
        Button("Btn_Buy", board, new Vector2(0.5f, 0f), new Vector2(180, 120), new Vector2(320, 110), "ui/button_green", "Buy", "shop_buy", 48);
        return (root, close);
    }

    /// <summary>
    /// Made after the gift board and before the result board. Later siblings draw on top, so this
    /// one covers the gift board and is itself covered by the result.
    /// </summary>
    private static (Transform, Button) Tip(Transform panel)
    {
        var root = Fill("TF_Tip", panel, active: false);
        Dim(root, 0.6f);
        var board = UiKit.Board(root, new Vector2(820, 560), "Purchase", "shop_purchase_title", out _);
        var close = IconButton("Btn_CloseTip", board, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(110, 110), "ui/button_close");
        Label(Place("Text_Content", board, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(720, 200)), "", 50, Navy);
        Button("Btn_Buy", board, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(340, 110), "ui/button_green", "Buy", "shop_buy", 48);
        return (root, close);
    }

    /// <summary>
    /// Returns the content node as well, because the picture and the amount that change from one
    /// result to the next are its children.
    /// </summary>
    private static (GameObject, Transform, Button) Result(Transform panel)
    {
        var root = Fill("GO_PackageResult", panel, active: false);
        Dim(root, 0.6f);
        var board = UiKit.Board(root, new Vector2(760, 640), "Congratulations!", null, out _);
        var content = Place("TF_Content", board, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(400, 320));
        // The gift picture is only the starting one. It fills the upper 200 of the 320 high
        // content, and the amount keeps to the strip below it.
        var image = Picture(Place("Image", content, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(200, 200)), "shop/shop_gift", Color.white);
        image.preserveAspect = true;
        Label(Place("Text_Num", content, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(400, 70)), "", 54, Navy, TextAnchor.MiddleCenter, null, 0f);
        var ok = Button("Btn_ConfirmClose", board, new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(300, 110), "ui/button_green", "OK", "common_ok", 48);
        return (root.gameObject, content, ok);
    }
}
