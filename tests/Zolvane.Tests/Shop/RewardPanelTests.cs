/*
 * Drives the sign-in, exchange, share and rating panels on the real main screen, which the
 * constructor opens as a new player. Most tests hand a panel a server reply as JSON, or set the
 * LocalUser and Prefs values it reads, and then check which objects are visible. The rating tests
 * also replace the static clock UIRate.Now, which Dispose puts back before the host is torn down.
 */
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.ServerLink;
using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Shop;

[Collection(MetaCollection.Name)]
public sealed class RewardPanelTests : IDisposable
{
    private readonly MainScreenHost m_Fx = new();

    public RewardPanelTests() => m_Fx.ToMainScreenAsNewPlayer();

    public void Dispose()
    {
        UIRate.Now = () => DateTime.Now;
        m_Fx.Dispose();
    }

    private static JsonObject Reply(string json) => JsonNode.Parse(json)!.AsObject();

    [Fact]
    public void TheSignInListStampsTheSignedDaysAndAStamplessReplyDoesNotFail()
    {
        var signIn = UISignIn.Instance!;
        // The tutorial path: no list yet, so no stamp to play.
        signIn.PlayStamp();

        // Day one is signed and gets its stamp at once. Day two is the first unsigned day, so its
        // hidden stamp becomes m_Anim, which PlayStamp then shows.
        signIn.ShowAllSignIn(Reply("""{"datalist":[{"num":"1000","isSignIn":1,"type":"gold"},{"num":"10","isSignIn":0},{"num":"3000","isSignIn":0}]}"""));
        var days = signIn.m_TF_Parent!;
        Assert.Equal(3, days.childCount);
        Assert.True(days.GetChild(0).Find("已签到")!.gameObject.activeSelf);
        Assert.False(days.GetChild(1).Find("已签到")!.gameObject.activeSelf);
        Assert.Same(days.GetChild(1).Find("已签到"), signIn.m_Anim);
        signIn.PlayStamp();
        Assert.True(days.GetChild(1).Find("已签到")!.gameObject.activeSelf);
    }

    [Fact]
    public void TheExchangeListShowsTheItemsAndTheLastChosenRewardIsSent()
    {
        var exchange = UIExchange.Instance!;
        exchange.ShowContent(Reply("""{"datalist":[{"id":"1","starsNum":"5","baublesNum":"0","num":"5000"},{"id":"2","starsNum":"5","baublesNum":"5","num":"20"}],"starsNum":6,"baublesNum":4}"""));
        Assert.True(exchange.gameObject.activeSelf);
        Assert.Equal("6", exchange.m_Text_Item1!.text);
        Assert.Equal(4, LocalUser.m_Item2);
        // Two choices in a row: the second replaces the first, so the id kept for the exchange is
        // "2". The tip board is open afterwards.
        exchange.m_TF_Parent!.GetChild(0).GetComponent<Button>()!.onClick.Invoke();
        exchange.m_TF_Parent.GetChild(1).GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("2", exchange.m_ExchangeRewardID);
        Assert.True(exchange.m_TF_TipBoard!.gameObject.activeSelf);
    }

    [Fact]
    public void TheShareBoardForTakenSpinsHasNoShareButtonAndAGoldRewardSetsNoFlag()
    {
        var share = UIShare.Instance!;
        // The spins share is already taken, so source 3 opens without a share button and the shop
        // button moves to the centre, at X 0.
        LocalUser.m_IsShare_Slot = true;
        share.ShowText(3);
        Assert.Equal("slot", share.m_ShareSource);
        Assert.False(share.m_Btn_ConfirmShare!.gameObject.activeSelf);
        Assert.Equal(0f, share.m_Btn_Shop!.transform.localPosition.X);

        LocalUser.m_IsShare_Sail = false;
        share.ShowText(2);
        Assert.True(share.m_Btn_ConfirmShare.gameObject.activeSelf);
        // Gold is not a share that can be used up. The sailing flag stays false and the share
        // button stays, although the board was opened for sailings.
        share.ShowAward(Reply("""{"data":"gold","num":"100"}"""));
        Assert.False(LocalUser.m_IsShare_Sail);
        Assert.True(share.m_Btn_ConfirmShare.gameObject.activeSelf);
        Assert.Equal("x100", share.m_Text_AwardNum!.text);
    }

