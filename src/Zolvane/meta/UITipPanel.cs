using System.Globalization;
using System.Numerics;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>
/// The tip dialog: six pages, one shown at a time: not enough coins (0), give up the level (1), leave or
/// replay (2), out of moves or time (3, with the extra-moves prop and video), leave or dissolve the team (4)
/// and a free text (5). It keeps today's count of extra-moves videos.
/// </summary>
public sealed class UITipPanel : Behaviour
{
    public const string MovesProp = "鞋子";
    public const string TimeProp = "沙漏";
    public const string MoveOrTimeKey = "ad_MoveOrTime";
    public const string VideoDayKey = "dateTime_AD";
    public const int PageCount = 6;

    public static UITipPanel? Instance;

    public Button? m_Btn_Buy_0, m_Btn_Close_0;
    public Button? m_Btn_Confirm_1, m_Btn_Cancel_1;
    public Button? m_Btn_Confirm_2, m_Btn_Cancel_2;
    public Button? m_Btn_Continue_3, m_Btn_Cancel_3;
    public GameObject? m_GO_Shoes, m_GO_SandGlass;
    public Button? m_Btn_Confirm_4, m_Btn_Cancel_4;
    public Text? m_Text_5;
    public Button? m_Btn_Buy_5, m_Btn_Close_5;

    /// <summary>The video buttons of page 3 (extra moves or time) and page 0 (gold).</summary>
    public Button? m_Btn_AD_MoveOrTime, m_Btn_AD_Gold;

    private Transform? Pages => transform.childCount > 0 ? transform.GetChild(0) : null;

    protected override void Awake()
    {
        Instance = this;
        Bind(m_Btn_Buy_0, Close);
        BindClose(m_Btn_Close_0);
        Bind(m_Btn_Cancel_1, Close);
        Bind(m_Btn_Confirm_1, GiveUp);
        Bind(m_Btn_Cancel_2, () =>
        {
            Close();
            if (GameMap.m_LimitType == 0) GameCtrl_XXL.Instance?.StopCountDown();
            UIMainLogic.Instance?.CloseGamePanelAnim(false);
        });
        Bind(m_Btn_Confirm_2, () =>
        {
            var gq = UIChooseLevel.Instance?.m_CurrentGQ;
            if (gq != null) MessageManager.Instance?.CheckOneGuanQia(LocalUser.m_UserId, gq.m_Num.ToString(CultureInfo.InvariantCulture));
        });
        Bind(m_Btn_Continue_3, Continue);
        Bind(m_Btn_Cancel_3, GiveUp);
        Bind(m_Btn_Confirm_4, () =>
        {
            var net = MessageManager.Instance;
            if (LocalUser.m_MyGongHui?.m_Owner?.m_UserId == LocalUser.m_UserId) net?.DissolveGH();
            else net?.ExitGH();
        });
        Bind(m_Btn_Cancel_4, Close);
        Bind(m_Btn_Buy_5, () => UIMainLogic.Instance?.ShowShop(2));
        BindClose(m_Btn_Close_5);

        // Today's extra-moves videos: a new day starts the count again, and the day is stored so the next wake knows it.
        if (TimeTool.JudgeNewDay(VideoDayKey))
        {
            Prefs.SetInt(MoveOrTimeKey, 0);
            TimeTool.SetDateTime(VideoDayKey);
        }
        LocalUser.m_AD_AwardNumArray[(int)AdCounterIndex.MoveOrTime] = Prefs.GetInt(MoveOrTimeKey, 0);
    }

    protected override void Start()
    {
        if (Pages != null) gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The prop sent to continue a lost level, until the level reopens.</summary>
    private string? m_ContinueProp;

    protected override void Update()
    {
        // The out-of-moves page goes once the level is playable again (a prop used, or a video watched).
        var pages = Pages;
        var ctrl = GameCtrl_XXL.Instance;
        if (pages == null || pages.childCount < 4 || !pages.GetChild(3).gameObject.activeSelf || ctrl == null) return;
        if (ctrl.m_IsLost || ctrl.m_IsEndGame) return;
        if (m_ContinueProp != null && LocalUser.m_PropDic.TryGetValue(m_ContinueProp, out var used) && used.m_Num > 0) used.m_Num--;
        m_ContinueProp = null;
        pages.GetChild(3).gameObject.SetActive(false);
        Close();
    }

    private static void Bind(Button? button, Action action) => button?.onClick.AddListener(() =>
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        action();
    });

    private void BindClose(Button? button) => button?.onClick.AddListener(() =>
    {
        MusicManager.Instance.Play_CloseBtnClickSoundEffect();
        Close();
    });

    public void Close() => GameMain.Instance.PanelCloseByZoom(transform, 0);

