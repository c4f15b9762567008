/*
 * Follows a level from the map through its start to the win or the loss and on to the next level.
 * LevelHost drives the client, and Settle makes sure that the replies have been handled before
 * anything is asserted. The tests end a level themselves, through SettleLevel or LevelLost,
 * instead of playing moves. What they check is therefore the exchange between the map, the board,
 * the result screen, the tip dialog and the server.
 */
using Zolvane.Board;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.ServerLink;
using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Levels;

/// <summary>The level map, a level's start, its result and the tip dialog, against the game server in-process.</summary>
[Collection(MetaCollection.Name)]
public sealed class LevelFlowTests
{
    [Fact]
    public void TheMapShowsTheStoredStarsAndOnlyTheReachableLevelsRespond()
    {
        using var h = LevelHost.Start();
        string id = LocalUser.m_UserId;
        // Plays level 1 on the server alone: a start and then a settlement with two stars. The
        // client has seen neither, so its highest level is set by hand and the list is requested
        // again.
        h.Get($"userCustomsPass/start?userId={id}&propId=&isChallenge=0&customsPassNumm=1&");
        h.Get($"userCustomsPass/settleAccounts?userId={id}&result=success&customsPassNumm=1&fraction=9000&starClass=2&getGold=0&");
        LocalUser.m_MaxLevel = 1;
        // The island reply asked for the map at login, before this settlement made on the server's side.
        MessageManager.Instance!.CheckGuanQiaList(id);
        h.OpenMap();

        Assert.Contains(MessageCode.checkGQList, h.Sent);
        Assert.Equal(2, h.LitStars(h.LevelButton(1).Find("AllStar")!));
        Assert.Equal(0, h.LitStars(h.LevelButton(2).Find("AllStar")!));
        // With level 1 as the highest passed, the marker stands 165 above the button of level 2.
        // The range is one wider than the bob on each side. Level 2 is also the last level that
        // responds; level 3 stays locked.
        Assert.InRange(h.Map.m_TF_Current!.localPosition.Y - h.LevelButton(2).localPosition.Y, 165 - 21, 165 + 21); // the marker bobs by 20
        Assert.True(h.LevelButton(2).GetComponent<Engine.UI.Button>()!.interactable);
        Assert.False(h.LevelButton(3).GetComponent<Engine.UI.Button>()!.interactable);
        Assert.Equal(210, h.Map.m_TF_AllLevelPar!.childCount);
    }

    [Fact]
    public void AWonLevelIsSettledByTheServerAndItsCoinsFlyHome()
    {
        using var h = LevelHost.Start();
        h.OpenMap();
        int sailings = LocalUser.m_SailNum;
        h.StartLevel(1);
        Assert.Equal(sailings - 1, LocalUser.m_SailNum);
        Assert.Equal(1, h.Board.m_CurrentLevel);

        int gold = LocalUser.m_GoldNum;
        h.Board.m_PlayerAllScores = 17000;
        h.Board.m_StarClass = 3;
        // Ends the level with a given score and stars, so no move has to be played. The 400 coins
        // checked below are the award for this result.
        Assert.True(OrbaneToLuaSpecial.SettleLevel("win", 1, 17000, 3));
        h.Settle();
        Assert.True(h.Result.m_GO_Win!.activeInHierarchy, "the win board did not open");
        Assert.Equal(400, h.Board.m_AwardGold);
        Assert.Equal("400", h.Result.m_Text_Gold!.text);
        Assert.Equal(3, h.LitStars(h.Result.m_AllStar!));
        // The winning score is read only after this time has passed, whereas the coins and the
        // stars are read at once.
        h.RunFor(3.5f);
        Assert.Equal("17000", h.Result.m_Text_WinScore!.text);
        Assert.Equal(1, LocalUser.m_MaxLevel);

        h.Result.m_Btn_Home!.onClick.Invoke();
        // The coins reach LocalUser after the way home and their flight, so the count is compared
        // after this wait and then with the server's own figure.
        h.RunFor(6f);
        Assert.False(h.Result.m_GO_Panel!.activeSelf);
        Assert.Equal(gold + 400, LocalUser.m_GoldNum);
        Assert.Equal(3, h.LitStars(h.LevelButton(1).Find("AllStar")!));
        Assert.InRange(h.Map.m_TF_Current!.localPosition.Y - h.LevelButton(2).localPosition.Y, 165 - 21, 165 + 21); // the marker bobs by 20
        var login = h.Get($"userMall/getUserById?userId={LocalUser.m_UserId}&");
        Assert.Equal(gold + 400, login["data"]!["goldNum"]!.GetValue<int>());
    }

