/*
 * Feeds hand-written JSON replies to the shop panel and checks the rows, buttons and boards it
 * shows, with no server involved. The constructor brings a new player to the main screen and takes
 * the shop from its singleton. Item and List compose a reply, ShowPanel fills the tab that belongs
 * to the item type, and a click on a row's button stores the chosen item in the shop's m_Current
 * fields. Later steps, such as the gift board and the purchase event name, read those fields.
 */
using System.Text.Json.Nodes;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.ServerLink;
using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Shop;

[Collection(MetaCollection.Name)]
public sealed class ShopPanelTests : IDisposable
{
    private readonly MainScreenHost m_Fx = new();
    private readonly UIShop m_Shop;

    public ShopPanelTests()
    {
        m_Fx.ToMainScreenAsNewPlayer();
        m_Shop = UIShop.Instance!;
    }

    public void Dispose() => m_Fx.Dispose();

    private static JsonObject Reply(string json) => JsonNode.Parse(json)!.AsObject();

    /// <summary>
    /// With two dollar signs only double braces are filled in, so the single ones stay as JSON.
    /// Price and num are sent as strings, as the panel's replies carry them here.
    /// </summary>
    private static string Item(string type, string id, string currency = "masonry", string name = "falcula", string price = "15", string num = "3") =>
        $$"""{"type":"{{type}}","id":"{{id}}","name":"{{name}}","price":"{{price}}","num":"{{num}}","currencyType":"{{currency}}","payId":"p{{id}}","image":""}""";

    private static string List(params string[] items) => """{"code":10000,"data":[""" + string.Join(",", items) + "]}";

    /// <summary>
    /// Counts visible rows only. Surplus rows are hidden and not destroyed, so childCount alone
    /// would not show that a list became shorter.
    /// </summary>
    private int ActiveRows(int tab)
    {
        var rows = m_Shop.RowsOf(tab)!;
        int n = 0;
        for (int i = 0; i < rows.childCount; i++) if (rows.GetChild(i).gameObject.activeSelf) n++;
        return n;
    }

    [Fact]
    public void RowsGrowByClonesOfTheLastRowAndASHorterListHidesTheSurplus()
    {
        // No tab is chosen by the test: the type "prop" alone makes the panel switch to tab 3.
        m_Shop.ShowPanel(Reply(List(Item("prop", "1"), Item("prop", "2"), Item("prop", "3"))));
        Assert.Equal(3, m_Shop.m_CurrentType);
        Assert.Equal(3, m_Shop.RowsOf(3)!.childCount);
        Assert.Equal(3, ActiveRows(3));

        m_Shop.ShowPanel(Reply(List(Item("prop", "1"))));
        Assert.Equal(3, m_Shop.RowsOf(3)!.childCount);
        Assert.Equal(1, ActiveRows(3));

        // An empty list hides every row of the current tab and changes no tab.
        m_Shop.ShowPanel(Reply("""{"code":10000,"data":[]}"""));
        Assert.Equal(3, m_Shop.m_CurrentType);
        Assert.Equal(0, ActiveRows(3));
    }

