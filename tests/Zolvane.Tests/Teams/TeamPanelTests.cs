/*
 * Checks the team, search and revenge panels mostly by filling their lists or passing them parsed
 * replies, then reading rows, labels and buttons. Tests that need panels start a TeamHost, which
 * builds them from their templates with a server behind; the name and countdown rules are plain
 * functions and run without one. Join fixes who the local player is and who owns the team, and it
 * has to run before the member panel is initialised. Where a request matters, the test listens to
 * RequestSent and looks at the path instead of waiting for the reply.
 */
using System.Text.Json.Nodes;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Presentation;
using Zolvane.ServerLink;
using Zolvane.Social;
using Zolvane.Tests.Popups;

namespace Zolvane.Tests.Teams;

/// <summary>The team and revenge panels on their own: pages, rows, trend text, the shuffle and the countdown.</summary>
[Collection(PopupsCollection.Name)]
public sealed class TeamPanelTests
{
    /// <summary>
    /// Ids count from u1 and levels fall from 99, so the list is already in descending order and u1
    /// stands at its head.
    /// </summary>
    private static List<GongHuiPlayer> Members(int count) =>
        Enumerable.Range(1, count).Select(i => new GongHuiPlayer { m_UserId = "u" + i, m_NickName = "P" + i, m_Max = 100 - i }).ToList();

    /// <summary>
    /// The local player is u1; only the owner varies, so Join("u1") gives the leader's view and any
    /// other id a member's view.
    /// </summary>
    private static void Join(string leader)
    {
        LocalUser.m_UserId = "u1";
        LocalUser.m_MyGongHui = new GongHui { m_SociatyId = "t1", m_Owner = new GongHuiPlayer { m_UserId = leader } };
    }

    private static string Rank(Transform row) => row.Find("Text_Rank")!.GetComponentInChildren<Text>(true)!.text;

    /// <summary>
    /// Four members fit on a page. Page 1 uses rows 0 to 3, while later pages start at row 3: with
    /// 8 members, page 2 puts ranks 5 to 8 in rows 3 to 6, and with 9 members, page 3 holds only
    /// rank 9 in row 3.
    /// </summary>
    [Theory]
    [InlineData(9, 3, new[] { 3 }, "3/3", 9)]
    [InlineData(4, 1, new[] { 0, 1, 2, 3 }, "1/1", 4)]
    [InlineData(8, 2, new[] { 3, 4, 5, 6 }, "2/2", 8)]
    public void MemberPagesShowFourAndRankTheLaterRows(int members, int page, int[] shownRows, string label, int lastRank)
    {
        using var fx = TeamHost.Start();
        Join("u1");
        fx.Panel.m_PlayerList.AddRange(Members(members));
        // Initialising works out the number of pages from the list, so it comes after the members
        // are added and before a page is chosen.
        fx.Panel.InitGHPlayerPanel();
        fx.Panel.ShowGHPlayerPage(page);
        var rows = fx.Panel.m_TF_Content_GHPlayer!;
        // The scan covers all the pooled rows, so a row left on from another page would fail the
        // test too.
        Assert.Equal(shownRows, Enumerable.Range(0, UIGongHui.MemberRows).Where(r => rows.GetChild(r).gameObject.activeSelf));
        Assert.Equal(label, fx.Panel.m_Text_Page!.text);
        Assert.Equal(lastRank.ToString(System.Globalization.CultureInfo.InvariantCulture), Rank(rows.GetChild(shownRows[^1])));
        // The leader mark follows the leader's id, not the best level.
        int leaderRows = shownRows.Count(r => rows.GetChild(r).Find("Leader")!.gameObject.activeSelf);
        // The leader u1 is the first member, so the mark belongs to page 1 and must be missing on
        // later pages.
        Assert.Equal(page == 1 ? 1 : 0, leaderRows);
    }

    [Fact]
    public void PagesBeyondTheRangeAndATeamWithoutMembersChangeNothing()
    {
        using var fx = TeamHost.Start();
        Join("u1");
        // Five members make two pages, so 3 and 0 lie just outside the range on either side.
        fx.Panel.m_PlayerList.AddRange(Members(5));
        fx.Panel.InitGHPlayerPanel();
        fx.Panel.ShowGHPlayerPage(3);
        fx.Panel.ShowGHPlayerPage(0);
        Assert.Equal(1, fx.Panel.m_CurrentPage);
        fx.Tap(fx.Panel.m_Btn_Down);
        // The second tap is made on the last page and must not move beyond it.
        fx.Tap(fx.Panel.m_Btn_Down);
        Assert.Equal(2, fx.Panel.m_CurrentPage);
        fx.Panel.m_PlayerList.Clear();
        fx.Panel.InitGHPlayerPanel();
        Assert.Equal(0, fx.Panel.m_AllPage);
        // With no members the page count drops to 0, but the label is not rewritten and keeps the
        // text of the last page shown.
        Assert.Equal("2/2", fx.Panel.m_Text_Page!.text);
    }

