/*
 * Tests the animated changes between main-screen panels: the sideways wipe, the vertical change
 * and the curtain for an island upgrade. The constructor builds a small main screen with four
 * panels, a level map and both overlays, then steps once so that start-up has run. The changes are
 * coroutines that the tests start on the main screen and follow by the clock, comparing positions
 * and visibility just before and after each turning point. A coroutine can end before its slide
 * does, so final positions are read a little later.
 */
using System.Collections;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.Scenes;
using Zolvane.ServerLink;

namespace Zolvane.Tests.Popups;

[Collection(PopupsCollection.Name)]
public sealed class PopupsTransitionTests : IDisposable
{
    private readonly PopupsHost m_Fx = new();
    private readonly UIMainLogic m_Main;
    private readonly UIChooseLevel m_Map;
    private readonly LeftRightChange m_Wipe;
    private readonly UpDownChange m_Vertical;

    public PopupsTransitionTests()
    {
        var mainObject = new GameObject("UIMainLogic", true);
        mainObject.transform.SetParent(m_Fx.Canvas, false);
        // The main screen is stretched over the whole canvas because its height, read at start-up,
        // enters the distances of the vertical change.
        var rt = mainObject.rectTransform!;
        (rt.anchorMin, rt.anchorMax, rt.sizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        m_Main = mainObject.AddComponent<UIMainLogic>();
        m_Main.m_TF_MainPanel = Panel("MainPanel");
        m_Main.m_TF_LaoHuJiPanel = Panel("LaoHuJiPanel");
        m_Main.m_TF_ChooseLevelPanel = Panel("ChooseLevelPanel");
        m_Main.m_TF_GongHuiPanel = Panel("GongHuiPanel");

        var map = new GameObject("UIChooseLevel", true);
        map.transform.SetParent(m_Fx.Canvas, false);
        m_Map = map.AddComponent<UIChooseLevel>();
        m_Map.m_TF_Content = new GameObject("Content", true).rectTransform!;
        m_Map.m_TF_Content.transform.SetParent(map.transform, false);

        m_Wipe = PopupTemplates.BuildLeftRightChange(m_Fx.Canvas);
        m_Vertical = PopupTemplates.BuildUpDownChange(m_Fx.Canvas);
        m_Fx.Host.Step();   // the main screen starts, reads its height and switches the game log off
        // Start-up switches the game log off, so it is turned on again and then emptied; later log
        // checks then see only what the test itself caused.
        Debuger.isShowLog = true;
        m_Fx.Host.Log.Clear();
    }

    public void Dispose() => m_Fx.Dispose();

    /// <summary>
    /// The CanvasGroup is required: the wipe shows and hides panels through its alpha, which Alpha
    /// reads back.
    /// </summary>
    private Transform Panel(string name)
    {
        var go = new GameObject(name, true);
        go.transform.SetParent(m_Main.transform, false);
        go.AddComponent<CanvasGroup>();
        return go.transform;
    }

    /// <summary>
    /// The coroutine belongs to the main screen, so this helper needs m_Main alive; the test that
    /// destroys it uses another object to run its coroutines.
    /// </summary>
    private Routine Start(IEnumerator routine) => m_Main.StartCoroutine(routine);

    private float Alpha(Transform tf) => tf.GetComponent<CanvasGroup>()!.alpha;

    /// <summary>
    /// Any offset other than zero would do; it only has to differ from the origin, where a change
    /// puts the map.
    /// </summary>
    private void ScrollAway() => m_Map.m_TF_Content!.anchoredPosition = new Vector2(7, 7);

    private bool Scrolled => m_Map.m_TF_Content!.anchoredPosition == Vector2.Zero;

    [Fact]
    public void TheOverlaysHideThemselvesWhenTheyWakeAndReadTheirPlacement()
    {
        Assert.Same(m_Wipe, LeftRightChange.Instance);
        Assert.Same(m_Vertical, UpDownChange.Instance);
        Assert.False(m_Wipe.gameObject.activeSelf);
        Assert.False(m_Vertical.gameObject.activeSelf);
        Assert.Equal(PopupTemplates.WipeWidth, m_Wipe.m_Width, PopupsHost.Tolerance);
        // The overlay keeps its resting place with the sign turned round, so m_X is the negative
        // of WipeRestX.
        Assert.Equal(-PopupTemplates.WipeRestX, m_Wipe.m_X, PopupsHost.Tolerance);
        Assert.Equal(1920f, m_Vertical.m_Height, PopupsHost.Tolerance);
        Assert.Equal(0.3f, m_Wipe.time);
    }

    /// <summary>
    /// Only the value 1 selects the positive side; 0 and any other number, such as 7, take the
    /// negative one.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, -1f)]
    [InlineData(7, -1f)]
    public void TheWipeSwapsThePanelsAtAFifthOfASecondAndHidesAtHalfASecond(int leftOrRight, float side)
    {
        // With side 1 the overlay starts at m_X and ends at -(540 + m_X); with side -1 both signs
        // turn, so it crosses the screen the other way.
        float startX = side * m_Wipe.m_X, endX = -side * (540 + m_Wipe.m_X);
        var (from, to) = (m_Main.m_TF_MainPanel!, m_Main.m_TF_LaoHuJiPanel!);
        // Puts the panels in a known state, the old one visible and the new one hidden, so that
        // the swap can be told from the start.
        m_Main.OpenOrHidePanel(from, true, true);
        m_Main.OpenOrHidePanel(to, false, true);
        float t0 = m_Fx.Now;
        var run = Start(m_Wipe.LeftOrRightChange(leftOrRight, from, to, isHide: true));
        Assert.True(m_Wipe.gameObject.activeSelf);
        Assert.Equal(startX, m_Wipe.transform.localPosition.X, PopupsHost.Tolerance);

        m_Fx.RunTo(t0 + 0.18f);
        Assert.Equal(1f, Alpha(from));
        Assert.Equal(0f, Alpha(to));

        m_Fx.RunTo(t0 + 0.22f);
        Assert.Equal(0f, Alpha(from));
        // A hidden panel is not deactivated here: it gets alpha 0 and is parked one screen width
        // to the right, while the incoming one moves to the origin.
        Assert.Equal(new Vector3(Screen.width, 0, 0), from.localPosition);
        Assert.Equal(1f, Alpha(to));
        Assert.Equal(Vector3.Zero, to.localPosition);
        Assert.True(m_Wipe.gameObject.activeSelf);

        m_Fx.RunTo(t0 + 0.48f);
        Assert.True(run.IsRunning);
        m_Fx.RunTo(t0 + 0.52f);
        Assert.True(run.IsDone);
        Assert.False(m_Wipe.gameObject.activeSelf);
        Assert.True(from.gameObject.activeSelf && to.gameObject.activeSelf);

        m_Fx.RunTo(t0 + 0.7f);   // the slide ends on the hidden overlay
        Assert.Equal(endX, m_Wipe.transform.localPosition.X, PopupsHost.Tolerance);
    }

    /// <summary>
    /// The map's content returns to the origin when the map is the incoming panel, and keeps its
    /// offset when it is the outgoing one. The check directly follows the start, so the reset must
    /// happen before the coroutine first waits.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLevelMapIsScrolledOnlyWhenItComesIn(bool incoming)
    {
        var map = m_Main.m_TF_ChooseLevelPanel!;
        var island = m_Main.m_TF_MainPanel!;
        ScrollAway();
        Start(incoming ? m_Wipe.LeftOrRightChange(0, island, map, false) : m_Wipe.LeftOrRightChange(1, map, island, false));
        Assert.Equal(incoming, Scrolled);

        // Lets the wipe finish before the content is moved away again, so the vertical change is
        // judged by itself.
        m_Fx.RunTo(m_Fx.Now + 1.5f);
        ScrollAway();
        Start(incoming ? m_Vertical.UpDownChangeAnim(1, m_Main.m_TF_GongHuiPanel!, map) : m_Vertical.UpDownChangeAnim(0, map, m_Main.m_TF_GongHuiPanel!));
        Assert.Equal(incoming, Scrolled);
    }

    /// <summary>
    /// Only 0 gives the downward direction; 1 and any other number, such as 5, move upwards.
    /// </summary>
    [Theory]
    [InlineData(0, -1f)]
    [InlineData(1, 1f)]
    [InlineData(5, 1f)]
    public void TheVerticalChangeSlidesBothPanelsAndTheOverlayTogether(int upOrDown, float dir)
    {
        var (from, to) = (m_Main.m_TF_MainPanel!, m_Main.m_TF_GongHuiPanel!);
        to.gameObject.SetActive(false);
        // Half the overlay's height plus half the main screen's, here 960 + 960 = 1920, is the
        // distance at which the overlay just clears the screen.
        float yPos = 1920f * 0.5f + m_Main.height * 0.5f;
        Assert.Equal(1920f, yPos, PopupsHost.Tolerance);
        float t0 = m_Fx.Now;
        var run = Start(m_Vertical.UpDownChangeAnim(upOrDown, from, to));
        Assert.True(m_Vertical.gameObject.activeSelf);
        Assert.True(to.gameObject.activeSelf);
        // For dir 1 the overlay starts at -1920 and the new panel at -3840, so the overlay lies
        // between the two panels while they move. At the end the new panel is at 0, the overlay at
        // 1920 and the old panel at 3840 + 30 = 3870.
        Assert.Equal(-dir * yPos, m_Vertical.transform.localPosition.Y, PopupsHost.Tolerance);
        Assert.Equal(-dir * 2 * yPos, to.localPosition.Y, PopupsHost.Tolerance);

        m_Fx.RunTo(t0 + 0.98f);
        Assert.True(run.IsRunning);
        Assert.True(from.gameObject.activeSelf);
        m_Fx.RunTo(t0 + 1.02f);
        Assert.True(run.IsDone);
        Assert.False(m_Vertical.gameObject.activeSelf);
        Assert.False(from.gameObject.activeSelf);

        m_Fx.RunTo(t0 + 1.2f);
        Assert.Equal(0f, to.localPosition.Y, PopupsHost.Tolerance);
        Assert.True(to.gameObject.activeSelf);
        Assert.Equal(dir * (2 * yPos + 30), from.localPosition.Y, PopupsHost.Tolerance);
        Assert.Equal(dir * yPos, m_Vertical.transform.localPosition.Y, PopupsHost.Tolerance);
    }

    /// <summary>
    /// The curtain needs half a second to cover the screen, and the request for the player's own
    /// island goes out only then, so the reload is not seen. It has lifted again after 1.5 seconds,
    /// and m_IsChanging stays set from the first frame to the end.
    /// </summary>
    [Fact]
    public void TheIslandUpgradeCurtainCoversAsksForTheOwnIslandAndLifts()
    {
        var sent = m_Fx.Requests();
        LocalUser.m_UserId = "u42";
        // Places the curtain one screen height up, the position it has to return to at the end.
        m_Vertical.transform.localPosition = new Vector3(0, m_Main.height, 0);
        float t0 = m_Fx.Now;
        var run = Start(m_Vertical.IslandUpgradeAnim());
        Assert.True(m_Main.m_IsChanging);
        Assert.True(m_Vertical.gameObject.activeSelf);

        m_Fx.RunTo(t0 + 0.45f);
        Assert.Empty(sent);
        m_Fx.RunTo(t0 + 0.55f);
        Assert.Equal((MessageManager.GoToIslandPath, "u42"), (sent.Single().Path, sent.Single().UserId));
        Assert.Equal(0f, m_Vertical.transform.localPosition.Y, PopupsHost.Tolerance);

        m_Fx.RunTo(t0 + 1.45f);
        Assert.True(m_Main.m_IsChanging);
        m_Fx.RunTo(t0 + 1.55f);
        Assert.True(run.IsDone);
        Assert.False(m_Main.m_IsChanging);
        Assert.False(m_Vertical.gameObject.activeSelf);
        Assert.Equal(m_Main.height, m_Vertical.transform.localPosition.Y, PopupsHost.Tolerance);
        Assert.Single(sent);
    }

    /// <summary>
    /// Each change must finish within the StartCoroutine call, before its first wait, and leave its
    /// overlay hidden; a running change would have nothing to move.
    /// </summary>
    [Fact]
    public void WithoutAMainScreenTheChangesLogAndEndAtOnce()
    {
        EngineObject.Destroy(m_Main.gameObject);
        m_Fx.Host.Step();
        // A coroutine needs a live component to run on, and the main screen is gone; the request
        // layer serves here just as that holder.
        var holder = new GameObject("Holder").AddComponent<MessageManager>();
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        Assert.True(holder.StartCoroutine(m_Wipe.LeftOrRightChange(1, a, b, false)).IsDone);
        Assert.True(holder.StartCoroutine(m_Vertical.UpDownChangeAnim(0, a, b)).IsDone);
        Assert.True(holder.StartCoroutine(m_Vertical.IslandUpgradeAnim()).IsDone);
        Assert.False(m_Wipe.gameObject.activeSelf || m_Vertical.gameObject.activeSelf);
        Assert.True(m_Fx.Host.Log.Contains("no main screen", LogLevel.Error));
    }
}
