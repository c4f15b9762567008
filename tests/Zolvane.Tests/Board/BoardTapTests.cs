/*
 * Drives a board through simulated pointer taps and checks the moves left, the score, the cells
 * and the end of the level. A typical test opens a board, places the pieces it needs with
 * MakeGroup, Paint or CreateNewItem, taps, and lets game time pass with RunFor or Settle before
 * reading the outcome. Moves left sit in the static GameMap.m_LimitNum, so these tests must not
 * run beside others that load a level. Cells are (x, y) with row 8 at the bottom.
 */
using System.Numerics;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Meta;
using static Zolvane.Tests.Board.LevelFixtures;

namespace Zolvane.Tests.Board;

/// <summary>Taps on the real board, through the pointer, on hand-coloured boards.</summary>
[Collection(BoardStateCollection.Name)]
public sealed class BoardTapTests
{
    /// <summary>
    /// Without its own level text the board gets the fixture's default level: 20 moves and a target
    /// of 10 normal pieces. PaintNoGroups has to come after Play, once there are pieces to colour,
    /// so that a test's own group is the one it taps.
    /// </summary>
    private static BoardHost Open(string level = "", int number = 1)
    {
        var b = new BoardHost(XmlFile(level.Length == 0 ? Level(number) : level));
        b.Play(number);
        b.PaintNoGroups();
        return b;
    }

    [Fact]
    public void APairClearsScoresSpendsAMoveAndThePiecesAboveFallIntoPlace()
    {
        using var b = Open();
        // Reusing the colour already at (2, 8) means the pair is made by changing its neighbour.
        b.MakeGroup(b.Colour(2, 8)!.Value, (2, 8), (3, 8));
        var above = b.Piece(2, 7)!;
        var twoAbove = b.Piece(2, 6)!;

        b.Tap(2, 8);

        // The move, the score and the emptied cells are already settled when Tap returns; the
        // falling comes later. The default 20 moves drop to 19.
        Assert.Equal(19, GameMap.m_LimitNum);
        Assert.Equal(400, b.Ctrl.m_PlayerAllScores);
        Assert.Equal(ItemType.EMPTY, b.Type(2, 8));
        Assert.Equal(ItemType.EMPTY, b.Type(3, 8));
        Assert.True(b.Ctrl.m_IsClicking);

        // 0.1 s after the clear the settle starts; a one-row fall takes 0.1 s and lands with a 0.22 s bounce.
        b.Host.RunFor(0.1f);
        // The cell map moves first: the piece from row 7 is already filed under row 8 while its
        // transform is still on the way down.
        Assert.Same(above, b.Piece(2, 8));
        Assert.Same(twoAbove, b.Piece(2, 7));
        // Together 0.35 s, enough for the 0.1 s fall and the 0.22 s bounce.
        b.Host.RunFor(0.1f + 0.25f);
        Assert.Equal(b.CellPosition(2, 8).Y, above.transform.localPosition.Y, 3);
        Assert.Equal(b.CellPosition(2, 7).Y, twoAbove.transform.localPosition.Y, 3);

        Assert.True(b.Settle());
        Assert.False(b.Ctrl.m_IsClicking);
        Assert.Null(b.Ctrl.m_OnclickItem);
        // Checks the whole board after the refill: each cell's piece must be active, know its own
        // coordinates and stand exactly on its cell.
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
            {
                Assert.Equal(ItemType.NORMAL, b.Type(x, y));
                var p = b.Piece(x, y)!;
                Assert.True(p.gameObject.activeInHierarchy);
                Assert.Equal((x, y), (p.X, p.Y));
                Assert.Equal(b.CellPosition(x, y), p.transform.localPosition);
            }
    }

    [Fact]
    public void ALonePieceDoesNotClearAndSpendsNothing()
    {
        using var b = Open();
        var piece = b.Piece(4, 4);

        b.Tap(4, 4);
        b.Host.RunFor(0.5f);

        Assert.Equal(20, GameMap.m_LimitNum);
        Assert.Equal(0, b.Ctrl.m_PlayerAllScores);
        Assert.Same(piece, b.Piece(4, 4));
        Assert.False(b.Ctrl.m_IsClicking);
        // The refused piece is not held, so the next touch on it is read again.
        Assert.Null(b.Ctrl.m_OnclickItem);
    }

