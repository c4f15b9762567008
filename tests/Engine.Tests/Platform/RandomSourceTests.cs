/*
 * Checks RandomSource through its public draws, either seeded or fed by a delegate that returns
 * one fixed raw 64-bit value. Seeded runs prove repeatability and, over many draws, that the
 * allowed values turn up. Fixed raw values pin the exact ends of a range, which random draws would
 * seldom hit.
 */
namespace Zolvane.Engine.Tests.Platform;

public sealed class RandomSourceTests
{
    private static List<double> Draws(RandomSource r) =>
        [r.Range(0, 1000), r.Range(-5f, 5f), r.Value, r.NextDouble(), r.Range(int.MinValue, int.MaxValue)];

    [Fact]
    public void ASeedGivesTheSameSequenceAndReseedRestartsIt()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        // ToList runs the draws here, before Reseed; a lazy sequence would draw again from a at
        // each comparison.
        var first = Enumerable.Range(0, 50).SelectMany(_ => Draws(a)).ToList();

        Assert.Equal(first, Enumerable.Range(0, 50).SelectMany(_ => Draws(b)).ToList());
        a.Reseed(42);
        Assert.Equal(first, Enumerable.Range(0, 50).SelectMany(_ => Draws(a)).ToList());
        Assert.NotEqual(first, Enumerable.Range(0, 50).SelectMany(_ => Draws(new RandomSource(43))).ToList());
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(-3, 2)]
    [InlineData(0, 2)]
    [InlineData(10, 11)]
    public void IntRangeExcludesTheMaximumAndReachesEveryOtherValue(int min, int max)
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// With min 5 and max 2 the result is 5, the first argument, not the smaller one.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void IntRangeWithAnEmptySpanGivesTheMinimum(int min, int max) =>
        Assert.Equal(min, new RandomSource(1).Range(min, max));

    /// <summary>
    /// The span here is 4294967295, which wraps to -1 in 32-bit arithmetic and would look like an
    /// empty range.
    /// </summary>
    [Fact]
    public void IntRangeCoversTheWholeIntSpan()
    {
        var r = new RandomSource(3);
        bool negative = false, positive = false;
        for (int i = 0; i < 200; i++)
        {
            int v = r.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    /// <summary>
    /// The ends must match exactly. For -1e6 to 3.3, min + (max - min) in floats gives 3.3125,
    /// because floats near one million are 0.0625 apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 5f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-1e6f, 3.3f)]
    public void FloatRangeIncludesBothEnds(float min, float max)
    {
        // Raw values that map to the lowest and the highest step of Value.
        Assert.Equal(min, new RandomSource(() => 0UL).Range(min, max));
        Assert.Equal(max, new RandomSource(() => 1UL << 24).Range(min, max));

        var r = new RandomSource(11);
        for (int i = 0; i < 2000; i++) Assert.InRange(r.Range(min, max), min, max);
    }

    [Fact]
    public void ValueSpansZeroToOneAndNextDoubleStaysBelowOne()
    {
        Assert.Equal(0f, new RandomSource(() => 0UL).Value);
        Assert.Equal(1f, new RandomSource(() => 1UL << 24).Value);
        // Converting ulong.MaxValue to double rounds up to 2^64, so a plain division by 2^64 would
        // give 1.0.
        Assert.True(new RandomSource(() => ulong.MaxValue).NextDouble() < 1.0);

        var r = new RandomSource(5);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(r.Value, 0f, 1f);
            Assert.InRange(r.NextDouble(), 0.0, 0.9999999999999999);
        }
    }

    [Fact]
    public void ShuffleIsAPermutationRepeatableBySeedAndReachesEveryOrder()
    {
        var a = Enumerable.Range(0, 20).ToList();
        var b = Enumerable.Range(0, 20).ToList();
        new RandomSource(99).Shuffle(a);
        new RandomSource(99).Shuffle(b);
        Assert.Equal(a, b);
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), a);

        // One source serves all 600 shuffles, each starting from abc, so the 3! = 6 orders come
        // from its advancing state.
        var r = new RandomSource(1);
        var orders = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            char[] abc = ['a', 'b', 'c'];
            r.Shuffle(abc);
            orders.Add(new string(abc));
        }
        Assert.Equal(6, orders.Count);
    }
}
