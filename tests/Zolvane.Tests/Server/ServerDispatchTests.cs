/*
 * Checks what MessageManager does with a reply: success code 10000 goes to the handler for its
 * endpoint path, and other codes go to the error branch, which may show a text. Most tests call
 * the dispatcher directly through Deliver; the later ones send a request to the stub server so
 * that parsing and the connection flag take part too. Results are read from static player state,
 * the ServerScreens hooks, the message box and the log. That static state is reset by
 * ServerLinkHost, and the collection keeps these tests from running in parallel with others that
 * use it.
 */
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.ServerLink;
using Zolvane.Tests.Popups;

namespace Zolvane.Tests.Server;

/// <summary>The reply envelope, the error branch and the routing of replies by endpoint path.</summary>
[Collection(PopupsCollection.Name)]
public sealed class ServerDispatchTests : IDisposable
{
    private readonly ServerLinkHost m_Fx = new();

    public void Dispose() => m_Fx.Dispose();

    /// <summary>
    /// Builds the full address a reply would come from and skips the transport. The callers assert
    /// right after it returns, so the dispatcher has to finish its visible work before then. The
    /// query is there to show that routing looks at the path alone.
    /// </summary>
    private void Deliver(string path, string reply, string query = "?userId=1&") =>
        m_Fx.Manager.Fun_NetMessage_DealingAsync(JsonNode.Parse(reply)!.AsObject(), Funnet.BaseAdress + path + query);

    /// <summary>
    /// A null text marks a code that must leave the box closed. Code 0 is among them, so only 10000
    /// counts as success.
    /// </summary>
    [Theory]
    [InlineData(10003, "The user nickname already exists")]
    [InlineData(10004, "You don't have enough gold coins")]
    [InlineData(10005, "Level Up failed")]
    [InlineData(10006, "Not enough gems")]
    [InlineData(10009, "More Sailings?")]
    [InlineData(10010, "Team nicknames already exist")]
    [InlineData(10012, "Team information error")]
    [InlineData(10014, "Apply Failed")]
    [InlineData(10016, "More Spins?")]
    [InlineData(10018, "Pray Failed")]
    [InlineData(10019, "Help Failed")]
    [InlineData(10020, "The team has reached its maximum capacity")]
    [InlineData(10021, "OUT OF CHALLENGE CHANCES")]
    [InlineData(10023, "Purchase failed")]
    [InlineData(10026, "The Facebook account has been bound")]
    [InlineData(10028, "Exchange Failed")]
    [InlineData(10007, null)]
    [InlineData(10017, null)]
    [InlineData(10027, null)]
    [InlineData(0, null)]
    public void AnErrorCodeShowsItsTextOrNothingAndRunsNoHandler(int code, string? text)
    {
        m_Fx.Tips.Show(30);
        // The body carries a limit of 99 that the settings handler would store, so finding 40
        // afterwards shows that the handler was passed over.
        Deliver(MessageCode.getSetting, $$"""{"code":{{code}},"msg":"x","SLOT_MACHINE_MAX":99}""");
        Assert.False(m_Fx.Tips.gameObject.activeSelf);
        Assert.True(m_Fx.LoggedError(MessageManager.ErrorTag));
        Assert.Equal(40, LocalUser.m_SlotLimitNum); // the settings handler did not run
        Assert.False(m_Fx.Logged("获取用户设置"));
        Assert.Equal(text != null, m_Fx.ToastOpen);
        if (text != null)
        {
            Assert.Equal(text, m_Fx.Toast.text!.text);
            // An error text waits for the player to confirm it, unlike the reconnect notice, which
            // hides this button.
            Assert.True(m_Fx.Toast.m_Btn_Confirm!.gameObject.activeSelf);
        }
    }

    /// <summary>
    /// Here the message text decides as well as the code. The first case marks the island and still
    /// shows the 10004 text; the second ends the spin with the box closed; the third does neither,
    /// but opens the box although 10007 has no text of its own on other paths.
    /// </summary>
    [Theory]
    [InlineData(MessageManager.DefendedMsg, 10004, true, false)]
    [InlineData(MessageManager.ServerBusyMsg, 10007, false, true)]
    [InlineData("something else", 10007, false, false)]
    public void TwoErrorMessagesMarkTheIslandDefendedOrEndTheSpin(string msg, int code, bool defended, bool spinEnded)
    {
        bool marked = false, ended = false;
        ServerScreens.MarkDefended = () => marked = true;
        ServerScreens.SlotEnd = () => ended = true;
        Deliver(MessageCode.slotAttack, $$"""{"code":{{code}},"msg":"{{msg}}"}""");
        Assert.Equal((defended, spinEnded), (marked, ended));
        // A loot request refused for another reason is shown, so that the visit does not end in silence.
        Assert.Equal(code == 10004 || msg == "something else", m_Fx.ToastOpen);
    }

