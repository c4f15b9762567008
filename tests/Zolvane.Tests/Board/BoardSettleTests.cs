/*
 * Checks what happens between a tap and a board at rest: pieces fall, columns refill, obstacles
 * take hits and a board without moves is shuffled. Each test opens a small level, paints it so
 * that no groups exist, makes the one group it needs and taps it. Settle then runs the board until
 * it is quiet, and must return true before cells are compared.
 */
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Meta;
using static Zolvane.Tests.Board.LevelFixtures;

namespace Zolvane.Tests.Board;

/// <summary>Falls, refill, obstacles and the shuffle on small hand-made levels, one rule each.</summary>
[Collection(BoardStateCollection.Name)]
public sealed class BoardSettleTests
{
    /// <summary>
    /// Starts from OpenRows and replaces only the rows named by their index, so a test shows just
    /// the row that matters to it.
    /// </summary>
    private static string[] Rows(params (int Y, string Row)[] rows)
    {
        var all = OpenRows();
        foreach (var (y, row) in rows) all[y] = row;
        return all;
    }

    /// <summary>
    /// The default target of 50 normal pieces is far more than one small group clears, so the level
    /// does not end in the middle of a test.
    /// </summary>
    private static BoardHost Open(string[] rows, string target = "01-50")
    {
        var b = new BoardHost(XmlFile(Level(rows: rows, target: target)));
        b.Play(1);
        b.PaintNoGroups();
        return b;
    }

    [Fact]
    public void PiecesFallThroughWallsAndTheColumnRefillsFromAbove()
    {
        using var b = Open(Rows((2, "00-01-01-01-01-01-01-01-01")));
        var top = b.Piece(0, 0)!;
        var second = b.Piece(0, 1)!;
        b.MakeGroup(ColorType.RED, (0, 3), (0, 4));

        b.Tap(0, 3);
        Assert.True(b.Settle());

        // Column 0 loses rows 3 and 4 and has a wall at row 2. The piece from row 1 lands on row
        // 4, the one from row 0 on row 3, and two new pieces fill rows 0 and 1.
        Assert.Same(second, b.Piece(0, 4)); // three rows down, through the wall
        Assert.Same(top, b.Piece(0, 3));
        Assert.Equal(ItemType.WALL, b.Type(0, 2));
        Assert.Equal(ItemType.NORMAL, b.Type(0, 0));
        Assert.Equal(ItemType.NORMAL, b.Type(0, 1));
        Assert.Equal(b.CellPosition(0, 4), second.transform.localPosition);
    }

    [Fact]
    public void ARefillFallsFromAboveTheColumnAtATenthOfASecondPerRow()
    {
        using var b = Open(OpenRows());
        b.MakeGroup(ColorType.RED, (6, 0), (6, 1), (6, 2));

        b.Tap(6, 0);
        b.Host.RunFor(0.1f);

        // Three new pieces start at rows -1, -2 and -3 and fall three rows each, in 0.3 s.
        var fresh = new[] { b.Piece(6, 0)!, b.Piece(6, 1)!, b.Piece(6, 2)! };
        Assert.True(b.Ctrl.isFilling);
        for (int i = 0; i < 3; i++)
        {
            // Three rows at 0.1 s each give 0.3 s, the same for all three pieces, as each falls
            // the same distance.
            Assert.Equal(0.3f, fresh[i].MovedComponet!.m_MoveTIme, 4);
            Assert.True(fresh[i].transform.localPosition.Y > b.CellPosition(6, i).Y + 1.5f);
        }
        b.Host.RunFor(0.31f);
        for (int i = 0; i < 3; i++) Assert.Equal(b.CellPosition(6, i).Y, fresh[i].transform.localPosition.Y, 1);
        Assert.True(b.Settle());
    }

