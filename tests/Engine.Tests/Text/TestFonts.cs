using HarfBuzzSharp;
using Zolvane.Engine.TextEngine;

namespace Zolvane.Engine.Tests.TextEngine;

/// <summary>The repository's fonts, and HarfBuzz run directly on the same files as the reference for shaping.</summary>
internal static class TestFonts
{
    public const string Sans = "Noto Sans";
    public const string Arabic = "Noto Sans Arabic";
    public const string Devanagari = "Noto Sans Devanagari";

    public static FontLibrary Library => FontLibrary.Default;

    public static string Folder => FontLibrary.FindDefaultFolder() ?? throw new InvalidOperationException("data/fonts not found above the test folder");

    public static ShapedText Shape(string text, string family = Sans, bool bold = false, bool rich = false) =>
        TextShaper.Shape(rich ? RichTextParser.Parse(text) : ParsedText.Plain(text), family, bold, Library);

    public static TextLayout Layout(string text, float size = 100f, float wrap = 0f, string family = Sans) =>
        TextLayoutEngine.Layout(Shape(text, family), new TextLayoutSettings(size, wrap));

    /// <summary>A placed image's pixels (top row first) read from its atlas page.</summary>
    public static Color32[] Pixels(TextTexture image)
    {
        var page = image.Texture ?? throw new InvalidOperationException("The image is not placed");
        var result = new Color32[image.Width * image.Height];
        for (int row = 0; row < image.Height; row++)
            page.RawPixels.Slice((image.Y + row) * page.width + image.X, image.Width).CopyTo(result.AsSpan(row * image.Width));
        return result;
    }

    /// <summary>Glyph ids, x advances and x offsets (font units) of a string shaped as one run by HarfBuzz itself.</summary>
    public static (uint[] Glyphs, int[] Advances, int[] OffsetsX) Reference(string fontFile, string text, Direction direction, Script script)
    {
        using var blob = Blob.FromFile(Path.Combine(Folder, fontFile));
        using var face = new Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text);
        buffer.Direction = direction;
        buffer.Script = script;
        font.Shape(buffer);
        var infos = buffer.GlyphInfos;
        var positions = buffer.GlyphPositions;
        return (infos.Select(i => i.Codepoint).ToArray(), positions.Select(p => p.XAdvance).ToArray(), positions.Select(p => p.XOffset).ToArray());
    }

    /// <summary>The glyph a font's character map gives a character on its own (no shaping).</summary>
    public static uint Nominal(string fontFile, int codepoint)
    {
        using var blob = Blob.FromFile(Path.Combine(Folder, fontFile));
        using var face = new Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        return font.TryGetNominalGlyph((uint)codepoint, out var g) ? g : 0;
    }
}
