namespace Zolvane.Engine.TextEngine;

/// <summary>A glyph as HarfBuzz placed it: advance and offsets in em (y up), cluster as an index into the displayed text.</summary>
public readonly record struct ShapedGlyph(uint GlyphId, int Cluster, float Advance, float OffsetX, float OffsetY);