    [Fact]
    public void ATwoHitObstacleTakesAHitPerNeighbouringClearAndStopsTheFallsAboveIt()
    {
        using var b = Open(Rows((5, "14-01-01-01-01-01-01-01-01")));
        var crate = b.Piece(0, 5)!;
        var hits = crate.GetComponent<ClearByside>()!;
        // The group lies under the crate and only (0, 6) touches it. One clear costs one hit, so
        // the count goes from 2 to 1.
        b.MakeGroup(ColorType.RED, (0, 6), (0, 7));

        b.Tap(0, 6);
        Assert.True(b.Settle());

        Assert.Same(crate, b.Piece(0, 5));
        Assert.Equal(1, hits.m_ClearTimes);
        Assert.Equal("tiexiang_damaged", crate.transform.GetChild(0).GetComponent<SpriteRenderer>()!.sprite!.name);
        // Nothing passes the crate: the two cells under it stay empty.
        Assert.Equal(ItemType.EMPTY, b.Type(0, 6));
        Assert.Equal(ItemType.EMPTY, b.Type(0, 7));

        // This group touches the crate from the side at (1, 5). The second hit removes it, the
        // pieces above can fall again and the column fills up.
        b.MakeGroup(ColorType.GREEN, (1, 5), (2, 5));
        b.Tap(1, 5);
        Assert.True(b.Settle());

        Assert.False(crate.gameObject.activeSelf);
        Assert.NotEqual(ItemType.TIEXIANG, b.Type(0, 5));
        Assert.All(Enumerable.Range(0, 9), y => Assert.Equal(ItemType.NORMAL, b.Type(0, y)));
    }

    [Fact]
    public void AFreedPrisonCountsTowardsItsTarget()
    {
        // The second target keeps the level running after the prison target is met.
        using var b = Open(Rows((8, "07-01-01-01-01-01-01-01-01")), target: "27-1,01-40");
        var prison = b.Ctrl.m_MapBarrierArray[0, 8]!;
        b.MakeGroup(ColorType.PURPLE, (0, 8), (1, 8));

        b.Tap(0, 8);

        // The barrier type and the target change with the tap itself, before Settle; the prison
        // object stays longer and is hidden only later.
        Assert.Equal(BarrierType.EMPTY, GameMap.m_MapBarrierTypeArray[0, 8]);
        Assert.Equal(0, b.Ctrl.m_CurrentTargetDic[ItemType.SHUILAO]);
        Assert.True(b.Settle());
        b.Host.RunFor(1.5f);
        Assert.False(prison.activeSelf);
    }

    [Fact]
    public void ACollectibleOnTargetFallsOutAtTheBottomAndCompletesTheLevel()
    {
        // The shell starts on row 6 with the group on rows 7 and 8 below it, so it falls to the
        // last row. As a target it then leaves the board, the count reaches 0 and the level is
        // won.
        using var b = Open(Rows((6, "01-01-01-22-01-01-01-01-01")), target: "22-1");
        b.MakeGroup(ColorType.YELLOW, (3, 7), (3, 8));

        b.Tap(3, 8);
        Assert.True(b.Settle());

        Assert.Equal(0, b.Ctrl.m_CurrentTargetDic[ItemType.BEIKE]);
        Assert.True(b.Ctrl.m_IsEndGame);
        Assert.Equal(1, UISettlement.Instance!.m_Result);
        Assert.All(Enumerable.Range(0, 9), y => Assert.Equal(ItemType.NORMAL, b.Type(3, y)));
    }

    [Fact]
    public void ACollectibleThatIsNoTargetStaysOnTheLastRow()
    {
        // The same board as in the test before; only the target differs, so the target alone
        // decides whether the shell leaves.
        using var b = Open(Rows((6, "01-01-01-22-01-01-01-01-01")), target: "01-40");
        var shell = b.Piece(3, 6)!;
        b.MakeGroup(ColorType.YELLOW, (3, 7), (3, 8));

        b.Tap(3, 8);
        Assert.True(b.Settle());

        Assert.Same(shell, b.Piece(3, 8));
        Assert.Equal(ItemType.BEIKE, b.Type(3, 8));
    }

