using System.Globalization;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>
/// The island view, the content of the main screen's own-island panel: one island drawn from its template with the
/// buildings on its four plots, the owner's name and picture, and the HUD counters and entry buttons. It shows the
/// own island (plots are tapped to build), a team mate's island, or the slot machine's target island. The template,
/// the plots and the build animation live in the other half of the class.
/// </summary>
public sealed partial class UIMainIsland : Behaviour
{
    public static UIMainIsland? Instance;

    /// <summary>How long a build takes on screen.</summary>
    public const float BuildSeconds = 2f;

    public const string TemplatePath = "Prefab/Island/小岛";
    public const string BarrierName = "Barrier";

    public Island? m_CurrentIsland;

    /// <summary>The <see cref="IslandViewMode"/>.</summary>
    public int m_CurrentType;

    public bool m_IsSelf = true;

    /// <summary>The island level of the loaded template; 0 before the first.</summary>
    public int m_BGLevel;

    /// <summary>The island's owner as the island reply gives them: name, picture, id and best level.</summary>
    public BasePlayer m_Owner = new();

    public Transform? m_TF_CurrentIslandPrefab;

    public Button? m_Btn_ZhuCheng, m_Btn_CangKu, m_Btn_JinKu, m_Btn_DiaoXiang;
    public Button? m_Btn_SoloZhuCheng, m_Btn_SoloCangKu, m_Btn_SoloJinKu, m_Btn_SoloDiaoXiang;

    public GameObject? m_GO_Self, m_GO_Other1, m_GO_Other2;

    /// <summary>The build effect, placed on the plot being built.</summary>
    public GameObject? m_GO_SolAnim;
    public bool m_IsSoluing;

    public Image? m_Image_Head;
    public Text? m_Text_Name;
    public Text[] m_Text_Gold = Array.Empty<Text>();
    public Text[] m_Text_Diamond = Array.Empty<Text>();
    public Text[] m_Text_QiHang = Array.Empty<Text>();
    public Text? m_Text_Challenge, m_Text_Defend;

    public Button? m_Btn_Setting, m_Btn_Gangkou, m_Btn_Menu, m_Btn_Challenge, m_Btn_SolutionList, m_Btn_ReturnGH, m_Btn_Confirm;
    public Button? m_Btn_Buy1, m_Btn_Buy2, m_Btn_AttackShare, m_Btn_Ok;
    public Button[] m_Btns_ZP = Array.Empty<Button>();
    public Button[] m_Btns_SC = Array.Empty<Button>();
    public Button[] m_Btns_SignIn = Array.Empty<Button>();
    public Button[] m_Btns_Exchange = Array.Empty<Button>();
    /// <summary>The video buttons by index that this view binds when it starts: its own and those of the other panels.</summary>
    public Button?[] m_Btns_AD = new Button?[UIMainLogic.AdButtonCount];

    /// <summary>A board the confirm button opens.</summary>
    public Transform? m_TF_TipBoard;

    /// <summary>The board shown when the newest island is finished; its next button moves on to the next island.</summary>
    public Transform? m_TF_FinishedBoard;
    public Button? m_Btn_Next;

    // The attack and sneak results.
    public int[] m_SneakGold = new int[4];
    public int m_SneakIndex;
    public bool m_IsAnimOver;
    public bool m_IsDefend;
    public GameObject? m_GO_Attack, m_GO_AttackDefend;
    public Transform? m_TF_AwardTip, m_TF_WinNumTip;
    public int m_ADAwardGold;

    /// <summary>Offers the share board of a source once the newest island is finished; its next button moves on.</summary>
    public static Action<int> ShowShareBoard { get; set; } = DefaultShareBoard;

    /// <summary>The share board (its next button moves on to the next island), or the island's own board without one.</summary>
    public static void DefaultShareBoard(int type)
    {
        if (UIShare.Instance != null) UIShare.Instance.ShowText(type);
        else Instance?.ShowFinishedBoard();
    }

    private bool m_Wired;

