namespace Zolvane.SoundGen;

/// <summary>Deterministic pseudo-random numbers (xorshift) so that every run writes the same samples.</summary>
internal sealed class Rng(uint seed)
{
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return (_s & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Signed() => Next() * 2f - 1f;

    public int Int(int n) => Math.Min(n - 1, (int)(Next() * n));
}
