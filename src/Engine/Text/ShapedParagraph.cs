namespace Zolvane.Engine.TextEngine;

/// <summary>Text between hard breaks, with its own base direction; its runs are in logical order.</summary>
public sealed class ShapedParagraph
{
    internal ShapedParagraph(int start, int length, byte level, int firstRun, int runCount)
    {
        Start = start;
        Length = length;
        Level = level;
        FirstRun = firstRun;
        RunCount = runCount;
    }

    public int Start { get; }
    public int Length { get; }
    public int End => Start + Length;

    /// <summary>0 for a left-to-right paragraph, 1 for right to left.</summary>
    public byte Level { get; }

    public int FirstRun { get; }
    public int RunCount { get; }
}
