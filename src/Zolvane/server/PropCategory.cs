namespace Zolvane.ServerLink;

/// <summary>The kinds of prop, as the server names them.</summary>
public static class PropCategory
{
    /// <summary>Shields.</summary>
    public const string Defense = "defense";

    /// <summary>Level-start props.</summary>
    public const string CustomsPass = "customsPass";

    /// <summary>Board props.</summary>
    public const string Function = "function";

    /// <summary>Extra moves or time.</summary>
    public const string Assist = "assist";
}
