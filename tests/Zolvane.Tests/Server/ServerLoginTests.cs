/*
 * Checks how login, registration, social login and recovery replies fill LocalUser, save ids and
 * tutorial steps in the settings, and trigger further requests. Replies are either handed straight
 * to the dispatcher by Deliver or fetched from the stub server when the chain of requests matters.
 * The constructor points several ServerScreens hooks at m_Calls, so the order of screen updates
 * can be compared as a list. LocalUser.m_IsLogin separates a first login, which sets up the first
 * screens, from a later refresh. All of this is static state, which the fixture resets before and
 * after each test.
 */
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Foundation.Sdk;
using Zolvane.ServerLink;
using Zolvane.Tests.Popups;

namespace Zolvane.Tests.Server;

/// <summary>The login and account replies, and the requests the first login chains.</summary>
[Collection(PopupsCollection.Name)]
public sealed class ServerLoginTests : IDisposable
{
    /// <summary>
    /// A full login reply. It mixes forms on purpose: masonryNum is a text while the other counts
    /// are numbers, and adAward has fewer entries than the counters it fills.
    /// </summary>
    private const string Player = """
        {"code":10000,"AmFlag":1,"adAward":[1,2,3],
         "data":{"id":"u7","userName":"Ann","masonryNum":"12","setSailNum":4,"slotMachineNum":30,"sociatyChallengeNum":2,
                 "sociatyId":"t5","faceBookId":"","firstGiftFlag":0,"setsail":1,"slot":0,"goldNum":1500,"maxCustomsPass":9}}
        """;

    /// <summary>
    /// Created by a field initialiser, so its reset of the ServerScreens hooks comes before the
    /// constructor body sets them. Setting hooks any earlier would lose them.
    /// </summary>
    private readonly ServerLinkHost m_Fx = new();
    private readonly List<string> m_Calls = new();

    public ServerLoginTests()
    {
        ServerScreens.RefreshShop = () => m_Calls.Add("shop");
        ServerScreens.HideFirstPayButtons = () => m_Calls.Add("first pay hidden");
        ServerScreens.SetChristmasBtns = () => m_Calls.Add("christmas");
        ServerScreens.DelayCloseLoading = () => m_Calls.Add("loading closes");
        ServerScreens.InitAllNum = () => m_Calls.Add("hud");
        ServerScreens.RefreshTeamPanel = () => m_Calls.Add("team panel");
        ServerScreens.ClearTeamSearching = () => m_Calls.Add("search cleared");
        ServerScreens.SetIslandViewMode = mode => m_Calls.Add("island mode " + mode);
    }

    public void Dispose() => m_Fx.Dispose();

    /// <summary>
    /// Hands a reply to the dispatcher without a request, so the server sees only the requests that
    /// the handler itself sends.
    /// </summary>
    private void Deliver(string path, string reply) =>
        m_Fx.Manager.Fun_NetMessage_DealingAsync(JsonNode.Parse(reply)!.AsObject(), Funnet.BaseAdress + path + "?userId=u7&");

    [Fact]
    public void TheFirstLoginFillsThePlayerAndChainsTheFirstScreensRequestsInOrder()
    {
        var sent = new List<string>();
        // Records the order of sending. The stub serves requests in parallel, so its own list
        // can't prove that order and is compared sorted below.
        m_Fx.Manager.RequestSent += (path, _) => sent.Add(path);
        m_Fx.Server.Reply(MessageCode.login, Player);
        m_Fx.Manager.Login();
        // The login plus the four requests its handler sends, the last of them only because the
        // reply names a team.
        m_Fx.SettleRequests(5);
        m_Fx.Settle();

        string[] chain = [MessageCode.login, MessageCode.goUserIsland, MessageCode.activity, MessageCode.wheelList, MessageCode.getSociatyUserList];
        Assert.Equal(chain, sent); // the order they were sent; they may arrive in any order
        Assert.Equal(chain.Order(), m_Fx.Server.Paths.Order());
        Assert.Contains("island/goUserIsland?userId=u7&", m_Fx.Server.Requests);
        Assert.Contains("sociaty/getSociatyUserList?sociatyId=t5&", m_Fx.Server.Requests);
        Assert.True(LocalUser.m_IsLogin);
        Assert.True(LocalUser.m_IsShowChristmas);
        Assert.Equal(("u7", "Ann", 12, 4, 30, 2), (LocalUser.m_UserId, LocalUser.m_UserName, LocalUser.m_DiamondNum, LocalUser.m_SailNum, LocalUser.m_SlotNum, LocalUser.m_GHChallengeNum));
        // The two share flags follow setsail 1 and slot 0, so they become true and false.
        Assert.Equal((1500, 9, 0, true, false), (LocalUser.m_GoldNum, LocalUser.m_MaxLevel, LocalUser.m_IsFirstPay, LocalUser.m_IsShare_Sail, LocalUser.m_IsShare_Slot));
        Assert.Equal("t5", LocalUser.m_MyGongHui!.m_SociatyId);
        // The reply gave three counters; the array keeps its seven places, with zeros in the rest.
        Assert.Equal([1, 2, 3, 0, 0, 0, 0], LocalUser.m_AD_AwardNumArray);
        // The whole list is compared, so a screen update that is added, dropped or moved in the
        // first login fails here.
        Assert.Equal(["hud", "team panel", "island mode 0", "shop", "first pay hidden", "christmas", "loading closes"], m_Calls);
        Assert.True(m_Fx.LoggedError("登录{"));
    }

