namespace Zolvane.Server.Rules;

/// <summary>A request the rules refuse: answered with its code and message, and nothing of it is kept.</summary>
public sealed class GameRuleException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}