    [Fact]
    public void ALostLevelOffersExtraMovesAndTheBoardReopensOrTheLevelIsGivenUp()
    {
        using var h = LevelHost.Start();
        // Put straight into the client's items with a count of one: enough to go on after the
        // first loss, but not after the second.
        LocalUser.m_PropDic["鞋子"] = new Prop { m_Id = "5", m_Name = "鞋子", m_Num = 1, m_Type = "assist" };
        h.OpenMap();
        h.StartLevel(1);
        GameMap.m_LimitNum = 0;
        h.Board.LevelLost();
        h.Fx.Host.Step();
        Assert.True(h.Tip.gameObject.activeSelf, "the tip dialog did not open");
        Assert.True(h.Tip.transform.GetChild(0).GetChild(3).gameObject.activeSelf);
        Assert.True(h.Tip.m_GO_Shoes!.activeSelf);
        Assert.Equal("1", h.Tip.m_GO_Shoes.transform.Find("Text_Num")!.GetComponent<Engine.UI.Text>()!.text);

        // Going on uses up the one item, lifts the loss and sets the limit from 0 to 5, and the
        // dialog closes.
        h.Tip.m_Btn_Continue_3!.onClick.Invoke();
        h.Settle();
        h.RunFor(0.5f);
        Assert.False(h.Board.m_IsLost);
        Assert.Equal(5, GameMap.m_LimitNum);
        Assert.False(h.Tip.gameObject.activeSelf);
        Assert.Equal(0, LocalUser.PropCount("鞋子"));

        // Lost again with no shoes left: giving up settles the loss and the lose board names the level.
        GameMap.m_LimitNum = 0;
        h.Board.LevelLost();
        h.Fx.Host.Step();
        h.Tip.m_Btn_Continue_3.onClick.Invoke(); // none owned: nothing is used
        h.Tip.m_Btn_Cancel_3!.onClick.Invoke();
        h.Settle();
        Assert.Contains(MessageCode.settlement, h.Sent);
        Assert.True(h.Result.m_GO_Lose!.activeInHierarchy);
        Assert.Equal("No.1", h.Result.m_GO_Lose.transform.Find("Text")!.GetComponent<Engine.UI.Text>()!.text);
    }

    [Fact]
    public void WithoutSailingsTheStartSendsNothing()
    {
        using var h = LevelHost.Start();
        h.OpenMap();
        h.Map.LevelTap(1);
        h.Settle();
        LocalUser.m_SailNum = 0;
        // Outlasts the start button's lock of 1.5 seconds. Otherwise the lock, and not the missing
        // sailings, could be what keeps the request back.
        h.Fx.Host.RunFor(1.6f);
        h.Sent.Clear();
        h.Map.m_Btn_StartGame!.onClick.Invoke();
        h.Map.m_Btn_StartGame.onClick.Invoke();
        h.Settle();
        Assert.DoesNotContain(MessageCode.startGame, h.Sent);
        Assert.True(h.Map.m_GO_ChallengePanel!.activeSelf);
        // A press that is refused still sets the lock to its full 1.5 seconds. The last argument
        // compares to one decimal place.
        Assert.Equal(1.5f, MessageManager.Instance!.m_BtnTime, 1);
    }

    [Fact]
    public void TheNextLevelGoesThroughTheStartRequestAndPlacesTheChosenItems()
    {
        using var h = LevelHost.Start();
        h.OpenMap();
        h.Map.LevelTap(1);
        h.Settle();
        Assert.Equal(1, LocalUser.PropCount("铁链"));
        var chain = h.Map.m_TF_AllItem!.GetChild(0).GetComponent<Engine.UI.Toggle>()!;
        Assert.True(chain.interactable);
        // The first toggle stands for the first entry of m_IniItem. Choosing it places one chain
        // on the board and takes the player's only one.
        chain.isOn = true;
        h.Fx.Host.RunFor(1.6f);
        h.Map.m_Btn_StartGame!.onClick.Invoke();
        h.Settle();
        h.RunFor(2.5f);
        h.Until(() => h.Board.LevelLoaded, "the level did not start");
        Assert.Equal(1, h.Board.m_IniItem[0]);
        Assert.Equal(0, LocalUser.PropCount("铁链"));

        Assert.True(OrbaneToLuaSpecial.SettleLevel("win", 1, 12000, 2));
        h.Settle();
        int sailings = LocalUser.m_SailNum;
        h.Sent.Clear();
        // Closing the win board goes on to level 2 and not back to the map. It has to pass through
        // the start request, so it costs a sailing like any other start.
        h.Result.m_Btn_CloseWin!.onClick.Invoke();
        h.Settle();
        h.RunFor(0.3f);
        Assert.Contains(MessageCode.startGame, h.Sent);
        Assert.Equal(2, h.Board.m_CurrentLevel);
        Assert.Equal(sailings - 1, LocalUser.m_SailNum);
        Assert.False(h.Result.m_GO_Panel!.activeSelf);
        // The chain is no longer owned: the next level starts without it.
        Assert.Equal(0, h.Board.m_IniItem[0]);
    }
}
