using System.Collections;
using System.Numerics;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;

namespace Zolvane.Meta;

/// <summary>
/// The main screen: the five top-level panels (own island, slot machine, team, level map, shop), the swipes and
/// requests that move between them behind the wipes, the cloud curtain, and the switch to and from the board.
/// The launch login lives in the other half of the class.
/// </summary>
public sealed partial class UIMainLogic : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Swipe threshold in screen pixels; the movement must exceed it.</summary>
    public const float m_JudgeDistance = 180f;

    public const float CurtainMoveTime = 0.5f;
    public const float CurtainOpenAt = 1.5f;
    public const float CurtainHideAfter = 0.5f;

    public static UIMainLogic? Instance;

    public int m_CurrentPanel;
    public bool m_IsChanging;

    public Transform? m_TF_MainPanel;
    public Transform? m_TF_LaoHuJiPanel;
    public Transform? m_TF_GongHuiPanel;
    public Transform? m_TF_ChooseLevelPanel;
    public Transform? m_TF_ShopPanel;

    /// <summary>Holder of every panel except the board.</summary>
    public Transform? m_TF_AllGamePanel;

    /// <summary>The board panel.</summary>
    public Transform? m_TF_GamePanel;

    /// <summary>The cloud curtain: child 0 and child 1 are its halves.</summary>
    public Transform? m_TF_OpenGamePanel;

    public Transform? m_TF_Activity;
    public Transform? m_TF_Reward;

    /// <summary>The event reward banner's button.</summary>
    public Button? m_Btn_Reward;

    public MyText[] m_Text_AllTextUI = Array.Empty<MyText>();
    public List<PropSprite> m_PropSpriteList = new();
    public Dictionary<string, Sprite?> m_PropSpriteDic = new(StringComparer.Ordinal);

    public float width;
    public float height;

    /// <summary>The shop tab last asked for by <see cref="ShowShop"/>.</summary>
    public int m_ShopTab;

    /// <summary>The panel the shop was opened over; closing the shop returns to it.</summary>
    public int m_ShopReturnPanel;

    private Vector2 m_StartPos;
    private Vector3[] m_CurtainOpen = Array.Empty<Vector3>();
    private bool m_CloudRunning;

    /// <summary>A curtain is running.</summary>
    public bool IsCurtainRunning => m_CloudRunning;

    protected override void Awake()
    {
        Instance = this;
        // Inactive labels too: the menu and the settings hide themselves at load and must still change language while open.
        m_Text_AllTextUI = FindObjectsOfType<MyText>(includeInactive: true);
        m_PropSpriteDic.Clear();
        foreach (var p in m_PropSpriteList)
            if (p != null && !m_PropSpriteDic.TryAdd(p.m_Name, p.m_Sprite))
                EngineRuntime.Current?.Log.Error("UIMainLogic: the prop picture list names '" + p.m_Name + "' twice; the first is kept");
        // The halves go back to these after every curtain, so an interrupted or overlapping one cannot shift them.
        if (m_TF_OpenGamePanel != null && m_TF_OpenGamePanel.childCount >= 2)
            m_CurtainOpen = new[] { m_TF_OpenGamePanel.GetChild(0).localPosition, m_TF_OpenGamePanel.GetChild(1).localPosition };
        LocalizationManager.MainScreenSetText = SetText;
        LinkReplies();
        StartCoroutine(LoadingTimer());
    }

    protected override void OnDestroy()
    {
        UnhookRewardedVideos();
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        LocalizationManager.MainScreenSetText = null;
        UnlinkReplies();
    }

    protected override void Start()
    {
        // 1. the panels
        MusicManager.Instance.Play_Effect_BGM1();
        m_TF_GamePanel?.gameObject.SetActive(false);
        m_TF_AllGamePanel?.gameObject.SetActive(true);
        m_TF_GongHuiPanel?.gameObject.SetActive(false);
        m_TF_ShopPanel?.gameObject.SetActive(false);
        if (m_TF_LaoHuJiPanel != null) OpenOrHidePanel(m_TF_LaoHuJiPanel, false, true);
        if (m_TF_ChooseLevelPanel != null) OpenOrHidePanel(m_TF_ChooseLevelPanel, false, true);
        m_TF_Activity?.gameObject.SetActive(false);
        if (m_TF_MainPanel != null)
        {
            m_TF_MainPanel.gameObject.SetActive(true);
            OpenOrHidePanel(m_TF_MainPanel, true, true);
        }
        StartCoroutine(LaunchRoutine());

        // 2. the event reward banner
        m_Btn_Reward?.onClick.AddListener(() => m_TF_Reward?.gameObject.SetActive(false));
        m_TF_Reward?.gameObject.SetActive(false);

        // 3. the update board
        m_Btn_GoToUpdate?.onClick.AddListener(GoToUpdate);
        m_TF_UpdateBoard?.gameObject.SetActive(false);

        // 4. its size
        var rect = (transform as RectTransform)?.rect;
        width = rect?.width ?? Screen.width;
        height = rect?.height ?? Screen.height;

        // 5. the screen
        HookRewardedVideos();
        Application.targetFrameRate = 120;
        Screen.sleepTimeout = Screen.NeverSleep;
        Debuger.isShowLog = false;
    }

    public void SetText()
    {
        foreach (var t in m_Text_AllTextUI)
            if (IsAlive(t)) t.SetString();
    }

    // ---- panels ----

    /// <summary>Shows or hides a top-level panel by its position and canvas-group alpha; its object stays active.</summary>
    public void OpenOrHidePanel(Transform tf, bool visible, bool isChangePos)
    {
        if (tf == null) return;
        if (isChangePos) tf.localPosition = visible ? Vector3.Zero : new Vector3(Screen.width, 0, 0);
        var group = tf.GetComponent<CanvasGroup>() ?? tf.gameObject.AddComponent<CanvasGroup>();
        group.alpha = visible ? 1f : 0f;
        // A hidden panel must not take the taps meant for the one in front.
        group.blocksRaycasts = visible;
    }

    /// <summary>The panel object of a <see cref="MainPanelIndex"/>, or null.</summary>
    public Transform? PanelOf(int panel) => panel switch
    {
        MainPanelIndex.Island => m_TF_MainPanel,
        MainPanelIndex.Slot => m_TF_LaoHuJiPanel,
        MainPanelIndex.Team => m_TF_GongHuiPanel,
        MainPanelIndex.LevelMap => m_TF_ChooseLevelPanel,
        MainPanelIndex.Shop => m_TF_ShopPanel,
        _ => null,
    };

    public void OnPointerDown(PointerEventData eventData) => m_StartPos = eventData.position;

    public void OnPointerUp(PointerEventData eventData)
    {
        var d = eventData.position - m_StartPos;
        ChangePanel(JudgeTargetPanel(SwipeDirection(d.X, d.Y, m_JudgeDistance, horizontalOnly: false)));
    }

    /// <summary>
    /// The direction of a swipe: +1 right, -1 left, +2 up, -2 down, 0 none. The larger axis wins (a tie is
    /// vertical) and the movement on it must exceed <paramref name="threshold"/>.
    /// </summary>
    public static int SwipeDirection(float dx, float dy, float threshold, bool horizontalOnly)
    {
        if (MathF.Abs(dx) > MathF.Abs(dy))
        {
            if (dx > threshold) return 1;
            if (dx < -threshold) return -1;
            return 0;
        }
        if (horizontalOnly) return 0;
        if (dy > threshold) return 2;
        if (dy < -threshold) return -2;
        return 0;
    }

    /// <summary>The panel a swipe direction leads to from the current panel; -1 for none.</summary>
    public int JudgeTargetPanel(int backValue) => (m_CurrentPanel, backValue) switch
    {
        (MainPanelIndex.Island, 1) => MainPanelIndex.LevelMap,
        (MainPanelIndex.Island, -1) => MainPanelIndex.Slot,
        (MainPanelIndex.Island, 2) => MainPanelIndex.Shop,
        (MainPanelIndex.Island, -2) => MainPanelIndex.Team,
        (MainPanelIndex.Slot, 1) => MainPanelIndex.Island,
        (MainPanelIndex.Team, 2) => MainPanelIndex.Island,
        (MainPanelIndex.LevelMap, -1) => MainPanelIndex.Island,
        (MainPanelIndex.Shop, -2) => MainPanelIndex.Island,
        _ => MainPanelIndex.None,
    };

    /// <summary>Asks for a change to a top-level panel; dropped while a change runs.</summary>
    public void ChangePanel(int panel)
    {
        if (m_IsChanging || panel == MainPanelIndex.None || panel == m_CurrentPanel) return;
        // The shop opens over the current panel, not by a swipe: its ways in are the menu and the HUD.
        if (panel == MainPanelIndex.Shop) return;
        StartCoroutine(ChangeRoutine(m_CurrentPanel, panel));
    }

    private IEnumerator ChangeRoutine(int from, int to)
    {
        var wipe = LeftRightChange.Instance;
        switch (from, to)
        {
            case (0, 1) or (3, 1):
                if (from == 0 && !MetaLinks.IsOwnIslandShown()) yield break;
                m_IsChanging = true;
                MetaLinks.RefreshSlot();
                if (!MetaLinks.SlotTargetAsked)
                {
                    MetaLinks.SlotTargetAsked = true;
                    MetaLinks.GetSlotTarget();
                }
                yield return Wipe(wipe, 1, PanelOf(from), m_TF_LaoHuJiPanel);
                m_IsChanging = false;
                if (from == 0) GuideManager.Advance(4, 5);
                break;
            case (0, 3):
                if (MetaLinks.IsTargetOverlayShown()) yield break;
                m_IsChanging = true;
                yield return Wipe(wipe, 0, m_TF_MainPanel, m_TF_ChooseLevelPanel);
                m_IsChanging = false;
                GuideManager.Advance(11, 12);
                break;
            case (1, 0) or (1, 3):
                if (MetaLinks.IsSpinPlaying()) yield break;
                m_IsChanging = true;
                yield return Wipe(wipe, 0, m_TF_LaoHuJiPanel, PanelOf(to));
                m_IsChanging = false;
                // Only onto the own island: an attack or sneak visit arrives through this change too, and its island takes no swipe on.
                if (to == 0 && MetaLinks.IsOwnIslandShown()) GuideManager.ShowGuide(11);
                break;
            case (3, 0):
                m_IsChanging = true;
                yield return Wipe(wipe, 1, m_TF_ChooseLevelPanel, m_TF_MainPanel);
                m_IsChanging = false;
                if (MetaLinks.BestLevel() >= 10 && !MetaLinks.HasTeam()) GuideManager.ShowGuide(22);
                break;
            case (0, 2):
                m_IsChanging = true;
                MetaLinks.Login();
                MetaLinks.GetUserGHNews();
                yield return Vertical(0, m_TF_MainPanel, m_TF_GongHuiPanel);
                m_IsChanging = false;
                break;
            case (2, 0):
                m_IsChanging = true;
                yield return Vertical(1, m_TF_GongHuiPanel, m_TF_MainPanel);
                m_IsChanging = false;
                break;
            case (4, _):
                m_IsChanging = true;
                yield return CloseShop();
                m_IsChanging = false;
                yield break;
            default:
                yield break;
        }
        m_CurrentPanel = to;
    }

    private static IEnumerator Wipe(LeftRightChange? wipe, int side, Transform? from, Transform? to)
    {
        if (wipe == null || from == null || to == null)
        {
            EngineRuntime.Current?.Log.Error("UIMainLogic: no wipe or panel for the change; the panels stay");
            yield break;
        }
        yield return wipe.LeftOrRightChange(side, from, to, false);
    }

    private IEnumerator Vertical(int upOrDown, Transform? from, Transform? to)
    {
        var slide = UpDownChange.Instance;
        if (slide == null || from == null || to == null)
        {
            EngineRuntime.Current?.Log.Error("UIMainLogic: no vertical slide or panel for the change; the panels stay");
            yield break;
        }
        yield return slide.UpDownChangeAnim(upOrDown, from, to);
        OpenOrHidePanel(to, true, false);
    }

    // ---- team and shop ----

    /// <summary>Opens the team panel from wherever the island is reachable (the menu's team button).</summary>
    public void ShowTeam()
    {
        if (m_CurrentPanel == MainPanelIndex.Island) ChangePanel(MainPanelIndex.Team);
        else if (!m_IsChanging && m_CurrentPanel != MainPanelIndex.Team)
            Debuger.Log("UIMainLogic: the team panel opens from the own island");
    }

    /// <summary>Opens the shop over the current panel on tab <paramref name="tab"/>; on the shop already, only the tab changes.</summary>
    public void ShowShop(int tab)
    {
        if (m_TF_ShopPanel == null || m_IsChanging) return;
        m_ShopTab = tab;
        m_TF_ShopPanel.GetComponent<UIShop>()?.ShowTab(tab);
        if (m_CurrentPanel == MainPanelIndex.Shop) return;
        if (m_CurrentPanel == MainPanelIndex.Team) return;
        m_ShopReturnPanel = m_CurrentPanel;
        m_CurrentPanel = MainPanelIndex.Shop;
        OpenOrHidePanel(m_TF_ShopPanel, true, false);
        GameMain.Instance.PanelOpenByMoveY(m_TF_ShopPanel, -1, -Height(), 0f, 0.5f);
    }

    /// <summary>Closes the shop back to the panel it was opened over.</summary>
    public void HideShop()
    {
        if (m_CurrentPanel == MainPanelIndex.Shop) ChangePanel(m_ShopReturnPanel);
    }

    private IEnumerator CloseShop()
    {
        if (m_TF_ShopPanel != null)
        {
            GameMain.Instance.PanelCloseByMoveY(m_TF_ShopPanel, -1, -Height(), 0.5f);
            yield return new WaitForSeconds(GameMain.SlideTime);
        }
        m_CurrentPanel = m_ShopReturnPanel;
    }

    private float Height() => height > 0 ? height : Screen.height;

    // ---- curtain and board ----

    /// <summary>The cloud curtain, unstarted: closes in 0.5 s (then <paramref name="callback1"/>), opens at 1.5 s (then <paramref name="callback2"/>), hides at 2 s.</summary>
    public IEnumerator CloudAnim(Action? callback1, Action? callback2)
    {
        var curtain = m_TF_OpenGamePanel;
        if (curtain == null || curtain.childCount < 2 || m_CurtainOpen.Length < 2)
        {
            EngineRuntime.Current?.Log.Error("UIMainLogic: no cloud curtain with two halves; its changes are made uncovered");
            callback1?.Invoke();
            callback2?.Invoke();
            yield break;
        }
        if (m_CloudRunning)
        {
            EngineRuntime.Current?.Log.Warning("UIMainLogic: a cloud curtain is already running; the second one is refused");
            yield break;
        }
        m_CloudRunning = true;
        curtain.gameObject.SetActive(true);
        Transform a = curtain.GetChild(0), b = curtain.GetChild(1);
        a.localPosition = m_CurtainOpen[0];
        b.localPosition = m_CurtainOpen[1];
        a.DOLocalMoveX(0f, CurtainMoveTime);
        var close = b.DOLocalMoveX(0f, CurtainMoveTime);
        if (callback1 != null) close.OnComplete(callback1);
        yield return new WaitForSeconds(CurtainOpenAt);

        EngineRuntime.Require().Log.Info("云开");
        a.DOLocalMoveX(m_CurtainOpen[0].X, CurtainMoveTime);
        var open = b.DOLocalMoveX(m_CurtainOpen[1].X, CurtainMoveTime);
        if (callback2 != null) open.OnComplete(callback2);
        yield return new WaitForSeconds(CurtainHideAfter);

        curtain.gameObject.SetActive(false);
        a.localPosition = m_CurtainOpen[0];
        b.localPosition = m_CurtainOpen[1];
        m_CloudRunning = false;
    }

    protected override void OnDisable()
    {
        // A routine stops with its object; a curtain cut short must not lock out the next one.
        if (!m_CloudRunning) return;
        m_CloudRunning = false;
        if (m_TF_OpenGamePanel != null && m_CurtainOpen.Length >= 2)
        {
            m_TF_OpenGamePanel.GetChild(0).localPosition = m_CurtainOpen[0];
            m_TF_OpenGamePanel.GetChild(1).localPosition = m_CurtainOpen[1];
            m_TF_OpenGamePanel.gameObject.SetActive(false);
        }
    }

    /// <summary>Enters the board behind the curtain and starts the current level there.</summary>
    public void OpenGamePanelAnim()
    {
        StartCoroutine(CloudAnim(() =>
        {
            ShowOrHideGamePanel(true);
            var ctrl = GameCtrl_XXL.Instance;
            if (ctrl != null) ctrl.InitMap(ctrl.m_CurrentLevel);
            else EngineRuntime.Current?.Log.Error("UIMainLogic: no board to start the level on");
        }, null));
    }

    /// <summary>Leaves the board behind the curtain; after a win the level's coins fly in once it has opened.</summary>
    public void CloseGamePanelAnim(bool isWin)
    {
        StartCoroutine(CloudAnim(() =>
        {
            ShowOrHideGamePanel(false);
            UISettlement.Instance?.Hide();
            MyGameObjectPool.Instance.ClearAll();
            GC.Collect();
        }, isWin ? () => UIChooseLevel.Instance?.GoldFlyAnim(GameCtrl_XXL.Instance?.m_AwardGold ?? 0) : null));
    }

    /// <summary>Switches between the board and the other panels at once.</summary>
    public void ShowOrHideGamePanel(bool isShow)
    {
        MetaLinks.Login();
        if (isShow) MusicManager.Instance.Play_Effect_BGM2();
        else MusicManager.Instance.Play_Effect_BGM1();
        m_TF_AllGamePanel?.gameObject.SetActive(!isShow);
        m_TF_GamePanel?.gameObject.SetActive(isShow);
        // The swipe catcher over the whole screen would take the board's taps.
        if (GetComponent<Image>() is { } catcher) catcher.raycastTarget = !isShow;
        if (!isShow && GameCtrl_XXL.Instance != null)
        {
            GameCtrl_XXL.Instance.m_IsChallenge_Revenge = false;
            // The board's world objects would otherwise keep running under the meta screens.
            GameCtrl_XXL.Instance.m_GO_GameSpace?.SetActive(false);
        }
    }
}
