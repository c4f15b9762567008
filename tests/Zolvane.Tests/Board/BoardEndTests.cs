/*
 * Plays levels to a win, a loss or a timeout, plain or as a challenge, and checks the result that
 * is reported. Open starts level 1 and repaints it without groups; RedPairOnly then sets up a pair
 * whose single tap meets a two-red target. Results are read from PanelShown and m_Result, where 1
 * is a win and 0 a loss. To provoke a late second outcome, a test hides the panel first, as it
 * would otherwise still be open from the first.
 */
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.ServerLink;
using static Zolvane.Tests.Board.LevelFixtures;

namespace Zolvane.Tests.Board;

/// <summary>The end of a level: the win bonus, the loss, one result per level and the challenge settlement.</summary>
[Collection(BoardStateCollection.Name)]
public sealed class BoardEndTests
{
    private static BoardHost Open(string level)
    {
        var b = new BoardHost(XmlFile(level));
        b.Play(1);
        b.PaintNoGroups();
        return b;
    }

    private static bool PanelShown => UISettlement.Instance!.m_GO_Panel!.activeSelf;

    /// <summary>A red pair at the bottom left; no other red piece, so the pair meets a "03-2" target.</summary>
    private static void RedPairOnly(BoardHost b)
    {
        // MakeGroup looks only at the pair's neighbours, so the loop recolours the remaining red
        // pieces. Choosing by the parity of x + y gives adjacent replacements different colours.
        b.MakeGroup(ColorType.RED, (0, 8), (1, 8));
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
                if ((x, y) is not ((0, 8) or (1, 8)) && b.Colour(x, y) == ColorType.RED) b.Paint(x, y, (x + y) % 2 == 0 ? ColorType.GREEN : ColorType.YELLOW);
    }

    /// <summary>
    /// The cases fit (score - cs) × 0.8 + (theirs - own) × 100 + level × 5000, divided by 100 and
    /// kept from going below 0. First row: 1600 + 200 + 20000 = 21800, so 218. With own = 51 the
    /// sum is 5000 - 5100 = -100, which gives 0 and not -1.
    /// </summary>
    [Theory]
    [InlineData(12000, 10000, 5, 3, 4, 218)]
    [InlineData(10000, 10000, 2, 5, 1, 47)]
    [InlineData(10000, 10000, 0, 60, 1, 0)]
    [InlineData(10000, 10000, 0, 51, 1, 0)] // v = -100 exactly
    [InlineData(10000, 10000, 0, 50, 1, 0)] // v = 0
    [InlineData(10125, 10000, 0, 0, 0, 1)]  // 100 × 0.8 + 25 × 0.8 = 100
    public void TheChallengeGoldFollowsTheFormulaAndIsNeverNegative(int score, int cs, int theirs, int own, int level, int gold) =>
        Assert.Equal(gold, GameCtrl_XXL.ChallengeGold(score, cs, theirs, own, level));

    [Fact]
    public void AWinWithMovesLeftTurnsThemIntoBonusLineClearsThenReportsOnce()
    {
        using var b = Open(Level(target: "03-2", limitNum: "4"));
        RedPairOnly(b);

        b.Tap(0, 8);
        Assert.True(b.Host.RunUntil(() => b.Ctrl.m_IsEndGame, 3f));
        Assert.Equal(2, GameMap.m_LimitNum); // three moves left: the first trail has left
        b.Host.RunFor(0.31f); // the trails leave 0.3 s apart
        Assert.Equal(1, GameMap.m_LimitNum);
        b.Host.RunFor(0.32f);
        Assert.Equal(0, GameMap.m_LimitNum);
        Assert.True(b.Settle(20f));

        Assert.True(b.Ctrl.m_PlayerAllScores >= 3 * GameCtrl_XXL.BonusScore);
        Assert.True(PanelShown);
        int reported = b.Ctrl.m_PlayerAllScores;
        b.Host.RunFor(3f);
        Assert.Equal(reported, b.Ctrl.m_PlayerAllScores); // the collected targets had landed before the result
        Assert.Equal(1, UISettlement.Instance!.m_Result);
        var panel = UISettlement.Instance;
        // If this sprite were null, the count below would also match star images that have no
        // sprite.
        Assert.NotNull(panel.m_Sprite_StarOn);
        Assert.Equal(b.Ctrl.m_StarClass, panel.m_Img_Stars.Count(s => s.sprite == panel.m_Sprite_StarOn));
        Assert.Equal(b.Ctrl.m_PlayerAllScores.ToString(), panel.m_Text_Result!.text);
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
                Assert.False(b.Ctrl.JudgeSpecial(b.Piece(x, y)), $"special left at {x},{y}");

        // No second result: a late loss or win is not reported.
        UISettlement.Instance.Hide();
        b.Ctrl.LevelLost();
        b.Ctrl.StartFill();
        Assert.True(b.Settle());
        Assert.False(PanelShown);
    }

