/*
 * Shows the attackers a server reply lists and lets the player challenge one or take one off. The
 * reply enters through ShowRevengeList, which refills m_RevengerList, and ShowList draws one row
 * per entry from it. A click on a row copies that entry's ids into the panel's fields, where the
 * confirm button, DeleteOneRevenger and the ServerScreens.RevengerId link read them later. Awake
 * sets up Instance, that link and the panel's own buttons, and OnDestroy takes the first two back.
 * A repeating timer counts the recovery time down until the panel is disabled.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Social;

/// <summary>
/// The revenge list: the players who attacked the player's island, highest level first, the chances left today
/// and the time until they recover; a row starts a revenge challenge on the attacker's level or is removed.
/// </summary>
public sealed class UIRevenge : Behaviour
{
    public const float CountDownStep = 30f;

    /// <summary>One attacker on the list.</summary>
    public sealed class Revenger
    {
        public string? m_NickName;
        /// <summary>
        /// The attacker's level: the sort key of the list, the number shown in the row and the
        /// level a revenge is played on.
        /// </summary>
        public int m_Max;
        public string? m_DeleteId;
        public string? m_UserId;
        public string? m_HeadImg;
    }

    public static UIRevenge? Instance;

    /// <summary>
    /// Set by both Revenge and AskDelete, so it holds the attacker of the latest click, whichever
    /// button that was.
    /// </summary>
    public string? m_RevengerId;
    public string? m_RevengerName;
    public Transform? m_TF_Parent;
    public Button? m_Btn_Close;
    public Text? m_Text_Time, m_Text_Num;
    /// <summary>
    /// Seconds the next CountDown run will show, so between runs it is one step lower than the text
    /// on screen.
    /// </summary>
    public float m_Time;
    public Button? m_ConfirmDelete, m_CancelDelete;
    public Transform? m_TF_DeleteBoard;
    /// <summary>
    /// The id of the list entry, not of the player: the delete request needs this one, while
    /// DeleteOneRevenger finds the row by m_RevengerId.
    /// </summary>
    public string? m_DeleteId;
    public List<Revenger> m_RevengerList = new();

    protected override void Awake()
    {
        Instance = this;
        ServerScreens.RevengerId = () => m_RevengerId;
        gameObject.SetActive(false);
        Click(m_Btn_Close, () => GameMain.Instance.PanelCloseByZoom(transform, 0));
        // Confirming only sends the request; closing the board and dropping the row is left to
        // DeleteOneRevenger.
        Click(m_ConfirmDelete, () =>
        {
            if (m_DeleteId != null) MessageManager.Instance?.DeleteInRevengerList(m_DeleteId);
        });
        Click(m_CancelDelete, () =>
        {
            if (m_TF_DeleteBoard != null) GameMain.Instance.PanelCloseByZoom(m_TF_DeleteBoard, 0);
        });
    }

    protected override void OnDisable() => CancelInvoke(nameof(CountDown));

    protected override void OnDestroy()
    {
        // A panel that is no longer the current Instance must not clear the link its successor has
        // set.
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        ServerScreens.RevengerId = () => null;
    }

    private static void Click(Button? button, Action action) => button?.onClick.AddListener(() =>
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        action();
    });

    public void ShowRevengeList(JsonObject reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        GameMain.Instance.PanelOpenByZoom(transform, 0);
        m_Time = (float)ReplyJson.Double(reply, "revengeNumRecoveryTime");
        StartCountDown();
        int max = ReplyJson.Int(reply, "revengeNumMax");
        LocalUser.m_ChallengeNum = max - ReplyJson.Int(reply, "revengeNum");
        if (m_Text_Num != null)
            m_Text_Num.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1} Pre Day", LocalUser.m_ChallengeNum, max);
        // Cleared before the list is looked for, so a reply without "datalist" shows no rows
        // instead of the previous ones.
        m_RevengerList.Clear();
        if (ReplyJson.Arr(reply, "datalist") is { } list)
        {
            // Elements that are null or not objects are skipped.
            foreach (var entry in list.OfType<JsonObject>())
            {
                m_RevengerList.Add(new Revenger
                {
                    m_NickName = ReplyJson.Str(entry, "userName"),
                    m_Max = ReplyJson.Int(entry, "customsNum"),
                    m_HeadImg = ReplyJson.Str(entry, "userHeadimg"),
                    m_DeleteId = ReplyJson.Str(entry, "id"),
                    m_UserId = ReplyJson.Str(entry, "userId"),
                });
            }
            // Comparing b with a gives descending order; List.Sort is not stable, so attackers of
            // equal level may come in any order.
            m_RevengerList.Sort((a, b) => b.m_Max.CompareTo(a.m_Max));
        }
        ShowList();
    }

    public void ShowList()
    {
        if (m_TF_Parent == null) return;
        ListRows.HideFrom(m_TF_Parent, m_RevengerList.Count);
        for (int i = 0; i < m_RevengerList.Count; i++)
        {
            var entry = m_RevengerList[i];
            var row = ListRows.Row(m_TF_Parent, i);
            // A missing row ends the fill, so the entries after it stay undrawn.
            if (row == null) return;
            row.gameObject.SetActive(true);
            ListRows.SetText(row, "Text_NickName", entry.m_NickName ?? "");
            ListRows.SetText(row, "Text_Level", string.Format(CultureInfo.InvariantCulture, "NO.{0}", entry.m_Max));
            var frame = row.Find("头像板");
            var avatar = frame != null && frame.childCount > 0 && frame.GetChild(0).childCount > 0
                ? frame.GetChild(0).GetChild(0).GetComponent<RawImage>() : null;
            if (avatar != null && DownLoadHelper.IsAllowedUrl(entry.m_HeadImg)) DownLoadHelper.Instance.UpdateRawImg(avatar, entry.m_HeadImg);
            // The entry variable belongs to one pass of the loop, so each handler keeps its own
            // attacker even after the list changes.
            ListRows.FreshButton(row, "复仇按钮")?.onClick.AddListener(() => Revenge(entry));
            ListRows.FreshButton(row, "删除按钮")?.onClick.AddListener(() => AskDelete(entry));
        }
    }

    /// <summary>A revenge challenge on the attacker's own level.</summary>
    public void Revenge(Revenger entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        m_RevengerId = entry.m_UserId;
        m_RevengerName = entry.m_NickName;
        if (GameCtrl_XXL.Instance is { } board)
        {
            board.m_IsChallenge = true;
            board.m_IsChallenge_Revenge = true;
            board.m_CurrentLevel = entry.m_Max;
        }
        // The request goes out after the board's challenge fields and m_RevengerId are set, so
        // whatever handles the answer finds them ready.
        if (entry.m_UserId != null) MessageManager.Instance?.CheckOneGuanQia(entry.m_UserId, entry.m_Max.ToString(CultureInfo.InvariantCulture));
    }

    public void AskDelete(Revenger entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        m_RevengerId = entry.m_UserId;
        m_DeleteId = entry.m_DeleteId;
        if (m_TF_DeleteBoard == null) return;
        GameMain.Instance.PanelOpenByZoom(m_TF_DeleteBoard, 0);
    }

    /// <summary>
    /// Takes the attacker last picked by AskDelete off the local list and redraws. At most one
    /// entry goes, the first with that user id; with no match the list stays as it is.
    /// </summary>
    public void DeleteOneRevenger()
    {
        if (m_TF_DeleteBoard != null) GameMain.Instance.PanelCloseByZoom(m_TF_DeleteBoard, 0);
        int index = m_RevengerList.FindIndex(r => r.m_UserId == m_RevengerId);
        if (index >= 0) m_RevengerList.RemoveAt(index);
        ShowList();
    }

    public void StartCountDown()
    {
        // Without this a second reply would leave two timers running, each taking off 30 seconds.
        // The direct call then shows the time at once: from 90, the text shows 90 s now, 60 s
        // after 30 seconds and 30 s after 60.
        CancelInvoke(nameof(CountDown));
        CountDown();
        InvokeRepeating(nameof(CountDown), CountDownStep, CountDownStep);
    }

    /// <summary>Shows the time left (never below zero) and takes off the time until the next run.</summary>
    public void CountDown()
    {
        if (m_Text_Time != null) m_Text_Time.text = TimeText(m_Time);
        m_Time = Math.Max(0f, m_Time - CountDownStep);
    }

    /// <summary>"{0}h {1}m" with the hours component (0 to 23) and the minutes of a time in seconds; 0 below zero.</summary>
    public static string TimeText(float seconds)
    {
        // NaN and infinity become 0 and the cap of 1e9 keeps FromSeconds within its range, as it
        // throws on NaN and on overflow. Example: 5400 gives "1h 30m", while 90000, a day and an
        // hour, gives "1h 0m".
        var span = TimeSpan.FromSeconds(Math.Max(0f, float.IsFinite(seconds) ? Math.Min(seconds, 1e9f) : 0f));
        return string.Format(CultureInfo.InvariantCulture, "{0}h {1}m", span.Hours, span.Minutes);
    }
}