    /// <summary>Opens the dialog on <paramref name="page"/>; a text, when given, goes into the page's "text".</summary>
    public void ShowPanel(int page, string? text)
    {
        var pages = Pages;
        if (pages == null || page < 0 || page >= pages.childCount) return;
        GameMain.Instance.PanelOpenByZoom(transform, 0);
        var shown = pages.GetChild(page);
        if (!string.IsNullOrEmpty(text) && shown.Find("text")?.GetComponent<Text>() is { } label) label.text = text;
        shown.gameObject.SetActive(true);
        for (int i = 0; i < pages.childCount; i++)
            if (i != page && pages.GetChild(i).gameObject.activeSelf) pages.GetChild(i).gameObject.SetActive(false);
        if (page == 3)
        {
            SetTipPanel3Btns();
            if (shown.Find("text")?.GetComponent<Text>() is { } title) title.text = GameMap.m_LimitType != 0 ? "Out of Moves!" : "Out of Time!";
            ShowProp();
        }
        else if (page == 0 && m_Btn_Buy_0 != null)
        {
            bool video = LocalUser.m_AD_AwardNumArray[(int)AdCounterIndex.Gold] < LocalUser.m_AD_AwardNumLimitArray[(int)AdCounterIndex.Gold];
            var buy = m_Btn_Buy_0.transform;
            buy.localPosition = video ? new Vector3(-210, buy.localPosition.Y, 0) : Vector3.Zero;
            m_Btn_AD_Gold?.gameObject.SetActive(video);
        }
    }

    /// <summary>Opens page 5 with a free text.</summary>
    public void ShowPanel(string text)
    {
        if (m_Text_5 != null) m_Text_5.text = text;
        ShowPanel(5, null);
    }

    /// <summary>Places page 3's buttons by the extra-moves videos left today.</summary>
    public void SetTipPanel3Btns()
    {
        int n = LocalUser.m_AD_AwardNumArray[(int)AdCounterIndex.MoveOrTime];
        int l = LocalUser.m_AD_AwardNumLimitArray[(int)AdCounterIndex.MoveOrTime];
        if (m_Btn_AD_MoveOrTime != null)
        {
            if (m_Btn_AD_MoveOrTime.transform.Find("Text_上限")?.GetComponent<Text>() is { } left)
                left.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", l - n, l);
            m_Btn_AD_MoveOrTime.gameObject.SetActive(n < l);
        }
        if (m_Btn_Continue_3 != null) m_Btn_Continue_3.transform.localPosition = new Vector3(n < l ? -205 : 0, -329, 0);
    }

    public static string PropOfLevel => GameMap.m_LimitType != 0 ? MovesProp : TimeProp;

    /// <summary>Page 3's prop box: the extra-moves prop on a move-limited level, the extra-time prop otherwise.</summary>
    public void ShowProp()
    {
        bool moves = GameMap.m_LimitType != 0;
        var name = PropOfLevel;
        string count = LocalUser.PropCount(name).ToString(CultureInfo.InvariantCulture);
        m_GO_Shoes?.SetActive(moves);
        m_GO_SandGlass?.SetActive(!moves);
        m_Btn_Continue_3?.transform.Find("shoes")?.gameObject.SetActive(moves);
        m_Btn_Continue_3?.transform.Find("sandglass")?.gameObject.SetActive(!moves);
        var box = moves ? m_GO_Shoes : m_GO_SandGlass;
        if (box?.transform.Find("Text_Num")?.GetComponent<Text>() is { } num) num.text = count;
    }

    /// <summary>Continue with the extra moves or time: the prop is used on the server, whose reply reopens the level.</summary>
    private void Continue()
    {
        var name = PropOfLevel;
        if (!LocalUser.m_PropDic.TryGetValue(name, out var prop) || prop.m_Num <= 0 || string.IsNullOrEmpty(prop.m_Id))
        {
            UIMainLogic.Instance?.ShowShop(3);
            return;
        }
        if (GameCtrl_XXL.Instance != null) GameCtrl_XXL.Instance.m_CurrentPropName = name;
        m_ContinueProp = name;
        MessageManager.Instance?.UseProps(prop.m_Id!);
    }

    /// <summary>Gives the level up: a lost settlement, whose reply opens the lose board.</summary>
    private void GiveUp()
    {
        if (UISettlement.Instance != null) UISettlement.Instance.m_Result = 0;
        var ctrl = GameCtrl_XXL.Instance;
        var net = MessageManager.Instance;
        if (ctrl != null && ctrl.m_IsChallenge) net?.ChallengeSettlement("fail", "0");
        else
        {
            int level = UIChooseLevel.Instance?.m_CurrentGQ?.m_Num ?? ctrl?.m_CurrentLevel ?? 0;
            net?.Settlement("fail", level.ToString(CultureInfo.InvariantCulture), (ctrl?.m_PlayerAllScores ?? 0).ToString(CultureInfo.InvariantCulture),
                (ctrl?.m_StarClass ?? 0).ToString(CultureInfo.InvariantCulture), "0");
        }
        Close();
    }
}
