/*
 * Plays the shop, the wheel and the island's buttons as a new guest whose requests go to a game
 * server in the same process. The server starts before a test body runs; Start then builds the
 * main screen pointed at it, and ToIsland logs the player in. From there the tests tap buttons by
 * path, let host time pass for animations and use Until where a reply must arrive. Balances and
 * counters are read from the static LocalUser, so amounts are compared with values taken earlier
 * in the test.
 */
using Zolvane.Engine;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.Server;
using Zolvane.ServerLink;
using Zolvane.SlotsSocial;
using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Shop;

/// <summary>The shop and the wheel through the real request layer against the game server in-process.</summary>
[Collection(MetaCollection.Name)]
public sealed class ShopAgainstServerTests : IAsyncLifetime
{
    private ZolvaneServer m_Server = null!;

    /// <summary>
    /// Port 0 lets the system pick a free port, so the address has to be read from the running
    /// server afterwards.
    /// </summary>
    public async Task InitializeAsync() => m_Server = await ZolvaneServer.StartAsync(new ServerOptions { Port = 0, Seed = 7 });

    public async Task DisposeAsync() => await m_Server.DisposeAsync();

    /// <summary>
    /// The address is set before the screens are built, so that no request made while building goes
    /// elsewhere.
    /// </summary>
    private MainScreenHost Start() => new(fakeReplies: false, tutorialDone: true, beforeBuild: () => Funnet.BaseAdress = m_Server.GameApiUrl);

    /// <summary>
    /// Replies take real time to arrive, so the limit is 20 seconds of real time and not a number
    /// of simulated seconds.
    /// </summary>
    private static void Until(MainScreenHost fx, Func<bool> condition, string what) =>
        Assert.True(fx.Host.RunUntilReal(condition, TimeSpan.FromSeconds(20)), what);

    /// <summary>
    /// Must come before any island or shop action. The last wait needs both the login and the end
    /// of the curtain, since the login alone does not mean the screen is ready for taps.
    /// </summary>
    private static void ToIsland(MainScreenHost fx)
    {
        Until(fx, () => fx.Main.m_GO_FirstLoginPanel!.activeSelf, "the first-login panel did not show");
        fx.Tap("Btn_Guest");
        fx.RunFor(0.4f);
        fx.Tap("Btn_ConfirmGuest");
        fx.RunFor(0.4f);
        UIFirstLogin.Instance!.m_Input_Name!.text = "Shopper";
        fx.Tap("Btn_StartGame");
        Until(fx, () => LocalUser.m_IsLogin && !fx.Main.IsCurtainRunning, "the player did not reach the island");
    }

    [Fact]
    public void GoldBoughtWithGemsThenAMoneyOrderCreditedOnce()
    {
        using var fx = Start();
        ToIsland(fx);
        // Starting balances are remembered rather than assumed, and the later checks use
        // differences: 20 gems less, 10000 gold more.
        int gems = LocalUser.m_DiamondNum;
        int gold = LocalUser.m_GoldNum;
        fx.Main.ShowShop(1);
        fx.RunFor(0.7f); // the slide in
        var shop = UIShop.Instance!;
        // The price 20 appears only once the server's list has filled the row; tapping earlier
        // would act on an unfilled row.
        Until(fx, () => shop.RowsOf(1)!.GetChild(0).Find("Btn_Buy")!.GetChild(0).GetComponent<Engine.UI.Text>()!.text == "20", "the gold tab was not filled");

        fx.Tap("Content/Row/Btn_Buy");
        fx.RunFor(0.5f);
        Assert.True(shop.m_TF_Tip!.gameObject.activeSelf);
        Assert.Equal("gold", shop.m_CurrentItemID);
        // The row's button only opened the tip, and this second tap confirms the purchase. The
        // long path tells this Btn_Buy from those in the rows.
        fx.Tap("TF_ShopPanel/TF_Tip/Board/Btn_Buy");
        Until(fx, () => shop.m_GO_PackageResult!.activeSelf && LocalUser.m_DiamondNum == gems - 20, "the gem purchase did not complete");
        Until(fx, () => LocalUser.m_GoldNum == gold + 10000, "the gold did not arrive");
        // "PURCHASE SUCCESSFUL" in the message box over the result board.
        Assert.True(UIToast.Instance!.gameObject.activeSelf);
        fx.Tap("UIToast/Board/Btn_Confirm");
        fx.RunFor(0.5f);
        fx.Tap("Btn_ConfirmClose");
        fx.RunFor(0.5f);
        Assert.False(shop.m_GO_PackageResult!.activeSelf);

        // Gems for money: the store stand-in completes the order, the server credits it once.
        fx.Main.ShowShop(0);
        Until(fx, () => shop.RowsOf(0)!.GetChild(0).Find("Btn_Buy")!.GetChild(0).GetComponent<Engine.UI.Text>()!.text == "$0.99", "the gems tab was not filled");
        // Read again because the gold purchase has already taken 20 gems from the first figure.
        gems = LocalUser.m_DiamondNum;
        fx.Tap("Content/Row/Btn_Buy");
        Until(fx, () => LocalUser.m_DiamondNum == gems + 100, "the money order was not credited");
        string order = MessageManager.Instance!.m_OrderId;
        Assert.NotEqual("", order);

        // The same order confirmed again is refused and credits nothing.
        MessageManager.Instance.Buy("", "", "", MessageManager.ConfirmState);
        fx.RunFor(1f);
        // Logging in goes back to the server, so the balance compared below is not just the one
        // the client already held.
        MessageManager.Instance.Login();
        Until(fx, () => !UITips.Instance!.gameObject.activeSelf, "the login did not come back");
        fx.RunFor(1f);
        Assert.Equal(gems + 100, LocalUser.m_DiamondNum);
    }

