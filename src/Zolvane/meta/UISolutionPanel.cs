using System.Globalization;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>
/// The upgrade panel of one building: the next level's number, picture and cost with a build button, or "MAX".
/// It holds the selected building and its name. An upgrade request keeps the building it was sent for, so its
/// reply applies to that one whatever is selected meanwhile, and no second request goes out until it is answered.
/// </summary>
public sealed class UISolutionPanel : Behaviour
{
    public static UISolutionPanel? Instance;

    public const string MaxText = "MAX";

    public Button? m_Btn_Close, m_Btn_Build;
    public Text? m_Text_Coin, m_Text_Content;
    public Image? m_Image_Content;

    public Solution? m_CurrentSolution;
    public string? m_CurrentSolName;
    public bool m_IsMAX;

    /// <summary>The building-level sum of a finished island, as the last upgrade reply sent it.</summary>
    public int m_AllMaxLevelSum;

    /// <summary>What "not enough coins" opens: the tip dialog's first page, or a toast where no dialog is built.</summary>
    public static Action ShowNotEnoughGold { get; set; } = () =>
    {
        if (UITipPanel.Instance is { } tip) tip.ShowPanel(0, "");
        else UIToast.Instance?.SetText(LocalizationManager.Instance.ShowText(9), 2);
    };

    /// <summary>The upgrade sent and not yet answered: the building, its plot and the gold quoted.</summary>
    public (Solution Building, string Name, int Gold)? m_Pending;

    private bool m_Wired;

    protected override void Awake()
    {
        Instance = this;
        ServerScreens.SetCurrentSolName = name => m_CurrentSolName = name;
        ServerScreens.CurrentSolName = () => m_Pending?.Name ?? m_CurrentSolName;
        ServerScreens.CurrentSolutionId = () => m_Pending?.Building.m_Id ?? m_CurrentSolution?.m_Id;
        ServerScreens.CurrentSolutionGold = () => m_Pending?.Gold ?? m_CurrentSolution?.m_Gold ?? 0;
        NetCenterFun.RequestFailed += OnRequestFailed;
        MessageManager.ErrorReplied += OnErrorReplied;
        Wire();
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        NetCenterFun.RequestFailed -= OnRequestFailed;
        MessageManager.ErrorReplied -= OnErrorReplied;
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        ServerScreens.SetCurrentSolName = _ => { };
        ServerScreens.CurrentSolName = () => null;
        ServerScreens.CurrentSolutionId = () => null;
        ServerScreens.CurrentSolutionGold = () => 0;
    }

    private void Wire()
    {
        if (m_Wired) return;
        m_Wired = true;
        m_Btn_Build?.onClick.AddListener(OnBuild);
        m_Btn_Close?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_CloseBtnClickSoundEffect();
            if (GuideManager.m_IsGuiding && GuideManager.m_GuideIndex == 3) return;
            GameMain.Instance.PanelCloseByZoom(transform, 0);
        });
    }

    /// <summary>Opens the panel for the selected building: its next level, or the top level when <paramref name="isMax"/>.</summary>
    public void ShowPanel(bool isMax)
    {
        GameMain.Instance.PanelOpenByZoom(transform, 0);
        m_IsMAX = isMax;
        var b = m_CurrentSolution;
        int level = b?.m_Level ?? 0;
        Sprite? picture;
        if (isMax)
        {
            if (m_Text_Coin != null) m_Text_Coin.text = MaxText;
            if (m_Text_Content != null) m_Text_Content.text = MaxText;
            picture = b?.SetImage(level);
            m_Btn_Build?.gameObject.SetActive(false);
        }
        else
        {
            if (m_Text_Coin != null) m_Text_Coin.text = (b?.m_Gold ?? 0).ToString(CultureInfo.InvariantCulture);
            if (m_Text_Content != null) m_Text_Content.text = (level + 1).ToString(CultureInfo.InvariantCulture);
            picture = b?.SetImage(level + 1);
            m_Btn_Build?.gameObject.SetActive(true);
        }
        if (m_Image_Content != null)
        {
            m_Image_Content.sprite = picture;
            m_Image_Content.enabled = picture != null;
            m_Image_Content.SetNativeSize();
        }
    }

    private void OnBuild()
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        if (m_IsMAX)
        {
            UIToast.Instance?.SetText(LocalizationManager.Instance.ShowText(8), 2);
            return;
        }
        if (m_CurrentSolution == null) return;
        if (LocalUser.m_GoldNum < m_CurrentSolution.m_Gold)
        {
            ShowNotEnoughGold();
            return;
        }
        if (!RequestUpgrade()) return;
        UITips.Instance?.Show(5);
        if (GuideManager.m_IsGuiding && GuideManager.m_GuideIndex == 3) GuideManager.Instance?.ClearDim();
    }

    /// <summary>
    /// Sends the upgrade of the selected building; false (and nothing sent) while another upgrade waits for its
    /// reply, so a double press never pays twice.
    /// </summary>
    public bool RequestUpgrade()
    {
        if (m_Pending != null)
        {
            Debuger.Log("An upgrade is on its way; the press is ignored");
            return false;
        }
        if (m_CurrentSolution == null || string.IsNullOrEmpty(m_CurrentSolName)) return false;
        m_Pending = (m_CurrentSolution, m_CurrentSolName, m_CurrentSolution.m_Gold);
        MessageManager.Instance?.SolutionUpgrade();
        if (MessageManager.Instance == null) m_Pending = null;
        return true;
    }

    /// <summary>The upgrade went through: the panel closes, the cost comes off the coins and the build plays.</summary>
    public void BuildSuccessful()
    {
        if (m_Pending is { } sent)
        {
            // The reply belongs to the building the request was sent for.
            m_CurrentSolution = sent.Building;
            m_CurrentSolName = sent.Name;
            m_CurrentSolution.m_Gold = sent.Gold;
            m_Pending = null;
        }
        GameMain.Instance.PanelCloseByZoom(transform, 0);
        LocalUser.m_GoldNum -= m_CurrentSolution?.m_Gold ?? 0;
        var view = UIMainIsland.Instance;
        if (view == null) return;
        view.SetGold();
        view.StartCoroutine(view.SolvAnim());
    }

    private void OnErrorReplied(string path, int code)
    {
        if (path == MessageCode.buildUpdate) m_Pending = null;
    }

    private void OnRequestFailed(string url)
    {
        if (MessageManager.EndpointOf(url) == MessageCode.buildUpdate) m_Pending = null;
    }
}
