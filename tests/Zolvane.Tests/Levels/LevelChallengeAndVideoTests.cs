/*
 * Covers two ways to earn rewards: beating another player's score on a level, and watching a
 * video. LevelHost supplies the running client, the server and waits that answer requests as game
 * time passes. The tests compare the client's figures in LocalUser with the server's, which they
 * read by separate requests, because a reward may appear on the client later than the server books
 * it. For videos the order is the click, the end of the video, the reward board and then its
 * closing. A coin reward reaches the player's count only after that last step.
 */
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.Server.Rules;
using Zolvane.ServerLink;
using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Levels;

/// <summary>Challenges on another player's map and rewarded videos, against the game server in-process.</summary>
[Collection(MetaCollection.Name)]
public sealed class LevelChallengeAndVideoTests
{
    /// <summary>
    /// Picks the lowest user id with a record on level 1 and reads the best level, the score there
    /// and the highest island grade in one transaction. The call blocks until the result is in,
    /// because the test runs on the engine's own thread.
    /// </summary>
    private static (string Bot, int Best, long Score, int Island) Bot(LevelHost h) =>
        h.Server.Game.Database.InTransactionAsync(async s =>
        {
            long bot = await s.QuerySingleAsync<long>("SELECT MIN(user_id) FROM customs_pass WHERE level = 1");
            long best = await s.QuerySingleAsync<long>("SELECT max_customs_pass FROM users WHERE id = @bot", new { bot });
            long score = await s.QuerySingleAsync<long>("SELECT score FROM customs_pass WHERE user_id = @bot AND level = 1", new { bot });
            long island = await s.QuerySingleAsync<long>("SELECT MAX(grade) FROM islands WHERE user_id = @bot", new { bot });
            return (LevelHost.Num((int)bot), (int)best, score, (int)island);
        }).GetAwaiter().GetResult();

    [Fact]
    public void AChallengeIsWonAboveTheOwnersScoreWithTheFormulasCoinsAndLostBelowIt()
    {
        using var h = LevelHost.Start();
        var (bot, best, score, island) = Bot(h);
        h.OpenMap();
        // Makes the bot the map's owner before its level list is requested. With another owner
        // IsOwnMap turns false, and the start below becomes a challenge that costs one of the
        // player's challenges.
        h.Map.m_CurrentPlayer = new BasePlayer { m_UserId = bot, m_NickName = "Bot", m_Max = best };
        h.Map.m_ChallengeIslandLevel = island;
        MessageManager.Instance!.CheckGuanQiaList(bot);
        h.Settle();
        Assert.False(h.Map.IsOwnMap);
        int challenges = LocalUser.m_GHChallengeNum;

        h.StartLevel(1);
        Assert.Equal("CHALLENGE", h.Map.m_Btn_StartGame!.GetComponentInChildren<Text>(includeInactive: true)!.text);
        Assert.Equal(score, h.Map.m_ChallengeScore);
        Assert.True(h.Board.m_IsChallenge);
        Assert.Equal(challenges - 1, LocalUser.m_GHChallengeNum);
        // The balance is taken from the server after the start and before the win, so the win's
        // award is the whole difference measured later.
        int gold = h.Get($"userMall/getUserById?userId={LocalUser.m_UserId}&")["data"]!["goldNum"]!.GetValue<int>();
        h.Board.m_PlayerAllScores = (int)score + 1000;
        h.Board.ReportWin();
        h.Settle();
        // The expected coins come from the server's own rule, for a score 1000 above the owner's,
        // so the test follows the formula instead of repeating a fixed sum.
        long expected = LevelPlay.ChallengeGold(score + 1000, score, island, 1, 1);
        Assert.True(h.Result.m_GO_Win!.activeInHierarchy);
        Assert.Equal(expected, h.Board.m_AwardGold);
        Assert.False(h.Board.m_IsChallenge); // the challenge is over
        Assert.Equal(gold + expected, h.Get($"userMall/getUserById?userId={LocalUser.m_UserId}&")["data"]!["goldNum"]!.GetValue<int>());

        h.Result.m_Btn_Again!.onClick.Invoke();
        h.Settle();
        h.RunFor(0.5f);
        h.Until(() => h.Board.LevelLoaded && !h.Board.m_IsEndGame, "the replay did not start");
        // Playing again starts a new challenge, although the flag was cleared when the win was
        // settled.
        Assert.True(h.Board.m_IsChallenge);
        // One point below the owner's score is the closest losing value. The board still reports a
        // win, so it is the comparison of scores that brings up the lose board.
        h.Board.m_PlayerAllScores = (int)score - 1;
        h.Board.ReportWin();
        h.Settle();
        Assert.True(h.Result.m_GO_Lose!.activeInHierarchy);
        // The same balance as after the win: a lost challenge pays nothing.
        Assert.Equal(gold + expected, h.Get($"userMall/getUserById?userId={LocalUser.m_UserId}&")["data"]!["goldNum"]!.GetValue<int>());
    }

