using Zolvane.Server.Rules;
using Zolvane.Server.Rules.Economy;

namespace Zolvane.Server.Tests;

public sealed class RecoveryTests
{
    private static readonly RecoveryRule Rule = new(Limit: 5, PeriodSeconds: 100);

    [Theory]
    [InlineData(5, 0, 1000, 0, 0)]       // at the limit: nothing, the start stays
    [InlineData(7, 0, 1000, 0, 0)]       // above the limit (a purchase): nothing
    [InlineData(2, 1000, 1099, 0, 1000)] // a period not yet run
    [InlineData(2, 1000, 1100, 1, 1100)] // one period
    [InlineData(2, 1000, 1250, 2, 1200)] // two periods and a part: the part keeps running
    [InlineData(2, 1000, 1300, 3, 1300)] // reaches the limit exactly
    [InlineData(2, 1000, 9999, 3, 9999)] // long away: up to the limit, no further
    [InlineData(0, 5000, 1000, 0, 1000)] // a start in the future (clock went back): counts from now
    public void SettleAddsWholePeriodsUpToTheLimit(long count, long since, long now, long added, long next)
    {
        Assert.Equal((added, next), Recovery.Settle(count, since, Rule, now));
    }

    [Theory]
    [InlineData(2, 1000, 1042, 42)]
    [InlineData(2, 1000, 900, 0)]
    [InlineData(2, 1000, 5000, 100)]
    [InlineData(5, 1000, 1042, 0)]
    public void ElapsedStaysWithinZeroAndThePeriod(long count, long since, long now, long elapsed)
    {
        Assert.Equal(elapsed, Recovery.Elapsed(count, since, Rule, now));
    }
}
