using System.Globalization;

namespace Zolvane.Server.Rules;

/// <summary>Today's rewarded-video counts, stored as "n,n,n,n,n,n,n" with the UTC day they belong to.</summary>
public static class AdCounters
{
    public static long Day(long now) => now / 86400;

    /// <summary>The counts for the day of <paramref name="now"/>: all 0 when the stored ones are of another day or unreadable.</summary>
    public static int[] Today(long storedDay, string stored, long now)
    {
        var counts = new int[Economy.GameEconomy.VideoCounters];
        if (storedDay != Day(now) || string.IsNullOrEmpty(stored)) return counts;
        var parts = stored.Split(',');
        for (int i = 0; i < counts.Length && i < parts.Length; i++)
            if (int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) counts[i] = n;
        return counts;
    }

    public static string Format(IEnumerable<int> counts) => string.Join(',', counts.Select(c => c.ToString(CultureInfo.InvariantCulture)));
}
