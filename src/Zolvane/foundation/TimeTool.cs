using System.Globalization;
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// The new-day test against a date-time stored under a settings key. Dates are written and read in one
/// invariant format, so a change of device culture cannot misread them; text that does not read counts as a
/// new day.
/// </summary>
public static class TimeTool
{
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    public static string? GetDateTime(string? key) => string.IsNullOrEmpty(key) ? null : Prefs.GetString(key, "");

    public static void SetDateTime(string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        Prefs.SetString(key, WallTime.Now.ToString(DateFormat, CultureInfo.InvariantCulture));
    }

    public static bool JudgeNewDay(string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        string text = Prefs.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return true;
        if (!DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stored))
            return true;
        return stored.Date < WallTime.Now.Date;
    }
}
