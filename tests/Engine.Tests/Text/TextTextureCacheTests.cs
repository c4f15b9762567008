/*
 * Checks the text image cache and the atlas whose pages hold its images. The cache decides how
 * long an image lives, by entry count, bytes and the number of holders; the atlas decides where it
 * lies, and may grow or repack a page to make room. Images are mostly plain rectangles in a colour
 * of their own, so a wrong copy or an overlap shows up in the pixels. The sizes are chosen against
 * the page size with a gutter of one pixel on each side, so a 30 pixel image takes 32.
 */
using Zolvane.Engine.TextEngine;

namespace Zolvane.Engine.Tests.TextEngine;

public sealed class TextTextureCacheTests
{
    /// <summary>
    /// Only text and size vary here; the other parts of the key stay fixed, so two keys are equal
    /// exactly when these two match.
    /// </summary>
    private static TextTextureKey Key(string text, float size = 20f) =>
        new(text, true, TestFonts.Sans, false, size, 1f, 0f, float.PositiveInfinity, 1f, TextAlign.Left, Color32.White, 1);

    /// <summary>A plain image of one colour placed in <paramref name="atlas"/>.</summary>
    internal static TextTexture Make(TextAtlas atlas, int w, int h, Color32 fill = default)
    {
        var t = new TextTexture(new Rect(0, 0, w, h), w, h, w, h, false);
        var pixels = new Color32[w * h];
        Array.Fill(pixels, fill);
        // Place gives the image its page and position; before that it has a size but no texture.
        atlas.Place(t, pixels);
        return t;
    }

    private static TextTexture Make(TextTextureCache cache, int w, int h) => Make(cache.Atlas, w, h, Color32.White);

    [Fact]
    public void ReturnsTheStoredImageAndDropsTheLeastRecentlyUsedPastTheEntryBound()
    {
        var cache = new TextTextureCache(maxEntries: 3, pageSize: 256);
        var a = Make(cache, 4, 4);
        cache.Add(Key("a"), a);
        cache.Add(Key("b"), Make(cache, 4, 4));
        cache.Add(Key("c"), Make(cache, 4, 4));
        // A hit counts as a use, so "b" is now the oldest entry and the one that "d" pushes out.
        Assert.True(cache.TryGet(Key("a"), out var got));
        Assert.Same(a, got);

        cache.Add(Key("d"), Make(cache, 4, 4));
        Assert.Equal(3, cache.Count);
        Assert.False(cache.TryGet(Key("b"), out _));
        Assert.True(cache.TryGet(Key("a"), out _));
        Assert.True(cache.TryGet(Key("c"), out _));
        // The same text at another size is another image.
        Assert.False(cache.TryGet(Key("a", size: 21f), out _));
        // The dropped image must give back its atlas slot too, not just its cache entry.
        Assert.Equal(3, cache.Atlas.EntryCount);
    }

    [Fact]
    public void KeepsWithinTheByteBudget()
    {
        // Room for three images of 10 × 10 × 4 = 400 bytes, so the fourth and fifth push out "t0"
        // and "t1".
        var cache = new TextTextureCache(maxEntries: 100, maxBytes: 3 * 10 * 10 * 4, pageSize: 256);
        for (int i = 0; i < 5; i++) cache.Add(Key("t" + i), Make(cache, 10, 10));
        Assert.Equal(3, cache.Count);
        Assert.Equal(3 * 10 * 10 * 4, cache.Bytes);
        Assert.False(cache.TryGet(Key("t0"), out _));

        // 40000 bytes are over the budget of 1200 on their own. All the idle images go, but the
        // one just added stays.
        cache.Add(Key("huge"), Make(cache, 100, 100));
        Assert.Equal(1, cache.Count);
        Assert.True(cache.TryGet(Key("huge"), out _));
    }

