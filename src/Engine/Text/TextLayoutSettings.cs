namespace Zolvane.Engine.TextEngine;

/// <summary>
/// Inputs of a layout, in pixels. <see cref="WrapWidth"/> of 0 or less (or infinity) keeps each paragraph on one
/// line; <see cref="MaxHeight"/> drops lines that end below it (the first line always stays).
/// <see cref="SizeScale"/> scales explicit &lt;size&gt; values, so the same markup renders at a canvas scale.
/// </summary>
public readonly record struct TextLayoutSettings(float FontSize, float WrapWidth = 0f, float LineSpacing = 1f,
    TextAlign Align = TextAlign.Left, float MaxHeight = float.PositiveInfinity, float SizeScale = 1f);
