using System.Globalization;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;

namespace Zolvane.Meta;

/// <summary>
/// The tutorial: numbered steps shown on an overlay above every panel, each shown until it is stored as done
/// ("Guide" plus the step number = 1). A step ends by its own button (which does the game action it points
/// at), by the common text box's OK, by a swipe on the overlay, or by an action elsewhere in the game. The
/// overlay dims everything but the step's target and takes every tap but the one on the target. The step
/// actions and their targets live in the other half of the class.
/// </summary>
public sealed partial class GuideManager : Behaviour
{
    public const string StepKey = "Guide";

    /// <summary>Steps 0 to 49 are cached; the steps in use are 1 to 39.</summary>
    public const int CacheSize = 50;

    /// <summary>The dimming layer's alpha (of 255) on a dimmed step.</summary>
    public const int DimAlpha = 170;

    public static GuideManager? Instance;

    /// <summary>The step last shown.</summary>
    public static int m_GuideIndex;

    /// <summary>A step is on screen and not finished; other screens wait frame by frame while it is set.</summary>
    public static bool m_IsGuiding;

    /// <summary>The overlay: child 0 the dimming layer, then one child "Guide" + n for each step with a pointer or a button.</summary>
    public Transform? m_TF_Guide;

    public GameObject? m_GO_CommonGuide;
    public Text? m_Text_CommonGuide;
    public Button? m_Btn_CommonGuideOK;

    /// <summary>Steps known to be done, by step number.</summary>
    public bool[] m_IsGuideArray = new bool[CacheSize];

    /// <summary>The text of each text-box step (built-in text ids).</summary>
    public static readonly IReadOnlyDictionary<int, int> StepTexts = new Dictionary<int, int>
    {
        [6] = 74,
        [7] = 27,
        [8] = 28,
        [9] = 29,
        [13] = 30,
        [14] = 31,
        [15] = 32,
        [16] = 33,
        [17] = 34,
        [18] = 35,
        [19] = 36,
        [20] = 37,
        [21] = 38,
        [22] = 39,
        [24] = 57,
        [25] = 58,
        [26] = 59,
        [27] = 58,
        [28] = 59,
        [29] = 58,
        [30] = 59,
        [31] = 60,
        [32] = 61,
        [33] = 62,
        [34] = 70,
        [35] = 71,
        [38] = 73,
        [39] = 74,
    };

    /// <summary>The step the OK of a text-box step leads on to.</summary>
    public static readonly IReadOnlyDictionary<int, int> NextSteps = new Dictionary<int, int>
    {
        [13] = 14,
        [14] = 15,
        [22] = 23,
        [34] = 35,
        [38] = 4,
    };

    private bool m_OkRunning;

    public GuideDim? Dim => m_TF_Guide != null && m_TF_Guide.childCount > 0 ? m_TF_Guide.GetChild(0).GetComponent<GuideDim>() : null;

    /// <summary>The overlay is on screen.</summary>
    public bool IsOverlayShown => m_TF_Guide != null && m_TF_Guide.gameObject.activeSelf;