    [Fact]
    public void AnImageInUseIsNeverDroppedAndGoesOnlyOnceReleasedAfterTheCacheLetItGo()
    {
        var cache = new TextTextureCache(maxEntries: 2, pageSize: 256);
        var shown = Make(cache, 8, 8);
        cache.Add(Key("shown"), shown);
        // Two holders, as when two texts show the same image; each needs a Release of its own.
        cache.Retain(shown);
        cache.Retain(shown);
        for (int i = 0; i < 5; i++) cache.Add(Key("other" + i), Make(cache, 8, 8));
        Assert.True(cache.TryGet(Key("shown"), out _));
        // The image in use and the newest of the others; the earlier ones were idle and made way.
        Assert.Equal(2, cache.Count);

        // Clear empties the cache at once, but a held image keeps its pixels until its last holder
        // lets go.
        cache.Clear();
        Assert.Equal(0, cache.Count);
        Assert.NotNull(shown.Texture);
        cache.Release(shown);
        Assert.NotNull(shown.Texture);
        cache.Release(shown);
        Assert.Null(shown.Texture);
        Assert.Equal(0, cache.Atlas.EntryCount);
    }

    [Fact]
    public void ReleasedImagesStayCachedUntilTheBoundNeedsTheirPlace()
    {
        var cache = new TextTextureCache(maxEntries: 2, pageSize: 256);
        var a = Make(cache, 8, 8);
        var b = Make(cache, 8, 8);
        cache.Add(Key("a"), a);
        cache.Add(Key("b"), b);
        cache.Retain(a);
        cache.Retain(b);
        var c = Make(cache, 8, 8);
        cache.Add(Key("c"), c);
        // Over the bound for now: two images are held, and the one just added is not dropped by
        // its own Add.
        Assert.Equal(3, cache.Count);

        // Released a becomes the most recent idle image, so c (idle since it was added) goes first.
        cache.Release(a);
        // Release applies the bound as well, without waiting for the next Add.
        Assert.Equal(2, cache.Count);
        Assert.False(cache.TryGet(Key("c"), out _));
        Assert.Null(c.Texture);
        Assert.True(cache.TryGet(Key("a"), out _));
    }

    [Fact]
    public void ManyImagesShareOnePageWithoutOverlapping()
    {
        var atlas = new TextAtlas(512);
        var images = new List<TextTexture>();
        // Widths run from 20 to 74 and heights from 12 to 36, so the shelves get mixed sizes. The
        // red value is the image's index and tells whose pixels are found.
        for (int i = 0; i < 50; i++) images.Add(Make(atlas, 20 + i % 7 * 9, 12 + i % 5 * 6, new Color32((byte)i, 1, 2, 255)));
        Assert.Equal(1, atlas.PageCount);
        var page = images[0].Texture!;
        Assert.All(images, t => Assert.Same(page, t.Texture));

        // Every slot with its gutter lies inside the page and apart from the others; each image kept its pixels.
        for (int i = 0; i < images.Count; i++)
        {
            var a = images[i];
            // The upper limit keeps the right gutter inside the page too, as the slot is the image
            // plus two gutters.
            Assert.InRange(a.X - TextAtlas.Gutter, 0, page.width - a.Width - 2 * TextAtlas.Gutter);
            Assert.InRange(a.Y - TextAtlas.Gutter, 0, page.height - a.Height - 2 * TextAtlas.Gutter);
            for (int j = 0; j < i; j++)
            {
                var b = images[j];
                // Two slots are apart when a gap separates them on at least one axis, with both
                // gutters counted.
                bool apart = a.X + a.Width + TextAtlas.Gutter <= b.X - TextAtlas.Gutter || b.X + b.Width + TextAtlas.Gutter <= a.X - TextAtlas.Gutter ||
                             a.Y + a.Height + TextAtlas.Gutter <= b.Y - TextAtlas.Gutter || b.Y + b.Height + TextAtlas.Gutter <= a.Y - TextAtlas.Gutter;
                Assert.True(apart, $"image {i} overlaps image {j}");
            }
            Assert.All(TestFonts.Pixels(a), p => Assert.Equal(new Color32((byte)i, 1, 2, 255), p));
        }
    }

