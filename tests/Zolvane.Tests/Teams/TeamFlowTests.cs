/*
 * Plays whole team stories through the panel against the in-process server, with several players
 * taking turns on one client. TeamHost.As switches the player by clearing the local team records
 * and logging in again, so what is asserted after it came from the server. Tap clicks a button and
 * settles the replies; requests sent straight through Net need Point before them and Settle after
 * them. Each test begins with TeamOfTwo, which leaves Ann, the leader, as the current player and
 * Bo as the second member.
 */
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Presentation;
using Zolvane.ServerLink;
using Zolvane.Social;
using Zolvane.Tests.Popups;

namespace Zolvane.Tests.Teams;

/// <summary>Two players and the real server: founding, searching, applying, examining, lives, trends, leaving and the news.</summary>
[Collection(PopupsCollection.Name)]
public sealed class TeamFlowTests
{
    /// <summary>
    /// Expected texts are looked up by id, so the tests do not depend on the wording or the
    /// language.
    /// </summary>
    private static string Txt(int id, string arg = "") => LocalizationManager.Instance.ShowText(id, arg);

    private static Transform Row(Transform? rows, int i) => rows!.GetChild(i);

    private static string RowText(Transform row, string name) => row.Find(name)!.GetComponent<Text>()!.text;

    /// <summary>Ann founds "Blue Fins"; Bo finds it, applies and is accepted. Returns the two ids.</summary>
    private static (string Ann, string Bo) TeamOfTwo(TeamHost fx)
    {
        // Registering uses a separate HTTP client and leaves the local player alone; As is what
        // makes one of the two current.
        string ann = fx.Register("Ann"), bo = fx.Register("Bo");
        fx.As(ann);
        fx.Tap(fx.Panel.m_Btn_Create);
        var create = UICreateGH.Instance!;
        // The blanks around the name are typed on purpose: the search below must find the team as
        // "Blue Fins".
        create.m_Input_Name!.text = "  Blue Fins ";
        fx.Tap(create.m_Btn_Confirm);
        Assert.Equal(Txt(20), fx.ToastText);
        fx.CloseToast();

        fx.As(bo);
        fx.Panel.RefreshPanel();
        fx.Tap(fx.Panel.m_Btn_Search);
        var search = UISearchGH.Instance!;
        // A lower-case part of the name is enough to find the team.
        search.m_Input_SearchName!.text = "fins";
        fx.Tap(search.m_Btn_Search);
        Assert.Equal("Blue Fins", RowText(Row(search.m_TF_Content, 0), "Text_NickName"));
        // The founder already counts as a member, hence 1 of 50 before anyone has joined.
        Assert.Equal("1/50", RowText(Row(search.m_TF_Content, 0), "Text_Num"));
        // Switching the row on chooses the team that the join button applies to.
        Row(search.m_TF_Content, 0).GetComponent<Toggle>()!.isOn = true;
        fx.Tap(search.m_Btn_Join);
        Assert.Equal(Txt(11), fx.ToastText);
        fx.CloseToast();

        // Bo's application is on the server only, so Ann logs in afresh before opening her mail.
        fx.As(ann);
        fx.Tap(fx.Panel.m_Btn_Mail);
        Assert.True(fx.Panel.m_GO_Mail!.activeSelf);
        var apply = Row(fx.Panel.m_TF_Content_Mail, 0);
        Assert.True(apply.gameObject.activeSelf);
        Assert.Equal("Bo", RowText(apply, "Text_NickName"));
        // Accepting settles the examine request and the reloads that follow, so both the mail rows
        // and the member list are current in the lines below.
        fx.Tap(apply.Find("Btn_Yes")!.GetComponent<Button>());
        Assert.Equal(Txt(17), fx.ToastText);
        fx.CloseToast();
        Assert.False(Row(fx.Panel.m_TF_Content_Mail, 0).gameObject.activeSelf); // the board refilled without it
        Assert.Equal(2, fx.Panel.m_PlayerList.Count);
        return (ann, bo);
    }

