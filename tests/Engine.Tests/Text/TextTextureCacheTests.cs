using Zolvane.Engine.TextEngine;

namespace Zolvane.Engine.Tests.TextEngine;

public sealed class TextTextureCacheTests
{
    private static TextTextureKey Key(string text, float size = 20f) =>
        new(text, true, TestFonts.Sans, false, size, 1f, 0f, float.PositiveInfinity, 1f, TextAlign.Left, Color32.White, 1);

    private static TextTexture Make(int w, int h) => new(new Texture2D(w, h), new Rect(0, 0, w, h), w, h, false);

    [Fact]
    public void ReturnsTheStoredTextureAndDropsTheLeastRecentlyUsedPastTheEntryBound()
    {
        var cache = new TextTextureCache(maxEntries: 3);
        var a = Make(4, 4);
        cache.Add(Key("a"), a);
        cache.Add(Key("b"), Make(4, 4));
        cache.Add(Key("c"), Make(4, 4));
        Assert.True(cache.TryGet(Key("a"), out var got));
        Assert.Same(a, got);

        cache.Add(Key("d"), Make(4, 4));
        Assert.Equal(3, cache.Count);
        Assert.False(cache.TryGet(Key("b"), out _));
        Assert.True(cache.TryGet(Key("a"), out _));
        Assert.True(cache.TryGet(Key("c"), out _));
        Assert.False(cache.TryGet(Key("a", size: 21f), out _));
    }

    [Fact]
    public void KeepsWithinTheByteBudget()
    {
        var cache = new TextTextureCache(maxEntries: 100, maxBytes: 3 * 10 * 10 * 4);
        for (int i = 0; i < 5; i++) cache.Add(Key("t" + i), Make(10, 10));
        Assert.Equal(3, cache.Count);
        Assert.Equal(3 * 10 * 10 * 4, cache.Bytes);
        Assert.False(cache.TryGet(Key("t0"), out _));

        cache.Add(Key("huge"), Make(100, 100));
        Assert.Equal(1, cache.Count);
        Assert.True(cache.TryGet(Key("huge"), out _));
    }

    [Fact]
    public void RasterisedGlyphsAreWhiteAndMarkupColoursAreBakedOverAWhiteSilhouette()
    {
        var plain = TextRasterizer.Rasterize(TestFonts.Layout("Hi", 40f), Color32.White, silhouette: false)!;
        var pixels = plain.Texture.RawPixels.ToArray();
        Assert.Contains(pixels, p => p.a == 255);
        Assert.All(pixels.Where(p => p.a > 0), p => Assert.True(p.r == 255 && p.g == 255 && p.b == 255, p.ToString()));

        var shaped = TestFonts.Shape("<color=#ff0000>H</color>i", rich: true);
        var layout = TextLayoutEngine.Layout(shaped, new TextLayoutSettings(40f));
        var colored = TextRasterizer.Rasterize(layout, new Color32(0, 0, 255, 255), silhouette: true)!;
        var tex = colored.Texture;
        Assert.Equal(2 * (int)colored.Box.height, tex.height);
        var top = tex.RawPixels[..(tex.width * tex.height / 2)].ToArray();
        var bottom = tex.RawPixels[(tex.width * tex.height / 2)..].ToArray();
        Assert.Contains(top, p => p.a == 255 && p.r == 255 && p.b == 0);
        Assert.Contains(top, p => p.a == 255 && p.b == 255 && p.r == 0);
        Assert.All(bottom.Where(p => p.a > 0), p => Assert.True(p.r == 255 && p.g == 255 && p.b == 255, p.ToString()));
        Assert.Equal(top.Count(p => p.a > 0), bottom.Count(p => p.a > 0));
    }

    [Fact]
    public void NothingVisibleGivesNoTexture()
    {
        Assert.Null(TextRasterizer.Rasterize(TestFonts.Layout("   "), Color32.White, false));
        Assert.Null(TextRasterizer.Rasterize(TestFonts.Layout(""), Color32.White, false));
    }
}
