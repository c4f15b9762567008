using System.Globalization;
using Zolvane.Engine;

namespace Zolvane.Foundation.Sdk;

/// <summary>
/// The desktop's stand-in for an object of an app plug-in class: it holds the class name and logs each method
/// call with its arguments instead of making it.
/// </summary>
public sealed class PluginObject
{
    public PluginObject(string className, params object?[] args)
    {
        ClassName = className;
        var rt = EngineRuntime.Require();
        if (PerRuntime<Announced>.Get() == null)
        {
            PerRuntime<Announced>.Set(new Announced());
            StandInLog.Announce(rt.Log, "Plug-in stand-in: no app plug-in on this platform; plug-in calls are logged");
        }
        if (args.Length > 0) StandInLog.Info($"new {className}({Join(args)})");
    }

    public string ClassName { get; }

    /// <summary>Logs the call that a device would make.</summary>
    public void Call(string method, params object?[] args) =>
        StandInLog.Info($"{ClassName}.{method}({Join(args)})");

    private static string Join(object?[] args) =>
        string.Join(", ", Array.ConvertAll(args, a => a switch
        {
            null => "null",
            string s => "\"" + s + "\"",
            bool b => b ? "true" : "false",
            _ => Convert.ToString(a, CultureInfo.InvariantCulture) ?? "",
        }));

    private sealed class Announced;
}