    [Fact]
    public void AGoldVideoIsPaidByTheServerAndFliesHomeUntilTheDailyLimit()
    {
        using var h = LevelHost.Start();
        h.OpenMap();
        h.RunFor(0.5f);
        Assert.True(h.Main.m_IsLoaded, "no video was loaded at start");
        int gold = LocalUser.m_GoldNum;
        h.Main.ADBtnClick(9);
        Assert.Equal("gold", h.Main.m_ADType);
        // Game time for the video to play to its end; Settle then waits for the server to answer
        // the reward request.
        h.RunFor(7f);
        h.Settle();
        Assert.True(h.Main.m_TF_ADRewardBoard!.gameObject.activeSelf, "the reward board did not open");
        Assert.Equal(1, LocalUser.m_AD_AwardNumArray[0]);
        Assert.Equal("GAIN 5000 COINS", h.Main.m_TF_ADRewardBoard.Find("Board/奖励/金币/Text")!.GetComponent<Text>()!.text);
        Assert.Equal("", h.Main.m_ADType); // the reward went to this click only
        h.Main.CloseADAwardBoardBtnEvent();
        h.RunFor(3.5f);
        // The coins are added once the reward board has been closed and they have had time to fly,
        // so the count is read after 3.5 seconds more.
        Assert.Equal(gold + UIMainLogic.AdGold, LocalUser.m_GoldNum);

        // The server's limit: the seven videos left today, then a refusal shows no board and counts nothing.
        for (int i = 0; i < 7; i++) h.Get($"goods/ad?userId={LocalUser.m_UserId}&type=gold&num=5000&");
        // The video paid above and the seven direct requests make eight, so the server refuses
        // this ninth one. Those seven went past the client, whose own count still reads 1 and lets
        // the click through.
        h.Main.ADBtnClick(9);
        h.RunFor(7f);
        h.Settle();
        Assert.False(h.Main.m_TF_ADRewardBoard.gameObject.activeSelf);
        Assert.Equal(1, LocalUser.m_AD_AwardNumArray[0]);

        // At a count of eight the client itself hides the coin video in the tip dialog, and the
        // purchase button moves to the middle, at X 0.
        LocalUser.m_AD_AwardNumArray[0] = 8;
        h.Tip.ShowPanel(0, null);
        Assert.False(h.Tip.m_Btn_AD_Gold!.gameObject.activeSelf);
        Assert.Equal(0f, h.Tip.m_Btn_Buy_0!.transform.localPosition.X);
    }