    protected override void Awake()
    {
        Instance = this;
        m_GuideIndex = 0;
        m_IsGuiding = false;
        m_IsGuideArray = new bool[CacheSize];
        m_TF_Guide?.gameObject.SetActive(false);
        m_GO_CommonGuide?.SetActive(false);
        m_Btn_CommonGuideOK?.onClick.AddListener(OnCommonGuideOK);
        WireStepButtons();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start() => StartCoroutine(ResumeAfterLogin());

    private static string Key(int index) => StepKey + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether step <paramref name="index"/> is done: once found done it stays done for the run; a step not done is read again at every ask.</summary>
    public static bool JudgeIsGuided(int index)
    {
        var cache = Instance?.m_IsGuideArray;
        bool inCache = cache != null && index >= 0 && index < cache.Length;
        if (inCache && cache![index]) return true;
        int stored = Prefs.GetInt(Key(index), 0);
        Debuger.Log("Guide" + index.ToString(CultureInfo.InvariantCulture) + "   " + stored.ToString(CultureInfo.InvariantCulture));
        if (inCache) cache![index] = stored == 1;
        return stored == 1;
    }

    /// <summary>The same as <see cref="JudgeIsGuided"/>, for callers written against its earlier name.</summary>
    public static bool IsDone(int index) => JudgeIsGuided(index);

    /// <summary>Stores step <paramref name="index"/> as done.</summary>
    public static void SaveGuideIndex(int index)
    {
        Prefs.SetInt(Key(index), 1);
        var cache = Instance?.m_IsGuideArray;
        if (cache != null && index >= 0 && index < cache.Length) cache[index] = true;
    }

    /// <summary>Stores the current step as done.</summary>
    public static void CompleteGuide() => SaveGuideIndex(m_GuideIndex);

    /// <summary>Kept for the scene binding; it has no effect.</summary>
    public void CheckCurrentGuideIndex() { }

    /// <summary>Shows step <paramref name="index"/> unless it is done.</summary>
    public static void ShowGuide(int index)
    {
        if (Instance == null)
        {
            EngineRuntime.Current?.Log.Error("No tutorial in the scene; step " + index.ToString(CultureInfo.InvariantCulture) + " is not shown");
            return;
        }
        Instance.Show(index);
    }

    /// <summary>
    /// When step <paramref name="step"/> is current (and guiding, when <paramref name="requireGuiding"/>): completes
    /// it and shows <paramref name="next"/>; when that one is done already, the overlay goes, so nothing waits on a
    /// step that is no longer there.
    /// </summary>
    public static void Advance(int step, int next, bool requireGuiding = true)
    {
        if (m_GuideIndex != step || (requireGuiding && !m_IsGuiding)) return;
        CompleteGuide();
        if (JudgeIsGuided(next))
        {
            if (Instance != null && Instance.m_ShowingStep == step) Instance.EndStep();
            return;
        }
        ShowGuide(next);
    }

    private void Show(int index)
    {
        if (JudgeIsGuided(index)) return;
        if (m_TF_Guide == null)
        {
            EngineRuntime.Current?.Log.Error("The tutorial has no overlay; step " + index.ToString(CultureInfo.InvariantCulture) + " is not shown");
            return;
        }
        m_TF_Guide.gameObject.SetActive(true);
        m_GuideIndex = index;
        m_IsGuiding = true;
        m_ShowingStep = index;
        m_StepActed = false;
        m_WaitingForList = false;
        m_TargetMissingFor = 0f;
        Dim?.ClearHole();
        var child = StepChild(index);
        // A new step replaces the pointer of the one before.
        for (int i = 1; i < m_TF_Guide.childCount; i++)
        {
            var c = m_TF_Guide.GetChild(i);
            if (c != child && c.gameObject != m_GO_CommonGuide) c.gameObject.SetActive(false);
        }
        if (child != null) GameMain.Instance.PanelOpenByZoom(child, 0);
        switch (index)
        {
            case 1 or 2 or 5 or 12 or 23 or 36 or 37:
                if (m_GO_CommonGuide != null) m_GO_CommonGuide.SetActive(false);
                if (index == 2) BeginWaitForList();
                break;
            case 3:
            case 4:
                SetDim(DimAlpha);
                if (m_GO_CommonGuide != null) m_GO_CommonGuide.SetActive(false);
                break;
            case 10:
                Dim?.gameObject.SetActive(false);
                if (m_GO_CommonGuide != null) m_GO_CommonGuide.SetActive(false);
                break;
            case 11:
                if (m_GO_CommonGuide != null) m_GO_CommonGuide.SetActive(false);
                break;
            default:
                ShowCommonBox(index);
                break;
        }
        if (index != 10) Dim?.gameObject.SetActive(true);
        Debuger.Log("tutorial step " + index.ToString(CultureInfo.InvariantCulture));
    }

    private void ShowCommonBox(int index)
    {
        if (m_GO_CommonGuide == null) return;
        if (StepTexts.TryGetValue(index, out int text) && m_Text_CommonGuide != null)
            m_Text_CommonGuide.text = LocalizationManager.Instance.ShowText(text);
        GameMain.Instance.PanelOpenByZoom(m_GO_CommonGuide.transform, 0);
    }

    /// <summary>The child "Guide" + n of the overlay, or null.</summary>
    public Transform? StepChild(int index) => m_TF_Guide?.Find(StepKey + index.ToString(CultureInfo.InvariantCulture));

    /// <summary>The dimming layer becomes black with the given alpha (of 255).</summary>
    public void SetDim(int alpha)
    {
        if (Dim is { } dim) dim.color = new Color(0f, 0f, 0f, alpha / 255f);
    }

    /// <summary>The building panel's upgrade during step 3: the overlay shows again with a fully transparent dimming layer.</summary>
    public void ClearDim()
    {
        m_TF_Guide?.gameObject.SetActive(true);
        SetDim(0);
    }

    private void OnCommonGuideOK()
    {
        if (m_OkRunning || m_GO_CommonGuide == null || m_GO_CommonGuide.transform.childCount == 0) return;
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        m_OkRunning = true;
        var box = m_GO_CommonGuide.transform.GetChild(0);
        box.DOScale(0f, 0.2f).OnComplete(() =>
        {
            m_OkRunning = false;
            m_TF_Guide?.gameObject.SetActive(false);
            m_GO_CommonGuide.SetActive(false);
            box.localScale = System.Numerics.Vector3.One;
            m_IsGuiding = false;
            m_ShowingStep = 0;
            int done = m_GuideIndex;
            CompleteGuide();
            if (NextSteps.TryGetValue(done, out int next)) ShowGuide(next);
        });
    }

    /// <summary>Hides the step's pointer and the overlay, and clears the guiding flag.</summary>
    public void EndStep()
    {
        HideStep(m_ShowingStep);
        m_TF_Guide?.gameObject.SetActive(false);
        m_GO_CommonGuide?.SetActive(false);
        m_IsGuiding = false;
        m_ShowingStep = 0;
    }

    private void HideStep(int index)
    {
        StepChild(index)?.gameObject.SetActive(false);
        if (index == m_ShowingStep) Dim?.ClearHole();
    }

    /// <summary>
    /// A tap on the island during step 10 (the sneak): the step is done, the dimming layer comes back for the
    /// next step and the overlay goes.
    /// </summary>
    public static void IslandTapped()
    {
        if (!m_IsGuiding || m_GuideIndex != 10) return;
        m_IsGuiding = false;
        CompleteGuide();
        var guide = Instance;
        if (guide == null) return;
        guide.Dim?.gameObject.SetActive(true);
        guide.StepChild(10)?.gameObject.SetActive(false);
        guide.m_TF_Guide?.gameObject.SetActive(false);
        guide.m_ShowingStep = 0;
    }
}
