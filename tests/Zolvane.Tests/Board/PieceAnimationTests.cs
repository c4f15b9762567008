/*
 * Taps pieces on a running board and follows their animator states frame by frame, checking that
 * the refused tap and the shake both leave the piece unrotated. The board keeps its move count and
 * its object pool in static members, so the class joins the board state collection, whose tests
 * xUnit does not run in parallel.
 */
using System.Numerics;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Foundation;
using static Zolvane.Tests.Board.LevelFixtures;

namespace Zolvane.Tests.Board;

/// <summary>The pieces' "state" animations: 1 the refused tap, 2 the shake; each plays once and ends at rest.</summary>
[Collection(BoardStateCollection.Name)]
public sealed class PieceAnimationTests
{
    private static BoardHost Open()
    {
        var b = new BoardHost(XmlFile(Level(target: "09-99")));
        b.Play(1);
        // Has to follow Play, which sets up the pieces; after it a plain tap finds no group to
        // collect.
        b.PaintNoGroups();
        return b;
    }

    [Fact]
    public void ATapThatMakesNoGroupWobblesThePieceOnceAndSpendsNothing()
    {
        using var b = Open();
        var piece = b.Piece(4, 4)!;
        int moves = GameMap.m_LimitNum;

        b.Tap(4, 4);

        Assert.True(b.Host.RunUntil(() => piece.m_Anim!.IsInState(PieceAnimations.Refuse), 0.2f));
        // The parameter is back at 0 while the wobble still runs, so the piece can settle in Idle
        // instead of starting over.
        Assert.Equal(0, piece.m_Anim!.GetInteger(NormalAnimCallBack.Parameter));
        b.Host.RunFor(0.1f);
        Assert.NotEqual(Quaternion.Identity, piece.transform.localRotation);
        Assert.True(b.Host.RunUntil(() => piece.m_Anim.IsInState(PieceAnimations.Idle), 1f));
        Assert.Equal(Quaternion.Identity, piece.transform.localRotation);
        Assert.Equal(moves, GameMap.m_LimitNum);
        Assert.Same(piece, b.Piece(4, 4));
    }

    [Fact]
    public void ABeamsArrivalShakesItsTargetAndAHiddenPieceForgetsTheShake()
    {
        using var b = Open();
        var target = b.Piece(2, 2)!;
        target.ColorComponet!.SetColor(ColorType.RED);
        // The old piece leaves the cell before the new item takes it. Both the item and the target
        // are red, which makes the target one the beam goes for.
        MyGameObjectPool.Instance.CollectObject(b.Piece(4, 4)!.gameObject);
        b.Ctrl.CreateNewItem(4, 4, ItemType.COLORCLEAR)!.ColorComponet!.SetColor(ColorType.RED);
        b.Host.RunFor(0.3f);

        b.Tap(4, 4);

        Assert.True(b.Host.RunUntil(() => target.m_Anim!.IsInState(PieceAnimations.Shake), 2f));
        Assert.True(target.isPlayingAnim);
        // Collected in mid-shake: a pooled piece can be handed out again, so the flag and the
        // rotation must not survive.
        MyGameObjectPool.Instance.CollectObject(target.gameObject);
        Assert.False(target.isPlayingAnim);
        Assert.Equal(Quaternion.Identity, target.transform.localRotation);
    }
}
