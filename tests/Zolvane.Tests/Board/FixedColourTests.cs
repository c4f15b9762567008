/*
 * Checks pieces whose colour is part of their type: they carry no colour component, so the group
 * search passes over them, yet they can move and be cleared by effects. Open puts one of each on
 * the bottom row at columns 1, 3, 4 and 5, and the tests then look at their setup, at a tap and
 * group search around the red one, and at its fate under a colour clear, a shuffle and a row
 * clear.
 */
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Foundation;
using static Zolvane.Tests.Board.LevelFixtures;

namespace Zolvane.Tests.Board;

/// <summary>The fixed-colour pieces (codes 03 to 06): their own type, outside every group, cleared by effects.</summary>
[Collection(BoardStateCollection.Name)]
public sealed class FixedColourTests
{
    // Bottom row: normal, fixed red, normal, then the other three fixed colours.
    private const string Row = "01-03-01-04-05-06-01-01-01";

    /// <summary>
    /// The default target asks for 99 pieces of code 09, so clearing a few pieces does not end the
    /// level in the middle of a test.
    /// </summary>
    private static BoardHost Open(string target = "09-99")
    {
        var b = new BoardHost(XmlFile(Level(target: target, rows: RowsWith(8, Row))));
        b.Play(1);
        b.PaintNoGroups();
        return b;
    }

    [Theory]
    [InlineData(1, ItemType.NORMAL_RED)]
    [InlineData(3, ItemType.NORMAL_GREEN)]
    [InlineData(4, ItemType.NORMAL_YELLOW)]
    [InlineData(5, ItemType.NORMAL_PURPLE)]
    public void EachCodeIsItsOwnPieceWithoutAColour(int x, ItemType type)
    {
        using var b = Open();
        var p = b.Piece(x, 8)!;
        Assert.Equal(type, b.Type(x, 8));
        Assert.Equal(type, p.SelfType);
        Assert.Equal(type, p.SelfDetailType);
        Assert.Equal(type.ToString(), p.gameObject.name);
        // No colour component but a clear component: the first keeps the piece out of groups, the
        // second lets a row clear take it.
        Assert.Null(p.ColorComponet);
        Assert.NotNull(p.ClearedComponet);
        Assert.True(p.CanMove());
    }

    [Fact]
    public void AFixedPieceNeitherJoinsNorBridgesAGroupAndATapOnItIsRefused()
    {
        using var b = Open();
        // Red pieces stand on both sides of the fixed red one. If it bridged them, (2, 8) would
        // turn up in the group found from (0, 8).
        b.Paint(0, 8, ColorType.RED);
        b.Paint(2, 8, ColorType.RED);
        b.MakeGroup(ColorType.RED, (0, 8), (0, 7));
        var fixedRed = b.Piece(1, 8)!;

        var group = b.Ctrl.MatchItems(b.Piece(0, 8))!.ToArray();
        Assert.DoesNotContain(fixedRed, group);
        Assert.DoesNotContain(b.Piece(2, 8), group);
        Assert.Empty(b.Ctrl.MatchItems(fixedRed)!);

        int moves = GameMap.m_LimitNum;
        b.Tap(1, 8);
        b.Host.Step();
        Assert.Equal(moves, GameMap.m_LimitNum);
        Assert.Same(fixedRed, b.Piece(1, 8));
        // The refusal shows as an animation state, so the clock is stepped for up to 0.2 s until
        // that state is seen.
        Assert.True(b.Host.RunUntil(() => fixedRed.m_Anim!.IsInState(PieceAnimations.Refuse), 0.2f));
    }

    [Fact]
    public void AColourClearAndTheShuffleLeaveItAndARowClearTakesItAndCountsItsTarget()
    {
        using var b = Open();
        var fixedRed = b.Piece(1, 8)!;
        MyGameObjectPool.Instance.CollectObject(b.Piece(4, 4)!.gameObject);
        // The colour clear is set to red, the fixed piece's own colour, which makes its survival
        // meaningful.
        b.Ctrl.CreateNewItem(4, 4, ItemType.COLORCLEAR)!.ColorComponet!.SetColor(ColorType.RED);
        b.Host.RunFor(0.3f);
        b.Tap(4, 4);
        Assert.True(b.Settle());
        Assert.Same(fixedRed, b.Piece(1, 8));
        Assert.True(fixedRed.gameObject.activeSelf);

        b.Ctrl.ResetMap();
        Assert.True(b.Settle());
        Assert.Same(fixedRed, b.Piece(1, 8));

        // No red normal piece on the bottom row: only the fixed one can count for the red target.
        b.PaintNoGroups();
        // Red is not among the level's targets, so a target of one is entered directly in the
        // controller's table for the row clear to count down.
        b.Ctrl.m_CurrentTargetDic[ItemType.NORMAL_RED] = 1;
        MyGameObjectPool.Instance.CollectObject(b.Piece(6, 8)!.gameObject);
        b.Ctrl.CreateNewItem(6, 8, ItemType.HANG_CLEAR);
        b.Host.RunFor(0.3f);
        b.Tap(6, 8);
        Assert.True(b.Settle());
        // The cell is refilled after the row clear, so the test compares references instead of
        // looking for an empty cell.
        Assert.NotSame(fixedRed, b.Piece(1, 8));
        Assert.Equal(0, b.Ctrl.m_CurrentTargetDic[ItemType.NORMAL_RED]);
    }
}