    protected override void Awake()
    {
        Instance = this;
        ServerScreens.SetIslandViewMode = mode => m_CurrentType = mode;
        ServerScreens.CurrentIslandId = () => m_CurrentIsland?.m_Id;
        ServerScreens.CurrentIslandLevel = () => m_CurrentIsland?.m_Level ?? 0;
        ServerScreens.InitAllNum = InitAllNum;
        ServerScreens.SetQiHang = SetQiHang;
        ServerScreens.SetChallenge = SetChallenge;
        ServerScreens.SetDefense = SetDefense;
        ServerScreens.HideFirstPayButtons = HideFIrstPayButtons;
        ServerScreens.SetChristmasBtns = SetChristmasBtns;
        ServerScreens.MarkDefended = () => m_IsDefend = true;
        MetaLinks.IsOwnIslandShown = () => m_IsSelf;
        MetaLinks.IsTargetOverlayShown = () => m_GO_Other2 != null && m_GO_Other2.activeSelf;
        UIShare.NextIsland = UpgradeIsland;
        HookVisit();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        ServerScreens.SetIslandViewMode = _ => { };
        ServerScreens.CurrentIslandId = () => null;
        ServerScreens.CurrentIslandLevel = () => 0;
        ServerScreens.InitAllNum = () => { };
        ServerScreens.SetQiHang = () => { };
        ServerScreens.SetChallenge = () => { };
        ServerScreens.SetDefense = () => { };
        ServerScreens.HideFirstPayButtons = () => { };
        ServerScreens.SetChristmasBtns = () => { };
        ServerScreens.MarkDefended = () => { };
        MetaLinks.IsOwnIslandShown = () => true;
        MetaLinks.IsTargetOverlayShown = () => false;
        UIShare.NextIsland = () => { };
        UnhookVisit();
    }

    protected override void Start() => Wire();

    protected override void OnDisable()
    {
        // The build routine stops with the view (the board hides every panel); the plots must not stay locked.
        if (!m_IsSoluing) return;
        m_IsSoluing = false;
        m_GO_SolAnim?.SetActive(false);
    }

    /// <summary>Binds the HUD and overlay buttons, once.</summary>
    public void Wire()
    {
        if (m_Wired) return;
        m_Wired = true;
        foreach (var b in new[] { m_Btn_Buy1, m_Btn_Buy2, m_Btn_AttackShare }) On(b, () => { });
        On(m_Btn_Setting, () =>
        {
            if (UISetting.Instance != null) GameMain.Instance.PanelOpenByZoom(UISetting.Instance.transform, 0);
        });
        On(m_Btn_Gangkou, () => UIMainLogic.Instance?.ChangePanel(MainPanelIndex.LevelMap));
        On(m_Btn_Challenge, () => UIMainLogic.Instance?.ChangePanel(MainPanelIndex.LevelMap));
        On(m_Btn_Menu, () => UIMenu.Instance?.Open());
        On(m_Btn_ReturnGH, ReturnHome);
        On(m_Btn_Confirm, () =>
        {
            if (m_TF_TipBoard != null) GameMain.Instance.PanelOpenByZoom(m_TF_TipBoard, 0);
            UpgradeIsland();
        });
        On(m_Btn_Next, () =>
        {
            m_TF_FinishedBoard?.gameObject.SetActive(false);
            UpgradeIsland();
        });
        BindEmptyPlot(m_Btn_SoloZhuCheng, IslandPlot.House);
        BindEmptyPlot(m_Btn_SoloCangKu, IslandPlot.Field);
        BindEmptyPlot(m_Btn_SoloJinKu, IslandPlot.Vault);
        BindEmptyPlot(m_Btn_SoloDiaoXiang, IslandPlot.Workshop);
        foreach (var b in m_Btns_ZP) On(b, () => MetaLinks.OpenWheel());
        for (int i = 0; i < m_Btns_AD.Length; i++)
        {
            // The video flow plays the click sound itself.
            int index = i;
            m_Btns_AD[i]?.onClick.AddListener(() => UIMainLogic.Instance?.ADBtnClick(index));
        }
        foreach (var b in m_Btns_SignIn)
        {
            On(b, () => MessageManager.Instance?.GetAllSignIn());
            b?.gameObject.SetActive(false);
        }
        foreach (var b in m_Btns_Exchange)
        {
            On(b, () => MessageManager.Instance?.GetExchangeList());
            b?.gameObject.SetActive(false);
        }
        // The first-purchase offer leads to the gift-pack tab, where the newcomer pack is listed.
        foreach (var b in m_Btns_SC)
        {
            On(b, () =>
            {
                MessageManager.Instance?.FireBaseEvent("Event_OpenShop_FirstPackage");
                UIMainLogic.Instance?.ShowShop(4);
            });
        }
        On(m_Btn_SolutionList, OpenSolutionList);
        WireVisit();
    }

