using System.Globalization;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Social;

/// <summary>The team search panel: up to ten teams as choosable rows, a name search and the join request.</summary>
public sealed class UISearchGH : Behaviour
{
    public const int RandomPick = 15;

    public static UISearchGH? Instance;

    /// <summary>The next team-list reply is a search result.</summary>
    public static bool m_IsSearching;

    public Transform? m_TF_Content;
    public int m_MaxPlayerNum = 50;
    public Button? m_Btn_Return, m_Btn_Search, m_Btn_Join;
    public InputField? m_Input_SearchName;
    public Text? m_Text_Tip;
    public List<GongHui> searchList = new();
    public string? m_CurrentSocialtyId;
    public int showCount = 10;

    protected override void Awake()
    {
        Instance = this;
        Bind();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void Bind()
    {
        InitList(ReturnRandomList(LocalUser.m_GongHuiList));
        if (m_Input_SearchName != null) m_Input_SearchName.characterLimit = UICreateGH.MaxNameLength;
        m_Btn_Return?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            GameMain.Instance.PanelCloseByMoveY(transform, -1, Screen.height, GameMain.SlideTime);
        });
        m_Btn_Search?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            Search();
        });
        m_Input_SearchName?.onEndEdit.AddListener(text =>
        {
            if (string.IsNullOrEmpty(text)) InitList(LocalUser.m_GongHuiList);
        });
        m_Btn_Join?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            Join();
        });
    }

    /// <summary>Searches for the typed name, trimmed; blank text sends nothing.</summary>
    public void Search()
    {
        string? name = UICreateGH.CleanName(m_Input_SearchName?.text);
        if (name == null) return;
        m_IsSearching = true;
        MessageManager.Instance?.GetAllGHList(name);
    }

    /// <summary>Applies to the chosen team; with no row chosen nothing is sent.</summary>
    public void Join()
    {
        if (string.IsNullOrEmpty(m_CurrentSocialtyId)) return;
        MessageManager.Instance?.ApplyJoinGH(m_CurrentSocialtyId);
    }

    /// <summary>At most <see cref="RandomPick"/> teams of the list in a uniformly shuffled order, as a new list.</summary>
    public static List<GongHui> ReturnRandomList(IReadOnlyList<GongHui> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var all = list.ToList();
        // Fisher-Yates: every order equally likely, every team equally likely to be among the pick.
        for (int i = all.Count - 1; i > 0; i--)
        {
            int j = GameRandom.Range(0, i + 1);
            (all[i], all[j]) = (all[j], all[i]);
        }
        return all.Take(RandomPick).ToList();
    }

    public void InitList(IReadOnlyList<GongHui> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        m_Text_Tip?.gameObject.SetActive(list.Count == 0);
        if (m_TF_Content == null) return;
        ListRows.HideFrom(m_TF_Content, Math.Min(list.Count, showCount));
        for (int i = 0; i < list.Count && i < showCount; i++)
        {
            var team = list[i];
            var row = ListRows.Row(m_TF_Content, i);
            if (row == null) return;
            row.gameObject.SetActive(true);
            ListRows.SetText(row, "Text_NickName", team.m_NickName ?? "");
            ListRows.SetText(row, "Text_Num", team.m_PlayerNum.ToString(CultureInfo.InvariantCulture) + "/" + m_MaxPlayerNum.ToString(CultureInfo.InvariantCulture));
            var toggle = row.GetComponent<Toggle>();
            if (toggle == null) continue;
            if (toggle.isOn) m_CurrentSocialtyId = team.m_SociatyId;
            toggle.onValueChanged.RemoveAllListeners();
            toggle.onValueChanged.AddListener(on =>
            {
                if (on) m_CurrentSocialtyId = team.m_SociatyId;
            });
        }
    }
}
