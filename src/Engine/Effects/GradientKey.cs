namespace Zolvane.Engine;

/// <summary>A colour of a <see cref="ColorGradient"/> at a time 0..1.</summary>
public readonly record struct GradientKey(float time, Color color);