    /// <summary>
    /// The board is emptied so that no cell can be turned into a line clear, while five moves
    /// remain to be spent. The bonus must then give up and still open the panel.
    /// </summary>
    [Fact]
    public void AWinWithMovesLeftButNoNormalCellEndsTheBonusAtOnce()
    {
        using var b = Open(Level(target: "03-2", limitNum: "5"));
        var pool = MyGameObjectPool.Instance;
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
            {
                if (b.Piece(x, y) is { } p) pool.CollectObject(p.gameObject);
                b.Ctrl.CreateNewItem(x, y, ItemType.EMPTY);
            }
        // Set by hand because WinSequence is started directly; otherwise the last assertion would
        // hold even if the sequence never cleared the flag.
        b.Ctrl.isFilling = true;
        b.Ctrl.StartCoroutine(b.Ctrl.WinSequence());

        Assert.True(b.Host.RunUntil(() => PanelShown, 5f));
        Assert.False(b.Ctrl.isFilling);
    }

    /// <summary>
    /// The red pair cannot meet the 09 target and spends the only move, so the level is lost by
    /// running out. Both ways of continuing give 5 moves, and the next tap leaves 4, which shows
    /// that play is open again.
    /// </summary>
    [Theory]
    [InlineData("prop")]
    [InlineData("video")]
    public void ALossReportsFailOnceAndRefusesTapsUntilThePlayerContinues(string how)
    {
        using var b = Open(Level(target: "09-3", limitNum: "1"));
        b.MakeGroup(ColorType.RED, (0, 8), (1, 8));
        b.Tap(0, 8);
        Assert.True(b.Settle());
        Assert.True(PanelShown);
        Assert.Equal(0, UISettlement.Instance!.m_Result);
        Assert.False(b.Ctrl.m_IsEndGame);

        UISettlement.Instance.Hide();
        b.Ctrl.LevelLost();
        Assert.False(PanelShown);

        // A used prop and a watched video reopen the board the same way.
        if (how == "prop") b.Ctrl.ContinueAfterLoss();
        else b.Ctrl.UseAssistantProp(true);
        Assert.Equal(5, GameMap.m_LimitNum);
        Assert.False(b.Ctrl.m_IsLost);
        b.MakeGroup(ColorType.GREEN, (4, 8), (5, 8));
        b.Tap(4, 8);
        Assert.True(b.Settle());
        Assert.Equal(4, GameMap.m_LimitNum);
    }

    /// <summary>
    /// With limitType 0 the limit is a time in seconds, so running 4 s without a tap uses up the 2
    /// s and loses the level.
    /// </summary>
    [Fact]
    public void ATimeOutIsTheLevelsOneLossAndRefusesTaps()
    {
        using var b = Open(Level(limitType: "0", limitNum: "2"));
        b.Host.RunFor(4f);

        Assert.True(PanelShown);
        Assert.Equal(0, UISettlement.Instance!.m_Result);
        Assert.True(b.Ctrl.m_IsLost);
        UISettlement.Instance.Hide();
        b.Ctrl.LevelLost(); // a late second loss (or win) reports nothing
        Assert.False(PanelShown);
        Assert.Single(b.Host.LogLines, l => l.Text.Contains("失败啦"));
        Assert.False(b.Ctrl.TapCell(0, 8) && b.Ctrl.m_IsClicking);
    }

    /// <summary>
    /// Ends the level before its 3 s are up, then runs 5 s more. An unchanged m_LimitNum shows that
    /// the clock has stopped.
    /// </summary>
    [Fact]
    public void ALossStopsTheCountdownSoItReportsNoSecondFail()
    {
        using var b = Open(Level(limitType: "0", limitNum: "3"));
        b.Ctrl.LevelLost();
        Assert.True(PanelShown);
        UISettlement.Instance!.Hide();
        int left = GameMap.m_LimitNum;

        b.Host.RunFor(5f);

        Assert.False(PanelShown);
        Assert.Equal(left, GameMap.m_LimitNum);
        Assert.Single(b.Host.LogLines, l => l.Text.Contains("失败啦"));
        Assert.False(b.Ctrl.TapCell(0, 8) && b.Ctrl.m_IsClicking);
    }

