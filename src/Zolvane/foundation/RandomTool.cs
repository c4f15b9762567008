using Zolvane.Engine;

namespace Zolvane.Foundation;

public static class RandomTool
{
    /// <summary>True when <paramref name="prob"/> reaches a uniform draw from 1 to 99: 0 or less never, 99 or more always.</summary>
    public static bool RandomWithProb(int prob) => prob >= GameRandom.Range(1, 100);
}
