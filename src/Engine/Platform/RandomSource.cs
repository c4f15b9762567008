namespace Zolvane.Engine;

/// <summary>
/// The game's one source of randomness, seedable so tests and replays repeat. xoshiro256** seeded through
/// SplitMix64, so a seed gives the same sequence on every platform and runtime. Not thread-safe: the main
/// thread owns it.
/// </summary>
public sealed class RandomSource
{
    private const int FloatSteps = 1 << 24;

    private readonly Func<ulong>? m_Bits;
    private ulong m_S0, m_S1, m_S2, m_S3;

    public RandomSource(int seed) => Reseed(seed);

    /// <summary>Seeded from the system's random source.</summary>
    public RandomSource() : this(Random.Shared.Next()) { }

    /// <summary>Draws its raw 64-bit values from <paramref name="bits"/>, for tests of the edges.</summary>
    internal RandomSource(Func<ulong> bits) => m_Bits = bits;

    /// <summary>The seed last given.</summary>
    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed;
        m_S0 = SplitMix(ref x);
        m_S1 = SplitMix(ref x);
        m_S2 = SplitMix(ref x);
        m_S3 = SplitMix(ref x);
    }

    /// <summary>An int in [min, maxExclusive); min when maxExclusive &lt;= min.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)Below(span));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        if (t >= 1f) return max;
        float v = min + (max - min) * t;
        // Rounding may step past an end; stay within [lo, hi].
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        return Math.Clamp(v, lo, hi);
    }

    /// <summary>A float in [0, 1], both ends included, in steps of 2^-24.</summary>
    public float Value => Below(FloatSteps + 1) / (float)FloatSteps;

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Shuffles in place (Fisher–Yates); every order equally likely.</summary>
    public void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Uniform in [0, bound), bound &gt; 0, without modulo bias.</summary>
    private ulong Below(ulong bound)
    {
        // Values from the top partial block of 2^64 would favour small results; draw again.
        ulong limit = ulong.MaxValue - (ulong.MaxValue % bound + 1) % bound;
        ulong x;
        do x = NextBits(); while (x > limit);
        return x % bound;
    }

    private ulong NextBits()
    {
        if (m_Bits != null) return m_Bits();
        ulong result = RotateLeft(m_S1 * 5, 7) * 9;
        ulong t = m_S1 << 17;
        m_S2 ^= m_S0;
        m_S3 ^= m_S1;
        m_S1 ^= m_S2;
        m_S0 ^= m_S3;
        m_S2 ^= t;
        m_S3 = RotateLeft(m_S3, 45);
        return result;
    }

    private static ulong RotateLeft(ulong x, int k) => (x << k) | (x >> (64 - k));

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