    /// <summary>
    /// Each video button where it stands: tapped on its screen it records its reward and analytics event, the
    /// stand-in's video pays it through the server, and closing the reward board brings the reward home.
    /// </summary>
    [Theory]
    [InlineData(0, "Btn_AD_Sail", "sail", 1, "Event_AD_Choose", "出航次数")]
    [InlineData(1, "Btn_AD_Gold", "gold", 5000, "Event_Ad_Main", "金币")]
    [InlineData(2, "Btn_AD_Slot", "slot", 1, "Event_AD_Slot", "老虎机次数")]
    [InlineData(3, "Btn_AD_Team", "gold", 5000, "Event_AD_Team", "金币")]
    [InlineData(4, "Btn_AD_Shop", "gold", 5000, null, "金币")]
    [InlineData(5, "Btn_AD_Rocket", "rocket", 1, "Event_AD_Game", "火箭")]
    [InlineData(9, "Btn_广告_金币", "gold", 5000, "Event_Ad_Main", "金币")]
    [InlineData(10, "Btn_AD_Spin", "slot", 1, "Event_AD_Slot", "老虎机次数")]
    public void AVideoButtonOnItsScreenRecordsItsRewardAndPaysIt(int index, string button, string type, int num, string? analytics, string row)
    {
        using var h = LevelHost.Start();
        h.RunFor(0.5f);
        Assert.True(h.Main.m_IsLoaded, "no video was loaded at start");
        OpenScreenOf(h, index);
        // Taken once the screen is up, because getting there can cost something: index 5 starts a
        // level, which uses a sailing.
        int gold = LocalUser.m_GoldNum, spins = LocalUser.m_SlotNum, sails = LocalUser.m_SailNum, rockets = LocalUser.PropCount("铁链");
        string analyticsFile = Analytics.File.Path;
        // The log may already hold events, so their number is kept and only those added by the tap
        // are compared. A row with null analytics expects no Event_ entry at all.
        int logged = DesignEvents(analyticsFile).Count;

        h.Fx.Tap(button);
        Assert.Equal(type, h.Main.m_ADType);
        Assert.Equal(num, h.Main.m_ADNum);
        Assert.Equal(analytics == null ? [] : new[] { analytics }, DesignEvents(analyticsFile).Skip(logged).Where(e => e.StartsWith("Event_", StringComparison.Ordinal)));

        h.RunFor(7f);
        h.Settle();
        var board = h.Main.m_TF_ADRewardBoard!;
        Assert.True(board.gameObject.activeSelf, "the reward board did not open; sent " + string.Join(", ", h.Sent));
        Assert.True(board.Find("Board/奖励/" + row)!.gameObject.activeSelf);
        h.Fx.Tap("Btn_CloseADReward");
        h.RunFor(3.5f);
        h.Settle();
        Assert.False(board.gameObject.activeSelf);
        // Every balance is checked for every type, so a reward that lands in the wrong count fails
        // just as a missing one does.
        Assert.Equal(type == "gold" ? gold + UIMainLogic.AdGold : gold, LocalUser.m_GoldNum);
        Assert.Equal(type == "slot" ? spins + 1 : spins, LocalUser.m_SlotNum);
        Assert.Equal(type == "sail" ? sails + 1 : sails, LocalUser.m_SailNum);
        Assert.Equal(type == "rocket" ? rockets + 1 : rockets, LocalUser.PropCount("铁链"));
    }

    private static Zolvane.Foundation.Sdk.AnalyticsStandIn Analytics => Zolvane.Foundation.Sdk.AnalyticsStandIn.Current;

    /// <summary>
    /// Reads the log as one JSON object per line and keeps the names of the design events in order.
    /// A missing file counts as an empty log.
    /// </summary>
    private static List<string> DesignEvents(string path) =>
        !File.Exists(path) ? new() : File.ReadAllLines(path)
            .Select(l => System.Text.Json.Nodes.JsonNode.Parse(l)!)
            .Where(e => (string?)e["type"] == "design")
            .Select(e => (string?)e["event"] ?? "").ToList();