    [Fact]
    public void AMemberRowVisitsTheIslandWithTheCelebrityFlag()
    {
        using var fx = TeamHost.Start();
        Join("u1");
        var members = Members(2);
        // Only the second member carries the flag, so row 1 must show the mark and pass the flag
        // on to the board.
        members[1].m_IsWH = true;
        fx.Panel.m_PlayerList.AddRange(members);
        fx.Panel.InitGHPlayerPanel();
        // The board has to exist before the click, because the row's handler sets the challenge
        // flag on it.
        var board = new GameObject("Board").AddComponent<GameCtrl_XXL>();
        var row = fx.Panel.m_TF_Content_GHPlayer!.GetChild(1);
        Assert.True(row.Find("网红标识")!.gameObject.activeSelf);
        string? sent = null;
        fx.Net.RequestSent += (path, _) => sent = path;
        fx.Point();
        // Invoked directly and not settled: the test needs only the path sent and the flag set by
        // the click.
        row.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(MessageCode.goUserIsland, sent);
        Assert.True(board.m_IsChallenge_WH);
    }

    [Fact]
    public void TheLeaderSeesTheBoardsAndAMemberOnlyTheQuitButton()
    {
        using var fx = TeamHost.Start();
        Join("u1");
        fx.Panel.m_PlayerList.AddRange(Members(2));
        fx.Panel.InitGHPlayerPanel();
        // The order is mail, manage, dissolve, quit. All but mail are shown or hidden through
        // their parent object.
        bool[] Buttons() =>
        [
            fx.Panel.m_Btn_Mail!.gameObject.activeSelf, fx.Panel.m_Btn_Manage!.transform.parent!.gameObject.activeSelf,
            fx.Panel.m_Btn_DissolveGH!.transform.parent!.gameObject.activeSelf, fx.Panel.m_Btn_ExitGH!.transform.parent!.gameObject.activeSelf,
        ];
        Assert.Equal(new[] { true, true, true, false }, Buttons());
        // The local player remains u1, so moving the ownership to u2 turns the same panel into a
        // member's view.
        Join("u2");
        fx.Panel.InitGHPlayerPanel();
        Assert.Equal(new[] { false, false, false, true }, Buttons());
    }

    [Fact]
    public void TrendsGroupByTimeWithAHeaderForEachGroup()
    {
        using var fx = TeamHost.Start();
        // The first two entries share a time and the third differs, which makes two groups. The
        // code "rename" is not a known one.
        var reply = JsonNode.Parse("""
            {"code":10000,"datalist":[
              {"id":"3","speechcraft":"Ann,add","createTime":86400000},
              {"id":"2","speechcraft":"Bo,rename","createTime":86400000},
              {"id":"1","speechcraft":"Cy,create","createTime":86401000}]}
            """)!.AsObject();
        fx.Panel.InitGHInfoPanel(reply);
        string[] lines = fx.Panel.m_Text_Info!.text.Split('\n');
        string T(int id, string name) => LocalizationManager.Instance.ShowText(id, name);
        Assert.Equal(2, lines.Count(l => l.StartsWith("<size=80><b>", StringComparison.Ordinal)));
        Assert.Equal(new[] { T(43, "Ann"), "", "" }, lines[1..4]);
        Assert.Equal(T(42, "Cy"), lines[5]);

        // An empty reply keeps the text shown.
        fx.Panel.InitGHInfoPanel(JsonNode.Parse("""{"code":10000,"datalist":[]}""")!.AsObject());
        Assert.Equal(string.Join('\n', lines), fx.Panel.m_Text_Info.text);
    }

