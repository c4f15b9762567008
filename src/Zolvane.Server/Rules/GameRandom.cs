namespace Zolvane.Server.Rules;

/// <summary>
/// The server's one source of randomness (prizes, bots). Seeded for tests and for the same draws every run;
/// shared by all requests, so it locks.
/// </summary>
public sealed class GameRandom(int? seed = null)
{
    private readonly Random _random = seed is int s ? new Random(s) : new Random();
    private readonly Lock _lock = new();

    /// <summary>A whole number from <paramref name="min"/> up to, not including, <paramref name="max"/>.</summary>
    public int Next(int min, int max)
    {
        lock (_lock) return _random.Next(min, max);
    }

    /// <summary>An index drawn with the odds of <paramref name="weights"/> (all 0 or more, at least one above 0).</summary>
    public int Pick(IReadOnlyList<int> weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        long total = weights.Sum(w => (long)w);
        if (total <= 0) throw new ArgumentException("No weight above 0", nameof(weights));
        long roll;
        lock (_lock) roll = _random.NextInt64(total);
        for (int i = 0; i < weights.Count; i++)
        {
            roll -= weights[i];
            if (roll < 0) return i;
        }
        return weights.Count - 1;
    }
}
