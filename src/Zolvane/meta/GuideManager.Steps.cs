using System.Collections;
using System.Globalization;
using System.Numerics;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;
using Zolvane.SlotsSocial;
using Zolvane.Social;

namespace Zolvane.Meta;

/// <summary>The tutorial's steps: their targets on the screens, their actions, the swipes, and the resume after a restart.</summary>
public sealed partial class GuideManager
{
    /// <summary>The steps shown with a button of their own over a target on a screen.</summary>
    public static readonly int[] ButtonSteps = [1, 2, 3, 5, 12, 23, 36, 37];

    /// <summary>A new player's course, in order; a restart in the middle of it resumes at the first step not done.</summary>
    public static readonly int[] Course = [1, 2, 38, 4, 5, 11, 12];

    /// <summary>How long a step's target may be missing or hidden before the step is completed without it.</summary>
    public const float TargetGraceSeconds = 3f;

    /// <summary>Step 2 asks for the building list again after this long without its reply.</summary>
    public const float ListRetrySeconds = 5f;

    public const int ListTries = 4;

    /// <summary>After step 2's upgrade, how long the overlay waits for the build to start.</summary>
    public const float BuildWaitSeconds = 10f;

    /// <summary>The step whose overlay is up, or 0.</summary>
    private int m_ShowingStep;

    /// <summary>The showing step's button was pressed; its target is no longer followed.</summary>
    private bool m_StepActed;

    private float m_TargetMissingFor;

    private bool m_WaitingForList;
    private int m_ListFillsAtAsk;
    private float m_ListAskedAt;
    private int m_ListAsks;

    private float m_UpgradeSentAt = -1f;
    private bool m_BuildSeen;

    private readonly Vector3[] m_Corners = new Vector3[4];

    /// <summary>The step button of a step's child: the first button found in it.</summary>
    public Button? StepButton(int index) => StepChild(index)?.GetComponentInChildren<Button>(includeInactive: true);

    private void WireStepButtons()
    {
        foreach (int step in ButtonSteps)
        {
            int s = step;
            StepButton(s)?.onClick.AddListener(() => OnStepButton(s));
        }
    }

    /// <summary>What a step's button points at on the screens, or null.</summary>
    public static RectTransform? TargetOf(int step) => step switch
    {
        1 => UIMainIsland.Instance?.m_Btn_SolutionList?.transform as RectTransform,
        2 => HouseRow()?.Find("NotMax/Btn_Buy") as RectTransform,
        3 => UISolutionPanel.Instance?.m_Btn_Build?.transform as RectTransform,
        5 => UIGame_LHJ.Instance?.m_Btn_Start?.transform as RectTransform,
        12 => UIChooseLevel.Instance?.m_TF_AllLevelPar is { childCount: > 0 } levels ? levels.GetChild(0) as RectTransform : null,
        23 => UIMainLogic.Instance?.m_TF_MainPanel?.Find("Btn_Menu") as RectTransform,
        36 => UIMenu.Instance?.m_Btn_GongHui?.transform as RectTransform,
        37 => UIGongHui.Instance?.m_Btn_Create?.transform as RectTransform,
        _ => null,
    };

    private static Transform? HouseRow()
    {
        var rows = UISolutionList.Instance?.m_TF_AllSoluParent;
        int i = IslandPlot.IndexOf(IslandPlot.House);
        return rows != null && i >= 0 && i < rows.childCount ? rows.GetChild(i) : null;
    }

