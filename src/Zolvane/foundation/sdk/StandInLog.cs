using Zolvane.Engine;

namespace Zolvane.Foundation.Sdk;

/// <summary>Log helpers shared by the desktop stand-ins of the outside services.</summary>
public static class StandInLog
{
    public const string Tag = "[stand-in] ";

    /// <summary>Writes the stand-in's announcement; each stand-in calls it once, when it is made.</summary>
    public static void Announce(EngineLog log, string what) => log.Info(Tag + what);

    public static void Info(string text) => EngineRuntime.Current?.Log.Info(Tag + text);

    public static void Warning(string text) => EngineRuntime.Current?.Log.Warning(Tag + text);

    /// <summary>
    /// The lower-cased value of a developer setting, or <paramref name="fallback"/> when it is unset or not one
    /// of <paramref name="allowed"/> (a stray value is logged).
    /// </summary>
    public static string Choice(string key, string fallback, params string[] allowed)
    {
        var rt = EngineRuntime.Current;
        if (rt == null) return fallback;
        string raw = rt.Settings.GetString(key, "");
        if (raw.Length == 0) return fallback;
        string v = raw.Trim().ToLowerInvariant();
        if (Array.IndexOf(allowed, v) >= 0) return v;
        rt.Log.Warning($"{Tag}setting {key} = '{raw}' is not one of {string.Join(", ", allowed)}; '{fallback}' is used");
        return fallback;
    }
}
