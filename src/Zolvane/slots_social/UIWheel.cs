using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.SlotsSocial;

/// <summary>
/// The daily wheel: six prize segments 60 degrees apart. A spin turns the disc at 2000 degrees a second; the
/// server's segment arrives with "turntable/start" and the disc eases out onto it, landing 5 s after the start.
/// No segment within 5 s stops the disc and opens the error tip.
/// </summary>
public sealed class UIWheel : Behaviour
{
    private static UIWheel? instance;

    public static UIWheel? Instance => instance;

    public const float Speed = 2000f;
    public const int DailySpins = 5;

    public bool _isPause = true;
    public int _last;
    public int _cyclesNum = 20;
    public float _duration = 5f;
    public Transform? m_TF_ZP;
    public Button? m_Btn_Start, m_Btn_Close;
    public Transform? m_TF_Parent, m_TF_Award;
    public Button? m_Btn_CloseAward;
    public Text? m_Text_LimitNum;
    public bool m_IsGold;
    public int m_targetArea = -1;
    public Transform? m_TF_ErrorTip;
    public Button? m_Btn_ReTry, m_Btn_CloseErrorTip;
    public bool m_IsStart;
    public float m_Speed = Speed;
    public float m_time;

    /// <summary>The disc is easing onto its segment; the prize is presented when it lands.</summary>
    public bool IsStopping { get; private set; }

    /// <summary>How the spin button asks for a spin: a spin is earned by the rewarded video of type "spin".</summary>
    public static Action RequestSpin { get; set; } = () => UIMainLogic.Instance?.ADBtnClick(UIMainLogic.SpinVideoButton);

    private bool m_Started;

    protected override void Awake()
    {
        instance = this;
        MetaLinks.OpenWheel = Open;
        MetaLinks.StartWheelSpin = StartWheel;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        MetaLinks.OpenWheel = () => { };
        MetaLinks.StartWheelSpin = () => { };
    }

