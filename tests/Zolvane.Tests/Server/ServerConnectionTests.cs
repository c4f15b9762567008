/*
 * Checks how failed and successful requests move NetCenterFun.m_IsConnect, and what each change
 * does to the message box, the waiting indicator and the login polling. A test switches the stub
 * server down or up, sends a request through MessageManager, lets it complete, then reads the
 * flag, the box and the paths the server recorded. LocalUser.m_IsLogin decides whether the notice
 * starts polling, so tests that don't want extra logins set it first. The player state, flag and
 * screen hooks are static, so the class shares the popups collection, whose tests xUnit does not
 * run in parallel with one another.
 */
using Zolvane.ServerLink;
using Zolvane.Tests.Popups;

namespace Zolvane.Tests.Server;

/// <summary>The connection flag, the reconnect notice with its login loop, and what a failure clears.</summary>
[Collection(PopupsCollection.Name)]
public sealed class ServerConnectionTests : IDisposable
{
    /// <summary>
    /// Its constructor resets the static state and sets the connection flag to true, so the first
    /// failure in a test is a change from connected to lost.
    /// </summary>
    private readonly ServerLinkHost m_Fx = new();
    private int m_Notices;

    public ServerConnectionTests()
    {
        // Counted by the text the notice sets as it opens.
        m_Fx.Toast.text!.text = "";
    }

    public void Dispose() => m_Fx.Dispose();

    /// <summary>
    /// Blanks the text after counting it, so a notice is counted again only if the code sets the
    /// text anew. The box being open would not show that, as it may still be open from before.
    /// </summary>
    private void CountNotice()
    {
        if (m_Fx.Toast.text!.text == "Network Anomaly \r\n Reconnecting...")
        {
            m_Notices++;
            m_Fx.Toast.text.text = "";
        }
    }

    /// <summary>
    /// Sends one request and waits for its reply before looking for the notice. The server's
    /// request list grows through the whole test, so the target is the earlier length plus one.
    /// </summary>
    private void Send()
    {
        int before = m_Fx.Server.Requests.Length;
        m_Fx.Manager.GetActivity();
        m_Fx.SettleRequests(before + 1);
        CountNotice();
    }

    [Fact]
    public void TwoFailuresInARowShowTheNoticeOnceAndFailSuccessFailShowsItTwice()
    {
        LocalUser.m_IsLogin = true; // no login loop in the way
        m_Fx.Server.Down = true;
        Send();
        // The flag is already false here, so this failure is no change and must not set the text
        // again.
        Send();
        Assert.Equal(1, m_Notices);
        Assert.False(NetCenterFun.m_IsConnect);

        m_Fx.Server.Down = false;
        Send();
        Assert.True(NetCenterFun.m_IsConnect);
        // The success in between set the flag back to true, which makes this failure a new loss
        // and brings the second notice.
        m_Fx.Server.Down = true;
        Send();
        Assert.Equal(2, m_Notices);
    }

    [Fact]
    public void EveryFailureClearsThePlayingFlagAndHidesTheWaitingIndicator()
    {
        LocalUser.m_IsLogin = true;
        int stopped = 0;
        ServerScreens.StopSlotPlaying = () => stopped++;
        m_Fx.Server.Down = true;
        m_Fx.Tips.Show(30);
        Send();
        Assert.False(m_Fx.Tips.gameObject.activeSelf);
        // Shown again to prove that a repeated failure, which opens no notice, still hides the
        // indicator and stops the spin.
        m_Fx.Tips.Show(30);
        Send();
        Assert.Equal(2, stopped);
        Assert.False(m_Fx.Tips.gameObject.activeSelf);
    }

    [Fact]
    public void BeforeTheFirstLoginTheNoticePollsTheLoginUntilTheServerIsBack()
    {
        m_Fx.Server.Down = true;
        m_Fx.Manager.GetActivity();
        m_Fx.SettleRequests(1);
        Assert.True(m_Fx.ToastOpen);
        // The notice offers no confirm button; it closes by itself once the server answers.
        Assert.False(m_Fx.Toast.m_Btn_Confirm!.gameObject.activeSelf);
        Assert.Equal("Network Anomaly \r\n Reconnecting...", m_Fx.Toast.text!.text);

        // The login goes out every 2 s of game time while the server stays down.
        m_Fx.RunFor(4.1f);
        m_Fx.Settle();
        // The logins go out at about 0, 2 and 4 s. The extra 0.1 s in the run lets the third one
        // fall inside it.
        Assert.Equal(3, m_Fx.Server.Paths.Count(p => p == MessageCode.login));
        Assert.True(m_Fx.ToastOpen);

        // The login now gets the stub's default 10007 error reply. That is still an answer, so it
        // restores the connection and closes the notice without a successful login.
        m_Fx.Server.Down = false;
        m_Fx.RunFor(2f);
        m_Fx.Settle();
        Assert.True(NetCenterFun.m_IsConnect);
        Assert.False(m_Fx.ToastOpen);
        // The count is taken after the reconnect, then compared two polling periods later to show
        // that the loop has ended.
        int logins = m_Fx.Server.Paths.Count(p => p == MessageCode.login);
        m_Fx.RunFor(4f);
        m_Fx.Settle();
        Assert.Equal(logins, m_Fx.Server.Paths.Count(p => p == MessageCode.login));
    }

