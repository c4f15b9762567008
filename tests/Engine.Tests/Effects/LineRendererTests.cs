/*
 * Checks the triangles that LineRenderer builds from its points, as well as its point storage and
 * its registration as a render source. Line supplies a renderer of constant width, and Draw emits
 * it into a fresh context whose draw list the tests read. The scale of 100 pixels a unit turns
 * positions and widths into easily checked numbers.
 */
using System.Numerics;

namespace Zolvane.Engine.Tests.Effects;

[Collection(AllocationCollection.Name)]
public sealed class LineRendererTests : IDisposable
{
    /// <summary>
    /// The renderer registers with this host's runtime, so the host has to exist before Line
    /// creates an object.
    /// </summary>
    private readonly EngineHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private static RenderContext Draw(LineRenderer line)
    {
        // Scale only, with no shift or flip: world (2, 0) becomes (200, 0), and Y keeps its sign.
        var ctx = new RenderContext { WorldToScreen = Matrix4x4.CreateScale(100f) };
        line.Emit(ctx);
        return ctx;
    }

    private static LineRenderer Line()
    {
        var line = new GameObject("Beam").AddComponent<LineRenderer>();
        // Half of 0.2 units lies on each side of the line, which is 10 pixels after scaling.
        line.startWidth = 0.2f;
        line.endWidth = 0.2f;
        return line;
    }

    [Fact]
    public void TwoPointsMakeAQuadAcrossTheLineWithTheWidthBlended()
    {
        var line = Line();
        // A new line already has two points, so indices 0 and 1 can be set without touching
        // positionCount.
        line.SetPosition(0, new Vector3(0, 0, 0));
        line.SetPosition(1, new Vector3(2, 0, 0));
        line.endWidth = 0.6f;
        line.startColor = Color.white;
        line.endColor = new Color(0, 0, 0, 0);

        var list = Draw(line).DrawList;
        var v = list.Vertices;

        // Each point gives two vertices, one on either side. At the end, the width of 0.6 puts
        // them 0.3 units, or 30 pixels, from the line.
        Assert.Equal(4, v.Length);
        Assert.Equal(6, list.IndexCount);
        Assert.Equal(new Vector2(0, 10), v[0].Position);
        Assert.Equal(new Vector2(0, -10), v[1].Position);
        Assert.Equal(200f, v[2].Position.X, 3);
        Assert.Equal(30f, v[2].Position.Y, 3);
        Assert.Equal(-30f, v[3].Position.Y, 3);
        Assert.Equal((Color32.White, new Color32(0, 0, 0, 0)), (v[0].Color, v[3].Color));
        Assert.Equal((0f, 1f), (v[0].Uv.X, v[2].Uv.X));
    }

    [Fact]
    public void TheTextureIsStretchedByLengthAndCornersTurnWithTheLine()
    {
        var line = Line();
        // Three units along x, then one along y. The six vertices show that both segments share
        // one pair at the corner.
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 1, 0)]);

        var v = Draw(line).DrawList.Vertices;

        Assert.Equal(6, v.Length);
        Assert.Equal(0.75f, v[2].Uv.X, 4); // 3 of 4 units along
        // At the corner the offset is along the mean of the two directions (x and y): diagonal.
        var off = v[2].Position - new Vector2(300, 0);
        Assert.Equal(off.X, -off.Y, 3);
        Assert.Equal(new Vector2(290, 100), v[4].Position); // the end follows the last segment (up): offset along −x
    }

    [Fact]
    public void TheTextureCanBeSwappedBetweenFrames()
    {
        var line = Line();
        var a = new Texture2D(2, 2);
        var b = new Texture2D(2, 2);
        line.texture = a;
        Assert.Same(a, Assert.Single(Draw(line).DrawList.Commands).Texture);

        line.texture = b;
        Assert.Same(b, Assert.Single(Draw(line).DrawList.Commands).Texture);
        // Without a texture the line is drawn with the white one, so its vertex colours still
        // show.
        line.texture = null;
        Assert.Same(Texture2D.whiteTexture, Assert.Single(Draw(line).DrawList.Commands).Texture);
    }

    [Fact]
    public void LocalPointsFollowTheObjectAndWorldPointsDoNot()
    {
        var line = Line();
        line.SetPositions([Vector3.Zero, Vector3.UnitX]);
        line.transform.position = new Vector3(5, 0, 0);

        // The line runs along x, so its first vertex is offset only in y and its X is the start
        // point itself: 0 in world space, and 5 × 100 = 500 once the points are local.
        Assert.Equal(0f, Draw(line).DrawList.Vertices[0].Position.X, 3);
        line.useWorldSpace = false;
        Assert.Equal(500f, Draw(line).DrawList.Vertices[0].Position.X, 3);
    }

    [Fact]
    public void PointCountGrowsWithOriginPointsAndFewerThanTwoDrawNothing()
    {
        var line = Line();
        line.SetPosition(1, new Vector3(1, 1, 1));
        // Growing from two points to four keeps those already set and fills the new ones with
        // zero.
        line.positionCount = 4;

        var pts = new Vector3[4];
        Assert.Equal(4, line.GetPositions(pts));
        Assert.Equal([Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.Zero], pts);
        // Index 4 is one past the end. SetPosition throws there and does not grow the line.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(4, Vector3.One));

        line.positionCount = 1;
        Assert.Equal(0, Draw(line).DrawList.VertexCount);
    }

    [Fact]
    public void DrawingASteadyLineAllocatesNothing()
    {
        var line = Line();
        line.SetPositions([Vector3.Zero, Vector3.UnitX, Vector3.One, new Vector3(2, 0, 0)]);
        var ctx = new RenderContext { WorldToScreen = Matrix4x4.CreateScale(100f) };
        // The first Emit lets the buffers grow to the size this line needs, which would otherwise
        // be counted below.
        line.Emit(ctx);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            ctx.DrawList.Clear();
            // Moving the last point on every pass means that the geometry really changes, so a
            // result cached from the first Emit would not do.
            line.SetPosition(3, new Vector3(2, i * 0.01f, 0));
            line.Emit(ctx);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AnEnabledLineIsARenderSource()
    {
        var line = Line();
        // Adding the component to an active object registers it at once, and deactivating the
        // object removes it, both without a step.
        Assert.Contains(line, m_Host.Runtime.Rendering.Sources);
        line.gameObject.SetActive(false);
        Assert.DoesNotContain(line, m_Host.Runtime.Rendering.Sources);
    }
}
