/*
 * Handles the successful replies for the shop, gift details, sharing, sign-in, exchange,
 * activities and the wheel, and sees a purchase through to its end. The dispatcher picks a handler
 * by endpoint path from the table filled here. A buy reply with an order id starts a store
 * payment, whose completion sends buy again with ConfirmState; one without an order id counts as a
 * finished purchase and leads to new requests, panel updates and analytics. The analytics read the
 * item from UIShop's current fields, so those must still describe the purchase when the reply
 * arrives.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Zolvane.Foundation;
using Zolvane.Foundation.Sdk;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.SlotsSocial;

namespace Zolvane.ServerLink;

/// <summary>The shop's and the rewards' reply handlers, and the completion of a money order by the store.</summary>
public sealed partial class MessageManager
{
    /// <summary>The purchase state that confirms a completed store order (the server credits it once).</summary>
    public const string ConfirmState = "2";

    /// <summary>
    /// Panels are looked up when a reply arrives, not when the table is built, so a panel created
    /// later still gets its replies.
    /// </summary>
    private void AddShopHandlers(Dictionary<string, ReplyHandler> table)
    {
        table[MessageCode.getShop] = (reply, text, _) => Tagged(MessageCode.getShop, text, () => UIShop.Instance?.ShowPanel(reply));
        table[MessageCode.getLiBaoDetail] = (reply, text, _) => Tagged(MessageCode.getLiBaoDetail, text, () => UIShop.Instance?.OpenLiBao(reply));
        table[MessageCode.buy] = OnBuy;
        table[MessageCode.share] = (reply, text, _) => Tagged(MessageCode.share, text, () =>
        {
            ShowTextId(66);
            UIShare.Instance?.ShowAward(reply);
            Login();
        });
        table[MessageCode.activity] = (reply, text, _) => Tagged(MessageCode.activity, text, () =>
        {
            if (ReplyJson.Arr(reply, "datalist") is { } list && GuideManager.JudgeIsGuided(23)) UIActivity.ShowActivity(list);
        });
        table[MessageCode.showAllSignIn] = (reply, text, _) => Tagged(MessageCode.showAllSignIn, text, () => UISignIn.Instance?.ShowAllSignIn(reply));
        table[MessageCode.canSignIn] = (reply, text, _) => Tagged(MessageCode.canSignIn, text, () =>
        {
            Debuger.Log("签到成功啦");
            // Without a stamp from a day list (the tutorial path) the panel asks for its list, which shows the stamp.
            if (UISignIn.Instance is { } signIn) signIn.PlayStamp();
            Login();
            GetAllProps(PropCategory.Defense);
        });
        table[MessageCode.getExchangeList] = (reply, text, _) => Tagged(MessageCode.getExchangeList, text, () => UIExchange.Instance?.ShowContent(reply));
        table[MessageCode.exchange] = (reply, text, _) => Tagged(MessageCode.exchange, text, () =>
        {
            UIExchange.Instance?.m_TF_TipBoard?.gameObject.SetActive(false);
            ShowTextId(55);
            GetExchangeList();
            Login();
        });
        table[MessageCode.wheelList] = (reply, text, _) => Tagged(MessageCode.wheelList, text, () => UIWheel.Instance?.UpdateWheel(reply));
        table[MessageCode.startWheel] = (reply, text, _) => Tagged(MessageCode.startWheel, text, () =>
        {
            var wheel = UIWheel.Instance;
            if (wheel == null) return;
            wheel.InitAward(reply);
            // SetTarget gets -1 when data is no object or has no reorder number.
            int target = ReplyJson.Obj(reply, "data") is { } data ? ReplyJson.Int(data, "reorder", -1) : -1;
            wheel.SetTarget(target);
            FireBaseEvent("Event_DailyBonus");
        });
    }

    private static void Tagged(string path, string text, Action then)
    {
        // The tag is looked up before the action runs, so each path passed here needs an entry in
        // LogTags; a failed lookup would skip the action.
        Debuger.LogError(LogTags[path] + text);
        then();
    }

    private static void ShowTextId(int id)
    {
        string shown = LocalizationManager.Instance.ShowText(id);
        if (!string.IsNullOrEmpty(shown)) UIToast.Instance?.SetText(shown, 2);
    }

    private void OnBuy(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.buy] + text);
        var shop = UIShop.Instance;
        // Only a non-empty order id leads to the store. The reply to the later ConfirmState
        // request comes through here as well, and it reaches the steps below only if it carries no
        // order id.
        if (ReplyJson.Str(reply, "orderId", null) is { Length: > 0 } orderId)
        {
            m_OrderId = orderId;
            PayOrder(orderId, shop);
            return;
        }
        Login();
        ShowTextId(4);
        if (shop == null) return;
        if (shop.m_TF_LiBao != null && shop.m_TF_LiBao.gameObject.activeSelf) shop.m_TF_LiBao.gameObject.SetActive(false);
        // Tabs 3 and 4 sell props and packages, as PurchaseEventName shows, so the prop categories
        // are requested again.
        if (shop.m_CurrentType is 3 or 4)
        {
            GetAllProps(PropCategory.Function);
            GetAllProps(PropCategory.Assist);
            GetAllProps(PropCategory.CustomsPass);
        }
        if (shop.m_IsFirst)
        {
            shop.m_IsFirst = false;
            GetShopByType(4);
            ServerScreens.HideFirstPayButtons();
        }
        if (ReplyJson.Has(reply, "data")) shop.ShowPackageResult(reply);
        // Tab 0 is reported as spending in USD with the store receipt, the other tabs as spending
        // in Gems.
        if (shop.m_CurrentType == 0) GABussinessGoogleEvent();
        else GABussinessEvent();
        if (PurchaseEventName(shop) is { } name) StatisticManager.GAEvent(name, 0);
    }

    /// <summary>Has the store pay for an order; a completed payment confirms that order id to the server.</summary>
    private void PayOrder(string orderId, UIShop? shop)
    {
        // The item is copied into locals before the store is called, so the confirmation names the
        // item that was paid for even if another is selected meanwhile. Without a shop panel these
        // values go out empty.
        string goods = shop?.m_CurrentItemID ?? "", price = shop?.m_CurrentItemPrice ?? "", num = shop?.m_CurrentItemNum ?? "";
        // Completion sends the id handed back by the store, not the local orderId. A failed
        // payment sends nothing to the server.
        StoreStandIn.Current.Purchase(orderId, shop?.m_CurrentPayId,
            paid => Send(MessageCode.buy, ("userId", UserId), ("goodsSpuId", goods), ("price", price), ("num", num), ("state", ConfirmState), ("orderId", paid)),
            reason =>
            {
                Debuger.LogError("store purchase failed: " + reason);
                ShowTextId(47);
            });
    }

    /// <summary>The store-purchase amount: the price text in cents, truncated; 0 when it is no number.</summary>
    public static int PurchaseAmount(string? price) =>
        float.TryParse(price, NumberStyles.Float, CultureInfo.InvariantCulture, out float p) && float.IsFinite(p) ? (int)(p * 100f) : 0;

    /// <summary>
    /// Reports the selected item with its receipt and transaction id. The amount is in cents, so a
    /// price of "1.50" goes out as 150 and a price that is no number as 0.
    /// </summary>
    public static void GABussinessGoogleEvent()
    {
        var shop = UIShop.Instance;
        if (shop == null) return;
        // An InvalidOperationException from the service is logged here so that OnBuy can go on to
        // its design event.
        try
        {
            AnalyticsStandIn.Current.BusinessEvent("USD", PurchaseAmount(shop.m_CurrentItemPrice), shop.m_CurrentItemType, shop.m_CurrentItemName, "",
                shop.m_Receipt, shop.m_TransactionID);
        }
        catch (InvalidOperationException e) { Debuger.LogError("business event not sent: " + e.Message); }
    }

    public static void GABussinessEvent()
    {
        var shop = UIShop.Instance;
        if (shop == null) return;
        try { AnalyticsStandIn.Current.BusinessEvent("Gems", PurchaseAmount(shop.m_CurrentItemPrice), shop.m_CurrentItemType, shop.m_CurrentItemName, ""); }
        catch (InvalidOperationException e) { Debuger.LogError("business event not sent: " + e.Message); }
    }

    /// <summary>
    /// Keys must match m_CurrentItemName exactly, case included: "meteorHammer" gives
    /// Event_BuyItem6, while "meteorhammer" gives no event.
    /// </summary>
    private static readonly Dictionary<string, string> PropEvents = new(StringComparer.Ordinal)
    {
        ["falcula"] = "Event_BuyItem1",
        ["fishgig"] = "Event_BuyItem2",
        ["vortex"] = "Event_BuyItem3",
        ["shoes"] = "Event_BuyItem4",
        ["shackles"] = "Event_BuyItem5",
        ["meteorHammer"] = "Event_BuyItem6",
        ["sandglass"] = "Event_BuyItem7",
        ["dice"] = "Event_BuyItem8",
        ["gear"] = "Event_BuyItem9",
    };

    /// <summary>The design event of a completed purchase on the open tab, or null.</summary>
    public static string? PurchaseEventName(UIShop shop)
    {
        ArgumentNullException.ThrowIfNull(shop);
        // The tab picks the pattern: tab 0 with item number 100 gives Event_BuyGem_100, and tab 2
        // with "setsail" and 5 gives Event_Buy5Sailing. An unlisted tab or name gives null, and
        // OnBuy then sends no design event.
        return shop.m_CurrentType switch
        {
            0 => "Event_BuyGem_" + shop.m_CurrentItemNum,
            1 => "Event_Buy" + shop.m_CurrentItemPrice + "Gem_Gold",
            2 => shop.m_CurrentItemName switch
            {
                "slotmachine" => "Event_Buy" + shop.m_CurrentItemNum + "Slot",
                "setsail" => "Event_Buy" + shop.m_CurrentItemNum + "Sailing",
                "challenge" => "Event_Buy" + shop.m_CurrentItemNum + "Challenge",
                _ => null,
            },
            3 => PropEvents.GetValueOrDefault(shop.m_CurrentItemName),
            4 => shop.m_IsFirstPackage ? "Event_BuyPackage_NewComer" : "Event_BuyPackage_" + shop.m_CurrentItemPrice,
            _ => null,
        };
    }
}
