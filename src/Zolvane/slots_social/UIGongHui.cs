/*
 * Drives the team screen: it switches between the joined and not-joined views, pages through the
 * members, and fills the request, application, manage and trends lists. Button and toggle handlers
 * send requests through the message manager. The list methods then redraw from m_PlayerList,
 * m_PlayerPrayList or a JSON reply handed to them. Awake must run first, since it wires the
 * buttons and installs the ServerScreens callbacks that OnDestroy later replaces with empty ones.
 * After m_PlayerList changes, InitGHPlayerPanel has to run before ShowGHPlayerPage, because it
 * computes the page count that paging checks against.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Social;

/// <summary>
/// The team panel: without a team the create and search buttons; with one the members in pages of four, the
/// members' requests for lives, and the boards over them (the leader's applications and manage list, the
/// trends, the news, the kick-out and leave confirmations). The server holds the team; the panel shows replies.
/// </summary>
public sealed class UIGongHui : Behaviour
{
    /// <summary>
    /// Page p covers the list indexes from (p - 1) * 4 to p * 4 - 1.
    /// </summary>
    public const int PageSize = 4;
    /// <summary>
    /// Seven row objects serve two layouts: rows 0 to 3 for page 1 and rows 3 to 6 for later pages.
    /// Row 3 belongs to both, hence 7 and not 8, and ShowGHPlayerPage relies on this child order.
    /// </summary>
    public const int MemberRows = 7;

    public static UIGongHui? Instance;

    /// <summary>
    /// The position in this list is the member's rank: the row texts show index + 1, so the order
    /// matters.
    /// </summary>
    public List<GongHuiPlayer> m_PlayerList = new();
    public List<GongHuiPlayer> m_PlayerPrayList = new();
    public GameObject? m_GO_WeiJiaRu;
    public Button? m_Btn_Create, m_Btn_Search;
    public GameObject? m_GO_CreatePanel, m_GO_SearchPanel;
    public GameObject? m_GO_YiJiaRu;
    public GameObject? m_GO_GHPlayerPanel, m_GO_GHQiYuanPanel;
    public GameObject? m_GO_Manage, m_GO_UnManage;
    public GameObject? m_GO_Info, m_GO_Mail, m_GO_TipBoard;
    public Transform? m_TF_Content_GHPlayer, m_TF_Content_GHQiYuan, m_TF_Content_Manage, m_TF_Content_Mail;
    public Toggle? m_Toggle_GHPlayer, m_Toggle_GHQiYuan;
    public Button? m_Btn_Manage, m_Btn_Info, m_Btn_Mail, m_Btn_CloseManage, m_Btn_CloseInfo, m_Btn_CloseMail, m_Btn_Up, m_Btn_Down, m_Btn_Confirm;
    public Button? m_Btn_DissolveGH, m_Btn_ExitGH;
    public Text? m_Text_Page, m_Text_Tip, m_Text_GHName, m_Text_Info;
    /// <summary>
    /// Trend lines grouped by their createTime value; a time that can't be parsed goes under key 0.
    /// The dictionary is rebuilt from each reply that has entries.
    /// </summary>
    public Dictionary<long, List<OneInfo>> m_InfoDic = new();
    public Button? m_Btn_Pray;
    /// <summary>
    /// Pages count from 1. m_AllPage becomes 0 when InitGHPlayerPanel runs on an empty member list.
    /// </summary>
    public int m_CurrentPage = 1, m_AllPage = 1;
    public string? m_userNewsId;
    public Transform? m_TF_Tip;
    public Button? m_Btn_CloseTip;
    public Button? m_Btn_Buy1, m_Btn_Buy2;
    /// <summary>
    /// The member last picked on the manage board. It is set after the question opens and cleared
    /// when the panel refreshes without a team.
    /// </summary>
    public string? m_KickOutUserID;

    /// <summary>The quit and dissolve confirmation: "Text_Content", "Btn_Confirm", "Btn_Cancel".</summary>
    public Transform? m_TF_LeaveTip;

    /// <summary>The slot of a member row on a page, in row heights from the first row.</summary>
    public float m_RowStep = 190f;

    /// <summary>
    /// The anchored y of the first row slot, worked out once from row 3's starting position;
    /// m_Row3Placed tells whether that has happened.
    /// </summary>
    private float m_Row3Top;
    private bool m_Row3Placed;

    /// <summary>
    /// Looked up at each use and possibly null, so callers use ?. and the request is dropped when
    /// there is no manager.
    /// </summary>
    private static MessageManager? Net => MessageManager.Instance;

    private static string Txt(int id, string? arg = "") => LocalizationManager.Instance.ShowText(id, arg);

    protected override void Awake()
    {
        Instance = this;
        // These hooks let server reply code reach the panel without a reference to it. They are
        // static and outlive the object, so OnDestroy has to reset them.
        ServerScreens.RefreshTeamPanel = RefreshPanel;
        ServerScreens.UserNewsId = () => m_userNewsId;
        ServerScreens.ClearTeamSearching = () => UISearchGH.m_IsSearching = false;
        Click(m_Btn_Buy1, () => { });
        Click(m_Btn_Buy2, () => { });
        Click(m_Btn_Create, () =>
        {
            if (m_GO_CreatePanel != null) GameMain.Instance.PanelOpenByZoom(m_GO_CreatePanel.transform, 0);
        });
        Click(m_Btn_Confirm, () =>
        {
            m_GO_TipBoard?.SetActive(false);
            Net?.ReadUserGHNews();
        });
        Click(m_Btn_Search, () =>
        {
            // The search flag is cleared before the list request goes out, and the request is sent
            // even if the scene has no search panel to slide in.
            UISearchGH.m_IsSearching = false;
            Net?.GetAllGHList("");
            if (m_GO_SearchPanel == null) return;
            GameMain.Instance.PanelOpenByMoveY(m_GO_SearchPanel.transform, -1, Screen.height, 0f, GameMain.SlideTime);
        });
        // The handler runs for switching on and off alike: the member view follows the toggle both
        // ways, but the list is requested only when it turns on.
        m_Toggle_GHPlayer?.onValueChanged.AddListener(on =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            m_GO_GHPlayerPanel?.SetActive(on);
            if (on) Net?.GetGHUserList();
        });
        m_Toggle_GHQiYuan?.onValueChanged.AddListener(on =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            m_GO_GHQiYuanPanel?.SetActive(on);
            if (on) Net?.GetGHPrayList();
        });
        Click(m_Btn_Manage, () =>
        {
            InitGHPlayerManageList();
            m_GO_UnManage?.SetActive(false);
        });
        // Wired directly and not through Click, which would play the ordinary click sound on top
        // of the closing one.
        m_Btn_CloseManage?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_CloseBtnClickSoundEffect();
            m_GO_Manage?.SetActive(false);
            m_GO_UnManage?.SetActive(true);
        });
        Click(m_Btn_Info, () => Net?.GetGHInfo());
        Click(m_Btn_CloseInfo, () => m_GO_Info?.SetActive(false));
        Click(m_Btn_Mail, () => Net?.CetGHApplyList());
        Click(m_Btn_CloseMail, () => m_GO_Mail?.SetActive(false));
        Click(m_Btn_Up, () =>
        {
            if (m_CurrentPage > 1) ShowGHPlayerPage(m_CurrentPage - 1);
        });
        Click(m_Btn_Down, () =>
        {
            if (m_CurrentPage < m_AllPage) ShowGHPlayerPage(m_CurrentPage + 1);
        });
        Click(m_Btn_Pray, () => Net?.ApplyPray());
        Click(m_Btn_DissolveGH, () => ShowLeaveConfirm(Txt(14), dissolve: true));
        Click(m_Btn_ExitGH, () => ShowLeaveConfirm(Txt(13), dissolve: false));
        Click(m_Btn_CloseTip, () => m_TF_Tip?.gameObject.SetActive(false));
    }

    /// <summary>Each showing starts from the team view the player's record gives, with the member list asked for again.</summary>
    protected override void OnEnable()
    {
        // This switches the button itself by m_IsManager, while InitGHPlayerPanel switches its
        // parent by leadership. The button is visible only when both are active.
        m_Btn_Manage?.gameObject.SetActive(LocalUser.m_IsManager);
        InitGHPanel();
        RefreshPanel();
        // A tab that was already on raises no change event when the panel is shown, so the toggle
        // handler would not ask for the list. A missing toggle counts as off.
        if (LocalUser.m_MyGongHui != null && (m_Toggle_GHPlayer?.isOn ?? false)) Net?.GetGHUserList();
    }

    protected override void OnDestroy()
    {
        // If another panel has already taken over Instance, the hooks are that panel's, and
        // resetting them here would cut it off.
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        ServerScreens.RefreshTeamPanel = () => { };
        ServerScreens.UserNewsId = () => null;
        ServerScreens.ClearTeamSearching = () => { };
    }

    /// <summary>
    /// The sound plays before the action, so an action that opens or hides something still clicks
    /// first. A null button is skipped without registering anything.
    /// </summary>
    private static void Click(Button? button, Action action) => button?.onClick.AddListener(() =>
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        action();
    });

    // ---- views ----

    /// <summary>The joined or the not-joined view by the player's team record; without a team no old rows stay.</summary>
    public void RefreshPanel()
    {
        bool joined = LocalUser.m_MyGongHui != null;
        m_GO_YiJiaRu?.SetActive(joined);
        m_GO_WeiJiaRu?.SetActive(!joined);
        if (joined)
        {
            m_GO_CreatePanel?.SetActive(false);
            m_GO_SearchPanel?.SetActive(false);
            // With a team the lists and open boards are left as they are; the clearing below
            // applies only when there is no team.
            return;
        }
        m_PlayerList.Clear();
        m_PlayerPrayList.Clear();
        m_KickOutUserID = null;
        foreach (var rows in new[] { m_TF_Content_GHPlayer, m_TF_Content_GHQiYuan, m_TF_Content_Manage, m_TF_Content_Mail })
            if (rows != null) ListRows.HideFrom(rows, 0);
        foreach (var board in new[] { m_GO_Manage, m_GO_Info, m_GO_Mail })
            board?.SetActive(false);
        m_TF_Tip?.gameObject.SetActive(false);
        m_TF_LeaveTip?.gameObject.SetActive(false);
        // The manage button hides this view, so it must be switched back on here, or closing the
        // manage board above would leave it hidden for the next team.
        m_GO_UnManage?.SetActive(true);
        if (m_Text_GHName != null) m_Text_GHName.text = "";
    }

    /// <summary>Closes the creation, search, trends and applications panels.</summary>
    public void InitGHPanel()
    {
        m_GO_CreatePanel?.SetActive(false);
        m_GO_SearchPanel?.SetActive(false);
        m_GO_Info?.SetActive(false);
        m_GO_Mail?.SetActive(false);
    }

    /// <summary>
    /// The board stays up until the confirm button hides it and reports the news as read.
    /// </summary>
    public void InitTipText(string text)
    {
        m_GO_TipBoard?.SetActive(true);
        if (m_Text_Tip != null) m_Text_Tip.text = text;
    }

    // ---- members ----

    public bool IsLeader() => LocalUser.m_MyGongHui?.m_Owner?.m_UserId is { } owner && owner == LocalUser.m_UserId;

    public void InitGHPlayerPanel()
    {
        // Rounds up: 9 members give (9 + 3) / 4 = 3 pages, 8 give 11 / 4 = 2. No members give 0
        // pages, and ShowGHPlayerPage then turns down any page number.
        m_AllPage = (m_PlayerList.Count + PageSize - 1) / PageSize;
        bool leader = IsLeader();
        m_Btn_Mail?.gameObject.SetActive(leader);
        m_Btn_Manage?.transform.parent?.gameObject.SetActive(leader);
        // Dissolve and exit exclude each other: the leader sees the first, other members the
        // second. The parent objects are switched so that what surrounds the buttons goes with
        // them.
        m_Btn_DissolveGH?.transform.parent?.gameObject.SetActive(leader);
        m_Btn_ExitGH?.transform.parent?.gameObject.SetActive(!leader);
        ShowGHPlayerPage(1);
    }

    public void ShowGHPlayerPage(int page)
    {
        // An out-of-range page changes nothing, so m_CurrentPage keeps its last valid value.
        if (page < 1 || page > m_AllPage || m_TF_Content_GHPlayer == null) return;
        m_CurrentPage = page;
        if (m_Text_Page != null) m_Text_Page.text = page.ToString(CultureInfo.InvariantCulture) + "/" + m_AllPage.ToString(CultureInfo.InvariantCulture);
        var rows = m_TF_Content_GHPlayer;
        if (rows.childCount < MemberRows) return;
        // Row 3 has to move before the rows are filled, because its slot differs between page 1
        // and the later pages.
        PlaceRow3(rows.GetChild(3), page == 1);
        // Maps a row to a list index as first + r - firstRow. On page 1 rows 0 to 3 show indexes 0
        // to 3. On page 2 first is 4 and firstRow is 3, so row 3 shows index 4 and row 6 shows
        // index 7.
        int first = (page - 1) * PageSize;
        int firstRow = page == 1 ? 0 : 3;
        for (int r = 0; r < MemberRows; r++)
        {
            bool used = page == 1 ? r <= 3 : r >= 3;
            if (!used)
            {
                rows.GetChild(r).gameObject.SetActive(false);
                continue;
            }
            int index = first + r - firstRow;
            var row = rows.GetChild(r);
            // A short last page hides its spare rows: with 9 members, page 3 shows index 8 in row
            // 3 and hides rows 4 to 6.
            if (index >= m_PlayerList.Count)
            {
                row.gameObject.SetActive(false);
                continue;
            }
            FillMemberRow(row, r, index);
        }
    }

    // Row 3 closes page 1 below the three top rows and opens the later pages.
    private void PlaceRow3(Transform row3, bool firstPage)
    {
        if (row3 is not RectTransform rt) return;
        // The starting position may be read only once, before the first move; reading it again
        // after row 3 went to the top would shift the slot further. The scene is taken to hold row
        // 3 in the fourth slot: y = -570 with a step of 190 gives a top of 0, so page 1 puts it at
        // -570 and later pages at 0.
        if (!m_Row3Placed)
        {
            m_Row3Top = rt.anchoredPosition.Y + 3 * m_RowStep;
            m_Row3Placed = true;
        }
        rt.anchoredPosition = new System.Numerics.Vector2(rt.anchoredPosition.X, firstPage ? m_Row3Top - 3 * m_RowStep : m_Row3Top);
    }

    private void FillMemberRow(Transform row, int rowIndex, int index)
    {
        var member = m_PlayerList[index];
        row.gameObject.SetActive(true);
        ListRows.SetText(row, "Text_NickName", member.m_NickName ?? "");
        // The null check keeps a member without an id from matching a team whose owner id is also
        // null.
        ListRows.SetShown(row, "Leader", member.m_UserId != null && member.m_UserId == LocalUser.m_MyGongHui?.m_Owner?.m_UserId);
        ListRows.SetText(row, "Text_Max", "Rank:" + member.m_Max.ToString(CultureInfo.InvariantCulture));
        ListRows.SetShown(row, "网红标识", member.m_IsWH);
        // Only rows 3 to 6 have their rank text written here; the three top rows are left
        // untouched. Row 3 shows 4 on page 1 and 5 on page 2.
        if (rowIndex >= 3 && row.Find("Text_Rank")?.GetComponentInChildren<Text>(true) is { } rank)
            rank.text = (index + 1).ToString(CultureInfo.InvariantCulture);
        var button = ListRows.FreshButton(row, "");
        // The handler captures the member object and not its index, so it still visits the member
        // shown if the list is refilled later.
        button?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            if (member.m_UserId != null) Net?.GoToIsland(member.m_UserId, 1);
            if (GameCtrl_XXL.Instance != null) GameCtrl_XXL.Instance.m_IsChallenge_WH = member.m_IsWH;
        });
    }

    // ---- manage and kick-out ----

    public void InitGHPlayerManageList()
    {
        m_GO_Manage?.SetActive(true);
        if (m_TF_Content_Manage == null) return;
        // Rows are reused between fills, so those beyond the current count are hidden first and
        // each row needed is shown again below.
        ListRows.HideFrom(m_TF_Content_Manage, m_PlayerList.Count);
        for (int i = 0; i < m_PlayerList.Count; i++)
        {
            var member = m_PlayerList[i];
            var row = ListRows.Row(m_TF_Content_Manage, i);
            if (row == null) return;
            row.gameObject.SetActive(true);
            ListRows.SetText(row, "Text_NickName", member.m_NickName ?? "");
            ListRows.SetText(row, "Text_Num", (i + 1).ToString(CultureInfo.InvariantCulture));
            // Players can't kick themselves out: their own row gets a grey, disabled button. Both
            // colour and interactable are set for other rows too, since a reused row may have been
            // the player's own before.
            bool self = member.m_UserId == LocalUser.m_UserId;
            if (ListRows.Child<Image>(row, "Btn_KickOut") is { } image)
                image.color = self ? new Color(85 / 255f, 85 / 255f, 85 / 255f, 1f) : Color.white;
            var kick = ListRows.FreshButton(row, "Btn_KickOut");
            if (kick == null) continue;
            kick.interactable = !self;
            kick.onClick.AddListener(() =>
            {
                MusicManager.Instance.Play_ButtonClickSoundEffect();
                // The confirm handler works with the id passed here, not with m_KickOutUserID.
                ShowTip(0, member.m_UserId);
                m_KickOutUserID = member.m_UserId;
            });
        }
    }

    public void ShowTip(int type, string? userId)
    {
        if (m_TF_Tip == null) return;
        m_TF_Tip.gameObject.SetActive(true);
        var confirm = ListRows.FreshButton(m_TF_Tip, "Btn_Confirm");
        // Type 0 is the kick-out question, the one case given a text and a confirm action; for
        // other types the dialog just opens with the text it has.
        if (type != 0) return;
        ListRows.SetText(m_TF_Tip, "Text_Content", Txt(12));
        confirm?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            m_TF_Tip.gameObject.SetActive(false);
            if (userId != null) Net?.KickOutGHUser(userId);
        });
    }

    /// <summary>
    /// The quit or dissolve confirmation: the tip dialog's leave page where the scene has one, else the panel's own
    /// board. Either confirm sends the dismiss for the leader, else the quit.
    /// </summary>
    public void ShowLeaveConfirm(string text, bool dissolve)
    {
        // The shared tip dialog takes precedence and receives just the text; the dissolve flag
        // matters only for the panel's own board below.
        if (UITipPanel.Instance is { } tip)
        {
            tip.ShowPanel(4, text);
            return;
        }
        if (m_TF_LeaveTip == null) return;
        m_TF_LeaveTip.gameObject.SetActive(true);
        ListRows.SetText(m_TF_LeaveTip, "Text_Content", text);
        var confirm = ListRows.FreshButton(m_TF_LeaveTip, "Btn_Confirm");
        confirm?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            // Leadership is checked again at the click, because it may have changed while the
            // board was open; without it even a dissolve confirmation sends the quit. The board is
            // not hidden here but by HideLeaveConfirm, whereas cancel hides it at once.
            if (dissolve && IsLeader()) Net?.DissolveGH();
            else Net?.ExitGH();
        });
        var cancel = ListRows.FreshButton(m_TF_LeaveTip, "Btn_Cancel");
        cancel?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_CloseBtnClickSoundEffect();
            m_TF_LeaveTip.gameObject.SetActive(false);
        });
    }

    /// <summary>Hides the leave confirmation (the quit and dismiss replies).</summary>
    public void HideLeaveConfirm()
    {
        // Both are closed because ShowLeaveConfirm may have used either one.
        m_TF_LeaveTip?.gameObject.SetActive(false);
        UITipPanel.Instance?.Close();
    }

    // ---- lives ----

    public void InitGHQiYuanList()
    {
        if (m_TF_Content_GHQiYuan == null) return;
        ListRows.HideFrom(m_TF_Content_GHQiYuan, m_PlayerPrayList.Count);
        for (int i = 0; i < m_PlayerPrayList.Count; i++)
        {
            var entry = m_PlayerPrayList[i];
            var row = ListRows.Row(m_TF_Content_GHQiYuan, i);
            if (row == null) return;
            row.gameObject.SetActive(true);
            ListRows.SetText(row, "Text_NickName", entry.m_NickName ?? "");
            // Lights the first m_CurrentPrayNum icons: a value of 2 with five icons shows icons 0
            // and 1 and hides the rest.
            if (row.Find("All") is { } icons)
                for (int k = 0; k < icons.childCount; k++) icons.GetChild(k).gameObject.SetActive(k < entry.m_CurrentPrayNum);
            var send = ListRows.FreshButton(row, "Btn_Send");
            send?.onClick.AddListener(() =>
            {
                MusicManager.Instance.Play_ButtonClickSoundEffect();
                // The request needs both the prayer's id and the player's id; without either one
                // the click only makes a sound.
                if (entry.m_PrayId != null && entry.m_UserId != null) Net?.SendPray(entry.m_PrayId, entry.m_UserId);
            });
        }
    }

    // ---- applications ----

    public void InitApplyList(JsonObject reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (m_GO_Mail != null) GameMain.Instance.PanelOpenByZoom(m_GO_Mail.transform, 0);
        if (m_TF_Content_Mail == null) return;
        // A reply without a list counts as empty, so the old rows are hidden. Items that aren't
        // objects are dropped before counting, which keeps row numbers free of gaps.
        var entries = (ReplyJson.Arr(reply, "datalist") ?? new JsonArray()).OfType<JsonObject>().ToList();
        ListRows.HideFrom(m_TF_Content_Mail, entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var row = ListRows.Row(m_TF_Content_Mail, i);
            if (row == null) return;
            row.gameObject.SetActive(true);
            ListRows.SetText(row, "Text_NickName", ReplyJson.Str(entry, "userName") ?? "");
            ListRows.SetText(row, "Text_Num", ReplyJson.Str(entry, "maxCustomsPass") ?? "");
            ListRows.SetText(row, "Text_Time", ReplyJson.Str(entry, "outTimeStr") ?? "");
            string? id = ReplyJson.Str(entry, "id");
            var yes = ListRows.FreshButton(row, "Btn_Yes");
            var no = ListRows.FreshButton(row, "Btn_No");
            // The two buttons differ only in the flag they send: "1" accepts the applicant, "0"
            // turns the application down.
            yes?.onClick.AddListener(() => Examine(id, "1"));
            no?.onClick.AddListener(() => Examine(id, "0"));
        }
    }

    private static void Examine(string? applyId, string isPass)
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        if (applyId != null) Net?.ExamingGHApply(applyId, isPass);
    }

    // ---- trends ----

    public void InitGHInfoPanel(JsonObject reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (m_GO_Info != null) GameMain.Instance.PanelOpenByZoom(m_GO_Info.transform, 0);
        // The board is already open at this point; with no entries the earlier groups and text
        // stay as they were.
        if (ReplyJson.Arr(reply, "datalist") is not { Count: > 0 } list) return;
        m_InfoDic.Clear();
        // Keeps the time stamps in the order they first appear in the reply, since a dictionary
        // promises no enumeration order. Stamps 20, 20, 10 give the order 20, 10 with groups of
        // two and one lines.
        var order = new List<long>();
        foreach (var entry in list.OfType<JsonObject>())
        {
            long t = long.TryParse(ReplyJson.Str(entry, "createTime"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed) ? parsed : 0;
            string line = SwitchValueByCode(ReplyJson.Str(entry, "speechcraft") ?? "");
            if (!m_InfoDic.TryGetValue(t, out var group))
            {
                order.Add(t);
                m_InfoDic[t] = group = new List<OneInfo>();
            }
            group.Add(new OneInfo(ReplyJson.Str(entry, "id"), line));
        }
        if (m_Text_Info != null) m_Text_Info.text = TrendText(order, m_InfoDic);
    }

    /// <summary>The trends text: a date header for each time stamp, its lines, and a blank line after each group.</summary>
    public static string TrendText(IReadOnlyList<long> order, IReadOnlyDictionary<long, List<OneInfo>> groups)
    {
        // Every stamp in the order list must have a group, or the lookup below throws.
        ArgumentNullException.ThrowIfNull(order);
        ArgumentNullException.ThrowIfNull(groups);
        var sb = new StringBuilder();
        // Starting from 0 means that a leading group with stamp 0, the value used for an
        // unreadable time, gets no date header.
        long previous = 0;
        foreach (long t in order)
        {
            // Compares whole stamps and not calendar days, so two different stamps on one day each
            // get a header with the same date.
            if (t != previous)
            {
                string date = TimeStampTool.Instance.UnixTimestampToDateTime(t).ToShortDateString();
                Debuger.Log(date);
                sb.Append("<size=80><b>").Append(date).Append("</b></size>\n");
            }
            previous = t;
            foreach (var info in groups[t]) sb.Append(info.m_Content).Append('\n');
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>One trend line from "name,code".</summary>
    public static string SwitchValueByCode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Splits at the last comma so that a name may contain commas itself: "Ann,Lee,add" gives
        // the name "Ann,Lee" and the code "add", hence text 43. Without a comma, or with an
        // unknown code, the result is an empty line.
        int comma = text.LastIndexOf(',');
        if (comma < 0) return "";
        string name = text[..comma];
        int id = text[(comma + 1)..] switch
        {
            "create" => 42,
            "add" => 43,
            "quit" => 44,
            "kickOut" => 45,
            _ => 0,
        };
        return id == 0 ? "" : Txt(id, name);
    }
}