    /// <summary>Brings the screen that holds video button <paramref name="index"/> up, as a player reaches it.</summary>
    private static void OpenScreenOf(LevelHost h, int index)
    {
        // Index 1 has no case because its button is on the screen that Start leaves up; it only
        // gets the wait at the end.
        switch (index)
        {
            case 0:
                h.OpenMap();
                break;
            case 2 or 10:
                h.Main.ChangePanel(MainPanelIndex.Slot);
                h.RunFor(1.5f);
                h.Settle();
                // Both indexes need the slot screen, but button 2 stands on its tip board, which
                // has to be opened as well.
                if (index == 2) Zolvane.Presentation.GameMain.Instance.PanelOpenByZoom(Zolvane.SlotsSocial.UIGame_LHJ.Instance!.m_TF_ADTipBoard!, 0);
                break;
            case 3:
                h.Main.ChangePanel(MainPanelIndex.Team);
                h.RunFor(1.5f);
                h.Settle();
                break;
            case 4:
                h.Main.ShowShop(1);
                h.RunFor(1f);
                h.Settle();
                break;
            case 5:
                // The rocket button is in the menu of a running level, so the map, the start and
                // the menu have to come in this order.
                h.OpenMap();
                h.StartLevel(1);
                h.Fx.Tap("OtherUI/Btn_Menu");
                h.RunFor(0.3f);
                break;
            case 9:
                h.Tip.ShowPanel(0, null);
                break;
        }
        h.RunFor(0.5f);
    }

    [Fact]
    public void AnExtraMovesVideoIsCountedStoredAndReopensTheLevelWithoutARequest()
    {
        using var h = LevelHost.Start();
        h.OpenMap();
        h.StartLevel(1);
        Zolvane.Board.GameMap.m_LimitNum = 0;
        h.Board.LevelLost();
        h.Fx.Host.Step();
        // The label counts down the videos left: none watched reads 5/5, and a count of five reads
        // 0/5 at the end of the test.
        Assert.Equal("5/5", h.Tip.m_Btn_AD_MoveOrTime!.transform.Find("Text_上限")!.GetComponent<Text>()!.text);
        // Emptied here so that the check for an ad request looks only at what follows the click.
        h.Sent.Clear();
        h.Main.ADBtnClick(8);
        h.RunFor(7f);
        Assert.DoesNotContain(MessageCode.ad, h.Sent);
        // The client books this reward itself: it raises this counter, stores it in Prefs, lifts
        // the loss and sets the limit from 0 to 5, with no ad request.
        Assert.Equal(1, LocalUser.m_AD_AwardNumArray[6]);
        Assert.Equal(1, Engine.Prefs.GetInt(UITipPanel.MoveOrTimeKey, 0));
        Assert.False(h.Board.m_IsLost);
        Assert.Equal(5, Zolvane.Board.GameMap.m_LimitNum);

        LocalUser.m_AD_AwardNumArray[6] = 5;
        h.Tip.SetTipPanel3Btns();
        // With all five videos used the button is hidden and the continue button takes the middle.
        // The label is still updated on the hidden button.
        Assert.False(h.Tip.m_Btn_AD_MoveOrTime.gameObject.activeSelf);
        Assert.Equal(0f, h.Tip.m_Btn_Continue_3!.transform.localPosition.X);
        Assert.Equal("0/5", h.Tip.m_Btn_AD_MoveOrTime.transform.Find("Text_上限")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void TheLevelRewardVideoDoublesTheCoinsOnItsBoard()
    {
        using var h = LevelHost.Start();
        h.Board.m_AwardGold = 1200;
        h.Main.m_ADRewardType = "complete";
        // Sets the reward type and opens the board directly, with no video played. The 1200 coins
        // become 2400 both in the board's award and in the text.
        h.Main.InitADAwardBoard();
        Assert.Equal(2400, h.Board.m_AwardGold);
        Assert.Equal("GAIN 2400 COINS", h.Main.m_TF_ADRewardBoard!.Find("Board/奖励/金币/Text")!.GetComponent<Text>()!.text);
        Assert.True(h.Main.m_TF_ADRewardBoard.Find("Board/奖励/金币")!.gameObject.activeSelf);
        Assert.False(h.Main.m_TF_ADRewardBoard.Find("Board/奖励/出航次数")!.gameObject.activeSelf);
    }
}
