/*
 * Checks the vertices that SpriteRenderer produces for simple and nine-sliced sprites: positions,
 * texture coordinates, colour and bounds. Each test sets up one renderer inside a RenderFixture,
 * renders a frame and reads the vertex list, which holds that sprite alone. Positions are in world
 * units with y up, while texture coordinates have their origin at the top left, so v falls as y
 * rises.
 */
using System.Numerics;

namespace Zolvane.Engine.Tests.Rendering;

public class SpriteMeshTests
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    // 100 × 100 texture at 10 px a unit; border left 10, bottom 20, right 30, top 40 px = 1, 2, 3, 4 units.
    private static SpriteRenderer Sliced(Vector2 size, Vector3 position)
    {
        var tex = new Texture2D(100, 100);
        var sprite = Sprite.Create(tex, new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 10f, new Vector4(10, 20, 30, 40));
        var r = new GameObject("panel").AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.drawMode = SpriteDrawMode.Sliced;
        r.size = size;
        r.transform.position = position;
        return r;
    }

    /// <summary>
    /// A sliced sprite shares its 16 vertices between its nine cells. They run row by row from the
    /// bottom, each row from left to right, so the vertex at (col, row) is row * 4 + col.
    /// </summary>
    private static void AssertGrid(ReadOnlySpan<Vertex> v, float[] xs, float[] ys)
    {
        Assert.Equal(16, v.Length);
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
                Near(new Vector2(xs[col], ys[row]), v[row * 4 + col].Position);
    }

    [Fact]
    public void SlicedSpriteKeepsCornersAndStretchesTheMiddle()
    {
        using var f = new RenderFixture();
        Sliced(new Vector2(20, 30), new Vector3(100, 200, 0));
        f.Frames.Render();

        var v = f.List.Vertices;
        // The central pivot puts 20 × 30 units at 90 to 110 and 185 to 215. The borders then cut
        // in unscaled: 90 + 1, 110 - 3, 185 + 2 and 215 - 4.
        AssertGrid(v, new[] { 90f, 91f, 107f, 110f }, new[] { 185f, 187f, 211f, 215f });
        // Borders over the texture's 100 pixels: u is 10 / 100 and 1 - 30 / 100, v is 1 - 20 / 100
        // and 40 / 100.
        float[] us = { 0, 0.1f, 0.7f, 1 }, vs = { 1, 0.8f, 0.4f, 0 }; // top-left UV origin
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
                Near(new Vector2(us[col], vs[row]), v[row * 4 + col].Uv);
        // Nine cells of two triangles: 9 × 6 indices.
        Assert.Equal(54, f.List.IndexCount);
        Assert.Single(f.List.Commands);
    }

    [Fact]
    public void SlicedSmallerThanItsBordersShrinksThemInProportion()
    {
        using var f = new RenderFixture();
        Sliced(new Vector2(2, 3), Vector3.Zero);
        f.Frames.Render();
        // The borders need 1 + 3 units across and 2 + 4 up, twice what there is, so all are
        // halved. The left one ends at -1 + 0.5 and the right one starts at 1 - 1.5, the same
        // place: the middle has no width left, nor any height.
        AssertGrid(f.List.Vertices, new[] { -1f, -0.5f, -0.5f, 1f }, new[] { -1.5f, -0.5f, -0.5f, 1.5f });
    }

    [Fact]
    public void SlicedBoundsAndRotationFollowTheTransform()
    {
        using var f = new RenderFixture();
        var r = Sliced(new Vector2(20, 30), new Vector3(100, 200, 0));
        r.transform.localEulerAngles = new Vector3(0, 0, 90);
        var b = r.bounds;
        Assert.True(Vector3.Distance(new Vector3(100, 200, 0), b.center) < 1e-3f);
        // A quarter turn swaps width and height, so 20 × 30 covers 30 × 20.
        Assert.True(Vector3.Distance(new Vector3(30, 20, 0), b.size) < 1e-3f);

        f.Frames.Render();
        Near(new Vector2(115, 190), f.List.Vertices[0].Position); // local (-10, -15) turned 90° left
    }

    /// <summary>
    /// Flipping mirrors the quad about its pivot, here its lower-left corner, so it ends up on the
    /// pivot's other side. The vertices move and keep their texture coordinates, which is what
    /// mirrors the picture.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, 0f, 1f, 2f)]
    [InlineData(true, false, 0f, 0f, -1f, 2f)]
    [InlineData(false, true, 0f, 0f, 1f, -2f)]
    public void SimpleQuadFromPivotAndFlip(bool flipX, bool flipY, float x0, float y0, float x1, float y1)
    {
        using var f = new RenderFixture();
        var tex = new Texture2D(100, 200);
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(tex, new Rect(0, 0, 100, 200), Vector2.Zero, 100f);
        r.flipX = flipX;
        r.flipY = flipY;
        // With no size assigned, it is the sprite's own: 100 and 200 pixels at 100 a unit.
        Assert.Equal(new Vector2(1, 2), r.size);
        f.Frames.Render();

        var v = f.List.Vertices;
        Near(new Vector2(x0, y0), v[0].Position); // lower-left of the unflipped quad
        Near(new Vector2(x1, y1), v[2].Position); // its upper-right
        Near(new Vector2(0, 1), v[0].Uv);
        Near(new Vector2(1, 0), v[2].Uv);
    }

    [Fact]
    public void SubRectSpriteSamplesItsRectOnly()
    {
        using var f = new RenderFixture();
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(new Texture2D(100, 100), new Rect(20, 30, 50, 40), new Vector2(0.5f, 0.5f), 10f);
        r.color = Color.FromBytes(10, 20, 30, 128);
        f.Frames.Render();
        var v = f.List.Vertices;
        // 50 × 40 pixels at 10 a unit is 5 × 4 units around the centre.
        Near(new Vector2(-2.5f, -2f), v[0].Position);
        // The rect's lower edge at pixel 30 gives v = 1 - 0.3, its upper edge at 30 + 40 gives 1 -
        // 0.7.
        Near(new Vector2(0.2f, 0.7f), v[0].Uv);
        Near(new Vector2(0.7f, 0.3f), v[2].Uv);
        Assert.Equal(new Color32(10, 20, 30, 128), v[3].Color);
    }

    [Fact]
    public void NothingIsDrawnWithoutASpriteOrWhenFullyTransparent()
    {
        using var f = new RenderFixture();
        new GameObject("empty").AddComponent<SpriteRenderer>();
        RenderFixture.Sprite("clear", 1).color = Color.clear;
        f.Frames.Render();
        Assert.Equal(0, f.List.VertexCount);
        Assert.Empty(f.List.Commands);
    }
}
