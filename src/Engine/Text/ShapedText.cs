namespace Zolvane.Engine.TextEngine;

/// <summary>
/// Text shaped once, independent of size: runs and glyphs in em, plus per-character advances for line breaking.
/// Layouts at any size are made from it without shaping again.
/// </summary>
public sealed class ShapedText
{
    internal ShapedText(ParsedText parsed, string family, bool bold, FontFace? primary, ShapedParagraph[] paragraphs,
        ShapedRun[] runs, ShapedGlyph[] glyphs, float[] advances, bool[] clusterStarts, int[] runOf, int libraryVersion)
    {
        Parsed = parsed;
        Family = family;
        Bold = bold;
        Primary = primary;
        ParagraphArray = paragraphs;
        RunArray = runs;
        GlyphArray = glyphs;
        Advances = advances;
        ClusterStarts = clusterStarts;
        RunOf = runOf;
        LibraryVersion = libraryVersion;
    }

    public ParsedText Parsed { get; }

    /// <summary>The displayed characters (markup removed).</summary>
    public string Text => Parsed.Text;

    public string Family { get; }
    public bool Bold { get; }

    /// <summary>The face whose metrics set the line height; null when no font is loaded.</summary>
    public FontFace? Primary { get; }

    public IReadOnlyList<ShapedParagraph> Paragraphs => ParagraphArray;
    public IReadOnlyList<ShapedRun> Runs => RunArray;
    public IReadOnlyList<ShapedGlyph> Glyphs => GlyphArray;

    internal ShapedParagraph[] ParagraphArray { get; }
    internal ShapedRun[] RunArray { get; }
    internal ShapedGlyph[] GlyphArray { get; }

    /// <summary>Advance per character in em, summed onto the first character of each cluster.</summary>
    internal float[] Advances { get; }

    /// <summary>Characters where a glyph cluster starts: the only places a line may break inside a word.</summary>
    internal bool[] ClusterStarts { get; }

    /// <summary>Run of each character; -1 for line-break characters.</summary>
    internal int[] RunOf { get; }

    internal int LibraryVersion { get; }
}
