/*
 * Exercises SpriteAtlasBuilder from both ends: sprites or whole textures go in through Add, Build
 * lays them out on pages, and the atlas hands back the packed counterpart by index, by original
 * sprite or by name. The index follows the order of the Add calls, which the tests rely on when
 * they pair originals with results. Pattern paints textures whose pixels identify themselves, so
 * AssertSamePixels can tell a misplaced copy from a right one. The last test renders a scene to
 * show what packing gains: fewer draw commands.
 */
using System.Numerics;

namespace Zolvane.Engine.Tests.Rendering;

public sealed class SpriteAtlasBuilderTests
{
    /// <summary>A texture whose every pixel tells its texture, column and row apart.</summary>
    private static Texture2D Pattern(byte id, int w, int h, FilterMode filter = FilterMode.Bilinear)
    {
        // Column and row go into the green and blue bytes, so pixels stay distinct only up to 256
        // a side; the largest texture made here is 200 wide.
        var t = new Texture2D(w, h) { name = $"tex{id}", filterMode = filter };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color32(id, (byte)x, (byte)y, 255));
        return t;
    }

    /// <summary>
    /// Compares pixel by pixel from each rect's own corner, so the two sprites may lie anywhere in
    /// their textures. The loop bounds come from the original alone; a wrong packed size has to be
    /// caught by a separate assertion.
    /// </summary>
    private static void AssertSamePixels(Sprite original, Sprite packed)
    {
        for (int j = 0; j < (int)original.rect.height; j++)
            for (int i = 0; i < (int)original.rect.width; i++)
                Assert.Equal(original.texture.GetPixel((int)original.rect.x + i, (int)original.rect.y + j),
                    packed.texture.GetPixel((int)packed.rect.x + i, (int)packed.rect.y + j));
    }

    [Fact]
    public void PacksSpritesIntoOnePageKeepingTheirPixelsPivotsAndBordersWithEdgesRepeatedAround()
    {
        var builder = new SpriteAtlasBuilder(maxPageSize: 256, padding: 2);
        var sheet = Pattern(1, 64, 48);
        // Two whole textures and two cuts from one sheet, with differing pivots, scales and one
        // border, so a value mixed up between sprites would show.
        var originals = new List<Sprite>
        {
            Sprite.Create(Pattern(2, 30, 20)),
            Sprite.Create(Pattern(3, 7, 50), 50f),
            Sprite.Create(sheet, new Rect(10, 8, 20, 30), new Vector2(0.25f, 0f), 64f, new Vector4(3, 4, 5, 6)),
            Sprite.Create(sheet, new Rect(40, 0, 24, 12), new Vector2(1f, 1f)),
        };
        originals[2].name = "panel";
        foreach (var s in originals) builder.Add(s);
        var atlas = builder.Build();

        Assert.Single(atlas.Pages);
        var page = atlas.Pages[0];
        Assert.InRange(page.width, 16, 256);
        var rects = new List<Rect>();
        for (int k = 0; k < originals.Count; k++)
        {
            var o = originals[k];
            var p = atlas[k];
            Assert.Same(page, p.texture);
            Assert.Equal(o.name, p.name);
            Assert.Equal(o.pivot, p.pivot);
            Assert.Equal(o.pixelsPerUnit, p.pixelsPerUnit);
            Assert.Equal(o.border, p.border);
            Assert.Equal((o.rect.width, o.rect.height), (p.rect.width, p.rect.height));
            AssertSamePixels(o, p);

            // Two pixels of padding repeat the edges, corners included.
            int x0 = (int)p.rect.x, y0 = (int)p.rect.y, x1 = (int)p.rect.xMax - 1, y1 = (int)p.rect.yMax - 1;
            // Steps outward from each edge into the padding and expects the edge pixel again. The
            // probes at y0 + 3 and x0 + 1 fall inside every sprite here, the smallest sides being
            // 7 wide and 12 high.
            for (int d = 1; d <= 2; d++)
            {
                Assert.Equal(page.GetPixel(x0, y0 + 3), page.GetPixel(x0 - d, y0 + 3));
                Assert.Equal(page.GetPixel(x1, y0 + 3), page.GetPixel(x1 + d, y0 + 3));
                Assert.Equal(page.GetPixel(x0 + 1, y0), page.GetPixel(x0 + 1, y0 - d));
                Assert.Equal(page.GetPixel(x0 + 1, y1), page.GetPixel(x0 + 1, y1 + d));
                Assert.Equal(page.GetPixel(x1, y1), page.GetPixel(x1 + d, y1 + d));
            }
            // The sprite's rect grown by its padding, two pixels on each side and so four in each
            // dimension. If these rects are apart, no sprite's repeated edge can overwrite a
            // neighbour.
            var padded = new Rect(p.rect.x - 2, p.rect.y - 2, p.rect.width + 4, p.rect.height + 4);
            // Only the rects gathered so far are checked; each pair is still covered once, when
            // its later member arrives.
            Assert.All(rects, r => Assert.False(r.Overlaps(padded), $"{padded} overlaps {r}"));
            rects.Add(padded);
            Assert.True(atlas.TryGet(o, out var found));
            Assert.Same(p, found);
        }
        Assert.Same(atlas[2], atlas.Find("panel"));
    }

    [Fact]
    public void SpritesOfOneRegionShareItAndWhatCannotBePackedIsKept()
    {
        // With one pixel of padding on both sides, a sprite may measure at most 62 on a side to
        // fit a 64 page.
        var builder = new SpriteAtlasBuilder(maxPageSize: 64, padding: 1);
        var tex = Pattern(1, 20, 20);
        var a = Sprite.Create(tex);
        // The same region as a with another pivot and scale: the pixels can be shared, but the
        // packed sprite has to be its own.
        var b = Sprite.Create(tex, new Rect(0, 0, 20, 20), new Vector2(0, 0), 10f);
        var tiled = Sprite.Create(Pattern(2, 8, 8));
        // Repeating needs the whole texture to itself, since wrapping on a page would run into
        // other sprites. This one therefore comes back as the original object.
        tiled.texture.wrapMode = WrapMode.Repeat;
        // 63 + 2 × 1 = 65 is one more than the page allows, so this sprite is kept as it was.
        var big = Sprite.Create(Pattern(3, 63, 10));
        var pixel = Sprite.Create(Pattern(4, 5, 5, FilterMode.Point));
        foreach (var s in new[] { a, b, tiled, big, pixel }) builder.Add(s);
        var atlas = builder.Build();

        Assert.Same(atlas[0].texture, atlas[1].texture);
        Assert.Equal(atlas[0].rect, atlas[1].rect);
        Assert.Equal(new Vector2(0, 0), atlas[1].pivot);
        Assert.Same(tiled, atlas[2]);
        Assert.Same(big, atlas[3]);
        // The filter mode belongs to the texture, so a point-filtered sprite cannot share a page
        // with bilinear ones.
        Assert.Equal(FilterMode.Point, atlas[4].texture.filterMode);
        Assert.NotSame(atlas[0].texture, atlas[4].texture);
        AssertSamePixels(pixel, atlas[4]);
        // One bilinear page for a and b and one point page for pixel; the two sprites left
        // unpacked add none.
        Assert.Equal(2, atlas.Pages.Count);
    }

    /// <summary>
    /// Each sprite takes its size plus 4 for padding. For 100 × 10 that is 104 × 14: width 256
    /// would take two a row and need 256 × 28, more area than 128 × 44. A 200-wide sprite needs
    /// 204, which rules out 128, and its 124 rows are already a multiple of 4.
    /// </summary>
    [Theory]
    [InlineData(3, 100, 10, 128, 44)]   // one a row in the narrowest width: 3 × 14 rows, rounded up to 4
    [InlineData(3, 70, 10, 256, 16)]    // three a row: 256 × 16 is smaller than 128 × 44
    [InlineData(1, 200, 120, 256, 124)] // a page no taller than its one sprite
    public void APageIsTheSmallestWidthThatTakesEverySpriteCutToTheRowsUsed(int count, int w, int h, int pageWidth, int pageHeight)
    {
        var builder = new SpriteAtlasBuilder(maxPageSize: 256, padding: 2);
        var originals = Enumerable.Range(0, count).Select(i => Sprite.Create(Pattern((byte)(i + 1), w, h))).ToList();
        foreach (var s in originals) builder.Add(s);
        var atlas = builder.Build();

        var page = Assert.Single(atlas.Pages);
        Assert.Equal((pageWidth, pageHeight), (page.width, page.height));
        for (int k = 0; k < count; k++) AssertSamePixels(originals[k], atlas[k]);
    }

    [Fact]
    public void MoreThanAPageHoldsSpillsOntoFurtherPagesOfAtMostTheMaximumSize()
    {
        var builder = new SpriteAtlasBuilder(maxPageSize: 128, padding: 2);
        // Forty sprites fill two pages and leave eight for a third.
        var originals = Enumerable.Range(0, 40).Select(i => Sprite.Create(Pattern((byte)i, 28, 28))).ToList();
        foreach (var s in originals) builder.Add(s);
        var atlas = builder.Build();

        // Sixteen 32 × 32 slots a page.
        Assert.Equal(3, atlas.Pages.Count);
        Assert.All(atlas.Pages, p => Assert.True(p.width <= 128 && p.height <= 128));
        for (int i = 0; i < originals.Count; i++) AssertSamePixels(originals[i], atlas[i]);
    }

    [Fact]
    public void SpritesFromOneAtlasDrawInOneCommandWhereTheirOwnTexturesNeedOneEach()
    {
        using var f = new RenderFixture();
        var textures = Enumerable.Range(0, 10).Select(i => Pattern((byte)i, 16, 16)).ToArray();
        var renderers = new List<SpriteRenderer>();
        // Neighbours in drawing order never share a texture, so no two quads can be merged while
        // each sprite keeps its own.
        for (int i = 0; i < 100; i++)
        {
            var r = RenderFixture.Sprite($"s{i}", (byte)i, textures[i % 10]);
            // The integer division comes first, giving a grid of ten a row: i = 37 lands at (140,
            // 60).
            r.transform.position = new Vector3(i % 10 * 20, i / 10 * 20, 0);
            renderers.Add(r);
        }
        f.Frames.Render();
        Assert.Equal(100, f.Frames.CommandCount);

        var builder = new SpriteAtlasBuilder();
        foreach (var t in textures) builder.Add(t);
        var atlas = builder.Build();
        // The renderer still holds its old sprite here, so its texture gives the index, which
        // matches the order of the Add calls above.
        foreach (var r in renderers) r.sprite = atlas[Array.IndexOf(textures, r.sprite!.texture)];
        f.Frames.Render();
        Assert.Equal(1, f.Frames.CommandCount);
        // Merging lowers the number of commands, not of meshes: all hundred sprites are still
        // drawn.
        Assert.Equal(100, f.Frames.MeshCount);
    }
}