    [Fact]
    public void APlayerWithoutATeamClearsTheSearchInsteadOfAskingForMembers()
    {
        Deliver(MessageCode.login, """{"code":10000,"data":{"id":"u8"}}""");
        Assert.Null(LocalUser.m_SocietyID);
        Assert.Null(LocalUser.m_MyGongHui);
        Assert.Contains("search cleared", m_Calls);
        // Three requests, as the login itself was delivered directly and the member list is left
        // out. The wait also needs nothing pending, so a late fourth request would be seen.
        m_Fx.SettleRequests(3);
        Assert.DoesNotContain(MessageCode.getSociatyUserList, m_Fx.Server.Paths);
    }

    /// <summary>
    /// A spin in progress owns the spin count and the gold, so a refresh must not overwrite them:
    /// they stay 5 and 100 while playing and become 30 and 1500 otherwise. The other counts are
    /// taken in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARefreshDuringASpinLeavesTheSpinsAndTheGold(bool playing)
    {
        LocalUser.m_IsLogin = true;
        LocalUser.m_SlotNum = 5;
        LocalUser.m_GoldNum = 100;
        LocalUser.m_MyGongHui = new GongHui { m_SociatyId = "t5" };
        ServerScreens.IsSlotPlaying = () => playing;
        // The team id is cut from the reply, to show that a refresh drops a team the player had
        // before.
        Deliver(MessageCode.login, Player.Replace("\"sociatyId\":\"t5\",", "", StringComparison.Ordinal));
        Assert.Equal(playing ? (5, 100) : (30, 1500), (LocalUser.m_SlotNum, LocalUser.m_GoldNum));
        Assert.Equal((12, 4, 9), (LocalUser.m_DiamondNum, LocalUser.m_SailNum, LocalUser.m_MaxLevel));
        Assert.Null(LocalUser.m_MyGongHui); // no team in the reply
        Assert.False(LocalUser.m_IsShowChristmas); // only the first login reads it
        m_Fx.SettleRequests(1);
        // The list is compared whole: a refresh asks for the recovery times and does not repeat
        // the first login's requests.
        Assert.Equal([MessageCode.getRecoveryTime], m_Fx.Server.Paths);
        Assert.True(m_Fx.LoggedError(MessageManager.RefreshTag + "{"));
    }

