/*
 * Checks the date, timestamp and chance helpers against a clock the test controls. The EngineHost
 * is built with that clock, so TimeTool's idea of now is whatever m_Clock holds, and stored dates
 * go through Prefs. Dispose restores the culture, which one test changes, and then closes the
 * host.
 */
using System.Globalization;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

public sealed class TimeToolTests : IDisposable
{
    /// <summary>
    /// One second past midnight on the first of a month, so the previous second lies in another day
    /// and another month.
    /// </summary>
    private readonly ManualWallClock m_Clock = new(new DateTime(2026, 2, 1, 0, 0, 1, DateTimeKind.Local));
    private readonly EngineHost m_Host;
    private readonly CultureInfo m_Culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// Built here because a field initialiser cannot use another instance field such as m_Clock.
    /// </summary>
    public TimeToolTests() => m_Host = new EngineHost(clock: m_Clock);

    /// <summary>
    /// Days are compared, not hours: two seconds across midnight count as a new day, while almost
    /// 24 hours within one date do not.
    /// </summary>
    [Theory]
    [InlineData("2026-01-31 23:59:59", "2026-02-01 00:00:01", true)]   // across midnight, into a new month
    [InlineData("2025-12-31 22:00:00", "2026-01-01 08:00:00", true)]   // into a new year
    [InlineData("2026-02-01 00:00:00", "2026-02-01 23:59:59", false)]  // earlier the same day
    [InlineData("2026-03-05 10:00:00", "2026-02-01 10:00:00", false)]  // stored later: the clock was set back
    [InlineData("not a date", "2026-02-01 10:00:00", true)]            // unreadable text
    [InlineData("01/31/2026 23:00:00", "2026-02-01 10:00:00", true)]   // another format
    [InlineData("2026-02-30 10:00:00", "2026-02-01 10:00:00", true)]   // no such day
    public void JudgeNewDayComparesCalendarDays(string stored, string now, bool expected)
    {
        // Written straight to Prefs, because SetDateTime could not produce the unreadable texts.
        Prefs.SetString("daily", stored);
        m_Clock.Now = DateTime.ParseExact(now, TimeTool.DateFormat, CultureInfo.InvariantCulture);
        Assert.Equal(expected, TimeTool.JudgeNewDay("daily"));
    }

    [Fact]
    public void AKeyNeverStoredIsANewDayAndAnEmptyKeyIsNot()
    {
        Assert.True(TimeTool.JudgeNewDay("never"));
        Assert.False(TimeTool.JudgeNewDay(""));
        Assert.False(TimeTool.JudgeNewDay(null));
        Assert.Null(TimeTool.GetDateTime(""));
        Assert.Equal("", TimeTool.GetDateTime("never"));
    }

    [Theory]
    [InlineData("th-TH")]   // Buddhist calendar: year 2569
    [InlineData("ar-SA")]   // Um Al-Qura calendar
    [InlineData("de-DE")]
    public void StoredDatesDoNotDependOnTheDeviceCulture(string culture)
    {
        // Formatting with the device culture would write the year 2569 under th-TH.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        TimeTool.SetDateTime("daily");
        Assert.Equal("2026-02-01 00:00:01", TimeTool.GetDateTime("daily"));

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Assert.False(TimeTool.JudgeNewDay("daily"));
        m_Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(TimeTool.JudgeNewDay("daily"));
    }

    /// <summary>
    /// The last row carries 123 ms, which the date format does not show.
    /// </summary>
    [Theory]
    [InlineData(0L, "1970-01-01 00:00:00")]
    [InlineData(86400000L, "1970-01-02 00:00:00")]
    [InlineData(1767225600123L, "2026-01-01 00:00:00")]
    public void UnixMillisecondsBecomeDatesWithNoZoneShift(long ms, string expected)
    {
        var tool = TimeStampTool.Instance;
        var d = tool.UnixTimestampToDateTime(ms);
        Assert.Equal(expected, d.ToString(TimeTool.DateFormat, CultureInfo.InvariantCulture));
        Assert.Equal(DateTimeKind.Unspecified, d.Kind);
        // This overload gives a date of the same kind as the one passed in, here Utc.
        Assert.Equal(DateTimeKind.Utc, tool.UnixTimestampToDateTime(DateTime.UtcNow, ms).Kind);
    }

    /// <summary>
    /// At 0 and below no draw succeeds; 99 already succeeds on each one, as does anything above it.
    /// </summary>
    [Theory]
    [InlineData(-5, false)]
    [InlineData(0, false)]
    [InlineData(99, true)]
    [InlineData(150, true)]
    public void RandomWithProbAtTheEnds(int prob, bool always)
    {
        for (int i = 0; i < 300; i++) Assert.Equal(always, RandomTool.RandomWithProb(prob));
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_Culture;
        m_Host.Dispose();
    }
}