    /// <summary>On screen for the player: active, no faded canvas group above it, its centre inside the screen.</summary>
    public static bool IsShown(RectTransform? target)
    {
        if (target == null || target.IsDestroyed || !target.gameObject.activeInHierarchy) return false;
        for (var t = (Transform)target; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true } g && g.alpha < 0.01f) return false;
        if (UITestPoints.ScreenPointOf(target.gameObject) is not { } c) return false;
        return c.X >= 0 && c.Y >= 0 && c.X <= Screen.width && c.Y <= Screen.height;
    }

    protected override void Update()
    {
        if (m_ShowingStep == 0 || !IsOverlayShown) return;
        if (m_ShowingStep == 2 && m_StepActed) WatchBuild();
        if (m_StepActed || Array.IndexOf(ButtonSteps, m_ShowingStep) < 0) return;
        if (m_ShowingStep == 2 && m_WaitingForList && !ListArrived()) return;
        Follow(m_ShowingStep);
    }

    /// <summary>Puts the step's button and the hole of the dimming layer over its target; a target gone too long ends the step.</summary>
    private void Follow(int step)
    {
        var target = TargetOf(step);
        var button = StepButton(step)?.transform as RectTransform;
        if (!IsShown(target) || button == null || m_TF_Guide == null)
        {
            button?.gameObject.SetActive(false);
            Dim?.ClearHole();
            m_TargetMissingFor += Time.deltaTime;
            if (m_TargetMissingFor < TargetGraceSeconds) return;
            EngineRuntime.Current?.Log.Error($"Tutorial step {step}: its target {(target == null ? "is missing" : "'" + target.GetPath() + "' is hidden")}; the step is completed without it");
            SaveGuideIndex(step);
            EndStep();
            return;
        }
        m_TargetMissingFor = 0f;
        button.gameObject.SetActive(true);
        target!.GetWorldCorners(m_Corners);
        var a = m_TF_Guide.InverseTransformPoint(m_Corners[0]);
        var b = m_TF_Guide.InverseTransformPoint(m_Corners[2]);
        Dim?.SetHole(Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        button.position = (m_Corners[0] + m_Corners[2]) * 0.5f;
        var parent = button.parent;
        if (parent != null)
        {
            var pa = parent.InverseTransformPoint(m_Corners[0]);
            var pb = parent.InverseTransformPoint(m_Corners[2]);
            button.sizeDelta = new Vector2(MathF.Abs(pb.X - pa.X), MathF.Abs(pb.Y - pa.Y));
        }
        PointAt(button);
    }

    /// <summary>The pointer stands above the target, or below it (turned up) for a target near the top of the screen.</summary>
    private static void PointAt(RectTransform button)
    {
        if (button.Find("Hand") is not RectTransform hand) return;
        bool below = button.localPosition.Y > TopArea;
        float angle = below ? 180f : 0f;
        if (MathF.Abs(hand.localEulerAngles.Z - angle) < 1f && hand.anchorMin.Y == (below ? 0f : 1f)) return;
        hand.Place(new Vector2(0.5f, below ? 0f : 1f), new Vector2(0, below ? -110 : 110), new Vector2(120, 160));
        hand.localEulerAngles = new Vector3(0f, 0f, angle);
    }

    /// <summary>Targets higher than this (design units above the centre) get the pointer below them.</summary>
    private const float TopArea = 500f;

    // ---- step 2: the building list's reply, then the build ----

    private void BeginWaitForList()
    {
        m_WaitingForList = true;
        m_ListFillsAtAsk = UISolutionList.FillCount;
        m_ListAskedAt = Time.time;
        m_ListAsks = 1;
    }

    /// <summary>Whether the list's reply has filled the rows since step 2 was shown; asks again now and then while it has not.</summary>
    private bool ListArrived()
    {
        if (UISolutionList.FillCount > m_ListFillsAtAsk)
        {
            m_WaitingForList = false;
            return true;
        }
        StepButton(2)?.gameObject.SetActive(false);
        if (Time.time - m_ListAskedAt < ListRetrySeconds) return false;
        if (m_ListAsks >= ListTries)
        {
            EngineRuntime.Current?.Log.Error("Tutorial step 2: the building list did not come; the step is completed without it");
            m_WaitingForList = false;
            SaveGuideIndex(2);
            EndStep();
            return false;
        }
        m_ListAsks++;
        m_ListAskedAt = Time.time;
        UITips.Instance?.Show(5);
        MessageManager.Instance?.CheckAllSolutionList();
        return false;
    }

    /// <summary>After step 2's upgrade the overlay stays until the build shows step 38; an upgrade that never builds lets the player go.</summary>
    private void WatchBuild()
    {
        if (UIMainIsland.Instance is { m_IsSoluing: true }) m_BuildSeen = true;
        if (m_BuildSeen || m_UpgradeSentAt < 0 || Time.time - m_UpgradeSentAt < BuildWaitSeconds) return;
        EngineRuntime.Current?.Log.Error("Tutorial step 2: the house's upgrade did not build; the overlay goes");
        m_UpgradeSentAt = -1f;
        EndStep();
    }

    // ---- the step actions ----

    private void OnStepButton(int step)
    {
        if (step != m_ShowingStep || m_StepActed) return;
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        switch (step)
        {
            case 1: Step1(); break;
            case 2: Step2(); break;
            case 3: Step3(); break;
            case 5: Step5(); break;
            case 12: Step12(); break;
            case 23: Step23(); break;
            case 36: Step36(); break;
            case 37: Step37(); break;
        }
    }

    private void Step1()
    {
        OpenBuildingList();
        HideStep(1);
        SaveGuideIndex(1);
        ShowGuide(2);
    }

    private static void OpenBuildingList()
    {
        MessageManager.Instance?.CheckAllSolutionList();
        UITips.Instance?.Show(5);
        if (UISolutionList.Instance != null) GameMain.Instance.PanelOpenByZoom(UISolutionList.Instance.transform, 0);
    }

    private void Step2()
    {
        UITips.Instance?.Show(5);
        var panel = UISolutionPanel.Instance;
        var house = UIMainIsland.Instance?.m_CurrentIsland?.m_House;
        if (panel != null && house != null)
        {
            panel.m_CurrentSolution = house;
            panel.m_CurrentSolName = IslandPlot.House;
            house.m_Gold = house.m_UpgradeGold;
            panel.RequestUpgrade();
        }
        else EngineRuntime.Current?.Log.Error("Tutorial step 2: no house or building panel to upgrade");
        if (UISolutionList.Instance != null) GameMain.Instance.PanelCloseByZoom(UISolutionList.Instance.transform, 0);
        HideStep(2);
        m_StepActed = true;
        m_UpgradeSentAt = Time.time;
        m_BuildSeen = false;
        SetDim(0);
        SaveGuideIndex(2);
    }

    private void Step3()
    {
        UITips.Instance?.Show(5);
        var view = UIMainIsland.Instance;
        if (view is { m_IsSoluing: true })
        {
            UIToast.Instance?.SetText(LocalizationManager.Instance.ShowText(7), 2);
            return;
        }
        MessageManager.Instance?.CheckOneSolutionDetail(IslandPlot.Field);
        if (UISolutionPanel.Instance is { } panel)
        {
            var island = view?.m_CurrentIsland;
            panel.m_CurrentSolution = new Solution(IslandPlot.Field, "", island?.m_Id, 0, 0);
            panel.m_CurrentSolName = IslandPlot.Field;
        }
        m_StepActed = true;
        m_TF_Guide?.gameObject.SetActive(false);
        HideStep(3);
        SaveGuideIndex(3);
    }

    private void Step5()
    {
        var slot = UIGame_LHJ.Instance;
        slot?.StartSlotEvent();
        // The slot machine takes no spin for a moment after a request; the step stays for the next press, unless
        // no spin is left to play.
        if (slot is { m_IsPlaying: false } && LocalUser.m_SlotNum >= slot.m_Multiple)
        {
            Debuger.Log("Tutorial step 5: the slot machine took no spin yet; the step stays");
            return;
        }
        SaveGuideIndex(5);
        // Nothing after the spin ends this step, and the slot screen waits on the flag: it goes with the overlay.
        EndStep();
    }

    private void Step12()
    {
        var map = UIChooseLevel.Instance;
        if (GameCtrl_XXL.Instance != null) GameCtrl_XXL.Instance.m_CurrentLevel = 1;
        if (map != null)
        {
            // A list not yet come still names level 1.
            map.m_CurrentGQ = map.m_GuanQiaList.Count > 0 ? map.m_GuanQiaList[0] : map.EntryOf(1);
            map.m_Btn_ClosePanel?.gameObject.SetActive(true);
            string level = map.m_CurrentGQ.m_Num.ToString(CultureInfo.InvariantCulture);
            MessageManager.Instance?.CheckOneGuanQia(map.m_CurrentPlayer.m_UserId ?? LocalUser.m_UserId, level);
            Debuger.LogError("当前点开的关卡数" + level);
        }
        SaveGuideIndex(12);
        EndStep();
    }

    private void Step23()
    {
        UIMenu.Instance?.Open();
        SaveGuideIndex(23);
        EndStep();
        if (!LocalUser.m_IsShowChristmas) return;
        MessageManager.Instance?.GetActivity();
        UISignIn.Instance?.OpenPanel();
        UIMainIsland.Instance?.SetChristmasBtns();
    }

    private void Step36()
    {
        SaveGuideIndex(36);
        EndStep();
        UIMenu.Instance?.gameObject.SetActive(false);
        UIMainLogic.Instance?.ChangePanel(MainPanelIndex.Team);
    }

    private void Step37()
    {
        if (UIGongHui.Instance?.m_GO_CreatePanel is { } create) GameMain.Instance.PanelOpenByZoom(create.transform, 0);
        SaveGuideIndex(37);
        EndStep();
    }

    // ---- the swipes of steps 4 and 11 ----

    /// <summary>A swipe on the overlay: left during step 4 goes to the slot machine, right during step 11 to the level map.</summary>
    public void OnSwipe(int direction)
    {
        int step = (direction, m_GuideIndex) switch
        {
            (-1, 4) => 4,
            (1, 11) => 11,
            _ => 0,
        };
        var main = UIMainLogic.Instance;
        if (step == 0 || main == null || main.m_IsChanging) return;
        main.ChangePanel(step == 4 ? MainPanelIndex.Slot : MainPanelIndex.LevelMap);
        // A change the main screen refuses keeps the step on screen, so the player is not left behind a bare overlay.
        if (!main.m_IsChanging)
        {
            Debuger.Log($"Tutorial step {step}: the main screen refused the change; the step stays");
            return;
        }
        SaveGuideIndex(step);
        HideStep(step);
    }

    // ---- the resume after a restart ----

    private IEnumerator ResumeAfterLogin()
    {
        while (!ReadyToResume()) yield return null;
        if (m_IsGuiding || IsOverlayShown || !JudgeIsGuided(1) || JudgeIsGuided(12)) yield break;
        int first = Course.FirstOrDefault(s => !JudgeIsGuided(s));
        Debuger.Log("Tutorial resumed at step " + first.ToString(CultureInfo.InvariantCulture));
        switch (first)
        {
            case 2:
                OpenBuildingList();
                ShowGuide(2);
                break;
            case 5:
                yield return ChangeThenShow(MainPanelIndex.Slot, 5);
                break;
            case 12:
                yield return ChangeThenShow(MainPanelIndex.LevelMap, 12);
                break;
            case 0:
                break;
            default:
                ShowGuide(first);
                break;
        }
    }

    /// <summary>Logged in, on the own island, with the loading screen and the curtain gone.</summary>
    private static bool ReadyToResume()
    {
        var main = UIMainLogic.Instance;
        return LocalUser.m_IsLogin && main != null && main.m_GO_Loading is not { activeSelf: true } && !main.IsCurtainRunning && !main.m_IsChanging
            && main.m_CurrentPanel == MainPanelIndex.Island && UIMainIsland.Instance is { m_CurrentIsland: not null, m_IsSelf: true };
    }

    private static IEnumerator ChangeThenShow(int panel, int step)
    {
        var main = UIMainLogic.Instance;
        if (main == null) yield break;
        main.ChangePanel(panel);
        float end = Time.time + 3f;
        while ((main.m_IsChanging || main.m_CurrentPanel != panel) && Time.time < end) yield return null;
        if (main.m_CurrentPanel == panel) ShowGuide(step);
    }
}