    /// <summary>
    /// Walks the tag table and delivers one success per path, so a path whose handler does not log
    /// its tag and reply fails here.
    /// </summary>
    [Fact]
    public void EveryHandledPathWritesItsTagAndTheReply()
    {
        LocalUser.m_IsLogin = true; // the login handler then refreshes
        ServerScreens.AdType = () => "gold";
        foreach (var (path, tag) in MessageManager.LogTags)
        {
            // The prop-use reply acts on the board, whose tests run beside these; the board's tests cover it.
            if (path == MessageCode.useProp) continue;
            // The path is put into the body, so a log line can only match the reply it belongs to.
            string reply = $$"""{"code":10000,"mark":"{{path}}"}""";
            Deliver(path, reply, path.Contains("getSetting", StringComparison.Ordinal) ? "" : "?userId=1&");
            // Two tags depend on state: a login after the first logs the refresh tag, and the ad
            // tag is followed by the AdType result and four spaces. The settings path is delivered
            // without a query to show that an address with no question mark is routed too.
            string expectTag = path == MessageCode.login ? MessageManager.RefreshTag : path == MessageCode.ad ? tag + "gold    " : tag;
            Assert.Contains(m_Fx.Host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains(expectTag + "{\"code\":10000,\"mark\":\"" + path + "\"}", StringComparison.Ordinal));
        }
        // Adding or removing a handler changes this count, so it has to be updated together with
        // the handler table.
        Assert.Equal(53, m_Fx.Manager.HandledPaths.Count);
    }

    /// <summary>
    /// Some of these are known constants, others are unknown paths; both end the same way, with an
    /// info line and no error.
    /// </summary>
    [Theory]
    [InlineData(MessageCode.readGHUserNews)]
    [InlineData(MessageCode.addProp)]
    [InlineData(MessageCode.offline)]
    [InlineData("island/GoUserIsland")] // paths compare case-sensitively
    [InlineData("no/such/path")]
    public void APathWithoutAHandlerOnlyHidesTheIndicatorAndLogsThePath(string path)
    {
        m_Fx.Tips.Show(30);
        Deliver(path, """{"code":10000}""");
        Assert.False(m_Fx.Tips.gameObject.activeSelf);
        // The line must end with the path, so the query that Deliver appended has been cut off
        // before logging.
        Assert.Contains(m_Fx.Host.LogLines, l => l.Level == LogLevel.Info && l.Text.EndsWith(path, StringComparison.Ordinal));
        Assert.DoesNotContain(m_Fx.Host.LogLines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void RepliesThroughTheTransportReachTheirHandlerByPath()
    {
        // Code and limit arrive as texts here, so the envelope check as well as the handler must
        // accept quoted numbers.
        m_Fx.Server.Reply(MessageCode.getSetting, """{"code":"10000","SLOT_MACHINE_MAX":"55"}""");
        m_Fx.Server.Reply(MessageCode.activity, """{"code":10000}""");
        int slotRedraws = 0;
        ServerScreens.SetSlot = () => slotRedraws++;
        m_Fx.Manager.GetUserSetting();
        m_Fx.Manager.GetActivity();
        m_Fx.SettleRequests(2);
        Assert.Equal(55, LocalUser.m_SlotLimitNum);
        Assert.Equal(1, slotRedraws);
        Assert.True(m_Fx.LoggedError("获取活动{\"code\":10000}"));
    }

    /// <summary>
    /// Valid JSON of another kind is dropped without a word, while text the parser refuses is
    /// logged. A repeated key counts as refused even when it sits in a nested object, and even if
    /// both values are usable.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]", false)]
    [InlineData("\"text\"", false)]
    [InlineData("", true)]
    [InlineData("<html>Not found</html>", true)]
    [InlineData("{\"code\":10000,\"SLOT_MACHINE_MAX\":1,\"SLOT_MACHINE_MAX\":2}", true)] // a repeated key
    [InlineData("{\"code\":10000,\"data\":{\"a\":1,\"a\":2}}", true)]
    [InlineData("{\"code\":10000,\"\\ud800\":1}", true)] // a key that is no valid text
    public void AReplyThatIsNotAJsonObjectRaisesNothingAndStillCountsAsASuccess(string body, bool logged)
    {
        // The flag starts false and the box open, so the test can see the reply restore the
        // connection even though its body is useless.
        NetCenterFun.m_IsConnect = false;
        m_Fx.Toast.gameObject.SetActive(true);
        m_Fx.Server.Reply(MessageCode.getSetting, body);
        m_Fx.Manager.GetUserSetting();
        m_Fx.SettleRequests(1);
        Assert.True(NetCenterFun.m_IsConnect);
        Assert.False(m_Fx.ToastOpen);
        Assert.Equal(logged, m_Fx.LoggedError("is not JSON"));
        Assert.False(m_Fx.Logged("获取用户设置"));
    }

    /// <summary>
    /// The settings handler stores the limit before it calls SetSlot, so 60 stays in place when the
    /// hook throws. The second round shows that the failure did not stop later replies from being
    /// handled.
    /// </summary>
    [Fact]
    public void AHandlerThatThrowsEndsOnlyThatReply()
    {
        ServerScreens.SetSlot = () => throw new InvalidOperationException("label gone");
        m_Fx.Server.Reply(MessageCode.getSetting, """{"code":10000,"SLOT_MACHINE_MAX":60}""");
        m_Fx.Manager.GetUserSetting();
        m_Fx.SettleRequests(1);
        Assert.Equal(60, LocalUser.m_SlotLimitNum); // the earlier effect stays
        Assert.True(m_Fx.LoggedError("failed in its handler: InvalidOperationException: label gone"));

        ServerScreens.SetSlot = () => { };
        m_Fx.Server.Reply(MessageCode.getSetting, """{"code":10000,"SLOT_MACHINE_MAX":61}""");
        m_Fx.Manager.GetUserSetting();
        // The count covers the whole test, so 2 means one more request after the first.
        m_Fx.SettleRequests(2);
        Assert.Equal(61, LocalUser.m_SlotLimitNum);
    }
}