    [Fact]
    public void TheSpinVideoTurnsTheWheelAndItLandsOnTheServersSegmentAtFiveSeconds()
    {
        using var fx = Start();
        ToIsland(fx);
        var wheel = UIWheel.Instance!;
        fx.Tap("Btn_Wheel");
        fx.RunFor(0.5f);
        Assert.True(wheel.gameObject.activeSelf);
        Assert.Equal("(5/5)", wheel.m_Text_LimitNum!.text);

        // The spin button shows the "spin" video; its reward turns the disc and reports the video.
        fx.Tap("UIWheel/Board/Btn_Start");
        // The tap alone must not turn the wheel; m_IsStart rises only when the video's reward
        // arrives.
        Assert.False(wheel.m_IsStart);
        Until(fx, () => wheel.m_IsStart, "the video's reward did not turn the wheel");
        // m_time is the time the wheel has been turning, so subtracting it gives the true start
        // even if the wait noticed late: at 12.5 with m_time 0.2, the start is 12.3.
        float start = fx.Now - wheel.m_time;
        // The target stays negative until a segment has come, so 0 is already a valid segment.
        Until(fx, () => wheel.m_targetArea >= 0, "no segment came");
        Assert.Equal(1, LocalUser.m_AD_AwardNumArray[(int)AdCounterIndex.Wheel]);
        int target = wheel.m_targetArea;
        Assert.True(fx.Host.RunUntil(() => !wheel.m_IsStart && !wheel.IsStopping, 8f));
        Assert.InRange(fx.Now - start, 4.9f, 5.2f);
        float angle = wheel.m_TF_ZP!.localEulerAngles.Z % 360f;
        // Segments are 60 degrees apart, so target 4 expects the disc at 240 degrees, within half
        // a degree.
        Assert.InRange(Math.Abs(angle - 60f * target % 360f), 0f, 0.5f);
    }

    [Fact]
    public void TheIslandsVideoAndFirstPurchaseButtons()
    {
        using var fx = Start();
        ToIsland(fx);
        var view = UIMainIsland.Instance!;
        var video = view.m_Btns_AD[1]!;
        Assert.Equal("5000", video.transform.Find("Text_奖励")!.GetComponent<Engine.UI.Text>()!.text);
        Assert.Equal("8/8", video.transform.Find("Text_上限")!.GetComponent<Engine.UI.Text>()!.text);

        // A watched gold video is counted by the server's reply and the label follows.
        fx.Tap("Btn_AD_Gold");
        Until(fx, () => LocalUser.m_AD_AwardNumArray[(int)AdCounterIndex.Gold] == 1, "the gold video was not counted");
        // There is no wait between the count and this check, so the label must already be up to
        // date when the counter is seen to change.
        Assert.Equal("7/8", video.transform.Find("Text_上限")!.GetComponent<Engine.UI.Text>()!.text);
        Until(fx, () => fx.Main.m_TF_ADRewardBoard!.gameObject.activeSelf, "the reward board did not open");
        fx.RunFor(2.5f); // the placeholder closes itself
        fx.Tap("Btn_CloseADReward");
        fx.RunFor(0.5f);

        // The newcomer offer opens the shop on the gift packs, where the newcomer pack is listed.
        Assert.True(view.m_Btns_SC[0].gameObject.activeInHierarchy);
        fx.Tap("Btn_FirstPay");
        fx.RunFor(0.7f);
        Assert.Equal(MainPanelIndex.Shop, fx.Main.m_CurrentPanel);
        var shop = UIShop.Instance!;
        // The child count is tested first because GetChild(0) needs a row to exist. An active row
        // and tab 4 together show that the gift list was filled and selected.
        Until(fx, () => shop.RowsOf(4)!.childCount > 0 && shop.RowsOf(4)!.GetChild(0).gameObject.activeSelf && shop.m_CurrentType == 4, "the gift tab was not filled");
    }
}
