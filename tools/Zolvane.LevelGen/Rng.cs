/*
 * Supplies repeatable randomness: Mix folds several numbers, in order, into one seed, and an
 * instance steps through the sequence of its seed. Each draw changes the state, so the order of
 * calls matters and an instance should not be shared between threads.
 */
namespace Zolvane.LevelGen;

/// <summary>Deterministic pseudo-random numbers (SplitMix64); the same seed gives the same sequence everywhere.</summary>
public sealed class Rng(ulong seed)
{
    private ulong _s = seed;

    public static ulong Mix(params ulong[] parts)
    {
        ulong h = 0x9E3779B97F4A7C15UL;
        foreach (var p in parts) h = Step(h ^ p);
        return h;
    }

    public ulong NextULong() => Step(_s += 0x9E3779B97F4A7C15UL);

    /// <summary>Uniform integer in [0, n).</summary>
    public int Next(int n) => n <= 1 ? 0 : (int)(NextULong() % (ulong)n);

    /// <summary>
    /// Both ends count: Range(3, 5) is 3 + Next(3). With equal ends it returns lo without using a
    /// draw.
    /// </summary>
    public int Range(int lo, int hiInclusive) => lo + Next(hiInclusive - lo + 1);

    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public bool Chance(double p) => NextDouble() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    public void Shuffle<T>(IList<T> items)
    {
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    private static ulong Step(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
