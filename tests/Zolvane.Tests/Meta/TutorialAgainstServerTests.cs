/*
 * Plays the tutorial with real requests to a server started for each test, instead of the host's
 * fake replies. Start builds a main screen that points at that server, optionally with a known
 * account and finished steps, and Register takes a new guest as far as step 1. Until waits in real
 * time because replies arrive on their own schedule, while RunFor covers animations. One test
 * follows the whole course, the other restarts in the middle of it; progress is kept in Prefs
 * under the keys that Key builds.
 */
using System.Globalization;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.Server;
using Zolvane.ServerLink;
using Zolvane.SlotsSocial;

namespace Zolvane.Tests.Meta;

/// <summary>The tutorial's course through the real request layer against the game server in-process (an in-memory database).</summary>
[Collection(MetaCollection.Name)]
public sealed class TutorialAgainstServerTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test method, so tests never see
    /// the null.
    /// </summary>
    private ZolvaneServer m_Server = null!;

    /// <summary>
    /// Port 0 lets the system pick a free port, so the address has to be read back from GameApiUrl.
    /// </summary>
    public async Task InitializeAsync() => m_Server = await ZolvaneServer.StartAsync(new ServerOptions { Port = 0, Seed = 7 });

    public async Task DisposeAsync() => await m_Server.DisposeAsync();

    /// <summary>
    /// Everything is set in beforeBuild, since the screen must find the server address, the account
    /// and the finished steps when it starts. Without an account the first-login panel shows, which
    /// Register needs.
    /// </summary>
    private MainScreenHost Start(string? account = null, params int[] done) =>
        new(fakeReplies: false, beforeBuild: () =>
        {
            Funnet.BaseAdress = m_Server.GameApiUrl;
            if (account != null)
            {
                Prefs.SetString(Funnet.UserIdKey, account);
                Prefs.SetString(Funnet.FbIdKey, "fb-guide");
            }
            foreach (int step in done) Prefs.SetInt(Key(step), 1);
        });

    private static string Key(int step) => "Guide" + step.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs frames until the condition holds, for at most 20 s of real time. On failure the message
    /// adds the guide's state and the last 15 log lines, as a missing reply leaves no other trace.
    /// </summary>
    private static void Until(MainScreenHost fx, Func<bool> condition, string what) =>
        Assert.True(fx.Host.RunUntilReal(condition, TimeSpan.FromSeconds(20)),
            what + $" (step {GuideManager.m_GuideIndex}, guiding {GuideManager.m_IsGuiding})\n" + string.Join("\n", fx.Host.LogLines.TakeLast(15).Select(l => l.Text)));

    private static bool ButtonShown(int step) => GuideManager.Instance!.StepButton(step) is { } b && b.gameObject.activeInHierarchy;

    /// <summary>Taps a step's button once its zoom has opened.</summary>
    private static void TapStep(MainScreenHost fx, int step)
    {
        fx.RunFor(0.4f);
        fx.Host.Tap(UITestPoints.ScreenPointOf(GuideManager.Instance!.StepButton(step)!.gameObject)!.Value);
    }

    /// <summary>
    /// Needs a host started without an account. It returns only when step 1's button shows and the
    /// curtain has stopped, so the next tap isn't lost under it.
    /// </summary>
    private static void Register(MainScreenHost fx)
    {
        Until(fx, () => fx.Main.m_GO_FirstLoginPanel!.activeSelf, "the first-login panel did not show");
        fx.Tap("Btn_Guest");
        fx.RunFor(0.4f);
        fx.Tap("Btn_ConfirmGuest");
        fx.RunFor(0.4f);
        UIFirstLogin.Instance!.m_Input_Name!.text = "Guided";
        fx.Tap("Btn_StartGame");
        Until(fx, () => ButtonShown(1) && !fx.Main.IsCurtainRunning, "step 1 did not show");
    }

    [Fact]
    public void ANewPlayerIsLedFromTheFirstHouseThroughTheSlotMachineToLevelOne()
    {
        using var fx = Start();
        Register(fx);

        TapStep(fx, 1);
        Until(fx, () => ButtonShown(2), "step 2 did not point at the house");
        TapStep(fx, 2);
        // Waits for the house to reach level 1 as well as for step 38, so that the step is not
        // taken as proof of the building.
        Until(fx, () => GuideManager.m_GuideIndex == 38 && UIMainIsland.Instance!.m_CurrentIsland!.m_House!.m_Level == 1, "the house was not built");
        Assert.Equal(LocalizationManager.Instance.ShowText(73), GuideManager.Instance!.m_Text_CommonGuide!.text);
        fx.RunFor(0.4f);
        fx.Tap("Btn_CommonGuideOK");
        fx.RunFor(0.4f);
        Assert.Equal(4, GuideManager.m_GuideIndex);

        fx.Swipe(-400, 0);
        Until(fx, () => ButtonShown(5), "step 5 did not show on the slot machine");
        Assert.Equal(MainPanelIndex.Slot, fx.Main.m_CurrentPanel);
        // A press while the slot machine's request lock runs keeps the step for the next press.
        for (int i = 0; i < 6 && !UIGame_LHJ.Instance!.m_IsPlaying; i++)
        {
            // One pass takes 0.9 s, 0.4 in TapStep and 0.5 here, so six passes give the lock about
            // 5.4 s to run out.
            TapStep(fx, 5);
            fx.RunFor(0.5f);
            Assert.True(UIGame_LHJ.Instance.m_IsPlaying || (GuideManager.m_IsGuiding && ButtonShown(5)), "a refused spin took the step away");
        }
        Assert.True(UIGame_LHJ.Instance!.m_IsPlaying);
        Assert.False(GuideManager.m_IsGuiding);
        // The spin either ends by itself or stops at an award board that waits for a press;
        // waiting for m_IsPlaying alone would time out in the second case.
        Until(fx, () => !UIGame_LHJ.Instance.m_IsPlaying || UIGame_LHJ.Instance.m_Btn_CloseAward!.gameObject.activeInHierarchy, "the spin did not land");
        // A prize other than coins shows its text step on the award board; both go.
        while (GuideManager.m_IsGuiding)
        {
            fx.RunFor(0.4f);
            fx.Tap("Btn_CommonGuideOK");
            fx.RunFor(0.4f);
        }
        if (UIGame_LHJ.Instance.m_Btn_CloseAward!.gameObject.activeInHierarchy) UIGame_LHJ.Instance.m_Btn_CloseAward.onClick.Invoke();
        Until(fx, () => !UIGame_LHJ.Instance.m_IsPlaying, "the spin did not end");

        fx.Swipe(400, 0);
        // The change must be over as well, because a swipe made while m_IsChanging is set would be
        // dropped.
        Until(fx, () => GuideManager.m_GuideIndex == 11 && !fx.Main.m_IsChanging, "step 11 did not show on the island");
        fx.Swipe(400, 0);
        Until(fx, () => ButtonShown(12), "step 12 did not show on the level map");
        TapStep(fx, 12);
        Until(fx, () => UIChooseLevel.Instance!.m_GO_ChallengePanel!.activeInHierarchy, "level 1's board did not open");
        Assert.False(GuideManager.m_IsGuiding);
        foreach (int step in GuideManager.Course) Assert.Equal(1, Prefs.GetInt(Key(step)));
    }

    /// <summary>A restart in the middle of the course: the known player's login resumes at the first step not done, on its screen.</summary>
    [Theory]
    [InlineData(new[] { 1 }, 2, MainPanelIndex.Island)]
    [InlineData(new[] { 1, 2 }, 38, MainPanelIndex.Island)]
    [InlineData(new[] { 1, 2, 38 }, 4, MainPanelIndex.Island)]
    [InlineData(new[] { 1, 2, 38, 4 }, 5, MainPanelIndex.Slot)]
    [InlineData(new[] { 1, 2, 38, 4, 5 }, 11, MainPanelIndex.Island)]
    [InlineData(new[] { 1, 2, 38, 4, 5, 11 }, 12, MainPanelIndex.LevelMap)]
    [InlineData(new[] { 1, 2, 38, 4, 5, 11, 12 }, 0, MainPanelIndex.Island)]
    [InlineData(new int[0], 0, MainPanelIndex.Island)]
    public void ARestartResumesAtTheFirstStepNotDone(int[] done, int step, int panel)
    {
        string account;
        // The first run creates the account on the server, which keeps running when this host is
        // disposed. The account id is read while the host still exists and handed to the second
        // one.
        using (var first = Start())
        {
            Register(first);
            account = Prefs.GetString(Funnet.UserIdKey, "");
        }
        using var fx = Start(account, done);
        Until(fx, () => LocalUser.m_IsLogin && !fx.Main.m_GO_Loading!.activeSelf && !fx.Main.IsCurtainRunning, "the known player did not log in");
        // Gives the login time to start a change to the resumed step's panel. Without it the wait
        // below could pass before the change had begun.
        fx.RunFor(2f);
        Until(fx, () => !fx.Main.m_IsChanging, "the change did not end");
        fx.RunFor(0.5f);
        Assert.Equal(panel, fx.Main.m_CurrentPanel);
        // Step 0 stands for no guiding. It is expected when the whole course is done and also when
        // no step is, so a known player without stored steps isn't led through the course.
        if (step == 0)
        {
            Assert.False(GuideManager.m_IsGuiding);
            Assert.False(GuideManager.Instance!.IsOverlayShown);
            return;
        }
        Assert.Equal(step, GuideManager.m_GuideIndex);
        Assert.True(GuideManager.m_IsGuiding);
        // Steps 2, 5 and 12 have a button that must show over its target; for the others the index
        // and the guiding flag are enough.
        if (step is 2 or 5 or 12) Until(fx, () => ButtonShown(step), $"step {step}'s button did not show over its target");
        // Being on the island is not enough for step 2: the resume also has to bring back the
        // solution list.
        if (step == 2) Assert.True(UISolutionList.Instance!.gameObject.activeSelf);
    }
}
