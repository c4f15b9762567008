using Zolvane.Engine;
using Zolvane.ServerLink;

namespace Zolvane.Foundation;

/// <summary>
/// Which settings the scripts' key-value bridges may touch: every key but the host's secrets and limits
/// (the request-signing key and symbols, the script state's limits, the largest bundle size), which a script can neither read nor replace.
/// </summary>
public static class ScriptSettings
{
    private static readonly HashSet<string> s_Reserved = new(StringComparer.Ordinal)
    {
        SignUtil.SecretKeySetting,
        MD5Util.SymbolTableSetting,
        LuaLimits.CallLimitSetting,
        LuaLimits.MemoryLimitSetting,
        ThreadManager.MaxBundleSetting,
    };

    private const string ReservedPrefix = "ScriptSign_";

    public static bool IsReserved(string? key) =>
        key != null && (s_Reserved.Contains(key) || key.StartsWith(ReservedPrefix, StringComparison.Ordinal));

    /// <summary>True when a script may use <paramref name="key"/>; otherwise logs the refusal.</summary>
    public static bool MayUse(string? key, string what)
    {
        if (!IsReserved(key)) return true;
        EngineRuntime.Current?.Log.Error($"{what}: the setting '{key}' belongs to the host; scripts cannot read or change it");
        return false;
    }
}
