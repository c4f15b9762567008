/*
 * Lists goods by tab and carries a purchase from the row's button to the result board. Switching a
 * tab on requests its list, and ShowPanel fills the rows from the reply and gives each button its
 * action. A click copies the item into the m_Current fields, which the later boards and requests
 * read. Gem goods pass through ShowPurchaseTip before Buy is sent, money goods go to BuyForMoney
 * directly, and gift packs first open OpenLiBao, which takes one of these two routes.
 */
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>
/// The shop panel: five tabs of goods listed by the server, gem purchases after a confirmation board, money
/// purchases through a store order, gift packs with their contents, and a result board.
/// </summary>
public sealed class UIShop : Behaviour
{
    public static UIShop? Instance;

    /// <summary>The goods kinds of the list replies, by tab; "firstGift" also selects the gift tab.</summary>
    public static readonly string[] TabKinds = { "masonry", "gold", "currency", "prop", "gift" };

    /// <summary>
    /// Compared exactly with an item's "currencyType"; a match selects the money route, and
    /// anything else is priced in gems.
    /// </summary>
    public const string MoneyCurrency = "U.S.dollar";

    public Toggle[] m_ToggleArray = Array.Empty<Toggle>();
    public Transform[] m_TFArray = Array.Empty<Transform>();
    public Button? m_Btn_Close, m_Btn_CloseLiBao, m_Btn_CloseTip;
    public Transform? m_TF_LiBao, m_TF_Tip;
    /// <summary>
    /// The tab last switched on or filled; ShowPanel falls back to it when a reply does not name a
    /// known kind.
    /// </summary>
    public int m_CurrentType;
    /// <summary>
    /// Mutes one tab switch: while true, the next tab switched on plays no sound, and OnTab sets it
    /// back to false.
    /// </summary>
    public bool m_IsShow;
    public bool m_IsFirst;
    /// <summary>
    /// The item being bought, shared by the purchase methods. One set serves all boards, so a click
    /// on another item overwrites it.
    /// </summary>
    public string m_CurrentItemID = "", m_CurrentItemPrice = "", m_CurrentItemNum = "", m_CurrentItemName = "", m_CurrentPayId = "", m_CurrentItemType = "";
    public string m_Receipt = "", m_TransactionID = "";
    public bool m_IsFirstPackage;
    public Button? m_Btn_ConfirmClose;
    public Transform? m_TF_Content;
    public GameObject? m_GO_PackageResult;
    public List<ShopItem> m_ShopItemList = new();
    /// <summary>
    /// Local pictures by name, built from m_ShopItemList in Awake. Rows look them up by the item's
    /// name, pack contents and results by the item's type.
    /// </summary>
    public Dictionary<string, Sprite?> m_ShopItemDic = new(StringComparer.Ordinal);

    /// <summary>
    /// Keeps OnEnable from adding the confirm listener again at each opening, which would play the
    /// sound and close the board several times per click.
    /// </summary>
    private bool m_Enabled;

