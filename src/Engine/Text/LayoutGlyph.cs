namespace Zolvane.Engine.TextEngine;

/// <summary>A glyph placed in a text block: pen position in pixels from the block's top-left (y down), on its baseline.</summary>
public readonly record struct LayoutGlyph(FontFace Face, ushort GlyphId, float X, float Y, float Size, bool SyntheticBold,
    int SpanIndex, int Cluster, float Advance);