    private static void On(Button? button, Action action)
    {
        button?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            action();
        });
    }

    /// <summary>The building list: asked for now, shown while its reply comes.</summary>
    private void OpenSolutionList()
    {
        if (!IsOwnIsland())
        {
            Debuger.Log("The building list is only for the own island");
            return;
        }
        UITips.Instance?.Show(5);
        MessageManager.Instance?.CheckAllSolutionList();
        if (UISolutionList.Instance != null) GameMain.Instance.PanelOpenByZoom(UISolutionList.Instance.transform, 0);
    }

    /// <summary>From a visited island back to the own one, behind the curtain.</summary>
    private void ReturnHome()
    {
        m_IsSelf = true;
        UpgradeIsland();
    }

    /// <summary>The view shows the player's own island, whose plots can be built on.</summary>
    public bool IsOwnIsland() => m_CurrentType == IslandViewMode.Own && m_IsSelf;

    // ---- HUD ----

    public static string ShowNum(int num) => num.ToString("N0", CultureInfo.InvariantCulture);

    public void SetGold()
    {
        foreach (var t in m_Text_Gold) if (t != null) t.text = ShowNum(LocalUser.m_GoldNum);
    }

    public void SetDiamond()
    {
        foreach (var t in m_Text_Diamond) if (t != null) t.text = ShowNum(LocalUser.m_DiamondNum);
    }

    public void SetQiHang()
    {
        foreach (var t in m_Text_QiHang) if (t != null) t.text = ShowNum(LocalUser.m_SailNum);
    }

    public void SetChallenge()
    {
        if (m_Text_Challenge != null) m_Text_Challenge.text = ShowNum(LocalUser.m_GHChallengeNum);
    }

    public void SetDefense()
    {
        if (m_Text_Defend != null) m_Text_Defend.text = ShowNum(LocalUser.m_DefendNum) + "/3";
    }

    /// <summary>The slot screen's spin label.</summary>
    public void SetSlot() => ServerScreens.SetSlot();

    /// <summary>Coins, gems, sailings, team challenges and spins (not the shields).</summary>
    public void InitAllNum()
    {
        SetGold();
        SetDiamond();
        SetQiHang();
        SetChallenge();
        SetSlot();
    }

    /// <summary>The owner's name and picture; an empty address gives the default picture.</summary>
    public void SetUserInfo(string? name, string? url)
    {
        if (m_Image_Head != null) DownLoadHelper.Instance.UpdateImg(m_Image_Head, url);
        if (m_Text_Name != null) m_Text_Name.text = name ?? "";
    }

    public void HideFIrstPayButtons()
    {
        foreach (var b in m_Btns_SC) b?.gameObject.SetActive(false);
    }

    public void SetChristmasBtns()
    {
        foreach (var b in m_Btns_SignIn) b?.gameObject.SetActive(false);
        foreach (var b in m_Btns_Exchange) b?.gameObject.SetActive(false);
    }

    /// <summary>The island's video buttons: the gold amount and the videos left today.</summary>
    public void RefreshAdBtn()
    {
        m_ADAwardGold = UIMainLogic.AdGold;
        UIMainLogic.LabelAdButtons(m_Btns_AD);
    }

    /// <summary>The island's own congratulations board, used while no share board takes it over.</summary>
    public void ShowFinishedBoard()
    {
        if (m_TF_FinishedBoard == null)
        {
            UpgradeIsland();
            return;
        }
        if (!m_TF_FinishedBoard.gameObject.activeSelf) GameMain.Instance.PanelOpenByZoom(m_TF_FinishedBoard, 0);
    }
}
