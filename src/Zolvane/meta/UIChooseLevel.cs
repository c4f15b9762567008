using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using System.Xml.Linq;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>
/// The level map: one player's levels as buttons along a tall scrolling path with their stars and a marker on
/// the level to play next; a tap opens the level's challenge board, whose start button starts it on the
/// server. The map is the own one or, after a mate's island was shown, that player's (a challenge). The
/// challenge board, the start and the coin fly live in the other half of the class.
/// </summary>
public sealed partial class UIChooseLevel : Behaviour
{
    public const int PageCount = 12;
    public const float PageUnits = 2160f;
    public static readonly string[] PageTemplates = ["coordinate1", "coordinate2", "coordinate1", "coordinate2", "coordinate3", "coordinate4",
        "coordinate3", "coordinate4", "coordinate5", "coordinate6", "coordinate5", "coordinate6"];

    public static UIChooseLevel? Instance;

    public BasePlayer m_CurrentPlayer = new();
    public List<GuanQia> m_GuanQiaList = new();
    public GuanQia? m_CurrentGQ;
    public int m_ChallengeScore;
    public int m_ChallengeIslandLevel;
    public int m_MaxLevel = 210;
    public int m_ShowNum = 15;
    public int m_PageHeight = 1740;
    public float xLength = 108, yLength = 108;
    public int m_MaxPage, m_CurrentPage;
    public Vector3 pos;

    /// <summary>Parent of the level buttons: child k is level k + 1.</summary>
    public Transform? m_TF_AllLevelPar;

    /// <summary>The scrolled content.</summary>
    public RectTransform? m_Content;

    /// <summary>The older name of the scrolled content.</summary>
    public RectTransform? m_TF_Content { get => m_Content; set => m_Content = value; }

    /// <summary>The next-level marker.</summary>
    public Transform? m_TF_Current;

    /// <summary>A layer over the level buttons, at the same origin, that carries the marker.</summary>
    public Transform? m_TF_MarkerLayer;

    public GameObject? m_GO_Self, m_GO_Other;
    public Button? m_Btn_Menu, m_Btn_Setting, m_Btn_Buy1, m_Btn_Buy2;

    // Developer level chooser.
    public Button? m_Btn_ChooseRandom, m_Btn_Start, m_Btn_CloseChoosePanel;
    public GameObject? m_GO_ChoosePanel;
    public InputField? m_Input_Choose;

    /// <summary>The map's own counters: the owner's name and the coins.</summary>
    public Text? m_Text_Owner, m_Text_Gold;

    /// <summary>The level-map positions document last handed in.</summary>
    public XDocument? m_LevelPos;

    private bool m_ListAsked;

    /// <summary>The map shown is the player's own.</summary>
    public bool IsOwnMap => string.IsNullOrEmpty(m_CurrentPlayer.m_UserId) || m_CurrentPlayer.m_UserId == LocalUser.m_UserId;

    /// <summary>A level started now is a challenge: another player's map, or a revenge.</summary>
    public bool IsChallengeGame => !IsOwnMap || (GameCtrl_XXL.Instance?.m_IsChallenge_Revenge ?? false);

