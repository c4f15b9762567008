/*
 * Runs the tutorial on a headless main screen through taps, swipes and simulated time, then checks
 * three places that must agree: the static index and guiding flag of GuideManager, the overlay
 * objects, and the step keys in Prefs. xUnit builds a new instance, and so a new MainScreenHost,
 * for each test case, and Dispose tears it down. Tests about the first steps enter through
 * ToStep1. Tests of a later step on the real main screen store step 1 and call EndStep before
 * asking for their own step, because a new player arrives with step 1 running.
 */
using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Tests.Meta;

/// <summary>The tutorial on the main screen built headless, with the fake replies of the main-screen host.</summary>
[Collection(MetaCollection.Name)]
public sealed class TutorialTests : IDisposable
{
    private readonly MainScreenHost m_Fx = new();

    public void Dispose() => m_Fx.Dispose();

    private GuideManager Guide => GuideManager.Instance!;

    /// <summary>
    /// The prefix is spelled out instead of taken from GuideManager.StepKey, so a changed key name,
    /// which would lose players' stored progress, makes these tests fail. Step 5 gives "Guide5".
    /// </summary>
    private static string Key(int step) => "Guide" + step.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// False both when no object has the name and when one exists but it or a parent is inactive,
    /// since the property pattern does not match null.
    /// </summary>
    private bool Shown(string name) => m_Fx.FindAny(name) is { activeInHierarchy: true };

    /// <summary>
    /// Throws when the component has no screen point, so a missing layout ends the test here
    /// instead of comparing false positions.
    /// </summary>
    private Vector2 Centre(Component c) => UITestPoints.ScreenPointOf(c.gameObject)!.Value;

    /// <summary>A registered new player with step 1 on screen.</summary>
    private void ToStep1()
    {
        // The second of game time lets the main screen bring up the first step; the asserts stop a
        // test early if its starting state is not reached.
        m_Fx.ToMainScreenAsNewPlayer();
        m_Fx.RunFor(1f);
        Assert.Equal(1, GuideManager.m_GuideIndex);
        Assert.True(GuideManager.m_IsGuiding);
    }

    /// <summary>
    /// A positive answer is remembered, so writing 0 afterwards does not undo step 5. A negative
    /// answer is not remembered: step 6 is read from Prefs again at each call, and only the value 1
    /// counts as done, so 2 still gives false.
    /// </summary>
    [Fact]
    public void AStepFoundDoneStaysDoneForTheRunAndOneNotDoneIsReadAgain()
    {
        Prefs.SetInt(Key(5), 1);
        Assert.True(GuideManager.JudgeIsGuided(5));
        Prefs.SetInt(Key(5), 0);
        Assert.True(GuideManager.JudgeIsGuided(5));

        Assert.False(GuideManager.JudgeIsGuided(6));
        Assert.Contains(m_Fx.Host.LogLines, l => l.Text == "Guide6   0");
        Prefs.SetInt(Key(6), 2);
        Assert.False(GuideManager.JudgeIsGuided(6));
        Prefs.SetInt(Key(6), 1);
        Assert.True(GuideManager.JudgeIsGuided(6));
    }

    /// <summary>
    /// Step 9 is on screen when step 7, already stored, is asked for. The request must leave both
    /// the index and the text of step 9 as they were.
    /// </summary>
    [Fact]
    public void AskingForAStepStoredAsDoneChangesNothing()
    {
        Prefs.SetInt(Key(7), 1);
        GuideManager.ShowGuide(9);
        GuideManager.ShowGuide(7);
        Assert.Equal(9, GuideManager.m_GuideIndex);
        Assert.Equal(LocalizationManager.Instance.ShowText(29), Guide.m_Text_CommonGuide!.text);
    }

    /// <summary>
    /// The columns are the step confirmed, whether the step after it is already stored, and the
    /// step expected next, where 0 means the tutorial stops. The next step is not always the number
    /// plus one: 38 leads to 4, and 39 ends its chain.
    /// </summary>
    [Theory]
    [InlineData(13, false, 14)]
    [InlineData(14, false, 15)]
    [InlineData(22, false, 23)]
    [InlineData(34, false, 35)]
    [InlineData(13, true, 0)]
    [InlineData(38, false, 4)]
    [InlineData(39, false, 0)]
    public void OkStoresTheStepAndShowsTheNextOfTheChain(int step, bool nextDone, int next)
    {
        if (nextDone) Prefs.SetInt(Key(step + 1), 1);
        GuideManager.ShowGuide(step);
        m_Fx.RunFor(0.4f);
        Assert.Equal(LocalizationManager.Instance.ShowText(GuideManager.StepTexts[step]), Guide.m_Text_CommonGuide!.text);
        m_Fx.Tap("Btn_CommonGuideOK");
        m_Fx.RunFor(0.4f);
        Assert.Equal(1, Prefs.GetInt(Key(step)));
        if (next == 0)
        {
            Assert.False(GuideManager.m_IsGuiding);
            Assert.False(Guide.IsOverlayShown);
            // With 14 already stored, confirming 13 ends the chain; it does not skip ahead to 15,
            // so nothing is written for 15.
            if (nextDone) Assert.False(Prefs.HasKey(Key(15)));
            return;
        }
        Assert.Equal(next, GuideManager.m_GuideIndex);
        Assert.True(GuideManager.m_IsGuiding && Guide.IsOverlayShown);
        if (next == 4) Assert.Equal(170f / 255f, Guide.Dim!.color.a, 3);
    }

