using System.Numerics;
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>
/// The island map: the player's islands by number on pages of two, those not reached yet greyed; a reached one
/// opens in the island view. Pages are stacked from the bottom up, island 1 at the foot of the first page.
/// </summary>
public sealed class UIChooseIsland : Behaviour
{
    public static UIChooseIsland? Instance;

    public const float PageHeight = 1920f;
    public const string PathName = "线";
    public const string IslandName = "岛";

    public static readonly Color Grey = new(55 / 255f, 55 / 255f, 55 / 255f, 1f);

    public List<Island> m_IslandList = new();

    /// <summary>Islands a page.</summary>
    public int m_ShowNum = 2;
    public RectTransform? m_Content;

    /// <summary>Which of the first three pages is copied for the next new page; cycles 0, 1, 2.</summary>
    public int m_CreateIndex;
    public Transform? m_TF_Current;
    public Button? m_Btn_Close;

    protected override void Awake()
    {
        Instance = this;
        m_Btn_Close?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_CloseBtnClickSoundEffect();
            gameObject.SetActive(false);
        });
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable() => Invoke(nameof(CorrectPos), 0.1f);

    /// <summary>Restarts the marker's bob.</summary>
    public void CorrectPos()
    {
        if (m_TF_Current?.GetComponent<UpDownAnim>() is { } bob) bob.enabled = true;
    }

    /// <summary>Fills the map from the island-list reply and slides it in from above.</summary>
    public void InitPanel(JsonObject reply)
    {
        m_IslandList.Clear();
        if (ReplyJson.Arr(reply, "datalist") is { } list)
            foreach (var node in list)
            {
                if (node is not JsonObject entry) continue;
                m_IslandList.Add(new Island
                {
                    m_Id = ReplyJson.Str(entry, "id", null),
                    m_Level = ReplyJson.Int(entry, "grade"),
                    m_IsOpen = ReplyJson.Int(entry, "isOpen"),
                });
            }
        int best = Math.Max(LocalUser.m_MaxIslandLevel, 1);
        if (m_Content != null)
        {
            m_Content.sizeDelta = new Vector2(0, (best - 1) / m_ShowNum * PageHeight + PageHeight);
            m_Content.anchoredPosition = Vector2.Zero;
        }
        ShowPage();
        gameObject.SetActive(true);
        if (transform.childCount > 0)
        {
            var board = transform.GetChild(0);
            board.localPosition = new Vector3(0, Screen.height, 0);
            board.DOLocalMoveY(0f, 0.5f);
        }
    }

    /// <summary>The number of pages shown for a best island level: one or two beyond the best island's page.</summary>
    public int PageCount(int best) => best / m_ShowNum == 0 ? 2 : best / m_ShowNum + 1;

    /// <summary>Lays out the pages and numbers the islands on them.</summary>
    public void ShowPage()
    {
        m_TF_Current?.gameObject.SetActive(false);
        if (m_Content == null || m_Content.childCount == 0) return;
        int best = LocalUser.m_MaxIslandLevel;
        int pages = PageCount(best);
        for (int i = 0; i < pages; i++)
        {
            if (i < m_Content.childCount) continue;
            var source = m_Content.GetChild(Math.Min(m_CreateIndex, m_Content.childCount - 1));
            var page = Instantiate(source.gameObject, m_Content);
            page.name = "IslandPage" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            m_CreateIndex = (m_CreateIndex + 1) % 3;
        }
        // The page of the best island comes into view.
        int bestPage = Math.Max(best - 1, 0) / m_ShowNum;
        m_Content.anchoredPosition = new Vector2(0, -bestPage * PageHeight);
        int n = 1;
        for (int p = 0; p < m_Content.childCount; p++)
        {
            var page = m_Content.GetChild(p);
            page.localPosition = new Vector3(0, p * PageHeight, 0);
            bool shown = p < pages;
            page.gameObject.SetActive(shown);
            if (!shown) continue;
            for (int e = 0; e < page.childCount - 1; e++, n++) ShowEntry(page.GetChild(e), n, best);
        }
    }

    private void ShowEntry(Transform entry, int n, int best)
    {
        var island = entry.Find(IslandName);
        var button = island?.GetComponent<Button>() ?? entry.GetComponentInChildren<Button>(true);
        button?.onClick.RemoveAllListeners();
        if (entry.GetComponentInChildren<Text>(true) is { } label) label.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Debuger.Log(" LocalUser.m_MaxIslandLevel  = " + best.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var path = entry.Find(PathName);
        if (path != null) path.gameObject.SetActive(n < best);
        var image = island?.GetComponent<Image>();
        var press = island?.GetComponent<ButtonOnClickAnim>();
        if (n > best)
        {
            if (image != null) image.color = Grey;
            if (press != null) press.enabled = false;
            return;
        }
        if (image != null) image.color = Color.white;
        if (press != null) press.enabled = true;
        int number = n;
        button?.onClick.AddListener(() => OnIsland(number));
    }

    private void OnIsland(int n)
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        foreach (var island in m_IslandList)
            if (island.m_Level == n && island.m_Id != null) MessageManager.Instance?.CheckOneUserIslandDetail(LocalUser.m_UserId, island.m_Id);
    }
}