    [Fact]
    public void OnlyOneMoveIsHandledAtATime()
    {
        using var b = Open();
        b.MakeGroup(ColorType.RED, (0, 8), (1, 8));
        b.MakeGroup(ColorType.RED, (8, 0), (8, 1));
        // Taken before the taps, so the last assertion can tell that this pair was neither cleared
        // nor replaced.
        var second = (b.Piece(8, 0), b.Piece(8, 1));

        b.Tap(0, 8);
        b.Tap(8, 0); // while the first settles

        Assert.Equal(19, GameMap.m_LimitNum);
        Assert.True(b.Settle());
        // Still 19 once the board is at rest: the second tap was dropped, not queued for later.
        Assert.Equal(19, GameMap.m_LimitNum);
        Assert.Equal(second, (b.Piece(8, 0), b.Piece(8, 1)));
    }

    [Fact]
    public void GroupsAreFoundDepthFirstRightLeftBelowAboveAndKeepToOneColour()
    {
        using var b = Open();
        b.MakeGroup(ColorType.GREEN, (1, 8), (2, 8), (1, 7));

        var group = b.Ctrl.MatchItems(b.Piece(1, 8))!;

        // From (1, 8) the search goes right to (2, 8) first. That piece looks left and adds (1,
        // 8), which then finds (1, 7) above it. The start piece is therefore second in the list.
        Assert.Equal([b.Piece(2, 8)!, b.Piece(1, 8)!, b.Piece(1, 7)!], group);
        // A piece with no partner gives an empty list, not null.
        Assert.Empty(b.Ctrl.MatchItems(b.Piece(5, 5))!);
        Assert.Equal(1, b.Ctrl.CheckCurrentMap());
    }

    [Theory]
    [InlineData(5, 1150, new[] { ItemType.HANG_CLEAR, ItemType.LIE_CLEAR })]
    [InlineData(6, 1440, new[] { ItemType.HANG_CLEAR, ItemType.LIE_CLEAR })]
    [InlineData(7, 1750, new[] { ItemType.BOMB })]
    [InlineData(8, 2080, new[] { ItemType.BOMB })]
    [InlineData(9, 2430, new[] { ItemType.COLORCLEAR })]
    public void LargeGroupsGatherThenLeaveASpecialOnTheTappedCell(int size, int score, ItemType[] special)
    {
        using var b = Open();
        // A run along the bottom row, and on up the last column for the longer ones.
        var c = b.Colour(0, 8)!.Value;
        // The bottom row supplies the first nine cells, so size 5 takes (0, 8) to (4, 8) and size
        // 9 fills the row. The tapped cell (2, 8) is inside each of these groups.
        var cells = Enumerable.Range(0, 9).Select(x => (x, 8)).Concat(Enumerable.Range(1, 8).Select(i => (8, 8 - i))).Take(size).ToArray();
        b.MakeGroup(c, cells);
        Assert.Equal(size, b.Ctrl.MatchItems(b.Piece(2, 8))!.Count);

        b.Tap(2, 8);
        Assert.Equal(ItemType.NORMAL, b.Type(2, 8)); // still gathering
        // The special appears when the gathering ends, so the clock must pass that point before
        // the cell is read. For 5 and 6 pieces either line clear is accepted.
        b.Host.RunFor(0.41f);

        Assert.Contains(b.Type(2, 8), special);
        // The scores fit size × (180 + 10 × size): 5 × 230 = 1150 and 9 × 270 = 2430, as does the
        // pair's 2 × 200 = 400 above.
        Assert.Equal(score, b.Ctrl.m_PlayerAllScores);
        if (special[0] == ItemType.COLORCLEAR) Assert.Equal(c, b.Colour(2, 8));
        Assert.Same(b.Piece(2, 8), b.Ctrl.m_CreateItem);
        Assert.True(b.Settle());
    }

    [Fact]
    public void ALoneSpecialFiresAndClearsItsLine()
    {
        using var b = Open();
        // The normal piece goes back to the pool before the special is created in the same cell,
        // so that the cell does not end up with two pieces.
        Zolvane.Foundation.MyGameObjectPool.Instance.CollectObject(b.Piece(4, 8)!.gameObject);
        b.Ctrl.CreateNewItem(4, 8, ItemType.HANG_CLEAR);
        b.Host.RunFor(0.3f);

        b.Tap(4, 8);
        Assert.Equal(19, GameMap.m_LimitNum);
        Assert.True(b.Settle());

        // Normal pieces along the whole row show that the special is gone and that the emptied
        // cells were refilled.
        Assert.All(Enumerable.Range(0, 9), x => Assert.Equal(ItemType.NORMAL, b.Type(x, 8)));
        Assert.False(b.Ctrl.JudgeSpecial(b.Piece(4, 8)));
    }