    protected override void Start()
    {
        if (m_Started) return;
        m_Started = true;
        m_Btn_Close?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            GameMain.Instance.PanelCloseByZoom(transform, 0);
        });
        m_Btn_CloseAward?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            if (m_TF_Award != null) GameMain.Instance.PanelCloseByZoom(m_TF_Award, 0);
        });
        m_Btn_ReTry?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            if (m_TF_ErrorTip != null) GameMain.Instance.PanelCloseByZoom(m_TF_ErrorTip, 0);
            MessageManager.Instance?.StartWheel();
        });
        m_Btn_CloseErrorTip?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            if (m_TF_ErrorTip != null) GameMain.Instance.PanelCloseByZoom(m_TF_ErrorTip, 0);
            var counts = LocalUser.m_AD_AwardNumArray;
            counts[(int)AdCounterIndex.Wheel] = Math.Max(0, counts[(int)AdCounterIndex.Wheel] - 1);
            ShowLimit(counts[(int)AdCounterIndex.Wheel]);
        });
        // The spin button is the "spin" video button: the video's reward starts the disc (the video flow plays the click).
        m_Btn_Start?.onClick.AddListener(() =>
        {
            if (m_IsStart || IsStopping) return;
            RequestSpin();
        });
        gameObject.SetActive(false);
    }

    /// <summary>Opens the panel (the island's wheel button) and asks for the segments.</summary>
    public void Open()
    {
        GameMain.Instance.PanelOpenByZoom(transform, 0);
        MessageManager.Instance?.GetWheelList();
        ShowLimit(LocalUser.m_AD_AwardNumArray[(int)AdCounterIndex.Wheel]);
    }

    /// <summary>Fills the six segments from a "turntable/List" reply.</summary>
    public void UpdateWheel(JsonObject reply)
    {
        if (ReplyJson.Arr(reply, "data") is not { } list || m_TF_Parent == null) return;
        var pictures = UIShop.Instance?.m_ShopItemDic;
        foreach (var node in list)
        {
            int r = ReplyJson.Int(node, "reorder", -1);
            if ((uint)r >= (uint)m_TF_Parent.childCount) continue;
            var segment = m_TF_Parent.GetChild(r);
            if (segment.Find("Image")?.GetComponent<RawImage>() is { } image && pictures != null)
                ShopPicture.Show(image, pictures.GetValueOrDefault(ReplyJson.Str(node, "type") ?? ""));
            if (segment.Find("Text")?.GetComponent<Text>() is { } text) text.text = "x" + ReplyJson.Str(node, "num");
        }
    }

    /// <summary>Prepares the prize of a "turntable/start" reply: coins, or the award board's picture and amount.</summary>
    public void InitAward(JsonObject reply)
    {
        var d = ReplyJson.Obj(reply, "data");
        string type = ReplyJson.Str(d, "type") ?? "";
        m_IsGold = type == "gold";
        if (m_IsGold || m_TF_Award == null || m_TF_Award.childCount == 0) return;
        var board = m_TF_Award.GetChild(0);
        if (board.Find("Image")?.GetComponent<RawImage>() is { } image)
        {
            string url = ReplyJson.Str(d, "image") ?? "";
            string? key = url.EndsWith("images/setsail.png", StringComparison.Ordinal) ? "setsail"
                : url.EndsWith("images/slotmashine.png", StringComparison.Ordinal) ? "slotmashine"
                : url.Length == 0 ? type : null;
            if (key != null) ShopPicture.Show(image, ShopPicture.Of(key));
            else DownLoadHelper.Instance.UpdateRawImg(image, url);
        }
        if (board.Find("Text")?.GetComponent<Text>() is { } text) text.text = "x" + ReplyJson.Str(d, "num");
    }

    /// <summary>
    /// The segment of a "turntable/start" reply. A reply that finds the disc still (a retry from the error tip, or a
    /// reply later than the 5-s wait) starts the turn now, so every granted prize is shown.
    /// </summary>
    public void SetTarget(int target)
    {
        if (!m_IsStart && !IsStopping && target >= 0)
        {
            if (m_TF_ErrorTip != null) GameMain.Instance.PanelCloseByZoom(m_TF_ErrorTip, 0);
            StartWheel();
            m_time = 0f;
        }
        m_targetArea = target;
    }

    /// <summary>Starts an earned spin: the disc turns freely until the segment is known.</summary>
    public void StartWheel()
    {
        MusicManager.Instance.Play_Wheel();
        m_time = 0f;
        m_IsStart = true;
        m_targetArea = -1;
        int count = LocalUser.m_AD_AwardNumArray[(int)AdCounterIndex.Wheel];
        SetBtnState(count < DailySpins);
        ShowLimit(count);
    }

    private void ShowLimit(int count)
    {
        if (m_Text_LimitNum != null) m_Text_LimitNum.text = string.Format(CultureInfo.InvariantCulture, "({0}/5)", DailySpins - count);
    }

    public void SetBtnState(bool isOn)
    {
        if (m_Btn_Start == null) return;
        if (m_Btn_Start.transform.childCount > 1) m_Btn_Start.transform.GetChild(1).gameObject.SetActive(!isOn);
        m_Btn_Start.enabled = isOn;
        if (m_Btn_Start.GetComponent<ButtonOnClickAnim>() is { } anim) anim.enabled = isOn;
    }

    protected override void Update()
    {
        if (!m_IsStart || m_TF_ZP == null) return;
        float dt = Time.deltaTime;
        var e = m_TF_ZP.localEulerAngles;
        m_TF_ZP.localEulerAngles = new Vector3(e.X, e.Y, Normalize(e.Z + m_Speed * dt));
        m_time += dt;
        if (m_time < 3f) return;
        if (m_targetArea < 0)
        {
            if (m_time < 5f) return;
            m_IsStart = false;
            if (m_TF_ErrorTip != null) GameMain.Instance.PanelOpenByZoom(m_TF_ErrorTip, 0);
            return;
        }
        if (m_time >= 4.5f - 0.3f * m_targetArea)
        {
            m_IsStart = false;
            StopAnim();
        }
    }

    private static float Normalize(float a)
    {
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }

    /// <summary>The eased stop onto <see cref="m_targetArea"/>: on in the same direction, out-quart, 0.5 + 0.3 × t seconds.</summary>
    public void StopAnim()
    {
        if (m_TF_ZP == null) return;
        int t = m_targetArea;
        float a = Normalize(m_TF_ZP.localEulerAngles.Z);
        float to = a == 0f ? 60f * t : 60f * t + 360f;
        var e = m_TF_ZP.localEulerAngles;
        m_TF_ZP.localEulerAngles = new Vector3(e.X, e.Y, a);
        IsStopping = true;
        m_TF_ZP.DOLocalRotate(new Vector3(e.X, e.Y, to), 0.5f + 0.3f * t, RotateMode.FastBeyond360).SetEase(Ease.OutQuart).OnComplete(Landed);
    }

    /// <summary>
    /// The slot screen's big coin burst, the one coin effect of every coin prize. The slot panel is hidden behind the
    /// island while the wheel shows, so the burst is lent to the wheel while it flies and then goes back.
    /// </summary>
    public void PlayCoinBurst()
    {
        var burst = UIGame_LHJ.Instance?.m_Particle_Gold_Most;
        if (burst == null) return;
        var home = burst.transform.parent;
        int sibling = burst.transform.GetSiblingIndex();
        var at = burst.transform.localPosition;
        var over = m_TF_ZP != null ? m_TF_ZP.parent ?? transform : transform;
        burst.transform.SetParent(over, false);
        burst.transform.localPosition = m_TF_ZP?.localPosition ?? Vector3.Zero;
        burst.transform.SetAsLastSibling();
        burst.Play();
        StartCoroutine(ReturnBurst(burst, home, sibling, at));
    }

    private static IEnumerator ReturnBurst(CoinBurst burst, Transform? home, int sibling, Vector3 at)
    {
        while (burst != null && burst.IsPlaying) yield return null;
        if (burst == null || home == null) yield break;
        burst.transform.SetParent(home, false);
        burst.transform.SetSiblingIndex(sibling);
        burst.transform.localPosition = at;
    }

    private void Landed()
    {
        IsStopping = false;
        _isPause = true;
        if (m_IsGold)
        {
            MusicManager.Instance.Play_RewardGold_Most();
            PlayCoinBurst();
        }
        else if (m_TF_Award != null) GameMain.Instance.PanelOpenByZoom(m_TF_Award, 0);
        MessageManager.Instance?.Login();
    }
}