    /// <summary>
    /// Step 4 needs a swipe to the left and step 11 one to the right. The rows pin the limits: a
    /// horizontal move of -181 counts and -180 does not, a vertical move never does, and a diagonal
    /// with equal parts such as (-300, 300) is refused too.
    /// </summary>
    [Theory]
    [InlineData(4, -400, 0, MainPanelIndex.Slot)]
    [InlineData(4, -181, 0, MainPanelIndex.Slot)]
    [InlineData(4, -180, 0, MainPanelIndex.Island)]
    [InlineData(4, 400, 0, MainPanelIndex.Island)]
    [InlineData(4, 0, -400, MainPanelIndex.Island)]
    [InlineData(4, -300, 300, MainPanelIndex.Island)]
    [InlineData(11, 400, 0, MainPanelIndex.LevelMap)]
    [InlineData(11, -400, 0, MainPanelIndex.Island)]
    [InlineData(11, 300, -300, MainPanelIndex.Island)]
    public void TheOverlaysSwipeLeadsOnOnlyForItsStepAndDirection(int step, float dx, float dy, int panel)
    {
        m_Fx.ToMainScreenAsNewPlayer();
        // Step 1 is on its way for a new player, so it is stored and ended first; otherwise it
        // would compete with the step under test.
        Prefs.SetInt(Key(1), 1);
        Guide.EndStep();
        if (step == 11) Prefs.SetInt(Key(5), 1);
        GuideManager.ShowGuide(step);
        m_Fx.RunFor(0.4f);
        m_Fx.Swipe(dx, dy);
        m_Fx.RunFor(1.3f);
        Assert.Equal(panel, m_Fx.Main.m_CurrentPanel);
        bool moved = panel != MainPanelIndex.Island;
        // The step is stored exactly when the panel changed. After a refused swipe its arrow must
        // stay on screen, or the player would be left without a hint.
        Assert.Equal(moved, Prefs.GetInt(Key(step)) == 1);
        if (!moved) Assert.True(Shown("Guide" + step.ToString(CultureInfo.InvariantCulture)), "the step's arrow went without the change");
        else if (step == 4) Assert.Equal(5, GuideManager.m_GuideIndex);
        else Assert.Equal(12, GuideManager.m_GuideIndex);
    }

    /// <summary>
    /// Checks the overlay from both sides: a tap on a covered control does nothing and leaves step
    /// 1 running, while a tap on the step's own button completes the step, opens the solution list
    /// and leads to step 2.
    /// </summary>
    [Fact]
    public void TheStepsButtonLiesOverItsTargetWhichShowsThroughAndEverythingElseIsBlocked()
    {
        ToStep1();
        var target = UIMainIsland.Instance!.m_Btn_SolutionList!;
        var button = Guide.StepButton(1)!;
        Assert.True(button.gameObject.activeInHierarchy);
        Assert.True(Vector2.Distance(Centre(target), Centre(button)) < 2f);
        Assert.NotNull(Guide.Dim!.Hole);

        // The menu button is under the dimming layer: a tap there opens nothing.
        m_Fx.Tap("TF_MainPanel/Btn_Menu");
        m_Fx.RunFor(0.5f);
        Assert.False(UIMenu.Instance!.gameObject.activeSelf);
        Assert.Equal(1, GuideManager.m_GuideIndex);

        m_Fx.Host.Tap(Centre(button));
        m_Fx.RunFor(0.5f);
        Assert.Equal(1, Prefs.GetInt(Key(1)));
        Assert.True(UISolutionList.Instance!.gameObject.activeSelf);
        Assert.Equal(2, GuideManager.m_GuideIndex);
    }

