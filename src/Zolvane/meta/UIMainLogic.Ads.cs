using System.Collections;
using System.Globalization;
using System.Numerics;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Foundation.Sdk;
using Zolvane.Presentation;
using Zolvane.ServerLink;
using Zolvane.SlotsSocial;

namespace Zolvane.Meta;

// Rewarded videos: the video buttons, the ads SDK's rewarded-video events, the reward board and its close.
public sealed partial class UIMainLogic
{
    public const int AdButtonCount = 11;
    public const int AdGold = 5000;
    public const string RewardedVideoUnit = "zolvane_rewarded_video";

    /// <summary>The video button of the wheel's spin.</summary>
    public const int SpinVideoButton = 7;

    /// <summary>The gold videos of the team panel and of the shop's gold tab, the board's rocket video and the slot screen's spin video.</summary>
    public const int TeamVideoButton = 3, ShopVideoButton = 4, RocketVideoButton = 5, SlotScreenVideoButton = 10;

    /// <summary>What each video button grants: type, amount (-1: the level's coins, -2: unchanged) and its analytics event.</summary>
    public static readonly (string Type, int Num, string? Event)[] AdButtons =
    [
        ("sail", 1, "Event_AD_Choose"), ("gold", AdGold, "Event_Ad_Main"), ("slot", 1, "Event_AD_Slot"), ("gold", AdGold, "Event_AD_Team"),
        ("gold", AdGold, null), ("rocket", 1, "Event_AD_Game"), ("complete", -1, "Event_AD_Settlement"), ("spin", 1, "Event_AD_DailySpin"),
        ("fail", -2, "Event_AD_AddMovesOrTime"), ("gold", AdGold, "Event_Ad_Main"), ("slot", 1, "Event_AD_Slot"),
    ];

    /// <summary>The pending reward: set by a click, taken by the reward of the video shown for it.</summary>
    public string m_ADType = "";
    public int m_ADNum;

    /// <summary>The reward being reported and shown on the reward board.</summary>
    public string m_ADRewardType = "";

    public List<string> _rewardedVideoAdUnits = new();
    public int m_ADUnitsIndex;
    public bool m_IsLoaded;

    /// <summary>Coins of a gold video.</summary>
    public int m_ADAwardGold = AdGold;

    /// <summary>The video buttons by index; the screens that hold them put them here.</summary>
    public Button?[] m_Btns_AD = new Button?[AdButtonCount];

    /// <summary>The reward board: its first child holds "奖励" with the rows "金币", "老虎机次数", "出航次数" and "火箭".</summary>
    public Transform? m_TF_ADRewardBoard;
    public Button? m_Btn_CloseADReward;
    public GameObject? m_Anim_SlotFly, m_Anim_SailFly;

    private bool m_AdsHooked;

    /// <summary>The ads SDK for the app's rewarded-video unit, the ten event handlers and the video buttons.</summary>
    public void HookRewardedVideos()
    {
        ServerScreens.AdType = () => m_ADRewardType;
        LevelScreens.AdWatched = reply =>
        {
            // The server paid the gold: the coin fly counts up to its balance.
            if (m_ADRewardType is "gold" or "complete" && UIChooseLevel.Instance is { } map && ReplyJson.Has(reply, "goldNum"))
                map.m_GoldAfterFly = ReplyJson.Int(reply, "goldNum");
            InitADAwardBoard();
        };
        m_TF_ADRewardBoard?.gameObject.SetActive(false);
        m_Btn_CloseADReward?.onClick.AddListener(CloseADAwardBoardBtnEvent);
        for (int i = 0; i < m_Btns_AD.Length; i++)
        {
            int index = i;
            m_Btns_AD[i]?.onClick.AddListener(() => ADBtnClick(index));
        }
        if (m_AdsHooked) return;
        m_AdsHooked = true;
        _rewardedVideoAdUnits = [RewardedVideoUnit];
        var ads = AdsStandIn.Current;
        ads.SdkInitialized += OnSdkInitializedEvent;
        ads.RewardedVideoLoaded += OnRewardedVideoLoadedEvent;
        ads.RewardedVideoFailed += OnRewardedVideoFailedEvent;
        ads.RewardedVideoShown += OnRewardedVideoShownEvent;
        ads.RewardedVideoFailedToPlay += OnRewardedVideoFailedToPlayEvent;
        ads.RewardedVideoClicked += OnRewardedVideoClickedEvent;
        ads.RewardedVideoLeavingApplication += OnRewardedVideoLeavingApplicationEvent;
        ads.RewardedVideoClosed += OnRewardedVideoClosedEvent;
        ads.RewardedVideoExpired += OnRewardedVideoExpiredEvent;
        ads.RewardedVideoReceivedReward += OnRewardedVideoReceivedRewardEvent;
        ads.LoadPlugins(_rewardedVideoAdUnits);
        RefreshAdBtn();
    }

