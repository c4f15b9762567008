/*
 * Applies successful team and revenge-list replies to the local user's team record, to the lists
 * kept by the panels, and to the panels' display. The dispatcher filters out error replies first
 * and then calls the entry that AddTeamHandlers registered for the endpoint path.
 * LocalUser.m_MyGongHui and LocalUser.m_SocietyID are shared state: creating a team fills both,
 * while leaving, dissolving or a member list without the player clears both. Some handlers only
 * show a message and send a new list request, whose reply comes back through the same table and
 * redraws the panel.
 */
using System.Text.Json.Nodes;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.Social;

namespace Zolvane.ServerLink;

/// <summary>The replies of the team and of the revenge list.</summary>
public sealed partial class MessageManager
{
    private void AddTeamHandlers(Dictionary<string, ReplyHandler> table)
    {
        table[MessageCode.createGongHui] = OnCreateTeam;
        table[MessageCode.getGongHuiApplyList] = Whole(MessageCode.getGongHuiApplyList, r => UIGongHui.Instance?.InitApplyList(r));
        table[MessageCode.applyJoinGH] = Toast(MessageCode.applyJoinGH, 11, null);
        table[MessageCode.getUserGHNews] = OnTeamNews;
        table[MessageCode.getAllGHList] = OnTeamList;
        table[MessageCode.getSociatyUserList] = OnMemberList;
        table[MessageCode.getSociatyAllPray] = OnPrayList;
        table[MessageCode.sendPray] = Toast(MessageCode.sendPray, 19, GetGHPrayList);
        table[MessageCode.applyPray] = Toast(MessageCode.applyPray, 18, GetGHPrayList);
        // Both lists are requested again because deciding on an application can change the
        // applicants and the members alike.
        table[MessageCode.examineApply] = Toast(MessageCode.examineApply, 17, () =>
        {
            CetGHApplyList();
            GetGHUserList();
        });
        table[MessageCode.kickOutGHUser] = OnKickOut;
        table[MessageCode.getGHInfo] = Whole(MessageCode.getGHInfo, r => UIGongHui.Instance?.InitGHInfoPanel(r));
        table[MessageCode.exitGH] = (_, text, _) => LeftTeam(MessageCode.exitGH, text, 16);
        table[MessageCode.dissolveGH] = (_, text, _) => LeftTeam(MessageCode.dissolveGH, text, 15);
        table[MessageCode.getRevengerList] = Whole(MessageCode.getRevengerList, r => UIRevenge.Instance?.ShowRevengeList(r));
        // The panel gets neither the reply nor an id, so it must already know which entry the
        // request was for.
        table[MessageCode.deleteRevenger] = Whole(MessageCode.deleteRevenger, _ => UIRevenge.Instance?.DeleteOneRevenger());
    }

    /// <summary>
    /// Builds a handler that logs the reply and hands over the whole object; show runs once per
    /// reply, so the panel lookups inside it happen at that moment.
    /// </summary>
    private static ReplyHandler Whole(string path, Action<JsonObject> show) => (reply, text, _) =>
    {
        Debuger.LogError(LogTags[path] + text);
        show(reply);
    };

    /// <summary>
    /// Builds a handler that ignores the reply's content: it shows a fixed text and then runs the
    /// follow-up, if there is one.
    /// </summary>
    private static ReplyHandler Toast(string path, int textId, Action? then) => (_, text, _) =>
    {
        Debuger.LogError(LogTags[path] + text);
        ShowToast(textId);
        then?.Invoke();
    };

    private static void ShowToast(int textId) => UIToast.Instance?.SetText(LocalizationManager.Instance.ShowText(textId), 2);

