/*
 * Checks the stars of the score bar, the layout of the target icons and how cleared pieces count
 * against targets. A test opens level 1 from a small level text and compares the board's counters
 * with the objects shown. Target counts drop at the tap itself, while the points for a landed
 * piece come later, so scores are read after a wait.
 */
using Zolvane.Board;
using static Zolvane.Tests.Board.LevelFixtures;

namespace Zolvane.Tests.Board;

/// <summary>The star bar, the target icons and the routing of cleared pieces to their targets.</summary>
[Collection(BoardStateCollection.Name)]
public sealed class BoardHudTests
{
    /// <summary>
    /// The share of the bar decides, not the level's star values: 3300 exceeds both 900 and 2000,
    /// yet lights no star.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3300, 0)] // the bar passes 0.33 in the same step that reaches its goal
    [InlineData(3500, 1)]
    [InlineData(5100, 2)]
    [InlineData(10000, 3)]
    public void TheStarBarLightsAStarOnceItRisesPastItsShare(int score, int stars)
    {
        using var b = new BoardHost(XmlFile(Level(star: "900,2000,9000")));
        b.Play(1);

        b.Ctrl.m_PlayerAllScores = score;
        b.Ctrl.UpdateScore();
        b.Host.RunFor(3f);

        Assert.Equal(stars, b.Ctrl.m_StarClass);
        for (int i = 0; i < 3; i++)
            Assert.Equal(i < stars, b.Ctrl.m_TF_AllStar!.GetChild(i).GetChild(0).gameObject.activeSelf);
        Assert.Equal(score >= 10000, b.Ctrl.m_GO_ScoreParticle!.activeSelf);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), b.Ctrl.m_Text_AllScore!.text);
    }

    [Theory]
    [InlineData("01-10", 1.2f)]
    [InlineData("01-10,09-2", 1.1f)]
    [InlineData("01-10,09-2,11-3", 1.0f)]
    [InlineData("01-10,09-2,11-3,13-4,15-1", 0.8f)]
    public void TargetIconsAreLaidOutByTheirNumber(string target, float scale)
    {
        using var b = new BoardHost(XmlFile(Level(target: target)));
        b.Play(1);

        // Only active children are counted, so hidden icons under the parent do not matter.
        Assert.Equal(target.Split(',').Length, b.Ctrl.m_TF_TargetPar!.Children.Count(c => c.gameObject.activeSelf));
        Assert.Equal(scale, b.Ctrl.m_TF_TargetPar.localScale.X, 3);
    }

    [Fact]
    public void TwoRedPiecesClearedWhenOneIsNeededSendOnlyOneToTheIcon()
    {
        using var b = new BoardHost(XmlFile(Level(target: "03-1,01-40")));
        b.Play(1);
        b.PaintNoGroups();
        b.MakeGroup(ColorType.RED, (0, 8), (1, 8));
        var pieces = (b.Piece(0, 8)!, b.Piece(1, 8)!);

        b.Tap(0, 8);

        Assert.Equal(0, b.Ctrl.m_CurrentTargetDic[ItemType.NORMAL_RED]);
        // The second red one counts for the plain normal target instead.
        Assert.Equal(39, b.Ctrl.m_CurrentTargetDic[ItemType.NORMAL]);
        Assert.True(b.Settle());
        // The pair gives 400 and each of its two pieces 100 more on landing, so this wait covers
        // both flights.
        b.Host.RunFor(1.5f);
        Assert.Equal(400 + 200, b.Ctrl.m_PlayerAllScores);
        Assert.False(pieces.Item1.gameObject.activeSelf);
        Assert.False(pieces.Item2.gameObject.activeSelf);
    }

    /// <summary>
    /// The coral at (0, 7) touches both pairs: the first lies below it, the second beside it. After
    /// one hit it must still be the same object with its target at 1. The second hit empties the
    /// cell at once and, as this is the only target, ends the level.
    /// </summary>
    [Fact]
    public void ATwoHitObstacleOnTargetTakesItsFirstHitThenFliesOnTheSecond()
    {
        using var b = new BoardHost(XmlFile(Level(target: "12-1", rows: RowsWith(7, "12-01-01-01-01-01-01-01-01"))));
        b.Play(1);
        b.PaintNoGroups();
        var coral = b.Piece(0, 7)!;

        b.MakeGroup(ColorType.RED, (0, 8), (1, 8));
        b.Tap(0, 8);
        Assert.True(b.Settle());
        Assert.Equal(1, b.Ctrl.m_CurrentTargetDic[ItemType.SHANHUJIAOSHI]);
        Assert.Same(coral, b.Piece(0, 7));

        b.MakeGroup(ColorType.GREEN, (1, 7), (2, 7));
        b.Tap(1, 7);

        Assert.Equal(0, b.Ctrl.m_CurrentTargetDic[ItemType.SHANHUJIAOSHI]);
        Assert.Equal(ItemType.EMPTY, b.Type(0, 7));
        Assert.True(b.Settle());
        Assert.True(b.Ctrl.m_IsEndGame);
    }
}
