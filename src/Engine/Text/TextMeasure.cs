namespace Zolvane.Engine.TextEngine;

/// <summary>Size of a laid-out text block in pixels, and how many lines it has.</summary>
public readonly record struct TextMeasure(float Width, float Height, int Lines);
