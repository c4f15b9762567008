namespace Zolvane.Engine.TextEngine;

/// <summary>
/// One line of a text block in pixels (y down from the block's top). Characters [CharStart, CharStart + CharLength)
/// of the displayed text; trailing spaces are left out of its width and its glyphs.
/// </summary>
public readonly record struct LayoutLine(int CharStart, int CharLength, int GlyphStart, int GlyphCount,
    float X, float Top, float Baseline, float Width, float Height, bool RightToLeft);
