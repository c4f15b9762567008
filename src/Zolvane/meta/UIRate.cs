using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>
/// The rate-us prompt after a big win: one to five stars; five open the store page and end the prompt for good.
/// It shows at most three times in a window that stored counters keep across launches.
/// </summary>
public sealed class UIRate : Behaviour
{
    public static UIRate? Instance;

    public const string IsRateKey = "isRate", CurrentTimeKey = "currentTime", LeftTimeKey = "leftTime", DailyCountKey = "dailyCount";

    /// <summary>The stored form of "currentTime": the invariant round-trip form, read back whatever the culture.</summary>
    public const string TimeFormat = "o";

    public Button? m_Btn_Confirm, m_Btn_Close, m_Btn_CloseGrateBoard;
    public Transform? m_TF_AllStar;
    public GameObject? m_GrateBoard;
    public int m_Rate;
    public int m_Limit = 5000;
    public int m_ShowTime;

    /// <summary>The local time now; tests set it.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    protected override void Awake()
    {
        Instance = this;
        SlotsSocial.SlotLinks.ShowRate = ShowRate;
        m_Btn_Confirm?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            if (m_Rate == 4)
            {
                Prefs.SetInt(IsRateKey, 1);
                Application.OpenURL(LocalUser.m_AndroidUrl);
            }
            else UIFloatTip.Instance?.ShowText(LocalizationManager.Instance.ShowText(76));
            GameMain.Instance.PanelCloseByZoom(transform, 0);
        });
        m_Btn_Close?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_CloseBtnClickSoundEffect();
            GameMain.Instance.PanelCloseByZoom(transform, 0);
        });
        m_Btn_CloseGrateBoard?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_CloseBtnClickSoundEffect();
            if (m_GrateBoard != null) GameMain.Instance.PanelCloseByZoom(m_GrateBoard.transform, 0);
        });
        MetaLinks.SetRateCount = () => m_ShowTime = JudgeTime();
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        MetaLinks.SetRateCount = () => { };
        SlotsSocial.SlotLinks.ShowRate = _ => false;
    }

    /// <summary>
    /// The showings made in the current window after the launch check. The window restarts when the whole hours
    /// since the last check reach "leftTime"; a stored time that cannot be read starts a new window.
    /// </summary>
    public static int JudgeTime()
    {
        if (Prefs.GetInt(IsRateKey, 0) == 1) return 3;
        var now = Now();
        string stored = Prefs.GetString(CurrentTimeKey, "");
        if (stored.Length == 0)
        {
            Prefs.SetString(CurrentTimeKey, now.ToString(TimeFormat, CultureInfo.InvariantCulture));
            Prefs.SetInt(LeftTimeKey, 24 - now.Hour);
            Prefs.SetInt(DailyCountKey, 0);
            return 0;
        }
        bool read = DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var then);
        if (!read || (now - then).TotalHours >= Prefs.GetInt(LeftTimeKey, 0)) Prefs.SetInt(DailyCountKey, 0);
        Prefs.SetString(CurrentTimeKey, now.ToString(TimeFormat, CultureInfo.InvariantCulture));
        return Prefs.GetInt(DailyCountKey, 0);
    }

    public void DailyShow() => m_ShowTime = JudgeTime();

    /// <summary>Opens the prompt for a win of <paramref name="num"/> coins (−1: any win) when it is allowed.</summary>
    public bool ShowRate(int num)
    {
        if (LocalUser.m_MaxLevel == 0 || (num != -1 && num < m_Limit) || m_ShowTime > 2 || Prefs.GetInt(IsRateKey, 0) == 1) return false;
        GameMain.Instance.PanelOpenByZoom(transform, 0);
        m_ShowTime++;
        Prefs.SetInt(DailyCountKey, m_ShowTime);
        for (int i = 0; m_TF_AllStar != null && i < m_TF_AllStar.childCount; i++)
            if (m_TF_AllStar.GetChild(i).childCount > 0) m_TF_AllStar.GetChild(i).GetChild(0).localScale = Vector3.Zero;
        if (m_Btn_Confirm != null && m_Btn_Confirm.transform.childCount > 0) m_Btn_Confirm.transform.GetChild(0).gameObject.SetActive(true);
        m_Rate = 0;
        return true;
    }
}