    [Fact]
    public void ThePropTabShowsTheMoneyButtonForAMoneyPropAlsoInAReusedRow()
    {
        m_Shop.ShowPanel(Reply(List(Item("prop", "1", currency: "U.S.dollar", price: "0.99"))));
        var row = m_Shop.RowsOf(3)!.GetChild(0);
        Assert.False(row.Find("Btn_Buy")!.gameObject.activeSelf);
        Assert.True(row.Find("Btn_Buy1")!.gameObject.activeSelf);
        Assert.Equal("$0.99", row.Find("Btn_Buy1")!.GetChild(0).GetComponent<Text>()!.text);

        // The same row object is filled again, now with a gem price, so the buttons set for the
        // money item must be switched back.
        m_Shop.ShowPanel(Reply(List(Item("prop", "1"))));
        Assert.True(row.Find("Btn_Buy")!.gameObject.activeSelf);
        Assert.False(row.Find("Btn_Buy1")!.gameObject.activeSelf);
        Assert.Equal("3", row.Find("Text_Num")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void AGoldPurchaseAsksForGoldAndTheTipShowsThePrice()
    {
        m_Shop.ShowPanel(Reply(List(Item("gold", "201", name: "gold", price: "20", num: "10000"))));
        m_Shop.RowsOf(1)!.GetChild(0).Find("Btn_Buy")!.GetComponent<Button>()!.onClick.Invoke();
        // The purchase is identified by "gold" and "coin", not by the id 201 that the reply
        // carried.
        Assert.Equal("gold", m_Shop.m_CurrentItemID);
        Assert.Equal("coin", m_Shop.m_CurrentItemType);
        Assert.True(m_Shop.m_TF_Tip!.gameObject.activeSelf);
        Assert.Contains("20", m_Shop.m_TF_Tip.GetChild(0).Find("Text_Content")!.GetComponent<Text>()!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void AGiftPackWithoutContentsShowsOnlyTheQuestionMark()
    {
        // The type firstGift selects tab 4, and the click on its row is what raises
        // m_IsFirstPackage.
        m_Shop.ShowPanel(Reply(List(Item("firstGift", "501", currency: "U.S.dollar", name: "firstGift", price: "1.99"))));
        Assert.Equal(4, m_Shop.m_CurrentType);
        m_Shop.RowsOf(4)!.GetChild(0).Find("Btn_Buy")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(m_Shop.m_IsFirstPackage);
        // A reply without a data member must be accepted, and the question mark then stands in for
        // the contents.
        m_Shop.OpenLiBao(Reply("""{"code":10000}"""));
        var board = m_Shop.m_TF_LiBao!.GetChild(0);
        Assert.True(board.Find("问号")!.gameObject.activeSelf);

        m_Shop.OpenLiBao(Reply("""{"code":10000,"data":[{"type":"masonry","num":200},{"type":"gold","num":20000}]}"""));
        Assert.False(board.Find("问号")!.gameObject.activeSelf);
        // The contents reply has no price, so 1.99 comes from the pack chosen by the earlier
        // click.
        Assert.Equal("$1.99", board.Find("Price")!.GetChild(0).GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The tab decides which field goes into the name: the amount for gems (550) and props (3), the
    /// price for gold (20) and ordinary packs (9.99). On tab 2 setsail gives an event while the
    /// name "other" gives null, and the first package is reported as NewComer instead of by price.
    /// </summary>
    [Theory]
    [InlineData(0, "masonry", "550", "4.99", false, "Event_BuyGem_550")]
    [InlineData(1, "gold", "10000", "20", false, "Event_Buy20Gem_Gold")]
    [InlineData(2, "setsail", "5", "10", false, "Event_Buy5Sailing")]
    [InlineData(2, "other", "5", "10", false, null)]
    [InlineData(3, "vortex", "3", "10", false, "Event_BuyItem3")]
    [InlineData(4, "firstGift", "200", "1.99", true, "Event_BuyPackage_NewComer")]
    [InlineData(4, "treasure", "800", "9.99", false, "Event_BuyPackage_9.99")]
    public void APurchaseSendsTheDesignEventOfItsTab(int tab, string name, string num, string price, bool first, string? expected)
    {
        // The fields are set directly, so the name is computed from them alone, without a list or
        // a click.
        m_Shop.m_CurrentType = tab;
        m_Shop.m_CurrentItemName = name;
        m_Shop.m_CurrentItemNum = num;
        m_Shop.m_CurrentItemPrice = price;
        m_Shop.m_IsFirstPackage = first;
        Assert.Equal(expected, MessageManager.PurchaseEventName(m_Shop));
    }

    /// <summary>
    /// "2.5" means 2.50 and gives 250, so the decimals are scaled and not just stripped of the
    /// point. Text that is not a number gives 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("1.99", 199)]
    [InlineData("2.5", 250)]
    [InlineData("free", 0)]
    public void ThePurchaseAmountIsThePriceInCents(string price, int amount) => Assert.Equal(amount, MessageManager.PurchaseAmount(price));
}