    [Fact]
    public void AFreedSlotIsReusedWithAClearGutterAndOnlyTheSlotIsMarkedForUpload()
    {
        var atlas = new TextAtlas(128);
        var first = Make(atlas, 30, 20, Color32.White);
        // Keeps the page in use while the first slot is free, and its pixels show whether the
        // reuse writes too far.
        var neighbour = Make(atlas, 30, 20, Color32.White);
        // Taken before Free, after which the image no longer has a place.
        int x = first.X, y = first.Y;
        var page = first.Texture!;
        atlas.Free(first);
        // Forgets the changes so far, so the region read below comes from the second image alone.
        page.MarkUploaded();

        // Smaller than the freed slot, so its right and lower gutter fall on pixels that the first
        // image had painted white.
        var second = Make(atlas, 24, 18, new Color32(9, 9, 9, 255));
        Assert.Same(page, second.Texture);
        Assert.Equal((x, y), (second.X, second.Y));
        Assert.Equal(1, atlas.PageCount);
        Assert.True(page.TryGetDirtyRegion(page.Version - 1, out int dx, out int dy, out int dw, out int dh));
        // The 24 × 18 image with its ring of one pixel: 26 × 20, starting one pixel up and left.
        Assert.Equal((x - 1, y - 1, 26, 20), (dx, dy, dw, dh));

        // The ring around the new image is transparent though the old image covered it.
        var raw = page.RawPixels;
        // Runs from -1 to Width so that the four corners of the ring are checked too.
        for (int i = -1; i <= second.Width; i++)
        {
            Assert.Equal(default, raw[(second.Y - 1) * page.width + second.X + i]);
            Assert.Equal(default, raw[(second.Y + second.Height) * page.width + second.X + i]);
        }
        for (int j = 0; j < second.Height; j++)
        {
            Assert.Equal(default, raw[(second.Y + j) * page.width + second.X - 1]);
            Assert.Equal(default, raw[(second.Y + j) * page.width + second.X + second.Width]);
        }
        Assert.All(TestFonts.Pixels(neighbour), p => Assert.Equal(Color32.White, p));
    }

    [Fact]
    public void AFragmentedPageIsRepackedIntoANewPageAndTheOldOneIsLeftIntact()
    {
        var atlas = new TextAtlas(128);
        var images = new List<TextTexture>();
        // Four shelves of four 30 × 30 images fill the page.
        for (int i = 0; i < 16; i++) images.Add(Make(atlas, 30, 30, new Color32((byte)(i + 1), 0, 0, 255)));
        Assert.Equal(1, atlas.PageCount);
        var oldPage = images[0].Texture!;
        // Keeps one image in each shelf. That leaves 128 - 32 = 96 pixels in a row, and the wide
        // image needs 102.
        for (int i = 0; i < 16; i++)
            if (i % 4 != 0) atlas.Free(images[i]);
        var kept = images.Where((_, i) => i % 4 == 0).ToList();
        var placements = kept.Select(t => t.Placement).ToArray();
        // A copy, to be compared after the repack: meshes not yet rebuilt still sample the old
        // page.
        var oldPixels = oldPage.RawPixels.ToArray();

        // A row of 100 pixels fits nowhere now, yet the page is three-quarters empty: it is repacked.
        var wide = Make(atlas, 100, 30, new Color32(200, 0, 0, 255));
        Assert.Equal(1, atlas.Repacks);
        Assert.Equal(1, atlas.PageCount);
        var newPage = wide.Texture!;
        Assert.NotSame(oldPage, newPage);
        Assert.Equal(oldPixels, oldPage.RawPixels.ToArray());
        for (int k = 0; k < kept.Count; k++)
        {
            Assert.Same(newPage, kept[k].Texture);
            Assert.NotEqual(placements[k], kept[k].Placement);
            // The kept image k was number 4k of the sixteen, painted with red 4k + 1.
            Assert.All(TestFonts.Pixels(kept[k]), p => Assert.Equal(new Color32((byte)(4 * k + 1), 0, 0, 255), p));
        }
    }

