/*
 * Pins down what point queries against 2D colliders return: edges, offsets, parenting, rotation,
 * scale, enabled state, layers, depth order and separate runtimes. Most tests build colliders with
 * Box and query through At, which goes to the static physics entry point and therefore to the
 * current runtime. The host created with the class supplies that runtime and advances frames of
 * 1/20 s where a test needs time to pass.
 */
using System.Collections;
using System.Numerics;

namespace Zolvane.Engine.Tests.Physics2D;

public sealed class Physics2DTests : IDisposable
{
    private readonly EngineHost m_Host = new(frameRate: 20);

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// A null size leaves the component's own default in place, which several tests rely on as a
    /// one by one box.
    /// </summary>
    private static BoxCollider2D Box(string name, Vector3 position, Vector2? size = null, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider2D>();
        if (size is { } s) box.size = s;
        return box;
    }

    /// <summary>
    /// The default mask ~0 has all 32 bits set, so no layer is filtered out.
    /// </summary>
    private static Collider2D? At(float x, float y, int mask = ~0) => Engine.Physics2D.OverlapPoint(new Vector2(x, y), mask);

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.5f, 0.25f, true)]  // on the edge
    [InlineData(0.51f, 0f, false)]
    [InlineData(0f, -0.26f, false)]
    public void ABoxHitsInsideItsSize(float x, float y, bool hit)
    {
        // Half extents are 0.5 and 0.25. The point (0.5, 0.25) is exactly the corner and counts as
        // a hit, while 0.51 and -0.26 fall just outside.
        var box = Box("Piece", Vector3.Zero, new Vector2(1f, 0.5f));
        Assert.Equal(hit ? box : null, At(x, y));
    }

    [Fact]
    public void QueriesFollowTheTransformAsItIsNow()
    {
        var box = Box("Piece", new Vector3(0, 0, 0));
        box.offset = new Vector2(0.5f, 0);
        Assert.Same(box, At(0.9f, 0));

        // No frame is stepped between the move and the queries, so a collider position cached
        // until the next frame would fail here.
        box.transform.position = new Vector3(3, 2, 0);
        Assert.Null(At(0.9f, 0));
        Assert.Same(box, At(3.9f, 2));

        var parent = new GameObject("Board");
        // Passing true keeps the world position at (3, 2). Moving the parent by -1 then shifts the
        // hit point from 3.9 to 2.9.
        box.transform.SetParent(parent.transform, true);
        parent.transform.position = new Vector3(-1, 0, 0);
        Assert.Null(At(3.9f, 2));
        Assert.Same(box, At(2.9f, 2));
    }

    [Fact]
    public void RotationAndScaleShapeTheBox()
    {
        var box = Box("Piece", Vector3.Zero);
        // Half the diagonal of a unit box is about 0.707, so 0.7 is just inside. The point (0.45,
        // 0.45) is about 0.64 from the centre, beyond the turned face at 0.5.
        box.transform.localEulerAngles = new Vector3(0, 0, 45);
        Assert.Same(box, At(0, 0.7f));   // the corner now points up
        Assert.Null(At(0.45f, 0.45f));   // the old corner is outside

        box.transform.localEulerAngles = Vector3.Zero;
        // The half width becomes 4 × 0.5 = 2 while the half height stays 0.5, so 1.9 hits and 0.6
        // misses.
        box.transform.localScale = new Vector3(4, 1, 1);
        Assert.Same(box, At(1.9f, 0));
        Assert.Null(At(0, 0.6f));
    }

    [Fact]
    public void CirclesScaleWithTheLargerAxis()
    {
        var go = new GameObject("Coin");
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = 1f;
        // The centre lands at (3, 0). The first point is about 0.99 away and hits; the second is
        // about 1.13 away and misses.
        circle.offset = new Vector2(1, 0);
        go.transform.position = new Vector3(2, 0, 0);

        Assert.Same(circle, At(3.7f, 0.7f));
        Assert.Null(At(3.8f, 0.8f));
        // Scale 2 on y doubles the radius to 2, while the offset on x is unchanged, so the point
        // 1.9 above the centre is inside.
        go.transform.localScale = new Vector3(1, 2, 1);
        Assert.Same(circle, At(3f, 1.9f));
    }

    [Fact]
    public void InactiveDisabledAndDestroyedCollidersDoNotHit()
    {
        var box = Box("Piece", Vector3.Zero);
        var parent = new GameObject("Row");
        box.transform.SetParent(parent.transform, false);

        parent.SetActive(false);
        Assert.Null(At(0, 0));
        parent.SetActive(true);
        Assert.Same(box, At(0, 0));

        box.enabled = false;
        Assert.Null(At(0, 0));
        Assert.False(box.OverlapPoint(Vector2.Zero));
        box.enabled = true;
        Assert.True(box.OverlapPoint(Vector2.Zero));

        EngineObject.Destroy(box.gameObject);
        // Destruction is given a frame to take effect before the registry is expected to be empty.
        m_Host.Step();
        Assert.Null(At(0, 0));
        Assert.Equal(0, Collider2DRegistry.For(m_Host.Runtime).Count);
    }

    [Fact]
    public void TheLayerMaskFiltersAndTheNearestOfSeveralWins()
    {
        // Lower z counts as nearer: the box at -1 beats both at 1.
        var back = Box("Back", new Vector3(0, 0, 1), layer: 0);
        var front = Box("Front", new Vector3(0, 0, -1), layer: 5);
        var same = Box("SameDepthAsBack", new Vector3(0, 0, 1), layer: 0);

        Assert.Same(front, At(0, 0));
        Assert.Same(back, At(0, 0, 1 << 0)); // enabled before its twin at the same depth
        Assert.Same(front, At(0, 0, 1 << 5));
        Assert.Null(At(0, 0, 1 << 3));
        Assert.Equal([front, back, same], Engine.Physics2D.OverlapPointAll(Vector2.Zero));
        Assert.Equal([back, same], Engine.Physics2D.OverlapPointAll(Vector2.Zero, 1));

        // Three colliders overlap the point, but the result is limited to the two slots of the
        // caller's array.
        var results = new Collider2D[2];
        Assert.Equal(2, Engine.Physics2D.OverlapPointNonAlloc(Vector2.Zero, results));
    }

    private sealed class Mover : Behaviour
    {
        public IEnumerator MoveTo(Vector3 target, float seconds)
        {
            var start = transform.position;
            for (float t = 0; t < seconds; t += Time.deltaTime)
            {
                transform.position = Vector3.Lerp(start, target, t / seconds);
                yield return null;
            }
            // The loop stops once t reaches the duration, before a Lerp at the full fraction, so
            // the exact end position must be set here.
            transform.position = target;
        }
    }

    [Fact]
    public void AColliderMovedOverFramesIsFoundWhereItEnds()
    {
        var box = Box("Piece", Vector3.Zero, new Vector2(0.5f, 0.5f));
        var mover = box.gameObject.AddComponent<Mover>();

        mover.StartCoroutine(mover.MoveTo(new Vector3(0, -3, 0), 0.5f));
        // The piece covers 3 units in 0.5 s, or 0.3 per frame. One moved frame already clears the
        // half height of 0.25, so the origin is free.
        m_Host.Step(3);
        var mid = box.transform.position;
        Assert.Same(box, At(mid.X, mid.Y));
        Assert.Null(At(0, 0));

        m_Host.RunFor(1f);
        Assert.Null(At(0, 0));
        Assert.Same(box, At(0.2f, -3.2f));
    }

    [Fact]
    public void EachRuntimeKeepsItsOwnColliders()
    {
        Box("Here", Vector3.Zero);
        using var other = new EngineHost();
        // The runtime is passed explicitly, so the answer does not depend on which host is
        // current.
        Assert.Null(Engine.Physics2D.OverlapPoint(other.Runtime, Vector2.Zero));
        Assert.NotNull(Engine.Physics2D.OverlapPoint(m_Host.Runtime, Vector2.Zero));
        m_Host.Runtime.MakeCurrent();
    }
}