    [Fact]
    public void AfterTheFirstLoginTheNoticeClosesAtOnceAndTheNextSuccessHidesAnyMessage()
    {
        LocalUser.m_IsLogin = true;
        m_Fx.Server.Down = true;
        Send();
        m_Fx.RunFor(0.5f);
        Assert.False(m_Fx.ToastOpen); // closed by its zoom
        Assert.Equal(0, m_Fx.Server.Paths.Count(p => p == MessageCode.login));

        // The connection is still marked lost here, so the coming success is a reconnect and hides
        // whatever the box shows, not just the notice.
        m_Fx.Toast.SetText("Some message", 2);
        m_Fx.Server.Down = false;
        Send();
        Assert.False(m_Fx.ToastOpen);

        m_Fx.Toast.SetText("Another message", 2);
        Send(); // connected already: the box stays
        Assert.True(m_Fx.ToastOpen);
    }

    [Fact]
    public void AConnectionRefusedCountsAsAFailure()
    {
        LocalUser.m_IsLogin = true;
        // A stub that is started and disposed leaves an address where nothing listens. The next
        // ServerLinkHost points Funnet.BaseAdress at its own server again.
        var closed = new GameServerStub();
        closed.Dispose();
        Funnet.BaseAdress = closed.BaseAdress;
        m_Fx.Manager.GetActivity();
        // The request never reaches the fixture's server, so its request count can't be waited on;
        // Settle watches the pending requests instead.
        m_Fx.Settle();
        Assert.False(NetCenterFun.m_IsConnect);
        Assert.True(m_Fx.LoggedError("activity/getList failed"));
    }

    [Fact]
    public void AVersionCheckLostToAFailureIsSentAgainWhenTheConnectionIsBack()
    {
        int checkedOk = 0;
        ServerScreens.VersionChecked = () => checkedOk++;
        m_Fx.Server.Reply(MessageCode.CheckVersion, """{"code":10000,"isNeed":0}""");
        m_Fx.Server.Reply(MessageCode.login, """{"code":10001}""");
        m_Fx.Server.Down = true;
        m_Fx.Manager.CheckVersion();
        m_Fx.SettleRequests(2); // the check and the notice's first login
        Assert.Equal(0, checkedOk);

        m_Fx.Server.Down = false;
        m_Fx.RunFor(2f);
        // Four requests in all: the failed check, the first login, the login after 2 s that finds
        // the server back, and the check sent again.
        m_Fx.SettleRequests(4);
        m_Fx.Settle();
        Assert.Equal(1, checkedOk);
        Assert.Equal(2, m_Fx.Server.Paths.Count(p => p == MessageCode.CheckVersion));

        // Answered: a later reconnect sends nothing more.
        m_Fx.Server.Down = true;
        // Without this the new notice would start polling the login and add requests of its own.
        LocalUser.m_IsLogin = true;
        Send();
        m_Fx.Server.Down = false;
        Send();
        m_Fx.Settle();
        Assert.Equal(2, m_Fx.Server.Paths.Count(p => p == MessageCode.CheckVersion));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void TheVersionReplyOpensTheUpdateBoardOrLetsTheLaunchGoOn(int isNeed, bool goesOn)
    {
        bool board = false, ok = false;
        ServerScreens.OpenUpdateBoard = () => board = true;
        ServerScreens.VersionChecked = () => ok = true;
        // The flag arrives as a quoted number, so the handler has to read "1" and "0" as well as 1
        // and 0.
        m_Fx.Server.Reply(MessageCode.CheckVersion, $$"""{"code":10000,"isNeed":"{{isNeed}}"}""");
        m_Fx.Manager.CheckVersion();
        m_Fx.SettleRequests(1);
        m_Fx.Settle();
        // Exactly one of the two hooks runs: the update board for 1, the continued launch for 0.
        Assert.Equal((!goesOn, goesOn), (board, ok));
        Assert.StartsWith("userMall/checkVersion?version=1.0.0&platform=android&", m_Fx.Server.Requests[0]);
    }
}
