/*
 * Drives the main screen's panel changes through a MainScreenHost, by swipes, taps and direct
 * ChangePanel calls, and checks which panel ends up current, visible and active. Time passes only
 * where a test calls RunFor, so the durations given there decide whether a change is still running
 * or has ended when the asserts come. The constructor uncovers the island for each test, and Reach
 * brings the screen to a starting panel. Tests replace the static MetaLinks delegates to set
 * conditions or count calls, and read the static GuideManager.m_GuideIndex. The shared collection
 * keeps xUnit from running these classes side by side over that state.
 */
using Zolvane.Meta;

namespace Zolvane.Tests.Meta;

[Collection(MetaCollection.Name)]
public sealed class MainScreenNavigationTests : IDisposable
{
    private readonly MainScreenHost m_Fx = new();

    public MainScreenNavigationTests()
    {
        m_Fx.RunFor(0.1f);
        // The launch screens cover the panels; these tests look at the panels under them.
        m_Fx.Main.m_GO_FirstLoginPanel!.SetActive(false);
        m_Fx.Main.CloseLoading();
    }

    public void Dispose() => m_Fx.Dispose();

    [Theory]
    [InlineData(0, 1, 0, 0)]         // not a swipe
    [InlineData(0, -180, 0, 0)]      // exactly the threshold does nothing
    [InlineData(0, -181, 0, 1)]      // past it: the slot machine
    [InlineData(0, 181, 0, 3)]       // to the right: the level map
    [InlineData(0, 200, 200, 0)]     // a tie is vertical: up is the shop, which no swipe opens
    [InlineData(0, 200, -200, 2)]    // a tie downwards: the team panel
    [InlineData(0, 100, -300, 2)]
    [InlineData(1, -400, 0, 1)]      // the slot machine only leads right
    [InlineData(1, 400, 0, 0)]
    [InlineData(3, 400, 0, 3)]       // the level map only leads left
    [InlineData(3, -400, 0, 0)]
    [InlineData(2, 0, 400, 0)]       // up from the team panel: back to the island
    public void SwipesFollowTheTargetTable(int start, float dx, float dy, int expected)
    {
        // A start of 0 returns from Reach at once, because the screen begins on the island.
        Reach(start);
        m_Fx.Swipe(dx, dy);
        // Long enough for the team panel's slide as well as the shorter wipe, so one wait serves
        // every row.
        m_Fx.RunFor(1.3f);
        Assert.Equal(expected, m_Fx.Main.m_CurrentPanel);
        Assert.False(m_Fx.Main.m_IsChanging);
        // The index alone could change while the wrong panel stayed in view, so the panel itself
        // must be active and fully opaque too.
        var shown = m_Fx.Main.PanelOf(expected)!;
        Assert.True(shown.gameObject.activeInHierarchy);
        Assert.Equal(1f, MainScreenHost.Alpha(shown));
    }

    [Fact]
    public void ARequestDuringAChangeIsDroppedAndALaterOneWorks()
    {
        m_Fx.Main.ChangePanel(MainPanelIndex.Slot);
        m_Fx.RunFor(0.1f);
        Assert.True(m_Fx.Main.m_IsChanging);
        m_Fx.Main.ChangePanel(MainPanelIndex.LevelMap);   // dropped
        // This brings the time to 0.7 s, past the first wipe's end. A request that was queued
        // instead of dropped would have started a second wipe by then, and m_IsChanging would
        // still be true.
        m_Fx.RunFor(0.6f);
        Assert.Equal(MainPanelIndex.Slot, m_Fx.Main.m_CurrentPanel);
        Assert.False(m_Fx.Main.m_IsChanging);
        m_Fx.Main.ChangePanel(MainPanelIndex.LevelMap);
        m_Fx.RunFor(0.6f);
        Assert.Equal(MainPanelIndex.LevelMap, m_Fx.Main.m_CurrentPanel);
        Assert.Equal(0f, MainScreenHost.Alpha(m_Fx.Main.m_TF_LaoHuJiPanel!));
    }

    [Fact]
    public void TheWipeSwapsThePanelsAtItsMiddleAndEndsAfterHalfASecond()
    {
        m_Fx.Main.ChangePanel(MainPanelIndex.Slot);
        // The samples fall at 0.15 s, 0.25 s and 0.55 s: before the swap, after it but with the
        // wipe still running, and after the end. Moving the swap or the duration past one of these
        // points breaks the test.
        m_Fx.RunFor(0.15f);
        Assert.Equal(1f, MainScreenHost.Alpha(m_Fx.Main.m_TF_MainPanel!));
        m_Fx.RunFor(0.1f);
        Assert.Equal(0f, MainScreenHost.Alpha(m_Fx.Main.m_TF_MainPanel!));
        Assert.Equal(1f, MainScreenHost.Alpha(m_Fx.Main.m_TF_LaoHuJiPanel!));
        Assert.True(m_Fx.Main.m_IsChanging);
        m_Fx.RunFor(0.3f);
        Assert.False(m_Fx.Main.m_IsChanging);
    }