    [Fact]
    public void CreateSearchApplyExamineAndJoinReachTheOtherPlayer()
    {
        using var fx = TeamHost.Start();
        var (ann, bo) = TeamOfTwo(fx);
        Assert.Equal("Blue Fins", fx.Panel.m_Text_GHName!.text);
        Assert.True(fx.Panel.IsLeader());
        // The button's parent is what gets shown or hidden, so the check looks at the parent and
        // not at the button.
        Assert.True(fx.Panel.m_Btn_DissolveGH!.transform.parent!.gameObject.activeSelf);
        Assert.False(fx.Panel.m_Btn_ExitGH!.transform.parent!.gameObject.activeSelf);

        // Bo's next refresh brings the team: its records are made and the members loaded.
        fx.As(bo);
        Assert.Equal(LocalUser.m_SocietyID, LocalUser.m_MyGongHui?.m_SociatyId);
        Assert.Equal(ann, LocalUser.m_MyGongHui!.m_Owner!.m_UserId);
        Assert.True(fx.Panel.m_GO_YiJiaRu!.activeSelf);
        // Names are sorted before comparing, because the order of the rows is not the point here.
        Assert.Equal(new[] { "Ann", "Bo" }, fx.Panel.m_PlayerList.Select(m => m.m_NickName).Order());
        Assert.False(fx.Panel.m_Btn_DissolveGH.transform.parent!.gameObject.activeSelf);
        Assert.True(fx.Panel.m_Btn_ExitGH.transform.parent!.gameObject.activeSelf);
        // Single fails if neither row or both rows carry the leader mark, so this also proves
        // there is exactly one leader.
        var leaderRow = Enumerable.Range(0, 2).Select(i => Row(fx.Panel.m_TF_Content_GHPlayer, i))
            .Single(r => r.Find("Leader")!.gameObject.activeSelf);
        Assert.Equal("Ann", RowText(leaderRow, "Text_NickName"));

        // The news request has no button here, so pointing at this server and settling are done by
        // hand around it.
        fx.Point();
        fx.Net.GetUserGHNews();
        fx.Settle();
        Assert.True(fx.Panel.m_GO_TipBoard!.activeSelf);
        Assert.Equal(Txt(41), fx.Panel.m_Text_Tip!.text);
        fx.Tap(fx.Panel.m_Btn_Confirm);
        fx.Panel.m_Text_Tip.text = "";
        fx.Point();
        fx.Net.GetUserGHNews();
        fx.Settle();
        Assert.False(fx.Panel.m_GO_TipBoard.activeSelf); // read news is gone, and no empty board opens
    }

    [Fact]
    public void LivesAreAskedForAndSentAndTrendsComeNewestFirst()
    {
        using var fx = TeamHost.Start();
        var (ann, bo) = TeamOfTwo(fx);
        fx.As(bo);
        // Bo asks for lives; the request is stored on the server and appears for Ann after her own
        // login.
        fx.Tap(fx.Panel.m_Btn_Pray);
        Assert.Equal(Txt(18), fx.ToastText);
        fx.CloseToast();

        fx.As(ann);
        // The page opens through the toggle's change event, which Tap does not cover, so the
        // replies are settled separately.
        fx.Panel.m_Toggle_GHQiYuan!.isOn = true;
        fx.Settle();
        Assert.True(fx.Panel.m_GO_GHQiYuanPanel!.activeSelf);
        var row = Row(fx.Panel.m_TF_Content_GHQiYuan, 0);
        Assert.Equal("Bo", RowText(row, "Text_NickName"));
        // The first icon is dark because no life has been given yet.
        Assert.False(row.Find("All")!.GetChild(0).gameObject.activeSelf);
        fx.Tap(row.Find("Btn_Send")!.GetComponent<Button>());
        Assert.Equal(Txt(19), fx.ToastText);
        fx.CloseToast();
        var icons = Row(fx.Panel.m_TF_Content_GHQiYuan, 0).Find("All")!;
        // One gift lights one of the five icons.
        Assert.Equal(new[] { true, false, false, false, false }, Enumerable.Range(0, icons.childCount).Select(k => icons.GetChild(k).gameObject.activeSelf));

        // A second gift to the same request is refused by the server; the row stays as it was.
        fx.Tap(Row(fx.Panel.m_TF_Content_GHQiYuan, 0).Find("Btn_Send")!.GetComponent<Button>());
        fx.CloseToast();
        Assert.Equal(1, fx.Panel.m_PlayerPrayList[0].m_CurrentPrayNum);

        fx.Tap(fx.Panel.m_Btn_Info);
        Assert.True(fx.Panel.m_GO_Info!.activeSelf);
        // The first line is a date header; headers and blank lines are filtered out below, so the
        // test holds whether the trends share a group or not.
        string[] lines = fx.Panel.m_Text_Info!.text.Split('\n');
        Assert.StartsWith("<size=80><b>", lines[0], StringComparison.Ordinal);
        // One date header per time stamp: the two trends fall in two groups when a second passed between them.
        var trends = lines.Where(l => l.Length > 0 && !l.StartsWith("<size=", StringComparison.Ordinal)).Take(2);
        // Newest first: Bo's joining (text 43) stands above Ann's founding (text 42).
        Assert.Equal(new[] { Txt(43, "Bo"), Txt(42, "Ann") }, trends);
    }