    /// <summary>
    /// m_IsChallenge is worked out when a level opens, so each change to its inputs is followed by
    /// Play. The revenge flag and a challenge score above zero both turn it on. ClearRevenge drops
    /// it at once, without a new level.
    /// </summary>
    [Fact]
    public void TheChallengeFlagComesFromEachLevelStartAndLeavesWithTheRevenge()
    {
        using var b = Open(Level(target: "03-2", limitNum: "1", star: "100,200,450"));
        b.Ctrl.m_IsChallenge_Revenge = true;
        b.Play(1);
        Assert.True(b.Ctrl.m_IsChallenge);

        b.Ctrl.ClearRevenge();
        Assert.False(b.Ctrl.m_IsChallenge);
        b.Play(1);
        Assert.False(b.Ctrl.m_IsChallenge); // an ordinary level after a revenge

        UIChooseLevel.Instance!.m_ChallengeScore = 500;
        b.Play(1);
        Assert.True(b.Ctrl.m_IsChallenge);
        UIChooseLevel.Instance.m_ChallengeScore = 0;
    }

    [Theory]
    // The pair scores 400 and its two targets 100 each as they land: 600 in all.
    [InlineData(100, "success", "51")] // (600 - 100) × 0.8 + (0 - 3) × 100 + 1 × 5000 = 5100
    [InlineData(600, "success", "47")] // exactly the challenge score
    [InlineData(601, "fail", "0")]     // one point below
    public void AWonChallengeIsSettledWithTheServerNotTheScripts(int challengeScore, string result, string gold)
    {
        // One move means none is left for the bonus after the winning tap, which keeps the score
        // at exactly 600.
        using var b = Open(Level(target: "03-2", limitNum: "1", star: "100,200,450"));
        var server = new GameObject("Server").AddComponent<MessageManager>();
        var sent = new List<(string, string)>();
        server.ChallengeSettled += (r, g) => sent.Add((r, g));
        UIChooseLevel.Instance!.m_ChallengeScore = challengeScore;
        UIChooseLevel.Instance.m_ChallengeIslandLevel = 0;
        // This static value outlives the host, so the finally block puts it back even when an
        // assertion throws. Own level 3 against 0 takes 300 off the sum.
        int own = LocalUser.m_MaxIslandLevel;
        LocalUser.m_MaxIslandLevel = 3;
        try
        {
            b.Play(1);
            RedPairOnly(b);
            b.Tap(0, 8);
            Assert.True(b.Settle());

            Assert.Equal([(result, gold)], sent);
            Assert.False(PanelShown); // the server's reply opens it
            // A won level can still be a lost challenge: 600 points against 601 give result 0 and
            // no gold.
            Assert.Equal(result == "success" ? 1 : 0, UISettlement.Instance!.m_Result);
            if (result == "success") Assert.Equal(int.Parse(gold), b.Ctrl.m_AwardGold);
            int reported = b.Ctrl.m_PlayerAllScores;
            b.Host.RunFor(3f); // nothing still in flight scores after the result
            Assert.Equal(reported, b.Ctrl.m_PlayerAllScores);
        }
        finally
        {
            LocalUser.m_MaxIslandLevel = own;
            UIChooseLevel.Instance.m_ChallengeScore = 0;
        }
    }

    /// <summary>
    /// The three choices passed to StartGame become three specials by the end of the ready-go.
    /// Retry opens the level again and must find them used up.
    /// </summary>
    [Fact]
    public void BoostersChosenBeforeALevelAreUsedOnceAndNotAgainOnRetry()
    {
        using var b = Open(Level(limitNum: "20"));
        OrbaneToLuaSpecial.StartGame(1, [true, true, true]);
        b.Host.RunFor(1.6f);
        Assert.Equal(3, Specials(b));

        UISettlement.Instance!.Retry();
        b.Host.RunFor(1.6f);
        Assert.Equal(0, Specials(b));
    }

    private static int Specials(BoardHost b)
    {
        int n = 0;
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
                if (b.Ctrl.JudgeSpecial(b.Piece(x, y))) n++;
        return n;
    }
}