    [Fact]
    public void GuardsRefuseTheirPairsAndChangeNothing()
    {
        // A refused request must leave m_IsChanging false as well, since a flag left set would
        // block the changes that follow.
        MetaLinks.IsOwnIslandShown = () => false;
        m_Fx.Main.ChangePanel(MainPanelIndex.Slot);
        MetaLinks.IsTargetOverlayShown = () => true;
        m_Fx.Main.ChangePanel(MainPanelIndex.LevelMap);
        m_Fx.RunFor(0.7f);
        Assert.Equal(MainPanelIndex.Island, m_Fx.Main.m_CurrentPanel);
        Assert.False(m_Fx.Main.m_IsChanging);

        // Puts the delegates back, because the refusals above would also stop Reach from getting
        // to the slot machine.
        MetaLinks.Reset();
        Reach(MainPanelIndex.Slot);
        MetaLinks.IsSpinPlaying = () => true;
        m_Fx.Main.ChangePanel(MainPanelIndex.Island);
        m_Fx.RunFor(0.7f);
        Assert.Equal(MainPanelIndex.Slot, m_Fx.Main.m_CurrentPanel);
    }

    [Fact]
    public void TheSlotTargetIsAskedForOnceARunAndTheSlotRefreshedEveryTime()
    {
        int refreshed = 0;
        MetaLinks.RefreshSlot = () => refreshed++;
        MetaLinks.GetSlotTarget = () => m_Fx.Sent.Add("slotTarget");
        // The route enters the slot machine twice, at the first call and at the last, where Reach
        // passes through the island on its way from the level map. Hence two refreshes but a
        // single target request.
        Reach(MainPanelIndex.Slot);
        Reach(MainPanelIndex.Island);
        Reach(MainPanelIndex.LevelMap);
        Reach(MainPanelIndex.Slot);
        Assert.Equal(2, refreshed);
        Assert.Equal(1, m_Fx.Sent.Count(s => s == "slotTarget"));
    }

    [Fact]
    public void TheTeamPanelSlidesInWithARefreshAndTheNewsAndGoesBackUp()
    {
        m_Fx.Main.ShowTeam();
        m_Fx.RunFor(1.3f);
        Assert.Equal(MainPanelIndex.Team, m_Fx.Main.m_CurrentPanel);
        Assert.Contains("login", m_Fx.Sent);
        Assert.Contains("news", m_Fx.Sent);
        // The slide deactivates the panel it leaves, so activeSelf is checked here where the wipe
        // tests look at alpha.
        Assert.False(m_Fx.Main.m_TF_MainPanel!.gameObject.activeSelf);
        m_Fx.Tap("TF_GongHuiPanel/Btn_Back");
        m_Fx.RunFor(1.3f);
        Assert.Equal(MainPanelIndex.Island, m_Fx.Main.m_CurrentPanel);
        Assert.True(m_Fx.Main.m_TF_MainPanel.gameObject.activeSelf);
        Assert.False(m_Fx.Main.m_TF_GongHuiPanel!.gameObject.activeSelf);
    }

    [Fact]
    public void TheShopOpensFromTheHudOnItsTabAndClosesBackToThePanelUnderIt()
    {
        m_Fx.Tap("TF_MainPanel/Btn_Shop");
        m_Fx.RunFor(0.6f);
        Assert.Equal(MainPanelIndex.Shop, m_Fx.Main.m_CurrentPanel);
        Assert.True(m_Fx.Main.m_TF_ShopPanel!.gameObject.activeSelf);
        Assert.Equal(0, UIShop.Instance!.m_CurrentType);
        // With the shop already open this only switches the tab, which is why the new type is read
        // without running any frames.
        m_Fx.Main.ShowShop(3);
        Assert.Equal(3, UIShop.Instance.m_CurrentType);

        m_Fx.Swipe(-400, 0);   // sideways on the shop leads nowhere
        m_Fx.RunFor(0.7f);
        Assert.Equal(MainPanelIndex.Shop, m_Fx.Main.m_CurrentPanel);

        m_Fx.Tap("TF_ShopPanel/Board/Btn_Close");
        m_Fx.RunFor(0.7f);
        Assert.Equal(MainPanelIndex.Island, m_Fx.Main.m_CurrentPanel);
        Assert.False(m_Fx.Main.m_TF_ShopPanel.gameObject.activeSelf);
    }