    private void UnhookRewardedVideos()
    {
        if (!m_AdsHooked) return;
        m_AdsHooked = false;
        var ads = AdsStandIn.Current;
        ads.SdkInitialized -= OnSdkInitializedEvent;
        ads.RewardedVideoLoaded -= OnRewardedVideoLoadedEvent;
        ads.RewardedVideoFailed -= OnRewardedVideoFailedEvent;
        ads.RewardedVideoShown -= OnRewardedVideoShownEvent;
        ads.RewardedVideoFailedToPlay -= OnRewardedVideoFailedToPlayEvent;
        ads.RewardedVideoClicked -= OnRewardedVideoClickedEvent;
        ads.RewardedVideoLeavingApplication -= OnRewardedVideoLeavingApplicationEvent;
        ads.RewardedVideoClosed -= OnRewardedVideoClosedEvent;
        ads.RewardedVideoExpired -= OnRewardedVideoExpiredEvent;
        ads.RewardedVideoReceivedReward -= OnRewardedVideoReceivedRewardEvent;
    }

    /// <summary>A click on video button <paramref name="a"/>: records its reward and shows a video or asks for one.</summary>
    public void ADBtnClick(int a)
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        if ((uint)a < (uint)AdButtons.Length)
        {
            var (type, num, evt) = AdButtons[a];
            m_ADType = type;
            if (num == -1) m_ADNum = GameCtrl_XXL.Instance?.m_AwardGold ?? 0;
            else if (num >= 0) m_ADNum = num;
            if (evt != null) MessageManager.Instance?.FireBaseEvent(evt);
        }
        Debuger.Log("广告按钮点击  " + m_ADType);
        StartCoroutine(WaitADLoad());
    }

    /// <summary>Shows the loaded video, or asks for one and says it will be ready soon.</summary>
    public IEnumerator WaitADLoad()
    {
        var ads = AdsStandIn.Current;
        if (m_IsLoaded && m_ADUnitsIndex < _rewardedVideoAdUnits.Count) ads.ShowRewardedVideo(_rewardedVideoAdUnits[m_ADUnitsIndex]);
        else
        {
            if (m_ADUnitsIndex < _rewardedVideoAdUnits.Count) ads.RequestRewardedVideo(_rewardedVideoAdUnits[m_ADUnitsIndex]);
            UIFloatTip.Instance?.ShowText(LocalizationManager.Instance.ShowText(75, "", "", ""));
        }
        yield break;
    }

    public void ShowRewardVideo() => StartCoroutine(WaitADLoad());

    public void LoadRewardedVideo() { }

    private void RequestCurrentVideo()
    {
        if (m_ADUnitsIndex < _rewardedVideoAdUnits.Count) AdsStandIn.Current.RequestRewardedVideo(_rewardedVideoAdUnits[m_ADUnitsIndex]);
    }

    public void OnSdkInitializedEvent(string adUnit) => RequestCurrentVideo();

    public void OnRewardedVideoLoadedEvent(string adUnit) => m_IsLoaded = true;

    public void OnRewardedVideoFailedEvent(string adUnit, string error)
    {
        Debuger.LogError("rewarded video failed to load: " + error);
        m_ADUnitsIndex++;
        if (m_ADUnitsIndex < _rewardedVideoAdUnits.Count) RequestCurrentVideo();
        else m_ADUnitsIndex = 0;
    }

    public void OnRewardedVideoShownEvent(string adUnit) => m_IsLoaded = false;

    public void OnRewardedVideoFailedToPlayEvent(string adUnit, string error)
    {
        Debuger.LogError("rewarded video failed to play: " + error);
        UIFloatTip.Instance?.ShowText(LocalizationManager.Instance.ShowText(75, "", "", ""));
    }

    public void OnRewardedVideoClickedEvent(string adUnit) => Debuger.Log("rewarded video clicked " + adUnit);

    public void OnRewardedVideoLeavingApplicationEvent(string adUnit) => Debuger.Log("rewarded video leaves the app " + adUnit);

    public void OnRewardedVideoClosedEvent(string adUnit)
    {
        UITips.Instance?.Hide();
        m_IsLoaded = false;
        RequestCurrentVideo();
    }

    public void OnRewardedVideoExpiredEvent(string adUnit)
    {
        m_IsLoaded = false;
        UIFloatTip.Instance?.ShowText(LocalizationManager.Instance.ShowText(75, "", "", ""));
    }

    /// <summary>
    /// The reward of a watched video goes to the click that asked for it, once: a second reward, or one for a video
    /// no button asked for, grants nothing.
    /// </summary>
    public void OnRewardedVideoReceivedRewardEvent(string adUnit, string label, float amount)
    {
        Debuger.Log("rewarded video reward " + adUnit + " " + label + " " + amount.ToString(CultureInfo.InvariantCulture));
        string type = m_ADType;
        m_ADType = "";
        if (type.Length == 0)
        {
            Debuger.Log("no video button asked for this reward; nothing is granted");
            return;
        }
        m_ADRewardType = type;
        if (type != "fail")
        {
            MessageManager.Instance?.WatchAd(type, m_ADNum);
            // The disc turns at once; the "goods/ad" reply asks for the segment it stops on.
            if (type == "spin") MetaLinks.StartWheelSpin();
            return;
        }
        int watched = LocalUser.m_AD_AwardNumArray[(int)AdCounterIndex.MoveOrTime] + 1;
        LocalUser.m_AD_AwardNumArray[(int)AdCounterIndex.MoveOrTime] = watched;
        Prefs.SetInt(UITipPanel.MoveOrTimeKey, watched);
        GameCtrl_XXL.Instance?.UseAssistantProp(true);
        RefreshAdBtn();
    }

    /// <summary>The "goods/ad" reply: the video is counted and its reward board opens.</summary>
    public void InitADAwardBoard()
    {
        var rows = m_TF_ADRewardBoard != null && m_TF_ADRewardBoard.childCount > 0 ? m_TF_ADRewardBoard.GetChild(0).Find("奖励") : null;
        for (int i = 0; rows != null && i < rows.childCount; i++) rows.GetChild(i).gameObject.SetActive(false);
        string? row = null;
        var counts = LocalUser.m_AD_AwardNumArray;
        switch (m_ADRewardType)
        {
            case "gold":
                counts[(int)AdCounterIndex.Gold]++;
                SetCoinsRow(rows, m_ADAwardGold);
                row = "金币";
                break;
            case "slot":
                counts[(int)AdCounterIndex.Slot]++;
                if (UIGame_LHJ.Instance?.m_TF_ADTipBoard is { } tip) GameMain.Instance.PanelCloseByZoom(tip, 0);
                row = "老虎机次数";
                break;
            case "sail":
                counts[(int)AdCounterIndex.Sail]++;
                row = "出航次数";
                break;
            case "spin":
                counts[(int)AdCounterIndex.Wheel]++;
                MessageManager.Instance?.StartWheel();
                break;
            case "rocket":
                counts[(int)AdCounterIndex.Rocket]++;
                MessageManager.Instance?.GetAllProps(PropCategory.CustomsPass);
                row = "火箭";
                break;
            case "complete":
                if (GameCtrl_XXL.Instance is { } ctrl)
                {
                    ctrl.m_AwardGold *= 2;
                    SetCoinsRow(rows, ctrl.m_AwardGold);
                }
                row = "金币";
                break;
        }
        RefreshAdBtn();
        if (row == null || m_TF_ADRewardBoard == null) return;
        GameMain.Instance.PanelOpenByZoom(m_TF_ADRewardBoard, 0);
        rows?.Find(row)?.gameObject.SetActive(true);
    }

    private static void SetCoinsRow(Transform? rows, int coins)
    {
        if (rows?.Find("金币")?.GetComponentInChildren<Text>(includeInactive: true) is { } text)
            text.text = string.Format(CultureInfo.InvariantCulture, "GAIN {0} COINS", coins);
    }

    /// <summary>The reward board's close: the reward is played (coins fly, a spin or sailing flies home, or the board is left as a win).</summary>
    public void CloseADAwardBoardBtnEvent()
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        m_TF_ADRewardBoard?.gameObject.SetActive(false);
        Debuger.Log("关闭广告奖励面板" + m_ADRewardType);
        switch (m_ADRewardType)
        {
            case "gold": UIChooseLevel.Instance?.GoldFlyAnim(m_ADAwardGold); break;
            case "slot": StartCoroutine(SlotFlyAnim()); break;
            case "sail": StartCoroutine(SailFlyAnim()); break;
            case "complete": UISettlement.Instance?.CloseWin(); break;
        }
    }

    public IEnumerator SlotFlyAnim()
    {
        yield return Fly(m_Anim_SlotFly);
        LocalUser.m_SlotNum++;
        ServerScreens.SetSlot();
    }

    public IEnumerator SailFlyAnim()
    {
        yield return Fly(m_Anim_SailFly);
        LocalUser.m_SailNum++;
        ServerScreens.SetQiHang();
    }

    private static IEnumerator Fly(GameObject? effect)
    {
        if (effect == null) yield break;
        effect.SetActive(true);
        var icon = effect.transform;
        icon.localScale = Vector3.One;
        icon.DOScale(0.4f, 1f);
        yield return new WaitForSeconds(1f);
        effect.SetActive(false);
    }

    /// <summary>The video buttons' labels: videos left today of their limit, and the gold amount; the island's too.</summary>
    public void RefreshAdBtn()
    {
        m_ADAwardGold = AdGold;
        LabelAdButtons(m_Btns_AD);
        UIMainIsland.Instance?.RefreshAdBtn();
    }

    /// <summary>Labels video buttons by their index: "Text_上限" the videos left today of the limit, "Text_奖励" the gold.</summary>
    public static void LabelAdButtons(IReadOnlyList<Button?> buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        void Limit(int button, AdCounterIndex counter)
        {
            int l = LocalUser.m_AD_AwardNumLimitArray[(int)counter];
            int r = l - LocalUser.m_AD_AwardNumArray[(int)counter];
            if (button < buttons.Count && buttons[button]?.transform.Find("Text_上限")?.GetComponent<Text>() is { } text)
                text.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", r, l);
        }
        void Reward(int button)
        {
            if (button < buttons.Count && buttons[button]?.transform.Find("Text_奖励")?.GetComponent<Text>() is { } text)
                text.text = AdGold.ToString(CultureInfo.InvariantCulture);
        }
        Limit(0, AdCounterIndex.Sail);
        Reward(1);
        Limit(1, AdCounterIndex.Gold);
        Limit(2, AdCounterIndex.Slot);
        Reward(3);
        Reward(4);
        Limit(8, AdCounterIndex.MoveOrTime);
    }
}