    protected override void Awake()
    {
        Instance = this;
        MetaLinks.RefreshShop = RefreshAll;
        // The first picture of a name wins; a later duplicate is ignored.
        foreach (var item in m_ShopItemList)
            if (item.m_Name != null) m_ShopItemDic.TryAdd(item.m_Name, item.m_Sprite);
        m_Btn_CloseLiBao?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_CloseBtnClickSoundEffect();
            GameMain.Instance.PanelCloseByZoom(m_TF_LiBao!, 0);
        });
        for (int i = 0; i < m_ToggleArray.Length; i++)
        {
            // A copy for each pass: the listeners would otherwise share i and all see its final
            // value, the array's length.
            int tab = i;
            m_ToggleArray[i]?.onValueChanged.AddListener(on => OnTab(tab, on));
        }
        m_Btn_Close?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_CloseBtnClickSoundEffect();
            // When this is the main screen's own shop panel, that screen does the hiding.
            // Otherwise the first child slides down by the screen height, and the object is turned
            // off only when the slide has ended.
            if (UIMainLogic.Instance is { } main && main.m_TF_ShopPanel == transform) main.HideShop();
            else if (transform.childCount > 0)
                transform.GetChild(0).DOLocalMoveY(-Screen.height, 0.5f).OnComplete(() => gameObject.SetActive(false));
        });
        m_Btn_CloseTip?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_CloseBtnClickSoundEffect();
            GameMain.Instance.PanelCloseByZoom(m_TF_Tip!, 0);
        });
    }

    protected override void OnEnable()
    {
        if (m_Enabled) return;
        m_Enabled = true;
        m_Btn_ConfirmClose?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            if (m_GO_PackageResult != null) GameMain.Instance.PanelCloseByZoom(m_GO_PackageResult.transform, 0);
        });
    }

    protected override void OnDestroy()
    {
        // A shop that has already been replaced must not remove the refresh link of the one that
        // replaced it.
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        MetaLinks.RefreshShop = () => { };
    }

    /// <summary>The background refresh after the first login: every tab's list (gifts first) and the wheel's segments.</summary>
    public void RefreshAll()
    {
        // Tab 3 is the fallback for replies that name no known kind, until one that does moves
        // m_CurrentType on.
        m_CurrentType = 3;
        var request = MessageManager.Instance;
        if (request == null) return;
        for (int tab = 4; tab >= 0; tab--) request.GetShopByType(tab);
        request.GetWheelList();
    }

    /// <summary>Switches to tab <paramref name="tab"/> (the main screen's way in); a tab outside the row is the first.</summary>
    public void ShowTab(int tab)
    {
        // The unsigned comparison covers both ends: -1 becomes 4294967295 and fails the same test
        // as an index that is too large.
        if ((uint)tab >= (uint)m_ToggleArray.Length) tab = 0;
        if (m_ToggleArray.Length == 0) return;
        // A toggle that is already on has no change to report, so OnTab is called directly to
        // request the list again. Otherwise setting isOn reaches OnTab through the listener.
        if (m_ToggleArray[tab].isOn) OnTab(tab, true);
        else m_ToggleArray[tab].isOn = true;
    }

    private void OnTab(int tab, bool on)
    {
        // Runs for the tab switched off as well as the one switched on, so the old content is
        // hidden here; only the tab switched on goes further.
        if ((uint)tab < (uint)m_TFArray.Length) m_TFArray[tab]?.gameObject.SetActive(on);
        if (!on) return;
        if (m_IsShow) m_IsShow = false;
        else MusicManager.Instance.Play_ButtonClickSoundEffect_New();
        m_CurrentType = tab;
        MessageManager.Instance?.GetShopByType(tab);
    }

    /// <summary>The rows parent of a tab: three first children down from its root.</summary>
    public Transform? RowsOf(int tab)
    {
        if ((uint)tab >= (uint)m_TFArray.Length) return null;
        Transform? t = m_TFArray[tab];
        // Stops with null as soon as a level has no child, so callers must expect null from an
        // incomplete tab.
        for (int i = 0; i < 3 && t != null; i++) t = t.childCount > 0 ? t.GetChild(0) : null;
        return t;
    }

    /// <summary>
    /// For example, "prop" gives 3 and "firstGift" gives 4 like "gift"; an unknown or null kind
    /// gives -1.
    /// </summary>
    public static int TabOf(string? kind) => kind == "firstGift" ? 4 : Array.IndexOf(TabKinds, kind);

    /// <summary>Fills the tab that the first item names (or the current one) from a "goods/getList" reply.</summary>
    public void ShowPanel(JsonObject reply)
    {
        var items = ReplyJson.Arr(reply, "data") ?? new JsonArray();
        // The first item speaks for the whole list. An empty list gives -1, so the current tab is
        // kept and its rows are hidden below.
        int tab = items.Count > 0 ? TabOf(ReplyJson.Str(items[0], "type", null)) : -1;
        if (tab >= 0) m_CurrentType = tab;
        tab = m_CurrentType;
        var rows = RowsOf(tab);
        // At least one row must exist, because further rows are cloned from it.
        if (rows == null || rows.childCount == 0) return;
        Debuger.LogError(m_TFArray[tab].name);
        // Rows beyond the list are hidden, not destroyed, so a longer list can use them again:
        // with 3 items and 5 rows, rows 3 and 4 go dark.
        for (int i = items.Count; i < rows.childCount; i++) rows.GetChild(i).gameObject.SetActive(false);
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not JsonObject item) continue;
            // Missing rows are cloned from the last one and join the same parent. With 4 rows and
            // 6 items, item 4 clones row 3 and item 5 clones the row just made.
            var row = i < rows.childCount ? rows.GetChild(i) : Instantiate(rows.GetChild(rows.childCount - 1).gameObject, rows).transform;
            row.gameObject.SetActive(true);
            FillRow(tab, row, item);
        }
    }

    private void FillRow(int tab, Transform row, JsonObject item)
    {
        var buy = row.Find("Btn_Buy")?.GetComponent<Button>();
        var buy1 = row.Find("Btn_Buy1")?.GetComponent<Button>();
        var num = row.Find("Text_Num")?.GetComponent<Text>();
        string name = ReplyJson.Str(item, "name") ?? "";
        if (ReplyJson.Str(item, "currencyType") == MoneyCurrency)
        {
            if (num != null) num.text = "x" + ReplyJson.Str(item, "num");
            // The prop tab has a separate button for money, Btn_Buy1; just one of the two is
            // visible, and the gem branch below sets them the other way round, since rows are
            // reused.
            var button = tab == 3 ? buy1 : buy;
            if (tab == 3)
            {
                buy?.gameObject.SetActive(false);
                buy1?.gameObject.SetActive(true);
            }
            SetCaption(button, "$" + ReplyJson.Str(item, "price"));
            Replace(button, () => MoneyPurchase(item));
            // Our own server sends no picture address: the row shows the local picture of the item.
            SetIcon(row, name, tab);
        }
        else
        {
            // The gold tab is left out and keeps the pictures its rows already have; gifts prefer
            // the address the server sends.
            if (tab == 4) SetRemoteIcon(row, ReplyJson.Str(item, "image"), name);
            else if (tab != 1) SetIcon(row, name, tab);
            if (num != null) num.text = ReplyJson.Str(item, "num") ?? "";
            SetCaption(buy, ReplyJson.Str(item, "price") ?? "");
            Replace(buy, () => GemPurchase(tab, item));
            if (tab == 3)
            {
                buy?.gameObject.SetActive(true);
                buy1?.gameObject.SetActive(false);
            }
        }
        // This must follow the branches above: Replace drops the direct purchase they attached, so
        // a gift's button opens its contents first.
        if (tab == 4)
        {
            Replace(buy, () => GiftDetail(item));
            Replace(buy1, () => GiftDetail(item));
        }
    }

    private void SetIcon(Transform row, string name, int tab)
    {
        if (tab == 1 || row.Find("Icon")?.GetComponent<Image>() is not { } icon) return;
        // A name without a local picture leaves the row's present icon in place.
        if (m_ShopItemDic.TryGetValue(name, out var sprite) && sprite != null) icon.sprite = sprite;
    }

    private void SetRemoteIcon(Transform row, string? url, string name)
    {
        if (row.Find("Icon")?.GetComponent<Image>() is not { } icon) return;
        if (!string.IsNullOrEmpty(url)) DownLoadHelper.Instance.UpdateImg(icon, url);
        else if (m_ShopItemDic.TryGetValue(name, out var sprite) && sprite != null) icon.sprite = sprite;
    }

    private static void SetCaption(Button? button, string caption)
    {
        if (button != null && button.transform.childCount > 0 && button.transform.GetChild(0).GetComponent<Text>() is { } text) text.text = caption;
    }

    /// <summary>
    /// Rows and boards are filled again and again, so the old listeners must go first; otherwise
    /// one click would also act for the items shown earlier.
    /// </summary>
    private static void Replace(Button? button, Action action)
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    /// <summary>
    /// Missing fields become empty strings, so nothing remains from the previous item. The pay id
    /// and the item type are not touched here; callers set those they need.
    /// </summary>
    private void TakeItem(JsonObject item)
    {
        m_CurrentItemID = ReplyJson.Str(item, "id") ?? "";
        m_CurrentItemNum = ReplyJson.Str(item, "num") ?? "";
        m_CurrentItemPrice = ReplyJson.Str(item, "price") ?? "";
        m_CurrentItemName = ReplyJson.Str(item, "name") ?? "";
    }

    private void MoneyPurchase(JsonObject item)
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        TakeItem(item);
        m_CurrentPayId = ReplyJson.Str(item, "payId") ?? "";
        m_CurrentItemType = "gem";
        BuyForMoney();
    }

    private void BuyForMoney()
    {
        UITips.Instance?.Show(100);
        // The last argument separates the two routes: "0" here for money, "1" in ShowPurchaseTip
        // for gems.
        MessageManager.Instance?.Buy(m_CurrentItemID, m_CurrentItemPrice, m_CurrentItemNum, "0");
        Debuger.Log(m_CurrentPayId);
    }

    private void GemPurchase(int tab, JsonObject item)
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        TakeItem(item);
        // Coins are ordered under the fixed id "gold". This has to come after TakeItem, which
        // would overwrite it with the item's own id.
        if (tab == 1) m_CurrentItemID = "gold";
        m_CurrentItemType = tab switch { 1 => "coin", 2 => "currency", 3 => "prop", 4 => "package", _ => m_CurrentItemType };
        Debuger.LogError("当前要购买的商品名称是     " + m_CurrentItemName);
        ShowPurchaseTip();
    }

    /// <summary>
    /// Remembers between the click in GiftDetail and the purchase in OpenLiBao which route the pack
    /// takes, since the detail reply is not asked for its currency.
    /// </summary>
    private bool m_PackForMoney;

    private void GiftDetail(JsonObject item)
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        TakeItem(item);
        m_CurrentItemType = "package";
        m_IsFirstPackage = ReplyJson.Str(item, "type") == "firstGift";
        m_PackForMoney = ReplyJson.Str(item, "currencyType") == MoneyCurrency;
        m_CurrentPayId = ReplyJson.Str(item, "payId") ?? "";
        // The board opens only when the reply reaches OpenLiBao, which takes the price from the
        // fields set above.
        MessageManager.Instance?.GetLibaoDetail(m_CurrentItemID);
    }

    /// <summary>Opens the gift-pack board with its contents from a "goods/getGiftDetail" reply.</summary>
    public void OpenLiBao(JsonObject reply)
    {
        if (m_TF_LiBao == null || m_TF_LiBao.childCount == 0) return;
        GameMain.Instance.PanelOpenByZoom(m_TF_LiBao, 0);
        var board = m_TF_LiBao.GetChild(0);
        if (board.Find("Price") is { } price && price.childCount > 0 && price.GetChild(0).GetComponent<Text>() is { } priceText)
            priceText.text = m_PackForMoney ? "$" + m_CurrentItemPrice : m_CurrentItemPrice;
        Replace(board.Find("Btn_Buy")?.GetComponent<Button>(), () =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            // A pack sold for money goes to the store; paying its dollar price in gems would be wrong.
            if (m_PackForMoney)
            {
                // GiftDetail set the type to "package"; the money route uses "gem", as in
                // MoneyPurchase.
                m_CurrentItemType = "gem";
                BuyForMoney();
            }
            else ShowPurchaseTip();
        });
        // The rows' parent is the first child of the first child of "Scroll View"; rows is null if
        // a step on that path is missing.
        var rows = board.Find("Scroll View") is { } view && view.childCount > 0 && view.GetChild(0).childCount > 0 ? view.GetChild(0).GetChild(0) : null;
        var mark = board.Find("问号");
        var list = ReplyJson.Arr(reply, "data");
        // A reply without a list shows the mark in place of the contents. An empty list is a
        // different case: the mark is hidden and so are all rows.
        if (list == null)
        {
            for (int i = 0; rows != null && i < rows.childCount; i++) rows.GetChild(i).gameObject.SetActive(false);
            mark?.gameObject.SetActive(true);
            return;
        }
        mark?.gameObject.SetActive(false);
        if (rows == null || rows.childCount == 0) return;
        for (int i = list.Count; i < rows.childCount; i++) rows.GetChild(i).gameObject.SetActive(false);
        for (int i = 0; i < list.Count; i++)
        {
            // Extra rows are copies of the first row here, so it serves as the template and must
            // exist.
            var row = i < rows.childCount ? rows.GetChild(i) : Instantiate(rows.GetChild(0).gameObject, rows).transform;
            row.gameObject.SetActive(true);
            if (row.Find("Image")?.GetComponent<RawImage>() is { } image)
                ShopPicture.Show(image, m_ShopItemDic.GetValueOrDefault(ReplyJson.Str(list[i], "type") ?? ""));
            if (row.Find("Text_Num")?.GetComponent<Text>() is { } text) text.text = "x" + ReplyJson.Int(list[i], "num").ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Opens the confirmation board of the current item, paid with gems.</summary>
    public void ShowPurchaseTip()
    {
        if (m_TF_Tip == null || m_TF_Tip.childCount == 0) return;
        GameMain.Instance.PanelOpenByZoom(m_TF_Tip, 0);
        var board = m_TF_Tip.GetChild(0);
        if (board.Find("Text_Content")?.GetComponent<Text>() is { } content)
            content.text = LocalizationManager.Instance.ShowText(5, m_CurrentItemPrice, m_CurrentItemNum, m_CurrentItemName);
        // The action reads the m_Current fields when it is clicked, not when the board opens, so
        // they must still describe the item shown in the text.
        Replace(board.Find("Btn_Buy")?.GetComponent<Button>(), () =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            GameMain.Instance.PanelCloseByZoom(m_TF_Tip, 0);
            MessageManager.Instance?.Buy(m_CurrentItemID, m_CurrentItemPrice, m_CurrentItemNum, "1");
            if (m_CurrentItemName == "firstGift") m_IsFirst = true;
        });
    }

    /// <summary>Opens the result board from a completed "goods/buy" reply.</summary>
    public void ShowPackageResult(JsonObject reply)
    {
        if (m_GO_PackageResult == null) return;
        GameMain.Instance.PanelOpenByZoom(m_GO_PackageResult.transform, 0);
        var data = ReplyJson.Obj(reply, "data");
        if (m_TF_Content?.Find("Image")?.GetComponent<Image>() is { } image)
        {
            string? url = ReplyJson.Str(data, "image");
            // The server's picture comes first, then the local one for the item's type; with
            // neither, the present picture stays.
            if (!string.IsNullOrEmpty(url)) DownLoadHelper.Instance.UpdateImg(image, url);
            else if (m_ShopItemDic.GetValueOrDefault(ReplyJson.Str(data, "type") ?? "") is { } sprite) image.sprite = sprite;
        }
        if (m_TF_Content?.Find("Text_Num")?.GetComponent<Text>() is { } num)
            num.text = "x" + ReplyJson.Int(data, "num").ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