    /// <summary>
    /// The code is what follows the last comma, so a name may itself contain commas: "A,B,kickOut"
    /// gives the name "A,B". An unknown code, or a text without a comma, gives an empty line.
    /// </summary>
    [Theory]
    [InlineData("Ann,add", 43, "Ann")]
    [InlineData("Ann,quit", 44, "Ann")]
    [InlineData("A,B,kickOut", 45, "A,B")]
    [InlineData("Ann,rename", 0, "")]
    [InlineData("Ann", 0, "")]
    public void TrendLinesFollowTheirCode(string speechcraft, int textId, string name)
    {
        using var fx = TeamHost.Start();
        string expected = textId == 0 ? "" : LocalizationManager.Instance.ShowText(textId, name);
        Assert.Equal(expected, UIGongHui.SwitchValueByCode(speechcraft));
    }

    [Fact]
    public void ALivesRowShowsAsManyIconsAsLivesReceived()
    {
        using var fx = TeamHost.Start();
        fx.Panel.m_PlayerPrayList.AddRange(new[]
        {
            new GongHuiPlayer { m_NickName = "A", m_CurrentPrayNum = 2, m_PrayId = "p1", m_UserId = "u2" },
            new GongHuiPlayer { m_NickName = "B", m_CurrentPrayNum = 0, m_PrayId = "p2", m_UserId = "u3" },
        });
        fx.Panel.InitGHQiYuanList();
        // The list is filled a second time with one entry fewer, to prove that the spare row is
        // hidden and the remaining row keeps its icons right.
        fx.Panel.m_PlayerPrayList.RemoveAt(1);
        fx.Panel.InitGHQiYuanList();
        var rows = fx.Panel.m_TF_Content_GHQiYuan!;
        var icons = rows.GetChild(0).Find("All")!;
        Assert.Equal(new[] { true, true, false, false, false }, Enumerable.Range(0, icons.childCount).Select(k => icons.GetChild(k).gameObject.activeSelf));
        Assert.False(rows.GetChild(1).gameObject.activeSelf);
    }

    [Fact]
    public void TheSearchListIsAnUnbiasedPickAndJoinWithoutARowSendsNothing()
    {
        using var fx = TeamHost.Start();
        var teams = Enumerable.Range(0, 20).Select(i => new GongHui { m_SociatyId = "t" + i, m_NickName = "T" + i, m_PlayerNum = 7 }).ToList();
        // Counts how often the first team ends up last in a pick.
        var firstLast = 0;
        var counts = new int[20];
        for (int n = 0; n < 2000; n++)
        {
            var pick = UISearchGH.ReturnRandomList(teams);
            Assert.Equal(UISearchGH.RandomPick, pick.Count);
            Assert.Equal(pick.Count, pick.Distinct().Count());
            if (ReferenceEquals(pick[^1], teams[0])) firstLast++;
            foreach (var t in pick) counts[teams.IndexOf(t)]++;
        }
        // A fair shuffle of 20 teams puts a given one in a given place about 2000 / 20 = 100
        // times, so the range is wide enough for chance and still catches a fixed place.
        Assert.InRange(firstLast, 1, 300); // the first team is no longer always last
        // Three quarters of 2000 picks is 1500; 200 either way leaves ample room for chance.
        Assert.All(counts, c => Assert.InRange(c, 1300, 1700)); // each team in three quarters of the picks

        fx.Tap(fx.Panel.m_Btn_Search);
        var search = UISearchGH.Instance!;
        string? sent = null;
        // Subscribed after the panel was opened, so requests made by opening it are not recorded.
        fx.Net.RequestSent += (path, _) => sent = path;
        search.m_CurrentSocialtyId = null;
        search.Join();
        Assert.Null(sent);
        search.m_Input_SearchName!.text = "   ";
        // Cleared first, so that the check below shows whether a blank search wrongly marks itself
        // as running.
        UISearchGH.m_IsSearching = false;
        search.Search();
        Assert.Null(sent);
        Assert.False(UISearchGH.m_IsSearching);

        search.InitList(teams.Take(3).ToList());
        Assert.False(search.m_Text_Tip!.gameObject.activeSelf);
        Assert.Equal("7/50", search.m_TF_Content!.GetChild(2).Find("Text_Num")!.GetComponent<Text>()!.text);
        search.m_TF_Content.GetChild(1).GetComponent<Toggle>()!.isOn = true;
        // Row 1 is still on from the first list when the second arrives. The choice must come from
        // the new teams: rows 0 to 2 now hold t5, t6 and t7, so row 2 gives t7.
        search.InitList(teams.Skip(5).Take(3).ToList());
        search.m_TF_Content.GetChild(2).GetComponent<Toggle>()!.isOn = true;
        Assert.Equal("t7", search.m_CurrentSocialtyId);
        // An empty result shows the tip and hides the rows of the former list.
        search.InitList([]);
        Assert.True(search.m_Text_Tip.gameObject.activeSelf);
        Assert.False(search.m_TF_Content.GetChild(0).gameObject.activeSelf);
    }

