/*
 * Draws a word centred on a canvas by turning it into one glyph path and painting that path in
 * layers. The strokes go from widest to narrowest, so each covers only the inner part of the one
 * before and leaves a rim; gradient fill and highlight come last.
 */
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>The few shipped pictures with words (ready-go): bold outlined letters in the set's style.</summary>
internal static class Words
{
    public const string BoldFont = "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf";

    public static void Title(SKCanvas c, string text, float w, float h, SKColor light, SKColor dark)
    {
        if (!File.Exists(BoldFont)) throw new FileNotFoundException($"{BoldFont} missing: apt-get install fonts-noto-core");
        using var tf = SKTypeface.FromFile(BoldFont);
        using var font = new SKFont(tf, h * 0.62f) { Embolden = true };
        var width = font.MeasureText(text);
        // Too wide text shrinks in proportion: with w 1000, a measured 1150 scales the size by
        // 0.8. Centring then needs the new width.
        if (width > w * 0.92f) font.Size *= w * 0.92f / width;
        width = font.MeasureText(text);
        using var path = font.GetTextPath(text, new SKPoint((w - width) / 2, h * 0.7f));
        using (var shadow = Ink.Stroke(Ink.Hex(0x0A1A40, 120), h * 0.09f)) { c.Save(); c.Translate(0, h * 0.03f); c.DrawPath(path, shadow); c.Restore(); }
        using (var outline = Ink.Stroke(Palette.Outline, h * 0.07f)) c.DrawPath(path, outline);
        using (var white = Ink.Stroke(SKColors.White, h * 0.03f)) c.DrawPath(path, white);
        using (var fill = Ink.Vertical(path.Bounds, light, dark)) c.DrawPath(path, fill);
        Ink.Highlight(c, path, 0.7f);
    }
}