    [Fact]
    public void ATelescopeFallsOnlyWhereBothCellsBelowAreFree()
    {
        using var b = Open(Rows((6, "01-01-01-26-26-01-01-01-01")));
        var left = b.Piece(3, 6)!;
        var right = b.Piece(4, 6)!;
        b.MakeGroup(ColorType.RED, (3, 7), (4, 7));

        b.Tap(3, 7);
        Assert.True(b.Settle());

        Assert.Same(left, b.Piece(3, 7));
        Assert.Same(right, b.Piece(4, 7));
        Assert.Equal(ItemType.WANGYUANJING2, left.SelfDetailType);
        // The type array holds the same value for both halves; only SelfDetailType on the piece
        // tells left from right.
        Assert.Equal((ItemType.WANGYUANJING, ItemType.WANGYUANJING), (b.Type(3, 7), b.Type(4, 7)));

        // One free cell below is not enough.
        b.MakeGroup(ColorType.GREEN, (2, 8), (3, 8));
        b.Tap(2, 8);
        Assert.True(b.Settle());
        Assert.Same(left, b.Piece(3, 7));
    }

    [Fact]
    public void ADeadBoardIsShuffledKeepingColoursAndObstaclesAndEndsWithAMove()
    {
        using var b = Open(Rows((4, "01-01-01-01-14-01-01-01-01")));
        var crate = b.Piece(4, 4);
        var normals = Enumerable.Range(0, 81).Select(i => (X: i % 9, Y: i / 9)).Where(c => b.Type(c.X, c.Y) == ItemType.NORMAL).ToArray();
        // Sorted, so that the two lists compare how often each colour occurs and not where.
        var coloursBefore = normals.Select(c => b.Colour(c.X, c.Y)).OrderBy(c => c).ToArray();
        var first = b.Piece(normals[0].X, normals[0].Y);
        Assert.Equal(0, b.Ctrl.CheckCurrentMap());

        b.Ctrl.ResetMap();

        Assert.True(b.Ctrl.CheckCurrentMap() > 0);
        Assert.Equal(coloursBefore, normals.Select(c => b.Colour(c.X, c.Y)).OrderBy(c => c).ToArray());
        Assert.Same(crate, b.Piece(4, 4));
        // Pins where the shuffle puts one piece: from the first normal cell, in row order, to the
        // last.
        Assert.Same(first, b.Piece(normals[^1].X, normals[^1].Y));
        b.Host.RunFor(0.75f);
        foreach (var (x, y) in normals)
        {
            var p = b.Piece(x, y)!;
            Assert.Equal((x, y), (p.X, p.Y));
            Assert.Equal(b.CellPosition(x, y).X, p.transform.localPosition.X, 3);
            Assert.Equal(b.CellPosition(x, y).Y, p.transform.localPosition.Y, 3);
        }
    }

    [Fact]
    public void AShuffleThatFindsNoMoveGivesOnePairOneColour()
    {
        // Only two normal cells, side by side: no deal of two colours that differ can give a move.
        var rows = Enumerable.Repeat("00-00-00-00-00-00-00-00-00", 9).ToArray();
        rows[8] = "01-01-00-00-00-00-00-00-00";
        using var b = Open(rows);
        // Two different colours are needed at the start, as swapping them gives no move however
        // often it is tried. Only recolouring can make the pair, after the full number of rounds
        // in the log line below.
        b.Paint(0, 8, ColorType.RED);
        b.Paint(1, 8, ColorType.GREEN);

        b.Ctrl.ResetMap();

        Assert.Equal(1, b.Ctrl.CheckCurrentMap());
        Assert.Equal(b.Colour(0, 8), b.Colour(1, 8));
        Assert.False(b.Ctrl.m_IsEndGame);
        Assert.Contains(b.Host.LogLines, l => l.Text.StartsWith("地图刷新次数" + GameCtrl_XXL.MaxRefreshRounds, StringComparison.Ordinal));
    }

    /// <summary>
    /// With 10000 as the second argument, one star starts at 3300 and three at 9000, while 4900
    /// already gives two. A score far above 10000 still gives three.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3299, 0)]
    [InlineData(3300, 1)]
    [InlineData(4900, 2)]
    [InlineData(8999, 2)]
    [InlineData(9000, 3)]
    [InlineData(25000, 3)]
    public void StarsComeFromTheScoreByTheRules(int score, int stars) =>
        Assert.Equal(stars, GameCtrl_XXL.StarClassOf(score, 10000));
}
