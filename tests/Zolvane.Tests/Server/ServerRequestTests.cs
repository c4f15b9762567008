/*
 * Compares the requests MessageManager sends with the exact path and query that reach the test
 * server, written relative to the base address. The main theory fills LocalUser and the
 * ServerScreens hooks, calls one method by name and expects a single request. The other tests
 * cover escaping, the login's two forms, how Funnet derives its address and storage keys, and the
 * cases in which nothing may be sent. Requests leave asynchronously, so SettleRequests must run
 * before the server's list is read.
 */
using Zolvane.ServerLink;
using Zolvane.Tests.Popups;

namespace Zolvane.Tests.Server;

/// <summary>The URLs the request methods send, as the game server receives them.</summary>
[Collection(PopupsCollection.Name)]
public sealed class ServerRequestTests : IDisposable
{
    private readonly ServerLinkHost m_Fx = new();

    public void Dispose() => m_Fx.Dispose();

    /// <summary>
    /// Pairs a case name with the expected request. Each pair of a query ends in "&amp;", including
    /// the last, and a request without pairs has no "?". An empty value keeps its name, as in
    /// "sociatyId=&amp;". GetShopByTypeOutOfRange is no method but a second case of GetShopByType.
    /// </summary>
    public static TheoryData<string, string> Requests => new()
    {
        { "GetRecoveryTime", "userMall/getRecoveryTime?userId=u%201&" },
        { "GetActivity", "activity/getList" },
        { "GetUserSetting", "userMall/getSetting" },
        { "UserRecovery", "userMall/recovery?userId=u%201&type=slot&" },
        { "GoToIsland", "island/goUserIsland?userId=mate%2642&" },
        { "CheckOneGuanQia", "userCustomsPass/getById?userId=u%201&customsPassNumm=12&" },
        { "CreateGH", "sociaty/creat?userId=u%201&sociatyName=Sun%20%26%20Sea&" },
        { "ApplyJoinGH", "sociaty/apply?userId=u%201&sociatyId=&" },
        { "CetGHApplyList", "sociaty/getApplyList?sociatyId=t%3D9&" },
        { "KickOutGHUser", "sociaty/kickOut?userId=m3&sociatyId=t%3D9&sociatyUserId=u%201&" },
        { "Settlement", "userCustomsPass/settleAccounts?userId=u%201&result=win&customsPassNumm=3&fraction=1200&starClass=2&getGold=50&" },
        { "GetShopByType", "goods/getList?type=prop&userId=u%201&" },
        { "GetShopByTypeOutOfRange", "goods/getList?type=&userId=u%201&" },
        { "Buy", "goods/buy?userId=u%201&goodsSpuId=g1&price=0.99&num=1&state=0&orderId=&" },
        { "WatchAd", "goods/ad?userId=u%201&type=gold&num=2&" },
        { "StartSlot", "slotmachine/start?userId=u%201&multiple=3&" },
        { "SlotAttack", "slotmachine/attacker?attackerId=u%201&userId=target&propId=p7&multiple=3&" },
        { "SendPray", "sociaty/give?prayId=p1&giveUserId=m3&userId=u%201&" },
        { "GetAllGHList", "sociaty/getList?sociatyName=Sun%20%26%20Sea&" },
        { "DeleteInRevengerList", "userCustomsPass/deleteRevenger?userId=u%201&deleteId=r1&" },
        { "FBBind", "userMall/bind?userId=u%201&faceBookId=fb1&faceBookName=Mira%20Holt&faceBookHeadPortrait=https%3A%2F%2Fpic.example%2Fa%20b.png%3Fs%3D1&" },
        { "Register", "userMall/add?userName=Guest%20%C3%A9&faceBookId=fb1&faceBookName=Mira%20Holt&faceBookHeadPortrait=https%3A%2F%2Fpic.example%2Fa%20b.png%3Fs%3D1&platform=android&" },
        { "CheckOneSolutionDetail", "island/getBuild?islandId=is5&buildName=vault&" },
        { "SolutionUpgrade", "island/buildUpdate?userId=u%201&islandId=is5&buildId=b2&buildName=house&goldNum=1500&" },
        { "Offline", "userMall/offline?userId=u%201&" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void EachRequestSendsItsPairsInOrderPercentEncoded(string method, string expected)
    {
        // The space here and the "=" in the society id make missing escaping visible: "u 1" must
        // arrive as u%201 and "t=9" as t%3D9.
        LocalUser.m_UserId = "u 1";
        LocalUser.m_SocietyID = "t=9";
        LocalUser.m_MyGongHui = new GongHui { m_SociatyId = "t=9", m_Owner = new GongHuiPlayer { m_UserId = "boss" } };
        LocalUser.m_FB_ID = "fb1";
        LocalUser.m_FB_Name = "Mira Holt";
        // The picture address goes as it is; the transport encodes it once.
        LocalUser.m_FB_Img = "https://pic.example/a b.png?s=1";
        // These hooks supply what the screens would. Their values differ from each other, so a
        // pair filled from the wrong hook fails the comparison.
        ServerScreens.SlotMultiple = () => 3;
        ServerScreens.SlotTargetUserId = () => "target";
        ServerScreens.SlotAwardPropId = () => "p7";
        ServerScreens.CurrentIslandId = () => "is5";
        ServerScreens.CurrentSolName = () => "house";
        ServerScreens.CurrentSolutionId = () => "b2";
        ServerScreens.CurrentSolutionGold = () => 1500;
        string? solName = null;
        ServerScreens.SetCurrentSolName = n => solName = n;
        var m = m_Fx.Manager;
        switch (method)
        {
            case "GetRecoveryTime": m.GetRecoveryTime(); break;
            case "GetActivity": m.GetActivity(); break;
            case "GetUserSetting": m.GetUserSetting(); break;
            case "UserRecovery": m.UserRecovery("slot"); break;
            case "GoToIsland": m.GoToIsland("mate&42", 1); break;
            case "CheckOneGuanQia": m.CheckOneGuanQia("u 1", "12"); break;
            case "CreateGH": m.CreateGH("Sun & Sea"); break;
            case "ApplyJoinGH": m.ApplyJoinGH(""); break;
            case "CetGHApplyList": m.CetGHApplyList(); break;
            case "KickOutGHUser": m.KickOutGHUser("m3"); break;
            case "Settlement": m.Settlement("win", "3", "1200", "2", "50"); break;
            case "GetShopByType": m.GetShopByType(3); break;
            // An index without a category still sends the request, with an empty type.
            case "GetShopByTypeOutOfRange": m.GetShopByType(7); break;
            case "Buy": m.Buy("g1", "0.99", "1", "0"); break;
            case "WatchAd": m.WatchAd("gold", 2); break;
            case "StartSlot": m.StartSlot(); break;
            case "SlotAttack": m.SlotAttack(); break;
            case "SendPray": m.SendPray("p1", "m3"); break;
            case "GetAllGHList": m.GetAllGHList("Sun & Sea"); break;
            case "DeleteInRevengerList": m.DeleteInRevengerList("r1"); break;
            case "FBBind": m.FBBind(); break;
            case "Register": m.Register("Guest é"); break;
            case "CheckOneSolutionDetail": m.CheckOneSolutionDetail("vault"); break;
            case "SolutionUpgrade": m.SolutionUpgrade(); break;
            case "Offline": m.Offline(); break;
            // A data row without a matching case fails here instead of passing without a call.
            default: throw new ArgumentException(method);
        }
        m_Fx.SettleRequests(1);
        Assert.Equal(expected, Assert.Single(m_Fx.Server.Requests));
        // This method also passes the building name on to the screens, besides sending it.
        if (method == "CheckOneSolutionDetail") Assert.Equal("vault", solName);
    }

    [Fact]
    public void TheServerReadsBackTheValuesAsTyped()
    {
        // Left unescaped, "&" would end the value early and "+" could be read back as a space.
        LocalUser.m_UserId = "a&b=c d+é\u00e9";
        // An address that is already percent-encoded gets its "%" signs encoded once more.
        // Decoding once then returns this same text and not the address inside it.
        LocalUser.m_FB_Img = "https%3A%2F%2Falready.example%2Fx.png";
        m_Fx.Manager.FBBind();
        m_Fx.SettleRequests(1);
        string url = m_Fx.Server.BaseAdress + m_Fx.Server.Requests[0];
        Assert.Equal(LocalUser.m_UserId, MessageManager.QueryValue(url, "userId"));
        Assert.Equal(LocalUser.m_FB_Img, MessageManager.QueryValue(url, "faceBookHeadPortrait"));
    }

    [Fact]
    public void ALoneSurrogateInAValueIsSentAsTheReplacementCharacter()
    {
        // A lone surrogate has no UTF-8 form, so it becomes U+FFFD, whose bytes are EF BF BD.
        Assert.Equal("a%EF%BF%BDb", Funnet.Escape("a\ud800b"));
        // Letters, digits and "-_.~" pass unchanged. A space becomes %20, not "+", and the
        // remaining characters are encoded too.
        Assert.Equal("-_.~AZaz09%20%2B%26%3D%3F%2F", Funnet.Escape("-_.~AZaz09 +&=?/"));
    }

    [Fact]
    public void TheLoginSendsFourPairsBeforeTheFirstLoginAndOnlyTheUserIdAfterwards()
    {
        // Before the first login the account id comes from the stored settings, under a key that
        // Funnet derives from the server address.
        m_Fx.Host.Runtime.Settings.SetString(Funnet.UserIdKey, "stored 7");
        m_Fx.Manager.region = "Côte d'Ivoire";
        m_Fx.Manager.Login();
        m_Fx.SettleRequests(1);
        // Set by hand, since no login reply is scripted here. From now on the id in LocalUser wins
        // over the stored one, and the login flag, country and platform are dropped.
        LocalUser.m_IsLogin = true;
        LocalUser.m_UserId = "u9";
        m_Fx.Manager.Login();
        m_Fx.SettleRequests(2);
        Assert.Equal(
            [
                "userMall/getUserById?userId=stored%207&loginFlag=login&country=C%C3%B4te%20d%27Ivoire&platform=android&",
                "userMall/getUserById?userId=u9&",
            ],
            m_Fx.Server.Requests);
    }

    [Fact]
    public void TheStoredKeysFollowTheKeyAddressNotAMovedPort()
    {
        var usual = new Uri("http://127.0.0.1:8080/");
        // The first address is where requests go and the second only names the storage keys. A
        // server moved to port 50123 therefore still finds the account id stored under port 8080.
        Funnet.Configure(new Uri("http://127.0.0.1:50123/"), usual);
        Assert.Equal("http://127.0.0.1:50123/brisolPlay/mobile/", Funnet.BaseAdress);
        Assert.Equal("http://127.0.0.1:8080/brisolPlay/mobile/:userId", Funnet.UserIdKey);
        Assert.Equal("http://127.0.0.1:8080/brisolPlay/mobile/:FB_ID", Funnet.FbIdKey);
        // With no second address the keys follow the request address, so another server gets its
        // own stored account.
        Funnet.Configure(new Uri("http://other.example:8080"));
        Assert.Equal("http://other.example:8080/brisolPlay/mobile/:userId", Funnet.UserIdKey);
    }

    /// <summary>
    /// A null expectation marks a setting that must be refused, either for a scheme other than HTTP
    /// or because it is no address at all. The base address then stays as it was and an error
    /// naming the setting is logged.
    /// </summary>
    [Theory]
    [InlineData("http://10.0.0.5:9000/", "http://10.0.0.5:9000/brisolPlay/mobile/")]
    [InlineData("ftp://10.0.0.5/", null)]
    [InlineData("not an address", null)]
    public void TheServerSettingNamesAnotherServerUnlessTheCommandLineGaveOne(string setting, string? expected)
    {
        string before = Funnet.BaseAdress;
        Funnet.ApplyServerSetting(setting);
        Assert.Equal(expected ?? before, Funnet.BaseAdress);
        if (expected == null) Assert.True(m_Fx.LoggedError(Funnet.ServerSetting));

        Funnet.BaseAdress = before;
        // With this flag set, even a valid setting must leave the address alone. The flag is
        // static, so the finally block resets it for later tests.
        Funnet.m_IsServerGiven = true;
        try
        {
            Funnet.ApplyServerSetting("http://10.0.0.5:9000/");
            Assert.Equal(before, Funnet.BaseAdress);
        }
        finally { Funnet.m_IsServerGiven = false; }
    }

    [Fact]
    public void TheTwoListRequestsWithoutABodySendNothing()
    {
        m_Fx.Manager.GetAllSignIn();
        m_Fx.Manager.GetExchangeList();
        m_Fx.Manager.Offline(); // no account id yet
        // The one call that does send. Waiting for it gives the earlier calls time to show a
        // request, which an immediate check for an empty list would not.
        m_Fx.Manager.GetActivity();
        m_Fx.SettleRequests(1);
        Assert.Equal(["activity/getList"], m_Fx.Server.Requests);
    }

    [Fact]
    public void TheButtonLockCountsDownOneAndAHalfSeconds()
    {
        m_Fx.Manager.ResetBtnTime();
        m_Fx.RunFor(1f);
        Assert.NotEqual(0f, m_Fx.Manager.m_BtnTime);
        // 1.55 seconds in all, just past the lock's end. The exact comparison with 0 requires the
        // countdown to stop at zero and not run below it.
        m_Fx.RunFor(0.55f);
        Assert.Equal(0f, m_Fx.Manager.m_BtnTime);
    }

    [Fact]
    public void ResumingSendsTheLoginOnlyOnceAnAccountIdIsKnown()
    {
        // RequestSent fires during the call itself, so these checks need no settling.
        var sent = new List<string>();
        m_Fx.Manager.RequestSent += (path, _) => sent.Add(path);
        m_Fx.Host.Runtime.SetPaused(true);
        m_Fx.Host.Runtime.SetPaused(false);
        Assert.Empty(sent);
        LocalUser.m_UserId = "u1";
        m_Fx.Host.Runtime.SetPaused(true);
        m_Fx.Host.Runtime.SetPaused(false);
        Assert.Equal([MessageCode.login], sent);
    }
}
