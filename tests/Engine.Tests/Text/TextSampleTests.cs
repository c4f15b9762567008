/*
 * Takes one text in four languages through shaping, layout and rasterising, then blends the result
 * onto a white picture and encodes it as PNG. The asserts cover missing glyphs, line count and
 * line direction; the look of the picture is left to a person.
 */
using Zolvane.Engine.TextEngine;

namespace Zolvane.Engine.Tests.TextEngine;

/// <summary>
/// The four languages rasterised together, dark on white. Set ZOLVANE_TEXT_SAMPLE to a file path to keep the
/// picture for a look.
/// </summary>
public sealed class TextSampleTests
{
    public const string Sample =
        "Welcome to the island\n" +
        "مرحبا بك في الجزيرة 2025\n" +
        "द्वीप पर आपका स्वागत है\n" +
        "Добро пожаловать на остров";

    [Fact]
    public void FourLanguagesRasteriseWithoutMissingGlyphs()
    {
        var shaped = TestFonts.Shape(Sample);
        // Glyph 0 is the one a font shows for a character it lacks.
        Assert.DoesNotContain(shaped.Glyphs, g => g.GlyphId == 0);
        var layout = TextLayoutEngine.Layout(shaped, new TextLayoutSettings(48f, Align: TextAlign.Center, LineSpacing: 1.1f));
        Assert.Equal(4, layout.Lines.Count);
        Assert.Equal(new[] { false, true, false, false }, layout.Lines.Select(l => l.RightToLeft).ToArray());

        var text = TextRasterizer.Rasterize(layout, new Color32(20, 30, 60, 255), silhouette: false, new TextAtlas())!;
        var pixels = TestFonts.Pixels(text);
        var page = new Texture2D(text.Width + 40, text.Height + 40);
        page.Fill(Color32.White);
        for (int y = 0; y < text.Height; y++)
            for (int x = 0; x < text.Width; x++)
            {
                // The pixels come top row first while y counts upwards, so the row is flipped.
                var p = pixels[(text.Height - 1 - y) * text.Width + x];
                int a = p.a;
                // Blends over white: alpha 0 gives 255 and alpha 255 the colour itself. Red 20 at
                // alpha 128 gives 255 - 117 = 138.
                page.SetPixel(x + 20, y + 20, new Color32((byte)(255 - (255 - p.r) * a / 255), (byte)(255 - (255 - p.g) * a / 255),
                    (byte)(255 - (255 - p.b) * a / 255), 255));
            }
        var png = page.EncodeToPNG();
        Assert.NotEmpty(png);
        var target = Environment.GetEnvironmentVariable("ZOLVANE_TEXT_SAMPLE");
        if (!string.IsNullOrEmpty(target)) File.WriteAllBytes(target, png);
    }
}
