using System.Collections;
using System.Numerics;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;

namespace Zolvane.Meta;

/// <summary>The main screen: its top-level panels and the opening and closing of the board panel.</summary>
public sealed class UIMainLogic : Behaviour
{
    public static UIMainLogic? Instance;

    public MyText[] m_Text_AllTextUI = Array.Empty<MyText>();
    public Transform? m_TF_MainPanel;
    public Transform? m_TF_LaoHuJiPanel;
    public Transform? m_TF_ChooseLevelPanel;
    public Transform? m_TF_GongHuiPanel;

    /// <summary>The board panel, shown while a level is played.</summary>
    public Transform? m_TF_GamePanel;

    public float height;
    public bool m_IsChanging;

    protected override void Awake()
    {
        Instance = this;
        m_Text_AllTextUI = FindObjectsOfType<MyText>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        Application.targetFrameRate = 120;
        Screen.sleepTimeout = Screen.NeverSleep;
        Debuger.isShowLog = false;
        height = (transform as RectTransform)?.rect.height ?? Screen.height;
    }

    public void SetText()
    {
        foreach (var t in m_Text_AllTextUI)
            if (IsAlive(t)) t.SetString();
    }

    /// <summary>Shows or hides a panel by its canvas-group alpha; its object stays active.</summary>
    public void OpenOrHidePanel(Transform tf, bool visible, bool isChangePos)
    {
        if (isChangePos) tf.localPosition = visible ? Vector3.Zero : new Vector3(Screen.width, 0, 0);
        var group = tf.GetComponent<CanvasGroup>() ?? tf.gameObject.AddComponent<CanvasGroup>();
        group.alpha = visible ? 1f : 0f;
    }

    /// <summary>Changes the top-level panel; ignored while a change runs.</summary>
    public IEnumerator ChangePanelAnim(int panel)
    {
        if (m_IsChanging) yield break;
        m_IsChanging = true;
        var panels = new[] { m_TF_MainPanel, m_TF_LaoHuJiPanel, m_TF_GongHuiPanel, m_TF_ChooseLevelPanel };
        for (int i = 0; i < panels.Length; i++)
            if (panels[i] != null) OpenOrHidePanel(panels[i]!, i == panel, true);
        yield return null;
        m_IsChanging = false;
    }

    /// <summary>Opens the board panel and starts the current level.</summary>
    public IEnumerator OpenGamePanelAnim()
    {
        yield return new WaitForSeconds(0.5f);
        ShowOrHideGamePanel(true);
        var ctrl = GameCtrl_XXL.Instance;
        ctrl?.InitMap(ctrl.m_CurrentLevel);
        yield return new WaitForSeconds(1.5f);
        if (ctrl != null && ctrl.LevelLoaded) StartCoroutine(ctrl.PrepareStart());
    }

    /// <summary>Closes the board panel and clears the object pool.</summary>
    public IEnumerator CloseGamePanelAnim(bool isWin)
    {
        yield return new WaitForSeconds(0.5f);
        ShowOrHideGamePanel(false);
        UISettlement.Instance?.Hide();
        MyGameObjectPool.Instance.ClearAll();
        GC.Collect();
    }

    public void ShowOrHideGamePanel(bool isShow)
    {
        m_TF_GamePanel?.gameObject.SetActive(isShow);
        m_TF_MainPanel?.gameObject.SetActive(!isShow);
        if (!isShow && GameCtrl_XXL.Instance != null) GameCtrl_XXL.Instance.m_IsChallenge_Revenge = false;
    }

    /// <summary>The reward board of a rewarded video; the level-complete video doubles the gold award.</summary>
    public void InitADAwardBoard(string adType)
    {
        if (adType == "complete" && GameCtrl_XXL.Instance != null) GameCtrl_XXL.Instance.m_AwardGold *= 2;
    }

    /// <summary>The rewarded-video reward; the extra-moves-or-time video reopens a lost level.</summary>
    public void OnRewardedVideoReceivedRewardEvent(string adType)
    {
        if (adType == "moveOrTime") GameCtrl_XXL.Instance?.UseAssistantProp(true);
    }
}