    /// <summary>
    /// The result always has seven counters. Nine entries are cut to the first seven, missing ones
    /// and null become 0, and a value that is not a list clears them all.
    /// </summary>
    [Theory]
    [InlineData("[4,5,6,7,8,9,10,11,12]", new[] { 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData("[4,\"5\",null]", new[] { 4, 5, 0, 0, 0, 0, 0 })]
    [InlineData("\"not a list\"", new[] { 0, 0, 0, 0, 0, 0, 0 })]
    public void TheAdCountersTakeTheEntriesTheyHave(string awards, int[] counters)
    {
        LocalUser.m_IsLogin = true;
        Deliver(MessageCode.login, "{\"code\":10000,\"adAward\":" + awards + ",\"data\":{}}");
        Assert.Equal(counters, LocalUser.m_AD_AwardNumArray);
    }

    /// <summary>
    /// With no data object there is nothing to read, so the handler must leave the player as it
    /// was. A first login that fails this way does not count as logged in either, so the flag keeps
    /// the value it had.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALoginReplyWithoutPlayerDataKeepsThePlayer(bool loggedIn)
    {
        LocalUser.m_IsLogin = loggedIn;
        LocalUser.m_UserId = "u7";
        LocalUser.m_GoldNum = 800;
        Deliver(MessageCode.login, """{"code":10000,"data":"oops"}""");
        Assert.Equal(("u7", 800, loggedIn), (LocalUser.m_UserId, LocalUser.m_GoldNum, LocalUser.m_IsLogin));
        Assert.True(m_Fx.LoggedError("no player data"));
        // The same rule holds for a registration reply, here with the member missing altogether.
        Deliver(MessageCode.register, """{"code":10000}""");
        Assert.Equal("u7", LocalUser.m_UserId);
    }

    [Fact]
    public void RegistrationStoresTheAccountAndStartsTheLoginOnce()
    {
        var curtain = new List<string>();
        ServerScreens.RegisterComplete = () => m_Calls.Add("registered");
        // Plays the animation's part by running its first callback at once. The guide is opened
        // from that callback, so without the call it would never show.
        ServerScreens.CloudAnim = (first, second) =>
        {
            curtain.Add("curtain");
            first?.Invoke();
        };
        ServerScreens.ShowGuide = n => curtain.Add("guide " + n);
        m_Fx.Server.Reply(MessageCode.register, """{"code":10000,"AmFlag":0,"data":{"id":"new1","userName":"Guest 1","goldNum":500,"sociatyId":null}}""");
        m_Fx.Manager.Register("Guest 1");
        m_Fx.SettleRequests(4);
        m_Fx.Settle();
        // The new id is saved in the settings and not just kept in memory.
        Assert.Equal("new1", m_Fx.Host.Runtime.Settings.GetString(Funnet.UserIdKey));
        Assert.Equal((500, "Guest 1"), (LocalUser.m_GoldNum, LocalUser.m_UserName));
        Assert.Equal(["curtain", "guide 1"], curtain);
        Assert.Equal("registered", m_Calls[0]);

        // A second reply still updates the account, as the gold of 600 shows, but must not run the
        // opening sequence again.
        Deliver(MessageCode.register, """{"code":10000,"data":{"id":"new1","goldNum":600}}""");
        Assert.Equal(["curtain", "guide 1"], curtain); // no second routine, no second curtain
        Assert.Equal(600, LocalUser.m_GoldNum);
        m_Fx.Settle();
        // Settled first, so that a second set of first-screen requests would have been counted.
        Assert.Equal(1, m_Fx.Server.Paths.Count(p => p == MessageCode.goUserIsland));
    }

    /// <summary>
    /// The highest level passed decides how much of the tutorial is marked done. With 0 only the
    /// listed steps are; with 5 steps 14 and 17 are added. Step 18 stays unmarked in both cases.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    public void ASocialLoginMarksTheTutorialDoneAndStoresBothIds(int maxLevel, bool pastFirstLevels)
    {
        var settings = m_Fx.Host.Runtime.Settings;
        // The reply carries no social id of its own in this form, so the one saved must come from
        // LocalUser.
        LocalUser.m_FB_ID = "fb9";
        bool hidden = false;
        ServerScreens.HideFirstLoginPanel = () => hidden = true;
        Deliver(MessageCode.FBLogin, "{\"code\":10000,\"data\":{\"id\":\"u9\",\"faceBookHeadPortrait\":\"https%3A%2F%2Fpic.example%2Fme.png\",\"maxCustomsPass\":" + maxLevel + "}}");
        // The picture address arrives percent-encoded and is stored decoded.
        Assert.Equal("https://pic.example/me.png", LocalUser.m_FB_Img);
        Assert.Equal("u9", settings.GetString(Funnet.UserIdKey));
        Assert.Equal("fb9", settings.GetString(Funnet.FbIdKey));
        foreach (int step in new[] { 1, 5, 13, 22, 23, 34, 35 }) Assert.Equal(1, settings.GetInt("Guide" + step));
        Assert.Equal(pastFirstLevels, settings.HasKey("Guide14"));
        Assert.Equal(pastFirstLevels, settings.HasKey("Guide17"));
        Assert.False(settings.HasKey("Guide18"));
        Assert.True(hidden);
        Assert.True(LocalUser.m_IsLogin);
    }

    /// <summary>
    /// A null data member is treated as a social account with no player yet: the nickname panel
    /// opens, and neither the tutorial steps nor the login flag may be touched.
    /// </summary>
    [Fact]
    public void ASocialLoginWithoutAGameAccountOpensTheNicknamePanelAndStoresNothing()
    {
        bool nickname = false;
        ServerScreens.FBLoginComplete = () => nickname = true;
        Deliver(MessageCode.FBLogin, """{"code":10000,"data":null}""");
        Assert.True(nickname);
        Assert.False(m_Fx.Host.Runtime.Settings.HasKey("Guide1"));
        Assert.False(LocalUser.m_IsLogin);
    }

    [Fact]
    public void TheSocialStandInLogsInThenTheServerLoginGoesOutWithItsId()
    {
        m_Fx.Manager.SocialLogin(bind: false);
        // The social login finishes over some frames, and the server request goes out only after
        // that, so frames are stepped before waiting for it.
        m_Fx.Host.Step(3);
        m_Fx.SettleRequests(1);
        Assert.Equal("userMall/faceBookLogin?faceBookId=" + SocialStandIn.UserId + "&platform=android&", m_Fx.Server.Requests[0]);

        m_Fx.Server.Reply(MessageCode.FBBind, """{"code":10000}""");
        // Binding attaches the social id to the current player, so the request needs a user id,
        // which the login request above does not send.
        LocalUser.m_UserId = "u1";
        m_Fx.Manager.SocialLogin(bind: true);
        m_Fx.Host.Step(3);
        m_Fx.SettleRequests(2);
        m_Fx.Settle();
        // The space in the player name is sent as %20, so names have to be escaped when the query
        // is built.
        Assert.StartsWith("userMall/bind?userId=u1&faceBookId=" + SocialStandIn.UserId + "&faceBookName=Desktop%20Player&", m_Fx.Server.Requests[1]);
        Assert.Equal(SocialStandIn.UserId, m_Fx.Host.Runtime.Settings.GetString(Funnet.FbIdKey));
        Assert.Equal("Successfully bound with Facebook", m_Fx.Toast.text!.text);
    }

    /// <summary>
    /// A recovery reply brings no counts here; it makes the client send a login to fetch them. The
    /// spin limit is read as a double, so "45.5" keeps its fraction where an int read would give
    /// 45.
    /// </summary>
    [Fact]
    public void TheRecoveryReplyRefreshesTheLoginAndTheSettingsSetTheSpinLimit()
    {
        Deliver(MessageCode.userRecovery, """{"code":10000}""");
        Deliver(MessageCode.getSetting, """{"code":10000,"SLOT_MACHINE_MAX":"45.5"}""");
        Assert.Equal(45.5, LocalUser.m_SlotLimitNum);
        m_Fx.SettleRequests(1);
        Assert.Equal([MessageCode.login], m_Fx.Server.Paths);
    }

    /// <summary>
    /// These values hold after the fixture's reset, and other tests lean on them, such as the limit
    /// of 40 that shows a settings handler did not run. The counters and their limits both have
    /// seven places and are matched by index.
    /// </summary>
    [Fact]
    public void TheRecordsAndCountsReadAsTheirDefaults()
    {
        Assert.Equal(40, LocalUser.m_SlotLimitNum);
        Assert.Equal([8, 5, 5, 5, -1, -1, 5], LocalUser.m_AD_AwardNumLimitArray);
        Assert.Equal(7, LocalUser.m_AD_AwardNumArray.Length);
        Assert.Equal(-1, LocalUser.m_AD_AwardNumLimitArray[(int)AdCounterIndex.Rocket]);
        Assert.True(LocalUser.m_IsManager);
        Assert.Equal(1, LocalUser.m_IsFirstPay);
        var s = new Solution("house", "b1", "i1", 3, 900);
        Assert.Equal((0, (Sprite?)null), (s.m_Gold, s.m_Sprite));
        // The first number picks the Lv folder and the second the lv folder; the two differ only
        // in case, so swapping the arguments still gives a plausible path.
        Assert.Equal("Sprite/Island/Lv1/lv3/house", Solution.ImagePathOf(1, 3, "house"));
        Assert.Equal("Sprite/Island/Lv2/lv3/house", Solution.ImagePathOf(2, 3, "house"));
    }

    /// <summary>
    /// Below 100000 the number is shown in full, from there in thousands with K, and from
    /// 1000000000 in millions with M. The rest is cut, not rounded: 999999999 gives 999999K, where
    /// rounding would give 1000000K. A negative number stays in full whatever its size.
    /// </summary>
    [Theory]
    [InlineData(99999, "99999")]
    [InlineData(100000, "100K")]
    [InlineData(123456, "123K")]
    [InlineData(5000000, "5000K")]
    [InlineData(999999999, "999999K")]
    [InlineData(1000000000, "1000M")]
    [InlineData(-250000, "-250000")]
    public void CountsReadShortForDisplay(int num, string text) => Assert.Equal(text, LocalUser.ReturnNumString(num));
}
