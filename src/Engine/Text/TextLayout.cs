namespace Zolvane.Engine.TextEngine;

/// <summary>Lines and placed glyphs of a shaped text at one size, in pixels from the block's top-left (y down).</summary>
public sealed class TextLayout
{
    internal TextLayout(ShapedText shaped, TextLayoutSettings settings, LayoutLine[] lines, LayoutGlyph[] glyphs,
        float width, float height, int totalLines)
    {
        Shaped = shaped;
        Settings = settings;
        LineArray = lines;
        GlyphArray = glyphs;
        Width = width;
        Height = height;
        TotalLineCount = totalLines;
    }

    public ShapedText Shaped { get; }
    public TextLayoutSettings Settings { get; }
    public IReadOnlyList<LayoutLine> Lines => LineArray;
    public IReadOnlyList<LayoutGlyph> Glyphs => GlyphArray;

    /// <summary>The widest line.</summary>
    public float Width { get; }

    /// <summary>From the first line's top to the last kept line's bottom.</summary>
    public float Height { get; }

    /// <summary>Lines before truncation by <see cref="TextLayoutSettings.MaxHeight"/>.</summary>
    public int TotalLineCount { get; }

    public bool Truncated => TotalLineCount > LineArray.Length;

    internal LayoutLine[] LineArray { get; }
    internal LayoutGlyph[] GlyphArray { get; }
}