    /// <summary>
    /// Blank, empty and null names all become null, so there is nothing to send. The last name has
    /// 21 letters and is cut to its first 16.
    /// </summary>
    [Theory]
    [InlineData("  Blue Fins ", "Blue Fins")]
    [InlineData("   ", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("abcdefghijklmnopqrstu", "abcdefghijklmnop")]
    public void NamesAreTrimmedAndLimited(string? typed, string? sent) => Assert.Equal(sent, UICreateGH.CleanName(typed));

    /// <summary>
    /// 5430 seconds are 1 hour, 30 minutes and 30 seconds, and the odd seconds are dropped. 90000
    /// seconds are 25 hours, of which the full day is dropped, leaving 1 hour. Negative values and
    /// NaN show as zero.
    /// </summary>
    [Theory]
    [InlineData(5430f, "1h 30m")]
    [InlineData(90000f, "1h 0m")]
    [InlineData(-20f, "0h 0m")]
    [InlineData(float.NaN, "0h 0m")]
    public void TheCountdownShowsHoursAndMinutesAndNeverANegativeTime(float seconds, string shown) =>
        Assert.Equal(shown, UIRevenge.TimeText(seconds));

    [Fact]
    public void TheRevengeListSortsCountsDownAndDeletesTheChosenAttacker()
    {
        using var fx = TeamHost.Start();
        var reply = JsonNode.Parse("""
            {"code":10000,"revengeNumRecoveryTime":5430,"revengeNumMax":5,"revengeNum":2,"datalist":[
              {"id":"e1","userId":"a","userName":"Ann","customsNum":12,"userHeadimg":"-1"},
              {"id":"e2","userId":"b","userName":"Bo","customsNum":40,"userHeadimg":"-1"},
              {"id":"e3","userId":"a","userName":"Ann","customsNum":7,"userHeadimg":"-1"}]}
            """)!.AsObject();
        fx.Revenge.ShowRevengeList(reply);
        Assert.True(fx.Revenge.gameObject.activeSelf);
        // The reply counts the revenges used, so what is left is 5 - 2 = 3.
        Assert.Equal(3, LocalUser.m_ChallengeNum);
        Assert.Equal("3/5 Pre Day", fx.Revenge.m_Text_Num!.text);
        Assert.Equal("1h 30m", fx.Revenge.m_Text_Time!.text);
        // The rows are sorted by level, highest first, whatever the order of the reply.
        Assert.Equal(new[] { 40, 12, 7 }, fx.Revenge.m_RevengerList.Select(r => r.m_Max));
        var rows = fx.Revenge.m_TF_Parent!;
        Assert.Equal("NO.40", rows.GetChild(0).Find("Text_Level")!.GetComponent<Text>()!.text);

        var board = new GameObject("Board").AddComponent<GameCtrl_XXL>();
        fx.Point();
        // After sorting, row 1 is Ann's entry with level 12, so her id and that level must reach
        // the board.
        rows.GetChild(1).Find("复仇按钮")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("a", fx.Revenge.m_RevengerId);
        Assert.True(board.m_IsChallenge && board.m_IsChallenge_Revenge);
        Assert.Equal(12, board.m_CurrentLevel);
        Assert.Equal("a", ServerScreens.RevengerId());

        // The delete button only chooses the entry, here Bo's e2 in row 0; the list changes when
        // DeleteOneRevenger is called.
        rows.GetChild(0).Find("删除按钮")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("b", fx.Revenge.m_RevengerId);
        Assert.Equal("e2", fx.Revenge.m_DeleteId);
        fx.Revenge.DeleteOneRevenger();
        // Both of Ann's entries stay, since they are separate records of the same player; the
        // freed third row is hidden.
        Assert.Equal(new[] { "a", "a" }, fx.Revenge.m_RevengerList.Select(r => r.m_UserId));
        Assert.False(rows.GetChild(2).gameObject.activeSelf);

        // Past the recovery time the countdown stays at zero.
        fx.Revenge.m_Time = 10f;
        // Counting down twice from 10 seconds must not bring a negative time onto the label.
        fx.Revenge.CountDown();
        fx.Revenge.CountDown();
        Assert.Equal("0h 0m", fx.Revenge.m_Text_Time.text);
    }
}
