using HarfBuzzSharp;

namespace Zolvane.Engine.TextEngine;

/// <summary>
/// Characters shaped together: one style span, one face, one script and one bidi level. Its glyphs are in visual
/// order (right to left runs come out reversed from HarfBuzz).
/// </summary>
public sealed class ShapedRun
{
    internal ShapedRun(int start, int length, FontFace face, bool syntheticBold, byte level, Script script, int spanIndex)
    {
        Start = start;
        Length = length;
        Face = face;
        SyntheticBold = syntheticBold;
        Level = level;
        Script = script;
        SpanIndex = spanIndex;
    }

    public int Start { get; }
    public int Length { get; }
    public int End => Start + Length;
    public FontFace Face { get; }

    /// <summary>Bold was asked for but the family has no bold face: the glyphs are emboldened when drawn.</summary>
    public bool SyntheticBold { get; }

    /// <summary>Bidi embedding level; odd is right to left.</summary>
    public byte Level { get; }

    public bool RightToLeft => (Level & 1) == 1;
    public Script Script { get; }
    public int SpanIndex { get; }
    public int GlyphStart { get; internal set; }
    public int GlyphCount { get; internal set; }
}
