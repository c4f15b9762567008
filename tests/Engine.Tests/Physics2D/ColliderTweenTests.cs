/*
 * Checks that colliders follow objects moved by tweens. Each frame lasts 1/20 s; a piece is
 * tweened inside its parent, then the parent is tweened, with point queries at the old and new
 * places after each move.
 */
using System.Numerics;
using Zolvane.Engine.Tweening;

namespace Zolvane.Engine.Tests.Physics2D;

public sealed class ColliderTweenTests : IDisposable
{
    private readonly EngineHost m_Host = new(frameRate: 20);

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void APieceTweenedToAnotherCellIsHitThereAndNoLongerWhereItWas()
    {
        var board = new GameObject("Board");
        var piece = new GameObject("Piece");
        piece.transform.SetParent(board.transform, false);
        var box = piece.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.65f, 0.65f);

        piece.transform.DOLocalMove(new Vector3(0, -1.3f, 0), 0.3f);
        // Two frames leave the 0.3 s tween part way, so the query uses the position read back
        // rather than a computed one.
        m_Host.Step(2);
        var mid = piece.transform.position;
        Assert.InRange(mid.Y, -1.29f, -0.01f);
        Assert.Same(box, Engine.Physics2D.OverlapPoint(new Vector2(mid.X, mid.Y)));

        m_Host.RunFor(0.5f);
        Assert.Null(Engine.Physics2D.OverlapPoint(Vector2.Zero));
        // The half size is 0.325, so this point lies 0.025 inside the corner.
        Assert.Same(box, Engine.Physics2D.OverlapPoint(new Vector2(0.3f, -1.6f)));

        board.transform.DOMove(new Vector3(2, 0, 0), 0.2f);
        m_Host.RunFor(0.4f);
        Assert.Null(Engine.Physics2D.OverlapPoint(new Vector2(0.3f, -1.6f)));
        Assert.Same(box, Engine.Physics2D.OverlapPoint(new Vector2(2.3f, -1.6f)));
    }
}