    [Fact]
    public void TheHorizontalSwipeComponentNeedsMoreThan400Pixels()
    {
        var swipe = m_Fx.Main.m_TF_ChooseLevelPanel!.gameObject.AddComponent<UIChangePanel>();
        Reach(MainPanelIndex.LevelMap);
        var data = new Zolvane.Engine.UI.PointerEventData(null) { position = new System.Numerics.Vector2(600, 900) };
        // The first drag goes from 600 to 300, which is 300 pixels and too short. The second goes
        // from 300 to -101, which is 401 pixels and just enough to lead back to the island.
        swipe.OnPointerDown(data);
        data.position = new System.Numerics.Vector2(300, 900);
        swipe.OnPointerUp(data);
        m_Fx.RunFor(0.7f);
        Assert.Equal(MainPanelIndex.LevelMap, m_Fx.Main.m_CurrentPanel);
        // The event data still holds x = 300 from the last release, so the second press starts
        // there.
        swipe.OnPointerDown(data);
        data.position = new System.Numerics.Vector2(-101, 900);
        swipe.OnPointerUp(data);
        m_Fx.RunFor(0.7f);
        Assert.Equal(MainPanelIndex.Island, m_Fx.Main.m_CurrentPanel);
    }

    [Theory]
    [InlineData(9, false, -1)]
    [InlineData(10, false, 22)]
    [InlineData(10, true, -1)]
    public void ReturningFromTheLevelMapShowsTheTeamStepToAStrongPlayerWithoutATeam(int best, bool team, int step)
    {
        MetaLinks.BestLevel = () => best;
        MetaLinks.HasTeam = () => team;
        Reach(MainPanelIndex.LevelMap);
        // Cleared after arriving on the level map, so that a step found at the end can only have
        // been set by the way back. With a best level of 10 and no team that is step 22; with 9,
        // or with a team, the index stays -1.
        GuideManager.m_GuideIndex = -1;
        Reach(MainPanelIndex.Island);
        Assert.Equal(step, GuideManager.m_GuideIndex);
    }

    [Fact]
    public void TheSwipeCatcherLeavesTheBoardsTapsToTheBoardWhileItShows()
    {
        // The catcher is the Image on the main screen's own object. While it takes raycasts it can
        // receive touches meant for the board, so it has to step aside as long as the game panel
        // shows.
        var catcher = m_Fx.Main.GetComponent<Zolvane.Engine.UI.Image>()!;
        m_Fx.Main.ShowOrHideGamePanel(true);
        Assert.False(catcher.raycastTarget);
        var hits = new List<Zolvane.Engine.UI.RaycastResult>();
        // The flag alone doesn't prove that the raycaster honours it, so a real raycast at the
        // screen's centre must not hit the main object.
        Zolvane.Engine.UI.EventSystem.current!.RaycastAll(m_Fx.Host.Runtime.ScreenSize * 0.5f, hits);
        Assert.DoesNotContain(hits, h => h.gameObject == m_Fx.Main.gameObject);
        m_Fx.Main.ShowOrHideGamePanel(false);
        Assert.True(catcher.raycastTarget);
    }

    [Fact]
    public void StepElevenShowsOnTheOwnIslandOnlyNotOnAVisitedOne()
    {
        Reach(MainPanelIndex.Slot);
        // Set only after the slot machine is reached, because a change from the island to the slot
        // machine is refused while the own island is not shown.
        MetaLinks.IsOwnIslandShown = () => false;
        m_Fx.Main.ChangePanel(MainPanelIndex.Island);
        m_Fx.RunFor(1.3f);
        Assert.NotEqual(11, GuideManager.m_GuideIndex);
        // Has to come before the next Reach: the island now counts as visited, and leaving it for
        // the slot machine would be refused.
        MetaLinks.IsOwnIslandShown = () => true;
        Reach(MainPanelIndex.Slot);
        Reach(MainPanelIndex.Island);
        Assert.Equal(11, GuideManager.m_GuideIndex);
    }

    /// <summary>
    /// Brings the screen to a panel and waits until it is there. Between two panels other than the
    /// island it goes by way of the island, so level map to slot machine makes two changes and
    /// takes 2.6 s. The recursion ends after one level, since the inner call's target is the
    /// island. A guard that refuses the change makes the assert fail here, not later in the test.
    /// </summary>
    private void Reach(int panel)
    {
        if (panel == m_Fx.Main.m_CurrentPanel) return;
        if (panel != MainPanelIndex.Island && m_Fx.Main.m_CurrentPanel != MainPanelIndex.Island) Reach(MainPanelIndex.Island);
        m_Fx.Main.ChangePanel(panel);
        m_Fx.RunFor(1.3f);
        Assert.Equal(panel, m_Fx.Main.m_CurrentPanel);
    }
}
