namespace Zolvane.Engine.TextEngine;

/// <summary>
/// A stretch of the displayed text with one style: a colour (null: the text's own), a size in design pixels
/// (null: the text's own) and bold.
/// </summary>
public readonly record struct StyleSpan(int Start, int Length, Color32? Color, float? Size, bool Bold)
{
    public int End => Start + Length;
}