    [Fact]
    public void QuitKickOutAndDismissClearTheTeamAndTheNewsReachesTheMember()
    {
        using var fx = TeamHost.Start();
        var (ann, bo) = TeamOfTwo(fx);

        // A member cannot kick out, even naming the leader.
        fx.As(bo);
        fx.Point();
        // Sent directly, without the panel's buttons, so it is the server that has to refuse.
        // Ann's fresh login then still counts two members.
        fx.Net.KickOutGHUser(ann);
        fx.Settle();
        fx.As(ann);
        Assert.Equal(2, fx.Panel.m_PlayerList.Count);

        // The leader kicks Bo out: the manage list and the pages lose him, and he hears of it.
        fx.Tap(fx.Panel.m_Btn_Manage);
        // Manage rows follow the order of the member list, so a player's index there is also the
        // row index. The leader's own kick button is disabled.
        var own = Row(fx.Panel.m_TF_Content_Manage, fx.Panel.m_PlayerList.FindIndex(m => m.m_UserId == ann));
        Assert.False(own.Find("Btn_KickOut")!.GetComponent<Button>()!.interactable);
        var boRow = Row(fx.Panel.m_TF_Content_Manage, fx.Panel.m_PlayerList.FindIndex(m => m.m_UserId == bo));
        // This tap only opens the confirmation; the kick is sent by the confirm button inside it.
        fx.Tap(boRow.Find("Btn_KickOut")!.GetComponent<Button>());
        Assert.True(fx.Panel.m_TF_Tip!.gameObject.activeSelf);
        fx.Tap(fx.Panel.m_TF_Tip.Find("Btn_Confirm")!.GetComponent<Button>());
        Assert.Equal(new[] { "Ann" }, fx.Panel.m_PlayerList.Select(m => m.m_NickName));
        // Rows are reused, so the row of the removed member is hidden and not destroyed.
        Assert.False(Row(fx.Panel.m_TF_Content_Manage, 1).gameObject.activeSelf);

        // The login reply brings no team for Bo any more, so the record that As cleared stays
        // null.
        fx.As(bo);
        Assert.Null(LocalUser.m_MyGongHui);
        Assert.True(fx.Panel.m_GO_WeiJiaRu!.activeSelf);
        Assert.Empty(fx.Panel.m_PlayerList); // no old rows stay
        fx.Point();
        fx.Net.GetUserGHNews();
        fx.Settle();
        Assert.Equal(Txt(40), fx.Panel.m_Text_Tip!.text);
        fx.Tap(fx.Panel.m_Btn_Confirm);

        // The leader dissolves through the confirmation; the team is cleared for both.
        fx.As(ann);
        // Dissolving and quitting share one confirmation board; which of them is carried out
        // depends on the button that opened it.
        fx.Tap(fx.Panel.m_Btn_DissolveGH);
        Assert.True(fx.Panel.m_TF_LeaveTip!.gameObject.activeSelf);
        fx.Tap(fx.Panel.m_TF_LeaveTip.Find("Btn_Confirm")!.GetComponent<Button>());
        Assert.Equal(Txt(15), fx.ToastText);
        Assert.Null(LocalUser.m_MyGongHui);
        Assert.Null(LocalUser.m_SocietyID);
        Assert.False(fx.Panel.m_TF_LeaveTip.gameObject.activeSelf);
        Assert.True(fx.Panel.m_GO_WeiJiaRu.activeSelf);
    }

    [Fact]
    public void AMemberQuitsAndTheDissolveNewsReachesTheOthers()
    {
        using var fx = TeamHost.Start();
        var (ann, bo) = TeamOfTwo(fx);
        fx.As(bo);
        // Bo leaves by himself, so that later only Cy is left to hear of the end of the team.
        fx.Tap(fx.Panel.m_Btn_ExitGH);
        fx.Tap(fx.Panel.m_TF_LeaveTip!.Find("Btn_Confirm")!.GetComponent<Button>());
        Assert.Equal(Txt(16), fx.ToastText);
        Assert.Null(LocalUser.m_MyGongHui);

        string cy = fx.Register("Cy");
        fx.As(ann);
        // The id has to be read while Ann is the current player, since the next As clears it.
        string team = LocalUser.m_SocietyID!;
        fx.Get($"sociaty/apply?userId={cy}&sociatyId={team}&");
        // Cy applies and is accepted by plain requests, without the panel. Bo's application was
        // settled earlier, so the first entry of the list is Cy's.
        string apply = (fx.Get($"sociaty/getApplyList?sociatyId={team}&"))["datalist"]![0]!["id"]!.GetValue<string>();
        fx.Get($"sociaty/examine?applyId={apply}&isPass=1&userId={ann}&");
        // The acceptance went around the client, so Ann logs in again to load the team as it now
        // stands.
        fx.As(ann);
        fx.Point();
        // Calls the request directly and skips the confirmation board, which the test above
        // already covers.
        fx.Net.DissolveGH();
        fx.Settle();
        fx.As(cy);
        Assert.Null(LocalUser.m_MyGongHui);
        fx.Point();
        fx.Net.GetUserGHNews();
        fx.Settle();
        // The member's news uses the same text, 15, that the leader sees as a toast when
        // dissolving through the panel.
        Assert.Equal(Txt(15), fx.Panel.m_Text_Tip!.text);
    }
}
