/*
 * Tests the message box in its two uses: a message the player confirms, and the reconnect notice,
 * which has no button and resends the login by itself. The notice is steered by the static flags
 * for connection and login, which PopupsHost resets around each test. Requests are recorded with
 * their send time, so the tests can check when the notice retries as well as how often. Opening
 * and closing are animated, so the box stays active for a short time after it has been told to
 * close.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Presentation;
using Zolvane.Scenes;
using Zolvane.ServerLink;

namespace Zolvane.Tests.Popups;

[Collection(PopupsCollection.Name)]
public sealed class PopupsMessageBoxTests : IDisposable
{
    private const string ConfirmPath = GameScene.CanvasName + "/UIToast/Board/Btn_Confirm";

    private readonly PopupsHost m_Fx = new();
    private readonly UIToast m_Toast;
    private readonly List<(string Path, string UserId, float Time)> m_Sent;

    public PopupsMessageBoxTests()
    {
        // The request layer is created here because the notice sends its login through it; without
        // one it can only log an error.
        m_Sent = m_Fx.Requests();
        m_Toast = PopupTemplates.BuildMessageBox(m_Fx.Canvas);
    }

    public void Dispose() => m_Fx.Dispose();

    private bool Open => m_Toast.gameObject.activeSelf;
    private Transform Board => m_Toast.transform.GetChild(UIToast.BoardIndex);
    private bool ButtonShown => m_Toast.m_Btn_Confirm!.gameObject.activeSelf;
    private int Logins => m_Sent.Count(r => r.Path == MessageManager.LoginPath);

    [Fact]
    public void TheBoxHidesItselfWhenItWakesAndPublishesItself()
    {
        Assert.Same(m_Toast, UIToast.Instance);
        Assert.False(Open);
    }

    /// <summary>
    /// The board starts at half size and has settled at 1 after half a second. Closing ends with
    /// the scale back at 1 although the box is hidden, so the next opening does not begin from a
    /// shrunken board.
    /// </summary>
    [Fact]
    public void AMessageZoomsOpenAndTheConfirmButtonClosesIt()
    {
        m_Toast.SetText("Not enough gold", 2);
        Assert.True(Open);
        Assert.Equal("Not enough gold", m_Toast.text!.text);
        Assert.True(ButtonShown);
        Assert.Equal(0.5f, Board.localScale.X, PopupsHost.Tolerance);
        m_Fx.RunTo(0.5f);
        Assert.Equal(1f, Board.localScale.X, PopupsHost.Tolerance);

        Assert.True(m_Fx.Host.Tap(ConfirmPath));
        Assert.True(Open);   // closing by zoom
        m_Fx.RunTo(m_Fx.Now + 0.25f);
        Assert.False(Open);
        Assert.Equal(1f, Board.localScale.X, PopupsHost.Tolerance);
    }

    /// <summary>
    /// The box is already open as a notice, without its button. The message takes it over in place:
    /// a new zoom would show as a scale of 0.5 here.
    /// </summary>
    [Fact]
    public void AMessageOverAnOpenBoxChangesTheTextAndShowsTheButtonWithoutANewZoom()
    {
        NetCenterFun.m_IsConnect = false;
        m_Toast.ShowReconnect();
        Assert.False(ButtonShown);

        m_Toast.SetText("Server error", 2);
        Assert.Equal("Server error", m_Toast.text!.text);
        Assert.True(ButtonShown);
        Assert.Equal(1f, Board.localScale.X, PopupsHost.Tolerance);
    }

    [Fact]
    public void BeforeTheFirstLoginTheNoticeResendsTheLoginEveryTwoSecondsUntilARequestSucceeds()
    {
        NetCenterFun.m_IsConnect = false;
        m_Toast.ShowReconnect();
        Assert.True(Open);
        Assert.False(ButtonShown);
        Assert.Equal("Network Anomaly \r\n Reconnecting...", m_Toast.text!.text);
        Assert.Equal(1, Logins);

        m_Fx.RunTo(6.5f);
        // The first login goes out at once and the rest at intervals of two seconds. Times are
        // rounded to one decimal because a send happens on the first frame at or after its due
        // time.
        Assert.Equal(new[] { 0f, 2f, 4f, 6f }, m_Sent.Select(r => MathF.Round(r.Time, 1)));

        // The transport's success: the flag comes back and the box goes at once, without animation.
        NetCenterFun.m_IsConnect = true;
        m_Toast.gameObject.SetActive(false);
        // Almost six more seconds leave room for several retries, so a count still at 4 shows that
        // hiding the box ended the loop.
        m_Fx.RunTo(12f);
        Assert.Equal(4, Logins);
        Assert.False(Open);
    }

    /// <summary>
    /// Either flag alone is enough to stop the notice, but it is looked at only on the two-second
    /// beat. A change at 1 second therefore shows its effect at 2: no second login, then the
    /// closing zoom of about 0.2 seconds.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheNoticeClosesByZoomAtTheNextCheckOnceConnectedOrLoggedIn(bool connected, bool loggedIn)
    {
        NetCenterFun.m_IsConnect = false;
        m_Toast.ShowReconnect();
        m_Fx.RunTo(1f);
        NetCenterFun.m_IsConnect = connected;
        LocalUser.m_IsLogin = loggedIn;

        m_Fx.RunTo(2.1f);
        Assert.Equal(1, Logins);
        Assert.True(Open);   // the closing zoom
        m_Fx.RunTo(2.3f);
        Assert.False(Open);
        m_Fx.RunTo(8f);
        Assert.Equal(1, Logins);
    }

    /// <summary>
    /// With a login already made, the notice begins to close straight away. It starts at full size,
    /// not at the 0.5 of an opening zoom, and is gone within a quarter of a second.
    /// </summary>
    [Fact]
    public void AfterTheFirstLoginTheNoticeOnlyShowsForItsClosingZoomAndSendsNothing()
    {
        LocalUser.m_IsLogin = true;
        NetCenterFun.m_IsConnect = false;
        m_Toast.ShowReconnect();
        Assert.True(Open);
        Assert.Equal(UIToast.ReconnectText, m_Toast.text!.text);
        Assert.Equal(1f, Board.localScale.X, PopupsHost.Tolerance);

        m_Fx.RunTo(0.25f);
        Assert.False(Open);
        m_Fx.RunTo(5f);
        Assert.Empty(m_Sent);
    }

    /// <summary>
    /// The confirm tap starts a closing zoom, and the notice arrives 0.1 seconds into it. The
    /// notice must win: the board returns to full size, the old zoom no longer hides the box, and
    /// logins go out at 0 and 2 seconds after the call.
    /// </summary>
    [Fact]
    public void ANoticeShownWhileAMessageIsClosingStaysAndKeepsRetrying()
    {
        m_Toast.SetText("Level locked", 2);
        m_Fx.RunTo(0.5f);
        Assert.True(m_Fx.Host.Tap(ConfirmPath));
        m_Fx.RunTo(m_Fx.Now + 0.1f);

        NetCenterFun.m_IsConnect = false;
        m_Toast.ShowReconnect();
        Assert.Equal(1f, Board.localScale.X, PopupsHost.Tolerance);
        m_Fx.RunTo(m_Fx.Now + 2.5f);
        Assert.True(Open);
        Assert.Equal(1f, Board.localScale.X, PopupsHost.Tolerance);
        Assert.Equal(2, Logins);
    }

    /// <summary>
    /// A missing request layer must not break the retry loop: the error is logged and the box stays
    /// open.
    /// </summary>
    [Fact]
    public void WithoutARequestLayerTheNoticeLogsAndKeepsWaiting()
    {
        DestroyNow(MessageManager.Instance!.gameObject);
        NetCenterFun.m_IsConnect = false;
        m_Toast.ShowReconnect();
        m_Fx.RunTo(2.5f);
        Assert.True(Open);
        Assert.True(m_Fx.Host.Log.Contains("no request layer", LogLevel.Error));
    }

    private void DestroyNow(GameObject go)
    {
        // Destruction takes effect with the frame, so a step is run before the test goes on;
        // otherwise the object could still be found.
        EngineObject.Destroy(go);
        m_Fx.Host.Step();
    }
}
