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
        int gold = h.Get($"userMall/getUserById?userId={LocalUser.m_UserId}&")["data"]!["goldNum"]!.GetValue<int>();
        h.Board.m_PlayerAllScores = (int)score + 1000;
        h.Board.ReportWin();
        h.Settle();
        long expected = LevelPlay.ChallengeGold(score + 1000, score, island, 1, 1);
        Assert.True(h.Result.m_GO_Win!.activeInHierarchy);
        Assert.Equal(expected, h.Board.m_AwardGold);
        Assert.False(h.Board.m_IsChallenge); // the challenge is over
        Assert.Equal(gold + expected, h.Get($"userMall/getUserById?userId={LocalUser.m_UserId}&")["data"]!["goldNum"]!.GetValue<int>());

        h.Result.m_Btn_Again!.onClick.Invoke();
        h.Settle();
        h.RunFor(0.5f);
        h.Until(() => h.Board.LevelLoaded && !h.Board.m_IsEndGame, "the replay did not start");
        Assert.True(h.Board.m_IsChallenge);
        h.Board.m_PlayerAllScores = (int)score - 1;
        h.Board.ReportWin();
        h.Settle();
        Assert.True(h.Result.m_GO_Lose!.activeInHierarchy);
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
        h.RunFor(7f);
        h.Settle();
        Assert.True(h.Main.m_TF_ADRewardBoard!.gameObject.activeSelf, "the reward board did not open");
        Assert.Equal(1, LocalUser.m_AD_AwardNumArray[0]);
        Assert.Equal("GAIN 5000 COINS", h.Main.m_TF_ADRewardBoard.Find("Board/奖励/金币/Text")!.GetComponent<Text>()!.text);
        Assert.Equal("", h.Main.m_ADType); // the reward went to this click only
        h.Main.CloseADAwardBoardBtnEvent();
        h.RunFor(3.5f);
        Assert.Equal(gold + UIMainLogic.AdGold, LocalUser.m_GoldNum);

        // The server's limit: the seven videos left today, then a refusal shows no board and counts nothing.
        for (int i = 0; i < 7; i++) h.Get($"goods/ad?userId={LocalUser.m_UserId}&type=gold&num=5000&");
        h.Main.ADBtnClick(9);
        h.RunFor(7f);
        h.Settle();
        Assert.False(h.Main.m_TF_ADRewardBoard.gameObject.activeSelf);
        Assert.Equal(1, LocalUser.m_AD_AwardNumArray[0]);

        LocalUser.m_AD_AwardNumArray[0] = 8;
        h.Tip.ShowPanel(0, null);
        Assert.False(h.Tip.m_Btn_AD_Gold!.gameObject.activeSelf);
        Assert.Equal(0f, h.Tip.m_Btn_Buy_0!.transform.localPosition.X);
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
        Assert.Equal("5/5", h.Tip.m_Btn_AD_MoveOrTime!.transform.Find("Text_上限")!.GetComponent<Text>()!.text);
        h.Sent.Clear();
        h.Main.ADBtnClick(8);
        h.RunFor(7f);
        Assert.DoesNotContain(MessageCode.ad, h.Sent);
        Assert.Equal(1, LocalUser.m_AD_AwardNumArray[6]);
        Assert.Equal(1, Engine.Prefs.GetInt(UITipPanel.MoveOrTimeKey, 0));
        Assert.False(h.Board.m_IsLost);
        Assert.Equal(5, Zolvane.Board.GameMap.m_LimitNum);

        LocalUser.m_AD_AwardNumArray[6] = 5;
        h.Tip.SetTipPanel3Btns();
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
        h.Main.InitADAwardBoard();
        Assert.Equal(2400, h.Board.m_AwardGold);
        Assert.Equal("GAIN 2400 COINS", h.Main.m_TF_ADRewardBoard!.Find("Board/奖励/金币/Text")!.GetComponent<Text>()!.text);
        Assert.True(h.Main.m_TF_ADRewardBoard.Find("Board/奖励/金币")!.gameObject.activeSelf);
        Assert.False(h.Main.m_TF_ADRewardBoard.Find("Board/奖励/出航次数")!.gameObject.activeSelf);
    }
}