    [Fact]
    public void AFullPageGetsANeighbourAndAnOversizeImageAPageOfItsOwnThatGoesWithIt()
    {
        // A slot of 62 × 42 fits once on a page of 64 × 64, as two would need 84 rows.
        var atlas = new TextAtlas(64);
        var a = Make(atlas, 60, 40);
        var b = Make(atlas, 60, 40);
        // Repacking could not help a page whose only image is still in use, so a second page is
        // opened instead.
        Assert.Equal(0, atlas.Repacks);
        Assert.Equal(2, atlas.PageCount);
        Assert.NotSame(a.Texture, b.Texture);

        var huge = Make(atlas, 200, 10);
        Assert.Equal(3, atlas.PageCount);
        // The page is made to measure: 200 pixels and a gutter on each side.
        Assert.Equal(202, huge.Texture!.width);
        atlas.Free(huge);
        atlas.Free(b);
        Assert.Equal(1, atlas.PageCount);
        // The last page stays although it is empty, unlike the extra pages freed above.
        atlas.Free(a);
        Assert.Equal(1, atlas.PageCount);
    }

    [Fact]
    public void APageStartsSmallAndGrowsInPlaceLeavingTheOldPageIntact()
    {
        var atlas = new TextAtlas(2048, 1024);
        var first = Make(atlas, 100, 30, new Color32(0, 2, 3, 255));
        var small = first.Texture!;
        Assert.Equal((TextAtlas.InitialPageWidth, TextAtlas.InitialPageHeight), (small.width, small.height));

        // Images until the small page is full: it grows, and everything on it keeps its place and pixels.
        var images = new List<TextTexture> { first };
        // With slots of 102 × 32 a page of 512 × 256 takes 5 in a row and 8 rows, so these 40
        // images fill it.
        for (int i = 1; i < 40; i++) images.Add(Make(atlas, 100, 30, new Color32((byte)i, 2, 3, 255)));
        var places = images.Select(t => (t.X, t.Y)).ToArray();
        var placements = images.Select(t => t.Placement).ToArray();
        var smallPixels = small.RawPixels.ToArray();
        // 902 pixels with gutters are wider than the small page, so the width must at least
        // double.
        var wide = Make(atlas, 900, 30, new Color32(200, 0, 0, 255));

        var grown = wide.Texture!;
        Assert.Equal(1, atlas.PageCount);
        Assert.True(atlas.Grows >= 1);
        Assert.True(grown.width >= 900 + 2 * TextAtlas.Gutter && grown.width <= 2048 && grown.height <= 1024);
        Assert.Equal(smallPixels, small.RawPixels.ToArray());
        for (int i = 0; i < images.Count; i++)
        {
            Assert.Same(grown, images[i].Texture);
            Assert.Equal(places[i], (images[i].X, images[i].Y));
            // X and Y are unchanged, yet Placement must differ: the page is another, and the
            // texture coordinates with it.
            Assert.NotEqual(placements[i], images[i].Placement);
            Assert.All(TestFonts.Pixels(images[i]), p => Assert.Equal(new Color32((byte)i, 2, 3, 255), p));
            // Coordinates are fractions of the page size, so growth changes them even for an image
            // that stayed in place.
            Assert.Equal(new System.Numerics.Vector2((float)images[i].X / grown.width, (float)images[i].Y / grown.height), images[i].UvMin);
        }
        Assert.All(TestFonts.Pixels(wide), p => Assert.Equal(new Color32(200, 0, 0, 255), p));
    }

    /// <summary>
    /// Each side doubles on its own until image and gutters fit. For 1500 × 400, the width goes
    /// 512, 1024, 2048 and the height 256, 512.
    /// </summary>
    [Theory]
    [InlineData(30, 20, 512, 256)]
    [InlineData(600, 20, 1024, 256)]
    [InlineData(1500, 400, 2048, 512)]
    [InlineData(2000, 1000, 2048, 1024)]
    public void ANewPageIsTheSmallestDoublingThatTakesItsFirstImage(int w, int h, int pageWidth, int pageHeight)
    {
        var atlas = new TextAtlas(2048, 1024);
        var t = Make(atlas, w, h, Color32.White);
        Assert.Equal((pageWidth, pageHeight), (t.Texture!.width, t.Texture.height));
        Assert.All(TestFonts.Pixels(t), p => Assert.Equal(Color32.White, p));
    }