    private void OnCreateTeam(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.createGongHui] + text);
        if (ReplyJson.Obj(reply, "data") is not { } data) return;
        // An existing team record is reused and overwritten, so other holders of that object see
        // the new team.
        var team = LocalUser.m_MyGongHui ??= new GongHui();
        LocalUser.m_SocietyID = ReplyJson.Str(data, "id", null);
        team.m_SociatyId = LocalUser.m_SocietyID;
        team.m_NickName = ReplyJson.Str(data, "name");
        team.m_Owner ??= new GongHuiPlayer();
        team.m_Owner.m_NickName = ReplyJson.Str(data, "createUserName");
        // The creator is the local user, so the owner's id comes from LocalUser and only the name
        // from the reply.
        team.m_Owner.m_UserId = LocalUser.m_UserId;
        UICreateGH.Instance?.CreateSuccessful();
    }

    /// <summary>News texts by the server's content word: dissolved, kicked out, accepted.</summary>
    public static int? NewsTextId(string? content) => content switch
    {
        "dissMiss" => 15,
        "kick_out" => 40,
        "apply_Pass" => 41,
        _ => null,
    };

    /// <summary>The first unread news on the news board; with no news no empty board opens.</summary>
    private void OnTeamNews(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.getUserGHNews] + text);
        if (ReplyJson.Arr(reply, "data") is not { Count: > 0 } list || list[0] is not JsonObject first) return;
        var panel = UIGongHui.Instance;
        if (panel == null) return;
        panel.m_userNewsId = ReplyJson.Str(first, "id", null);
        // "kick_out" gives text 40, for example; an unknown content word still calls InitTipText,
        // with an empty text.
        panel.InitTipText(NewsTextId(ReplyJson.Str(first, "content")) is { } id ? LocalizationManager.Instance.ShowText(id) : "");
    }

    private void OnTeamList(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.getAllGHList] + text);
        var search = UISearchGH.Instance;
        bool searching = UISearchGH.m_IsSearching;
        // Search results go into the search panel's own list, so the browse list in LocalUser
        // keeps its entries. Without a panel the browse list is filled even while searching.
        var list = searching && search != null ? search.searchList : LocalUser.m_GongHuiList;
        list.Clear();
        // A reply without a data array counts as an empty list: the old entries are already
        // cleared and the panel shows none.
        foreach (var entry in (ReplyJson.Arr(reply, "data") ?? new JsonArray()).OfType<JsonObject>())
        {
            list.Add(new GongHui
            {
                m_NickName = ReplyJson.Str(entry, "name"),
                m_PlayerNum = ReplyJson.Int(entry, "haveUserNum"),
                m_SociatyId = ReplyJson.Str(entry, "id", null),
            });
        }
        // A search shows its results in order; the browse list a fresh random pick.
        search?.InitList(searching ? list : UISearchGH.ReturnRandomList(list));
    }

    /// <summary>
    /// The members, best level first. The team record is made when missing; a list without the player means the
    /// player has left the team (kicked out, or the team is gone), and the team record is cleared.
    /// </summary>
    private void OnMemberList(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.getSociatyUserList] + text);
        // A reply without a datalist must stop here, before anything changes, because an empty
        // member list would be read below as the player having left the team.
        if (ReplyJson.Arr(reply, "datalist") is not { } list) return;
        var data = ReplyJson.Obj(reply, "data");
        var team = LocalUser.m_MyGongHui ??= new GongHui();
        // The team keeps its former id when the reply has none.
        team.m_SociatyId = ReplyJson.Str(data, "id", team.m_SociatyId);
        team.m_NickName = ReplyJson.Str(data, "name");
        team.m_Owner ??= new GongHuiPlayer();
        team.m_Owner.m_UserId = ReplyJson.Str(data, "createUserId", null);
        team.m_Owner.m_NickName = ReplyJson.Str(data, "createUserName");
        var members = new List<GongHuiPlayer>();
        foreach (var entry in list.OfType<JsonObject>())
        {
            members.Add(new GongHuiPlayer
            {
                m_NickName = ReplyJson.Str(entry, "userName"),
                m_Max = ReplyJson.Int(entry, "maxCustomsPass"),
                m_QiHang = ReplyJson.Int(entry, "setSailNum"),
                m_UserId = ReplyJson.Str(entry, "id", null),
                m_IsWH = ReplyJson.Str(entry, "isCelebrity") == "1",
            });
        }
        // An empty datalist also ends up here. The details written to the team record above are
        // then dropped with the record itself.
        if (!members.Any(m => m.m_UserId == LocalUser.m_UserId))
        {
            LocalUser.m_MyGongHui = null;
            LocalUser.m_SocietyID = null;
            UIGongHui.Instance?.RefreshPanel();
            return;
        }
        // List.Sort is not stable, so members with the same level can come out in any order.
        members.Sort(MemberOrder);
        var panel = UIGongHui.Instance;
        if (panel == null) return;
        if (panel.m_Text_GHName != null) panel.m_Text_GHName.text = team.m_NickName ?? "";
        panel.m_PlayerList.Clear();
        panel.m_PlayerList.AddRange(members);
        panel.InitGHPlayerPanel();
    }

    /// <summary>Best level first.</summary>
    public static int MemberOrder(BasePlayer left, BasePlayer right)
    {
        // With levels 40 and 55 the result is 1, which puts 55 first. Comparing instead of
        // subtracting keeps extreme values from overflowing.
        ArgumentNullException.ThrowIfNull(left);
        ArgumentNullException.ThrowIfNull(right);
        return left.m_Max < right.m_Max ? 1 : left.m_Max > right.m_Max ? -1 : 0;
    }

    private void OnPrayList(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.getSociatyAllPray] + text);
        // Both checks come before the clearing, so a reply without a data array leaves the shown
        // list as it was.
        if (ReplyJson.Arr(reply, "data") is not { } list || UIGongHui.Instance is not { } panel) return;
        panel.m_PlayerPrayList.Clear();
        foreach (var entry in list.OfType<JsonObject>())
        {
            // Here "id" is the id of the pray entry and "userId" that of the player, while in the
            // member list "id" is the player's own.
            panel.m_PlayerPrayList.Add(new GongHuiPlayer
            {
                m_NickName = ReplyJson.Str(entry, "userName"),
                m_CurrentPrayNum = ReplyJson.Int(entry, "currentNum"),
                m_UserId = ReplyJson.Str(entry, "userId", null),
                m_PrayId = ReplyJson.Str(entry, "id", null),
            });
        }
        panel.InitGHQiYuanList();
    }

    private void OnKickOut(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.kickOutGHUser] + text);
        if (UIGongHui.Instance is not { } panel) return;
        // The reply is not asked who was removed; m_KickOutUserID must still hold the id the
        // request was sent for. FindIndex gives -1 for a member no longer listed, and then the
        // panels are only redrawn.
        int index = panel.m_PlayerList.FindIndex(m => m.m_UserId == panel.m_KickOutUserID);
        if (index >= 0) panel.m_PlayerList.RemoveAt(index);
        panel.InitGHPlayerManageList();
        panel.InitGHPlayerPanel();
    }

    private static void LeftTeam(string path, string text, int textId)
    {
        Debuger.LogError(LogTags[path] + text);
        ShowToast(textId);
        // The team record is cleared before RefreshPanel so that the panel is redrawn for a player
        // without a team; the switch to the island comes last.
        LocalUser.m_MyGongHui = null;
        LocalUser.m_SocietyID = null;
        UIGongHui.Instance?.HideLeaveConfirm();
        UIGongHui.Instance?.RefreshPanel();
        UIMainLogic.Instance?.ChangePanel(MainPanelIndex.Island);
    }
}