    /// <summary>
    /// A target counts as unavailable when it is inactive and also when a CanvasGroup fades it to
    /// alpha 0. The step is then stored as done instead of holding the player under an overlay with
    /// nothing to tap.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStepWhoseTargetIsMissingOrHiddenIsLoggedAndCompleted(bool faded)
    {
        ToStep1();
        var target = UIMainIsland.Instance!.m_Btn_SolutionList!;
        if (faded) target.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        else target.gameObject.SetActive(false);
        // Stops half a second short of the grace period; the next run of one second ends half a
        // second past it, so the two checks enclose the limit.
        m_Fx.RunFor(GuideManager.TargetGraceSeconds - 0.5f);
        Assert.True(GuideManager.m_IsGuiding, "the step went before its grace ran out");
        m_Fx.RunFor(1f);
        Assert.False(GuideManager.m_IsGuiding);
        Assert.False(Guide.IsOverlayShown);
        Assert.Equal(1, Prefs.GetInt(Key(1)));
        Assert.Contains(m_Fx.Host.LogLines, l => l.Text.StartsWith("Tutorial step 1: its target", StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows step 2 through its waits: no button until the list has entries, a repeated request
    /// while no reply comes, then the tap on the buy button, and finally a release if the build
    /// never happens.
    /// </summary>
    [Fact]
    public void StepTwoWaitsForTheBuildingListsReplyAndAsksAgainWhileItDoesNotCome()
    {
        ToStep1();
        var asked = new List<string>();
        MessageManager.Instance!.RequestSent += (path, _) => asked.Add(path);
        var view = UIMainIsland.Instance!;
        // The island has a level and an id but no buildings yet, so the list stays empty until the
        // test fills it below.
        view.m_CurrentIsland = new Zolvane.ServerLink.Island { m_Level = 1, m_Id = "i1" };
        m_Fx.Host.Tap(Centre(Guide.StepButton(1)!));
        m_Fx.RunFor(1f);
        Assert.Equal(2, GuideManager.m_GuideIndex);
        Assert.False(Guide.StepButton(2)!.gameObject.activeInHierarchy, "step 2 pointed at a list that has not come");
        Assert.Single(asked, p => p == MessageCode.checkAllSolutionList);

        m_Fx.RunFor(GuideManager.ListRetrySeconds);
        Assert.Equal(2, asked.Count(p => p == MessageCode.checkAllSolutionList));
        Assert.True(GuideManager.m_IsGuiding);

        // The reply: the island's buildings, then the list filled from them.
        foreach (string name in IslandPlot.Names) IslandPlot.Set(view.m_CurrentIsland, name, new Solution(name, name + "1", "i1", 0, 1000));
        // The list is built from the island's buildings, so they must be set before this call;
        // step 2 can then find the first entry's buy button.
        UISolutionList.Instance!.InitList();
        m_Fx.RunFor(0.5f);
        var buy = UISolutionList.Instance.m_TF_AllSoluParent!.GetChild(0).Find("NotMax/Btn_Buy")!;
        Assert.True(Guide.StepButton(2)!.gameObject.activeInHierarchy);
        Assert.True(Vector2.Distance(Centre(buy), Centre(Guide.StepButton(2)!)) < 2f);

        m_Fx.Host.Tap(Centre(Guide.StepButton(2)!));
        m_Fx.Host.Step();
        Assert.Contains(MessageCode.buildUpdate, asked);
        Assert.Equal(1000, view.m_CurrentIsland.m_House!.m_Gold);
        Assert.Equal(1, Prefs.GetInt(Key(2)));
        // After the tap the layer turns fully transparent, yet the overlay stays up and the
        // guiding flag stays set until a build arrives or BuildWaitSeconds run out.
        Assert.Equal(0f, Guide.Dim!.color.a);
        Assert.True(GuideManager.m_IsGuiding && Guide.IsOverlayShown, "the overlay went before the build");

        // No build follows (no reply): the overlay lets the player go.
        m_Fx.RunFor(GuideManager.BuildWaitSeconds + 0.5f);
        Assert.False(Guide.IsOverlayShown);
        Assert.False(GuideManager.m_IsGuiding);
    }

    /// <summary>
    /// Step 10 runs with the dimming layer switched off. Ending it must switch the layer on again
    /// even though the overlay itself is hidden, or a later step would appear without dimming.
    /// </summary>
    [Fact]
    public void TheSneaksIslandTapEndsStepTenAndBringsTheDimmingLayerBack()
    {
        m_Fx.ToMainScreenAsNewPlayer();
        Prefs.SetInt(Key(1), 1);
        Guide.EndStep();
        GuideManager.ShowGuide(10);
        Assert.False(Guide.Dim!.gameObject.activeSelf);
        GuideManager.IslandTapped();
        Assert.False(GuideManager.m_IsGuiding);
        Assert.Equal(1, Prefs.GetInt(Key(10)));
        Assert.True(Guide.Dim.gameObject.activeSelf);
        Assert.False(Guide.IsOverlayShown);
        Assert.False(Shown("Guide10"));
    }
}
