/*
 * Checks the geometry an Image builds when filled, sliced or keeping its aspect, plus its native
 * size and alpha-based hit testing. The geometry tests set properties, call GetMesh and compare
 * vertex positions, UVs or counts. No frame is stepped in between, so the mesh has to follow the
 * properties as they are at the call. MeshExtents turns a mesh into fractions of the rect, which
 * lets the fill cases be stated without its 200 × 100 size.
 */
using System.Numerics;
using Zolvane.Engine.UI;

namespace Zolvane.Engine.Tests.UISystem;

public class ImageTests
{
    /// <summary>
    /// Bounds are measured from the rect's minimum corner and divided by its size, so 0 to 1 spans
    /// the rect whatever its pivot. The area sums the triangles, so overlapping ones would count
    /// twice and give too large a value.
    /// </summary>
    private static (float X0, float Y0, float X1, float Y1, float Area, int Vertices) MeshExtents(Image img)
    {
        var vh = img.GetMesh();
        var r = img.rectTransform.rect;
        // Without vertices the minimum and maximum would keep their starting values and give
        // nonsense bounds, so an empty mesh reports zeros.
        if (vh.currentVertCount == 0) return (0, 0, 0, 0, 0, 0);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in vh.Vertices)
        {
            x0 = MathF.Min(x0, v.position.X); y0 = MathF.Min(y0, v.position.Y);
            x1 = MathF.Max(x1, v.position.X); y1 = MathF.Max(y1, v.position.Y);
        }
        float area = 0;
        var idx = vh.Indices;
        for (int i = 0; i < idx.Count; i += 3)
        {
            var a = vh.Vertices[idx[i]].position;
            var b = vh.Vertices[idx[i + 1]].position;
            var c = vh.Vertices[idx[i + 2]].position;
            // Half the absolute cross product of two edges is the triangle's area; the absolute
            // value makes winding order irrelevant.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return ((x0 - r.xMin) / r.width, (y0 - r.yMin) / r.height, (x1 - r.xMin) / r.width, (y1 - r.yMin) / r.height,
            area / (r.width * r.height), vh.currentVertCount);
    }

    /// <summary>
    /// After the amount come the expected x0, y0, x1, y1 and area. Radial angles apply to the rect
    /// scaled to a square: Radial90 at 0.25 sweeps 22.5 degrees from the left edge and meets the
    /// top at tan 22.5° = 0.41421, a triangle of area 0.41421 / 2 = 0.20711.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, true, 0.0f, 0, 0, 0, 0, 0)]
    [InlineData(Image.FillMethod.Horizontal, 0, true, 0.25f, 0, 0, 0.25f, 1, 0.25f)]
    [InlineData(Image.FillMethod.Horizontal, 0, true, 0.5f, 0, 0, 0.5f, 1, 0.5f)]
    [InlineData(Image.FillMethod.Horizontal, 0, true, 1.0f, 0, 0, 1, 1, 1)]
    [InlineData(Image.FillMethod.Horizontal, 1, true, 0.25f, 0.75f, 0, 1, 1, 0.25f)]
    [InlineData(Image.FillMethod.Vertical, 1, true, 0.5f, 0, 0.5f, 1, 1, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.0f, 0, 0, 0, 0, 0)]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.25f, 0, 0, 0.5f, 0.5f, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.5f, 0, 0, 0.5f, 1, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0, true, 1.0f, 0, 0, 1, 1, 1)]
    [InlineData(Image.FillMethod.Radial360, 0, false, 0.25f, 0.5f, 0, 1, 0.5f, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 2, true, 0.25f, 0.5f, 0.5f, 1, 1, 0.25f)]
    [InlineData(Image.FillMethod.Radial180, 0, true, 0.5f, 0, 0, 0.5f, 1, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 0, true, 0.5f, 0, 0, 1, 1, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 0, true, 0.25f, 0, 0, 0.41421f, 1, 0.20711f)]
    public void FillCoversTheExpectedPartOfTheRect(Image.FillMethod method, int origin, bool clockwise, float amount,
        float x0, float y0, float x1, float y1, float area)
    {
        using var ui = new UiScene();
        var img = UiScene.Add<Image>("Fill", ui.Root, 0, 0, 200, 100);
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;

        var m = MeshExtents(img);
        if (area == 0) { Assert.Equal(0, m.Vertices); return; }
        Assert.Equal(x0, m.X0, 3);
        Assert.Equal(y0, m.Y0, 3);
        Assert.Equal(x1, m.X1, 3);
        Assert.Equal(y1, m.Y1, 3);
        Assert.Equal(area, m.Area, 3);
    }

    [Fact]
    public void FillUvsFollowTheCoveredPartOfTheSprite()
    {
        using var ui = new UiScene();
        var tex = new Texture2D(100, 100);
        var img = UiScene.Add<Image>("Fill", ui.Root, 0, 0, 200, 100);
        // The sprite rect counts y from the bottom, so y 50 to 100 becomes V 0 to 0.5. The sprite
        // has the texture's full width, so filling half of it ends at U = 0.5.
        img.sprite = Sprite.Create(tex, new Rect(0, 50, 100, 50), new Vector2(0.5f, 0.5f));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillAmount = 0.5f;
        var us = img.GetMesh().Vertices.Select(v => v.uv0.X).ToArray();
        var vs = img.GetMesh().Vertices.Select(v => v.uv0.Y).ToArray();
        Assert.Equal(0.5f, us.Max(), 4);
        Assert.Equal(0.5f, vs.Max(), 4); // the sprite is the top half of the texture (top-left UV origin)
        Assert.Equal(0f, vs.Min(), 4);
    }

    [Fact]
    public void SlicedKeepsCornersAtBorderSizeAndShrinksThemWhenTheRectIsSmaller()
    {
        using var ui = new UiScene();
        var tex = new Texture2D(30, 30);
        var img = UiScene.Add<Image>("Panel", ui.Root, 0, 0, 200, 100);
        img.sprite = Sprite.Create(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        img.type = Image.Type.Sliced;
        var xs = img.GetMesh().Vertices.Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new float[] { -100, -90, 90, 100 }, xs);
        Assert.Equal(9 * 4, img.GetMesh().currentVertCount);

        // Two borders of 10 need 20, but the rect is 10 wide, so both shrink to 5 and meet at x =
        // 0. Distinct merges that shared edge, leaving three values.
        img.rectTransform.sizeDelta = new Vector2(10, 100);
        xs = img.GetMesh().Vertices.Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new float[] { -5, 0, 5 }, xs);

        // A full slice is 9 quads of 4 vertices; without the centre 8 quads remain.
        img.fillCenter = false;
        img.rectTransform.sizeDelta = new Vector2(200, 100);
        Assert.Equal(8 * 4, img.GetMesh().currentVertCount);
    }

    [Fact]
    public void NativeSizeAndPreservedAspectFollowTheSprite()
    {
        using var ui = new UiScene();
        var tex = new Texture2D(400, 400);
        var img = UiScene.Add<Image>("Pic", ui.Root, 0, 0, 100, 100);
        img.sprite = Sprite.Create(tex, new Rect(0, 0, 200, 100), new Vector2(0.5f, 0.5f), 50f);
        img.preserveAspect = true;
        // A 2 : 1 sprite in a 100-wide square is 50 high, centred: y from -25 to 25.
        var ys = img.GetMesh().Vertices.Select(v => v.position.Y).ToArray();
        Assert.Equal(-25, ys.Min(), 3);
        Assert.Equal(25, ys.Max(), 3);

        // 50 pixels per unit against the canvas's 100: twice the pixel size.
        img.SetNativeSize();
        Assert.Equal(new Vector2(400, 200), img.rectTransform.rect.size);
    }

    [Fact]
    public void AlphaThresholdLetsTapsThroughTransparentPixels()
    {
        using var ui = new UiScene();
        var tex = new Texture2D(2, 1);
        tex.SetPixel(0, 0, new Color32(255, 255, 255, 255));
        tex.SetPixel(1, 0, new Color32(255, 255, 255, 0));
        int under = 0, over = 0;
        UiScene.MakeButton("Under", ui.Root, 0, 0, 400, 200, () => under++);
        var top = UiScene.MakeButton("Over", ui.Root, 0, 0, 400, 200, () => over++);
        var img = top.GetComponent<Image>()!;
        img.sprite = Sprite.Create(tex);
        img.alphaHitTestMinimumThreshold = 0.5f;
        // The two pixels stretch over 400 units, so x = 440 hits the middle of the opaque one and
        // x = 640 the middle of the transparent one, whose alpha is below 0.5, so that tap goes to
        // Under.
        ui.Host.Tap(new Vector2(540 - 100, 960));
        ui.Host.Tap(new Vector2(540 + 100, 960));
        Assert.Equal((1, 1), (under, over));
    }
}