    [Fact]
    public void TwoSpecialsSideBySideFireTogetherForOneMove()
    {
        using var b = Open(Level(target: "01-50"));
        foreach (var (x, type) in new[] { (4, ItemType.HANG_CLEAR), (5, ItemType.BOMB) })
        {
            Zolvane.Foundation.MyGameObjectPool.Instance.CollectObject(b.Piece(x, 8)!.gameObject);
            b.Ctrl.CreateNewItem(x, 8, type);
        }
        // Kept by reference, because after the tap these cells hold other pieces.
        var specials = (b.Piece(4, 8)!, b.Piece(5, 8)!);
        b.Host.RunFor(0.3f);
        // Two specials of different types still match each other; colour plays no part between
        // them.
        Assert.Equal(2, b.Ctrl.MatchItems(specials.Item1)!.Count);

        b.Tap(4, 8);
        Assert.True(b.Settle());

        Assert.Equal(19, GameMap.m_LimitNum);
        Assert.False(b.Ctrl.m_IsPlayingMixAnim);
        Assert.False(specials.Item1.gameObject.activeSelf);
        Assert.False(specials.Item2.gameObject.activeSelf);
        Assert.All(Enumerable.Range(0, 9), x => Assert.Equal(ItemType.NORMAL, b.Type(x, 8)));
    }

    [Fact]
    public void TargetsCountDownWhenTheirPiecesClearAndTheLastOneWinsTheLevel()
    {
        // Won on the last move, so no bonus adds to the score.
        using var b = Open(Level(target: "03-2", limitNum: "1", star: "100,200,450"));
        b.MakeGroup(ColorType.RED, (0, 8), (1, 8));
        // Recolours the other red pieces, so the tapped pair is what can count for the red target.
        // The parity of x + y gives neighbouring recoloured cells different colours.
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
                if ((x, y) is not ((0, 8) or (1, 8)) && b.Colour(x, y) == ColorType.RED) b.Paint(x, y, (x + y) % 2 == 0 ? ColorType.GREEN : ColorType.YELLOW);

        b.Tap(0, 8);

        // The target is counted down by the clear itself, before the board settles.
        Assert.Equal(0, b.Ctrl.m_CurrentTargetDic[ItemType.NORMAL_RED]);
        Assert.True(b.Settle());
        Assert.True(b.Ctrl.m_IsEndGame);
        Assert.Equal(1, UISettlement.Instance!.m_Result);
        // Two collected pieces land on the icon for 100 each.
        b.Host.RunFor(1.5f);
        // 400 for the pair plus 2 × 100 for the collected pieces.
        Assert.Equal(600, b.Ctrl.m_PlayerAllScores);
    }

    [Fact]
    public void TheLastMoveWithoutTheTargetsLosesTheLevel()
    {
        // The open board holds no piece of target code 09, so its single move cannot meet the
        // target.
        using var b = Open(Level(target: "09-3", limitNum: "1"));
        b.MakeGroup(ColorType.RED, (0, 8), (1, 8));

        b.Tap(0, 8);
        Assert.True(b.Settle());

        Assert.Equal(0, GameMap.m_LimitNum);
        Assert.Equal(0, UISettlement.Instance!.m_Result);
        int score = b.Ctrl.m_PlayerAllScores;
        b.MakeGroup(ColorType.GREEN, (5, 5), (6, 5));
        // Calls the controller directly, so the refusal is shown to come from the ended level and
        // not from the pointer handling.
        b.Ctrl.TapCell(5, 5);
        b.Host.RunFor(0.5f);
        Assert.Equal(score, b.Ctrl.m_PlayerAllScores);
        // The pair is still found as a group, so the unchanged score is not due to a missing
        // match.
        Assert.Same(b.Piece(6, 5), b.Ctrl.MatchItems(b.Piece(5, 5))![0]);
    }
}