    [Fact]
    public void TheSlotMachineAndTheLevelMapReachTheSharePrompt()
    {
        var share = UIShare.Instance!;
        SlotsSocial.SlotLinks.ShowShare(3);
        Assert.True(share.gameObject.activeSelf);
        Assert.Equal("slot", share.m_ShareSource);
        share.gameObject.SetActive(false);

        // The own map's start without sailings offers the sailings share instead of starting.
        LocalUser.m_SailNum = 0;
        Assert.False(UIChooseLevel.Instance!.RestartLevel(1));
        Assert.True(share.gameObject.activeSelf);
        Assert.Equal("setsail", share.m_ShareSource);
    }

    /// <summary>
    /// A win of 6000 passes the 5000 mark and 400 does not. In the last row the stored 9 becomes
    /// the tenth win, which shows the prompt and sets the counter back to 0. A big win does not
    /// reset the counter; it goes from 0 to 1 like any other.
    /// </summary>
    [Theory]
    [InlineData(6000, 0, true, 1)]
    [InlineData(400, 0, false, 1)]
    [InlineData(400, 9, true, 0)] // every tenth win asks whatever it paid
    public void AWonLevelOffersTheRatePrompt(int gold, int passed, bool shown, int passedAfter)
    {
        LocalUser.m_MaxLevel = 3;
        Prefs.SetInt(UISettlement.PassLevelKey, passed);
        UISettlement.Instance!.m_Result = 1;
        Zolvane.Board.GameCtrl_XXL.Instance!.m_AwardGold = gold;
        LevelScreens.LevelSettled(Reply("""{"code":0}"""), false);
        Assert.Equal(shown, UIRate.Instance!.gameObject.activeSelf);
        Assert.Equal(passedAfter, Prefs.GetInt(UISettlement.PassLevelKey, -1));
        // The slot machine's wins ask the same prompt.
        Assert.True(SlotsSocial.SlotLinks.ShowRate(5000));
    }

    /// <summary>
    /// 5000 itself counts as a big win. The value −1 skips the amount check, so the prompt can be
    /// asked for without a win.
    /// </summary>
    [Theory]
    [InlineData(4999, false)]
    [InlineData(5000, true)]
    [InlineData(-1, true)]
    public void TheRatePromptNeedsABigWin(int win, bool shown)
    {
        LocalUser.m_MaxLevel = 3;
        Assert.Equal(shown, UIRate.Instance!.ShowRate(win));
    }

    /// <summary>
    /// A launch at 04:00 leaves 20 hours of that day. After 19 hours the count of 3 is kept; after
    /// 23 it starts again at 0. 25 hours are one day and one hour, and comparing only that single
    /// hour with 20 would wrongly keep the count.
    /// </summary>
    [Theory]
    [InlineData(19, 3)]
    [InlineData(23, 0)]
    [InlineData(25, 0)] // the whole span, not its hours within a day
    public void TheRateWindowCountsWholeHoursSinceTheLastLaunch(int hoursLater, int count)
    {
        var first = new DateTime(2026, 3, 14, 4, 0, 0, DateTimeKind.Local); // leftTime 20
        UIRate.Now = () => first;
        Prefs.SetString(UIRate.CurrentTimeKey, "");
        Assert.Equal(0, UIRate.JudgeTime());
        // Stored only after the first call, because a call that opens a new window reports 0.
        Prefs.SetInt(UIRate.DailyCountKey, 3);
        UIRate.Now = () => first.AddHours(hoursLater);
        Assert.Equal(count, UIRate.JudgeTime());
    }

    [Fact]
    public void AStoredTimeThatCannotBeReadStartsANewWindow()
    {
        // Unreadable text is treated like a missing time: no exception, and the stored count of 3
        // no longer applies.
        Prefs.SetString(UIRate.CurrentTimeKey, "not a time");
        Prefs.SetInt(UIRate.DailyCountKey, 3);
        Assert.Equal(0, UIRate.JudgeTime());
    }
}
