/*
 * Checks the text component by the mesh it builds: quad positions, vertex colours, texture
 * coordinates and the image behind them. Make creates a text on the cache of the test instance,
 * and GetMesh then shapes, lays out and rasterises on demand, or hands back the stored mesh if
 * nothing changed. Effects such as outline, shadow and gradient are added as sibling components
 * and alter the vertices of that mesh. Sizes are compared with ranges where font metrics and
 * padding play a part, and exactly where the result is plain arithmetic.
 */
using System.Numerics;
using Zolvane.Engine.TextEngine;
using Zolvane.Engine.UI;
using UIText = Zolvane.Engine.UI.Text;

namespace Zolvane.Engine.Tests.TextEngine;

/// <summary>
/// xUnit does not run classes of one collection at the same time, which keeps the allocation count
/// in this class apart from the other tests of the collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class TextComponentTests : IDisposable
{
    private readonly EngineHost m_Host = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the entry counts start from an
    /// empty cache.
    /// </summary>
    private readonly TextTextureCache m_Cache = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Without a parent the text has no canvas above it, which the scale test uses as its
    /// reference.
    /// </summary>
    private UIText Make(string content, float width = 400f, float height = 100f, Transform? parent = null)
    {
        var go = new GameObject("Text", true);
        if (parent != null) go.transform.SetParent(parent, false);
        var t = go.AddComponent<UIText>();
        t.TextureCache = m_Cache;
        t.rectTransform.sizeDelta = new Vector2(width, height);
        t.fontSize = 40;
        t.text = content;
        return t;
    }

    /// <summary>
    /// Box around a range of vertices; a negative count means all from the start index to the end.
    /// The range must hold a vertex, or the box stays at its inverted start values.
    /// </summary>
    private static Rect Bounds(VertexHelper vh, int from = 0, int count = -1)
    {
        if (count < 0) count = vh.currentVertCount - from;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = from; i < from + count; i++)
        {
            var p = vh.GetVertex(i).position;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    [Fact]
    public void SameTextSharesOneImageDifferentTextsOnePageAndAnUnchangedTextCostsNothing()
    {
        var a = Make("Shared label");
        var b = Make("Shared label");
        var c = Make("Other label");
        a.GetMesh(); b.GetMesh(); c.GetMesh();
        Assert.NotNull(a.mainTexture);
        Assert.Same(a.TextImage, b.TextImage);
        Assert.NotSame(a.TextImage, c.TextImage);
        Assert.Same(a.mainTexture, c.mainTexture);
        // Three texts give two entries, because the first two have equal keys.
        Assert.Equal(2, m_Cache.Count);

        int version = a.MeshVersion;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The mesh was built above, so these calls must return it without a rebuild or an
        // allocation.
        for (int i = 0; i < 100; i++) { a.GetMesh(); _ = a.mainTexture; }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(version, a.MeshVersion);

        // A fade changes the vertex colour only.
        var image = a.TextImage;
        a.color = new Color(1, 1, 1, 0.5f);
        var mesh = a.GetMesh();
        Assert.Same(image, a.TextImage);
        // Half alpha becomes 0.5 × 255 = 127.5, rounded up to 128.
        Assert.Equal(128, mesh.GetVertex(0).color.a);
    }

    /// <summary>
    /// The two numbers give the expected side on each axis: -1 for left or bottom, 0 for the
    /// centre, 1 for right or top.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -1, 1)]
    [InlineData(TextAnchor.UpperCenter, 0, 1)]
    [InlineData(TextAnchor.UpperRight, 1, 1)]
    [InlineData(TextAnchor.MiddleLeft, -1, 0)]
    [InlineData(TextAnchor.MiddleCenter, 0, 0)]
    [InlineData(TextAnchor.MiddleRight, 1, 0)]
    [InlineData(TextAnchor.LowerLeft, -1, -1)]
    [InlineData(TextAnchor.LowerCenter, 0, -1)]
    [InlineData(TextAnchor.LowerRight, 1, -1)]
    public void AlignmentPlacesTheTextInItsRect(TextAnchor anchor, int horizontal, int vertical)
    {
        var t = Make("Hxg", 400f, 200f);
        t.alignment = anchor;
        var quad = Bounds(t.GetMesh());
        var r = t.rectTransform.rect;
        // The quad is the image with its padding and not the advance box, so its edges lie near
        // the rect's edges and not exactly on them.
        const float slack = 8f;
        float size = t.fontSize;
        switch (horizontal)
        {
            case -1: Assert.InRange(quad.xMin, r.xMin - slack, r.xMin + slack); break;
            case 1: Assert.InRange(quad.xMax, r.xMax - slack, r.xMax + slack); break;
            default: Assert.InRange(quad.center.X, r.center.X - slack, r.center.X + slack); break;
        }
        // The line box is taller than the ink: ascent above the capitals, descent below "g".
        switch (vertical)
        {
            // At size 40 the quad's top may lie up to 18 units below the rect's top, and in the
            // next case its bottom up to 10 above the rect's bottom. The padding may reach
            // slightly below the rect.
            case 1: Assert.InRange(quad.yMax, r.yMax - 0.45f * size, r.yMax); break;
            case -1: Assert.InRange(quad.yMin, r.yMin - TextRasterizer.Padding - 1, r.yMin + 0.25f * size); break;
            default: Assert.InRange(quad.center.Y, r.center.Y - 0.3f * size, r.center.Y + 0.3f * size); break;
        }
    }

    [Fact]
    public void OutlineDrawsEightCopiesBeneathInItsColour()
    {
        var t = Make("Outlined");
        var outline = t.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0, 0, 1, 1);
        outline.effectDistance = new Vector2(2, 3);
        var mesh = t.GetMesh();
        // Eight copies and the text itself make nine quads, with four vertices and six indices
        // each.
        Assert.Equal(9 * 4, mesh.currentVertCount);
        Assert.Equal(9 * 6, mesh.currentIndexCount);
        // The text's own quad comes last, at vertices 32 to 35, after the 32 vertices of the
        // copies.
        var original = Bounds(mesh, 32, 4);
        var around = Bounds(mesh, 0, 32);
        // The copies reach 2 units further to the side and 3 further up, as effectDistance sets
        // for each axis.
        Assert.Equal(original.xMin - 2, around.xMin, 3);
        Assert.Equal(original.yMax + 3, around.yMax, 3);
        for (int i = 0; i < 32; i++) Assert.Equal(new Color32(0, 0, 255, 255), mesh.GetVertex(i).color);
        Assert.Equal(Color32.White, mesh.GetVertex(32).color);
        // The last six indices belong to the text's own quad, so it is drawn over the copies.
        Assert.Equal(32, mesh.Indices[^6]);

        outline.enabled = false;
        // Switching the effect off must mark the mesh for a rebuild, as nothing else has changed
        // here.
        Assert.Equal(4, t.GetMesh().currentVertCount);
    }

    [Fact]
    public void ShadowOnColouredMarkupSamplesTheWhiteSilhouette()
    {
        var t = Make("<color=yellow>100</color> coins");
        var shadow = t.gameObject.AddComponent<Shadow>();
        var mesh = t.GetMesh();
        Assert.Equal(8, mesh.currentVertCount);
        // An image with markup colours has two layers of equal height, the coloured one above a
        // white one. Adding one layer height to V moves from the first to the second, so the
        // shadow's own colour is not tinted by the yellow.
        var offset = t.TextImage!.SilhouetteUvOffset;
        Assert.Equal((float)t.TextImage.LayerHeight / t.mainTexture!.height, offset.Y, 6);
        // Vertices 0 to 3 are the shadow and 4 to 7 the text.
        for (int i = 0; i < 4; i++)
            Assert.Equal(mesh.GetVertex(4 + i).uv0 + offset, mesh.GetVertex(i).uv0);
        // No colour was set on the shadow, so this also pins its default: black at half alpha.
        Assert.Equal(new Color32(0, 0, 0, 128), mesh.GetVertex(0).color);
        Assert.Equal(shadow.effectDistance.X, mesh.GetVertex(0).position.X - mesh.GetVertex(4).position.X, 3);
    }

    [Fact]
    public void GradientMultipliesTopAndBottomColours()
    {
        var t = Make("Gradient");
        // With a white text colour the product is the gradient colour itself.
        t.color = new Color(1, 1, 1, 1);
        var g = t.gameObject.AddComponent<UI.Gradient>();
        g.topColor = new Color(1, 0, 0, 1);
        g.bottomColor = new Color(0, 0, 1, 1);
        var mesh = t.GetMesh();
        // Quad corners: lower-left, upper-left, upper-right, lower-right.
        Assert.Equal(new Color32(0, 0, 255, 255), mesh.GetVertex(0).color);
        Assert.Equal(new Color32(255, 0, 0, 255), mesh.GetVertex(1).color);
        Assert.Equal(new Color32(255, 0, 0, 255), mesh.GetVertex(2).color);
        Assert.Equal(new Color32(0, 0, 255, 255), mesh.GetVertex(3).color);
    }

    [Fact]
    public void RendersAtTheCanvasScaleAndFollowsItsChanges()
    {
        var plain = Make("Crisp");
        plain.GetMesh();
        var small = plain.TextImage!;

        var canvasObject = new GameObject("Canvas", true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.scaleFactor = 2f;
        var scaled = Make("Crisp", parent: canvasObject.transform);
        var quad = Bounds(scaled.GetMesh());
        var big = scaled.TextImage!;
        // The padding is fixed in screen pixels, so doubling the scale doubles the ink but not the
        // padding. The height is then a little under twice the small one, and the range leaves
        // room for rounding.
        Assert.InRange(big.Height, 2 * small.Height - 6, 2 * small.Height + 2);
        // Same size in canvas units, up to the texture's padding, which is in screen pixels.
        Assert.InRange(quad.width, Bounds(plain.GetMesh()).width - 2 * TextRasterizer.Padding - 1, Bounds(plain.GetMesh()).width + 1);

        canvas.scaleFactor = 1f;
        // The text picks up the new scale during a step; GetMesh then rasterises at that scale.
        m_Host.Step();
        scaled.GetMesh();
        Assert.Equal(small.Height, scaled.TextImage!.Height);
    }

    [Fact]
    public void BestFitShrinksTheTextIntoItsRect()
    {
        var t = Make("A long line of text that cannot fit at the largest size", 300f, 80f);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 60;
        t.GetMesh();
        // Both limits, 10 and 60, are left out: a result on either would not show that a size
        // between them was searched for.
        Assert.InRange(t.fontSizeUsed, 11, 59);
        // Measured again with the layout engine at the chosen size and the rect's width,
        // independent of the mesh. Half a unit is allowed for rounding.
        var m = TextLayoutEngine.Measure(t.Shaped(), new TextLayoutSettings(t.fontSizeUsed, 300f));
        Assert.True(m.Height <= 80.5f && m.Width <= 300.5f, m.ToString());
    }

    [Fact]
    public void PreferredSizeFollowsTheTextAndTheWrapWidth()
    {
        var t = Make("one two three four five", width: 1000f);
        float oneLine = t.preferredHeight;
        // The height of one line comes from font and size, not from the letters, so "x" can stand
        // for the sentence.
        Assert.Equal(TestFonts.Layout("x", 40f).Height, oneLine, 3);
        Assert.Equal(TestFonts.Layout("one two three four five", 40f).Width, t.preferredWidth, 2);
        // Half the preferred width forces at least one break, so two lines or more are expected.
        t.rectTransform.sizeDelta = new Vector2(t.preferredWidth / 2f, 100f);
        Assert.True(t.preferredHeight > oneLine * 1.9f, $"{t.preferredHeight} for one line of {oneLine} at width {t.rectTransform.rect.width}");
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(oneLine, t.preferredHeight, 3);
        t.fontSize = 80;
        // Overflow is still set, so the text stays on one line and its height grows with the size
        // from 40 to 80.
        Assert.Equal(2f * oneLine, t.preferredHeight, 2);
    }

    /// <summary>
    /// Broken tags, control characters, a lone surrogate half, blanks and nothing at all.
    /// </summary>
    [Theory]
    [InlineData("<color=#zz>broken</color>")]
    [InlineData("<b><size=>x")]
    [InlineData("</b></color></size>")]
    [InlineData("\u0000\u0007\t\u200D\uD83D")]
    [InlineData("   ")]
    [InlineData("")]
    public void OddContentNeverThrows(string content)
    {
        var t = Make(content);
        var mesh = t.GetMesh();
        // Either one quad or none, and a texture only when there is a quad to use it.
        Assert.True(mesh.currentVertCount is 0 or 4);
        Assert.Equal(mesh.currentVertCount == 0, t.mainTexture == null);
    }
}