    [Fact]
    public void PagesGrowNoFurtherThanTheStandardSizeThenAnotherPageStarts()
    {
        var atlas = new TextAtlas(1024, 512);
        var images = new List<TextTexture>();
        // Slots of 252 × 62 fit 4 in a row and 8 rows on a full-size page, 32 in all, so 64 images
        // need exactly two pages.
        for (int i = 0; i < 64; i++) images.Add(Make(atlas, 250, 60, new Color32((byte)i, 0, 0, 255)));
        Assert.Equal(2, atlas.PageCount);
        var pages = images.Select(t => t.Texture!).Distinct().ToList();
        Assert.Equal(2, pages.Count);
        Assert.Equal((1024, 512), (pages[0].width, pages[0].height));
        Assert.True(pages[1].width <= 1024 && pages[1].height <= 512);
        for (int i = 0; i < images.Count; i++) Assert.All(TestFonts.Pixels(images[i]), p => Assert.Equal(new Color32((byte)i, 0, 0, 255), p));
    }

    [Fact]
    public void RasterisedGlyphsAreWhiteAndMarkupColoursAreBakedOverAWhiteSilhouette()
    {
        var atlas = new TextAtlas(512);
        var plain = TextRasterizer.Rasterize(TestFonts.Layout("Hi", 40f), Color32.White, silhouette: false, atlas)!;
        var pixels = TestFonts.Pixels(plain);
        Assert.Contains(pixels, p => p.a == 255);
        // Edge pixels differ in alpha only, so a vertex colour can tint the image without dark
        // fringes.
        Assert.All(pixels.Where(p => p.a > 0), p => Assert.True(p.r == 255 && p.g == 255 && p.b == 255, p.ToString()));

        var shaped = TestFonts.Shape("<color=#ff0000>H</color>i", rich: true);
        var layout = TextLayoutEngine.Layout(shaped, new TextLayoutSettings(40f));
        // The blue given here colours the glyphs without markup, so "H" comes out red and "i"
        // blue.
        var colored = TextRasterizer.Rasterize(layout, new Color32(0, 0, 255, 255), silhouette: true, atlas)!;
        Assert.Same(plain.Texture, colored.Texture);
        Assert.Equal(2 * colored.LayerHeight, colored.Height);
        Assert.Equal((int)colored.Box.height, colored.LayerHeight);
        var all = TestFonts.Pixels(colored);
        // Pixels are stored top row first, so the first half of the array is the coloured layer
        // and the second the silhouette.
        var top = all[..(all.Length / 2)];
        var bottom = all[(all.Length / 2)..];
        Assert.Contains(top, p => p.a == 255 && p.r == 255 && p.b == 0);
        Assert.Contains(top, p => p.a == 255 && p.b == 255 && p.r == 0);
        Assert.All(bottom.Where(p => p.a > 0), p => Assert.True(p.r == 255 && p.g == 255 && p.b == 255, p.ToString()));
        // Equal counts of covered pixels in both layers show that the silhouette has the same
        // coverage as the coloured text.
        Assert.Equal(top.Count(p => p.a > 0), bottom.Count(p => p.a > 0));
    }

    [Fact]
    public void NothingVisibleGivesNoImage()
    {
        var atlas = new TextAtlas(64);
        Assert.Null(TextRasterizer.Rasterize(TestFonts.Layout("   "), Color32.White, false, atlas));
        Assert.Null(TextRasterizer.Rasterize(TestFonts.Layout(""), Color32.White, false, atlas));
        // No page may be opened for a text that leaves nothing to place.
        Assert.Equal(0, atlas.PageCount);
    }
}
