namespace Zolvane.Foundation;

/// <summary>The script call by module and function.</summary>
public static class Util
{
    /// <summary>
    /// Calls <c>module.func(args)</c> in the script layer. Silently does nothing (null) when the script host is
    /// not running or the function is missing; a script error is logged and gives null.
    /// </summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args) =>
        LuaManager.Current?.CallMethod(module, func, args);
}