    protected override void Awake()
    {
        Instance = this;
        m_CurrentPlayer = new BasePlayer();
        LevelScreens.LevelList = InitPanel;
        LevelScreens.LevelDetail = InitChanllengeBoard;
        LevelScreens.LevelStarted = _ => OnLevelStarted();
        ServerScreens.LevelMapOwnerId = () => m_CurrentPlayer.m_UserId;
        ServerScreens.IsChallengePanelShown = () => m_GO_ChallengePanel != null && m_GO_ChallengePanel.activeInHierarchy;
        ServerScreens.ShowCustomPassProps = ShowCustomPassProps;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        m_GO_ChallengePanel?.SetActive(false);
        m_GO_ChoosePanel?.SetActive(false);
        m_TF_GoldAnim?.gameObject.SetActive(false);
        Bind(m_Btn_Menu, () => UIMenu.Instance?.Open());
        Bind(m_Btn_Setting, () =>
        {
            if (UISetting.Instance != null) GameMain.Instance.PanelOpenByZoom(UISetting.Instance.transform, 0);
        });
        Bind(m_Btn_Buy1, () => UIMainLogic.Instance?.ShowShop(2));
        Bind(m_Btn_Buy2, () => UIMainLogic.Instance?.ShowShop(1));
        Bind(m_Btn_StartGame, GameStartBtnEvent);
        if (m_Btn_ClosePanel != null) m_Btn_ClosePanel.onClick.AddListener(CloseChallengeBoard);
        Bind(m_Btn_ChooseRandom, () => m_GO_ChoosePanel?.SetActive(true));
        m_Btn_CloseChoosePanel?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_CloseBtnClickSoundEffect();
            m_GO_ChoosePanel?.SetActive(false);
        });
        Bind(m_Btn_Start, StartChosenLevel);
        if (m_TF_AllItem != null)
            for (int i = 0; i < m_TF_AllItem.childCount; i++)
                if (m_TF_AllItem.GetChild(i).Find("Btn_Buy")?.GetComponent<Button>() is { } buy) Bind(buy, () => UIMainLogic.Instance?.ShowShop(3));
        if (m_TF_AllLevelPar != null && m_TF_AllLevelPar.childCount > 0)
        {
            XmlHelper.Instance.LoadLevelPosXML();
            ShowPage();
        }
    }

    protected override void OnEnable()
    {
        bool own = IsOwnMap;
        m_GO_Self?.SetActive(own);
        m_GO_Other?.SetActive(!own);
    }

    private static void Bind(Button? button, Action action)
    {
        button?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            action();
        });
    }

    /// <summary>
    /// Until an island reply names the map's owner the map is the player's own; its list is asked for once,
    /// so the map shows without the island view.
    /// </summary>
    private void EnsureOwner()
    {
        if (string.IsNullOrEmpty(m_CurrentPlayer.m_UserId) && !string.IsNullOrEmpty(LocalUser.m_UserId))
        {
            m_CurrentPlayer.m_UserId = LocalUser.m_UserId;
            m_CurrentPlayer.m_NickName = LocalUser.m_UserName;
            m_CurrentPlayer.m_Max = LocalUser.m_MaxLevel;
        }
        if (!m_ListAsked && !string.IsNullOrEmpty(m_CurrentPlayer.m_UserId) && MessageManager.Instance != null)
        {
            m_ListAsked = true;
            MessageManager.Instance.CheckGuanQiaList(m_CurrentPlayer.m_UserId!);
        }
        OnEnable();
        if (m_Text_Owner != null) m_Text_Owner.text = IsOwnMap ? "" : m_CurrentPlayer.m_NickName ?? "";
        SetGoldLabel(LocalUser.m_GoldNum);
    }

    // ---- the level list and the buttons ----

    /// <summary>Builds the list from a "userCustomsPass/list" reply and redraws the buttons.</summary>
    public void InitPanel(JsonObject reply)
    {
        m_ListAsked = true;
        var list = ReplyJson.Arr(reply, "datalist");
        m_GuanQiaList.Clear();
        bool own = IsOwnMap;
        if (list != null && list.Count > 0)
        {
            foreach (var node in list)
            {
                if (node is not JsonObject e) continue;
                m_GuanQiaList.Add(new GuanQia
                {
                    m_Id = ReplyJson.Str(e, "id", "") ?? "",
                    m_Score = ReplyJson.Int(e, "fraction"),
                    m_Num = ReplyJson.Int(e, "customsPassNumm"),
                    m_Star = ReplyJson.Int(e, "starClass"),
                    m_AwardGold = ReplyJson.Int(e, "getGold"),
                    m_State = ReplyJson.Int(e, "state"),
                });
            }
            if (own) m_GuanQiaList.Add(new GuanQia { m_Num = LocalUser.m_MaxLevel + 1 });
        }
        else if (own)
        {
            m_GuanQiaList.Add(new GuanQia { m_Num = 1, m_State = 1 });
            LocalUser.m_MaxLevel = 0;
        }
        if (own) m_CurrentPlayer.m_Max = Math.Max(m_CurrentPlayer.m_Max, LocalUser.m_MaxLevel);
        ShowPage();
    }

    /// <summary>Redraws every level button: number, stars, the marker, and which respond to a tap.</summary>
    public void ShowPage()
    {
        m_TF_Current?.gameObject.SetActive(false);
        if (m_TF_AllLevelPar == null || m_TF_AllLevelPar.childCount == 0) return;
        bool own = IsOwnMap;
        int m = m_CurrentPlayer.m_Max;
        for (int k = 0; k < m_TF_AllLevelPar.childCount; k++)
        {
            int level = k + 1;
            var button = m_TF_AllLevelPar.GetChild(k);
            var stars = button.Find("AllStar");
            for (int s = 0; stars != null && s < stars.childCount; s++)
                if (stars.GetChild(s).childCount > 0) stars.GetChild(s).GetChild(0).gameObject.SetActive(false);
            var click = button.GetComponent<Button>();
            click?.onClick.RemoveAllListeners();
            if (button.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = level.ToString(CultureInfo.InvariantCulture);

            if ((own && m == k) || (!own && level == m)) PlaceMarker(button);
            foreach (var gq in m_GuanQiaList)
            {
                if (gq.m_Num != level || stars == null) continue;
                for (int s = 0; s < gq.m_Star && s < stars.childCount; s++)
                    if (stars.GetChild(s).childCount > 0) stars.GetChild(s).GetChild(0).gameObject.SetActive(true);
            }
            bool reachable = own ? k <= m : k < m;
            if (click != null)
            {
                if (reachable) click.onClick.AddListener(() => LevelTap(level));
                // An unreachable level is drawn locked.
                click.interactable = reachable;
            }
        }
    }

    private void PlaceMarker(Transform button)
    {
        if (m_TF_Current == null) return;
        m_TF_Current.gameObject.SetActive(true);
        // On the layer over the buttons, when there is one, so that the neighbouring levels do not cover it.
        if (m_TF_MarkerLayer != null)
        {
            m_TF_Current.SetParent(m_TF_MarkerLayer, false);
            m_TF_Current.localPosition = button.localPosition + new Vector3(0, 165, 0);
        }
        else
        {
            m_TF_Current.SetParent(button, false);
            m_TF_Current.localPosition = new Vector3(0, 165, 0);
        }
        m_TF_Current.localScale = Vector3.One;
        m_TF_Current.GetComponent<UpDownAnim>()?.StopAnim(m_TF_Current.position);
    }

    /// <summary>A tap on a reachable level: asks for its details, whose reply opens the challenge board.</summary>
    public void LevelTap(int level)
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        if (level > m_MaxLevel)
        {
            UIToast.Instance?.SetText(LocalizationManager.Instance.ShowText(46, "", "", ""), 2);
            return;
        }
        if (GameCtrl_XXL.Instance != null) GameCtrl_XXL.Instance.m_CurrentLevel = level;
        m_CurrentGQ = EntryOf(level);
        m_Btn_ClosePanel?.gameObject.SetActive(true);
        MessageManager.Instance?.CheckOneGuanQia(m_CurrentPlayer.m_UserId ?? LocalUser.m_UserId, m_CurrentGQ.m_Num.ToString(CultureInfo.InvariantCulture));
        Debuger.LogError("当前点开的关卡数" + level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The list entry of a level (the last one of that number); a level not listed yet gets one, so the tap names it.</summary>
    public GuanQia EntryOf(int level)
    {
        GuanQia? found = null;
        foreach (var gq in m_GuanQiaList)
            if (gq.m_Num == level) found = gq;
        if (found != null) return found;
        found = new GuanQia { m_Num = level };
        m_GuanQiaList.Add(found);
        return found;
    }

    /// <summary>After a won own level: the best level goes up by one when the level won was the next one.</summary>
    public void ShowGuanQia()
    {
        if (!IsOwnMap) return;
        if (LocalUser.m_MaxLevel + 1 != (GameCtrl_XXL.Instance?.m_CurrentLevel ?? -1)) return;
        m_CurrentPlayer.m_Max += 1;
        LocalUser.m_MaxLevel += 1;
    }

    /// <summary>Scrolls the map to the player's own best level.</summary>
    public void ResetPos()
    {
        EnsureOwner();
        if (m_Content == null) return;
        int b = LocalUser.m_MaxLevel;
        if (b < 2)
        {
            m_Content.anchoredPosition = Vector2.Zero;
            return;
        }
        var par = m_TF_AllLevelPar ?? m_Content;
        if (b - 1 >= par.childCount) return;
        m_Content.localPosition = new Vector3(0, 110 - par.GetChild(b - 1).localPosition.Y, 0);
    }

    /// <summary>Places the level buttons from the positions document; points it lacks leave their buttons where they are.</summary>
    public void SetLevelPos(XDocument xml)
    {
        m_LevelPos = xml;
        var one = xml.Root?.Element("one");
        if (one == null || m_TF_AllLevelPar == null) return;
        var points = new List<Vector3>();
        for (int page = 0; page < PageCount; page++)
        {
            float sign = (page / 2) % 2 == 1 ? -1f : 1f;
            foreach (string point in (one.Element(PageTemplates[page])?.Value ?? "").Split('*', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var xy = point.Split('-');
                if (xy.Length != 2 || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
                {
                    Debuger.LogError($"{XmlHelper.LevelPosFile}: \"{point}\" of {PageTemplates[page]} is not a point x-y; it is skipped");
                    continue;
                }
                points.Add(new Vector3((x * xLength - 540f) * sign, y * yLength + page * PageUnits, 0));
            }
        }
        for (int k = 0; k < m_TF_AllLevelPar.childCount && k < points.Count; k++) m_TF_AllLevelPar.GetChild(k).localPosition = points[k];
        if (points.Count < m_TF_AllLevelPar.childCount)
            Debuger.LogError($"{XmlHelper.LevelPosFile} has {points.Count} points for {m_TF_AllLevelPar.childCount} levels; the rest keep their places");
    }

    // ---- page-wise scrolling ----

    public void NextPage()
    {
        if (m_CurrentPage == m_MaxPage || m_Content == null) return;
        m_CurrentPage++;
        m_Content.DOLocalMoveY(m_Content.localPosition.Y - m_PageHeight, 0.5f);
    }

    public void LastPage()
    {
        if (m_CurrentPage == 1 || m_Content == null) return;
        m_CurrentPage--;
        m_Content.DOLocalMoveY(m_Content.localPosition.Y + m_PageHeight, 0.5f);
    }

    public void CorrectPos()
    {
        if (m_TF_Current?.GetComponent<UpDownAnim>() is not { } bob) return;
        bob.enabled = true;
        bob.StopAnim(pos);
    }

    // ---- the developer level chooser ----

    private void StartChosenLevel()
    {
        if (!int.TryParse(m_Input_Choose?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0) return;
        m_GO_ChoosePanel?.SetActive(false);
        m_GO_ChallengePanel?.SetActive(false);
        OpenLevel(n);
        m_CurrentGQ = new GuanQia { m_Num = n };
    }

    /// <summary>Shows the board and starts level <paramref name="n"/> without a request (the developer chooser, the board scene).</summary>
    public void OpenLevel(int n)
    {
        var ctrl = GameCtrl_XXL.Instance;
        if (ctrl == null) return;
        UIMainLogic.Instance?.ShowOrHideGamePanel(true);
        ctrl.gameObject.SetActive(true);
        // No start request bought level-start props for this level.
        Array.Clear(ctrl.m_IniItem);
        ctrl.InitMap(n);
        // A level that failed to load stays ended.
        if (ctrl.LevelLoaded) ctrl.m_IsEndGame = false;
    }
}
