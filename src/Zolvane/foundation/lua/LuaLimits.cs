using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// What one script call and the whole script state may use: the time of work a call from the host may take
/// before it fails, and the memory the Lua state may hold. Read from the settings store when the state is made.
/// </summary>
public sealed record LuaLimits
{
    /// <summary>Settings key of the time limit of one call, in milliseconds.</summary>
    public const string CallLimitSetting = "Script_CallLimitMs";

    /// <summary>Settings key of the memory cap of the script state, in MiB.</summary>
    public const string MemoryLimitSetting = "Script_MemoryLimitMiB";

    public const int DefaultCallLimitMs = 300;
    public const int DefaultMemoryLimitMiB = 256;

    /// <summary>Most matching steps one call of a pattern function may take.</summary>
    public const long DefaultPatternSteps = 5_000_000;

    public static LuaLimits Default { get; } = new();

    /// <summary>Script work (time outside the host's own methods) one call from the host may take.</summary>
    public TimeSpan CallLimit { get; init; } = TimeSpan.FromMilliseconds(DefaultCallLimitMs);

    /// <summary>Wall time one call may take, the host's methods included: ten times <see cref="CallLimit"/>.</summary>
    public TimeSpan WallLimit => CallLimit * 10;

    public long MemoryLimitBytes { get; init; } = DefaultMemoryLimitMiB * 1024L * 1024L;

    public long PatternSteps { get; init; } = DefaultPatternSteps;

    /// <summary>The limits set in <paramref name="settings"/>; a missing or non-positive entry keeps its default.</summary>
    public static LuaLimits FromSettings(ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        int ms = settings.GetInt(CallLimitSetting, DefaultCallLimitMs);
        int mib = settings.GetInt(MemoryLimitSetting, DefaultMemoryLimitMiB);
        return new LuaLimits
        {
            CallLimit = TimeSpan.FromMilliseconds(ms > 0 ? ms : DefaultCallLimitMs),
            MemoryLimitBytes = (mib > 0 ? mib : DefaultMemoryLimitMiB) * 1024L * 1024L,
        };
    }
}
