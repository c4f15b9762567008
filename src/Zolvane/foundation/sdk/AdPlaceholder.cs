using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Foundation.Sdk;

/// <summary>
/// A shown ad on the desktop: a full-screen overlay with a dark backdrop, a "Video" panel (tapping it counts as
/// a click) and a countdown. When the countdown ends a rewarded video pays its reward and the close button
/// appears; the overlay closes on that button or by itself a little later. Counts unscaled time, so a paused
/// game does not hold it. Leaving early (the overlay destroyed from outside) still reports the close.
/// </summary>
public sealed class AdPlaceholder : Behaviour
{
    public const string RootName = "AdPlaceholder";
    public const string PanelPath = RootName + "/Backdrop/Panel";
    public const string CountdownPath = PanelPath + "/Text_Countdown";
    public const string ClosePath = RootName + "/Backdrop/Btn_Close";
    public const float CountdownSeconds = 3f;
    public const float AutoCloseSeconds = 2f;
    public const int SortingOrder = 30000;

    [NonCloned] private AdsStandIn? m_Owner;
    [NonCloned] private Text? m_Countdown;
    [NonCloned] private GameObject? m_Close;
    private float m_Left = CountdownSeconds;
    private float m_CloseIn = AutoCloseSeconds;
    private int m_Shown = -1;
    private bool m_Counted, m_Closed;

    public AdKind Kind { get; private set; }
    public string AdUnit { get; private set; } = "";

    /// <summary>True once the countdown has run out.</summary>
    public bool CountdownEnded => m_Counted;

    /// <summary>The whole seconds still shown on the countdown.</summary>
    public int SecondsShown => m_Shown;

    internal static AdPlaceholder Open(AdsStandIn owner, AdKind kind, string adUnit)
    {
        var root = new GameObject(RootName, true);
        DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        if (EventSystem.current == null) root.AddComponent<EventSystem>();

        var p = root.AddComponent<AdPlaceholder>();
        p.m_Owner = owner;
        p.Kind = kind;
        p.AdUnit = adUnit;

        var backdrop = Node("Backdrop", root);
        Stretch(backdrop);
        backdrop.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.85f); // takes every touch below

        var panel = Node("Panel", backdrop);
        Place(panel, new Vector2(0, 60), new Vector2(900, 560));
        panel.AddComponent<Image>().color = new Color(0.16f, 0.18f, 0.24f, 1f);
        panel.AddComponent<Button>().onClick.AddListener(p.Clicked);

        var title = Label(Node("Text_Title", panel), kind == AdKind.RewardedVideo ? "Video" : "Interstitial", 96);
        Place(title.gameObject, new Vector2(0, 90), new Vector2(860, 140));
        var unit = Label(Node("Text_Unit", panel), adUnit, 34);
        Place(unit.gameObject, new Vector2(0, -10), new Vector2(860, 60));
        p.m_Countdown = Label(Node("Text_Countdown", panel), "", 120);
        Place(p.m_Countdown.gameObject, new Vector2(0, -150), new Vector2(300, 160));

        var close = Node("Btn_Close", backdrop);
        Place(close, new Vector2(0, -420), new Vector2(360, 130));
        close.AddComponent<Image>().color = new Color(0.95f, 0.64f, 0.14f, 1f);
        close.AddComponent<Button>().onClick.AddListener(p.Close);
        var closeLabel = Label(Node("Text", close), "Close", 56);
        Place(closeLabel.gameObject, Vector2.Zero, new Vector2(360, 130));
        close.SetActive(false);
        p.m_Close = close;

        p.ShowSeconds();
        StandInLog.Info($"showing a placeholder {(kind == AdKind.RewardedVideo ? "rewarded video" : "interstitial")} for '{adUnit}'");
        return p;
    }

    protected override void Update()
    {
        if (m_Closed) return;
        float dt = Time.unscaledDeltaTime;
        if (!m_Counted)
        {
            m_Left -= dt;
            ShowSeconds();
            if (m_Left > 0f) return;
            m_Counted = true;
            if (IsAlive(m_Close)) m_Close.SetActive(true);
            m_Owner?.OnCountdownEnded(this);
            return;
        }
        m_CloseIn -= dt;
        if (m_CloseIn <= 0f) Close();
    }

    private void ShowSeconds()
    {
        int s = Math.Max(0, (int)MathF.Ceiling(m_Left));
        if (s == m_Shown) return;
        m_Shown = s;
        if (IsAlive(m_Countdown)) m_Countdown.text = s.ToString(CultureInfo.InvariantCulture);
    }

    private void Clicked()
    {
        if (!m_Closed) m_Owner?.OnPlaceholderClicked(this);
    }

    /// <summary>Closes the overlay and reports it; the close button only shows once the countdown has ended.</summary>
    public void Close()
    {
        if (!Finish()) return;
        Destroy(gameObject);
    }

    protected override void OnDestroy() => Finish();

    private bool Finish()
    {
        if (m_Closed) return false;
        m_Closed = true;
        m_Owner?.OnPlaceholderClosed(this);
        return true;
    }

    private static GameObject Node(string name, GameObject parent)
    {
        var go = new GameObject(name, true);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static Text Label(GameObject go, string text, int size)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.color = Color.white;
        t.raycastTarget = false;
        return t;
    }

    private static void Stretch(GameObject go) => go.rectTransform!.Fill();

    private static void Place(GameObject go, Vector2 position, Vector2 size)
    {
        var rt = go.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }
}
