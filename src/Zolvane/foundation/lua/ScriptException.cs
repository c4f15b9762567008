namespace Zolvane.Foundation;

/// <summary>A script that failed to load or run, with the Lua message and traceback.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}
