namespace Zolvane.ServerLink;

/// <summary>The logged-in player's state.</summary>
public static class LocalUser
{
    /// <summary>Set after the first successful login of the run; nothing clears it.</summary>
    public static bool m_IsLogin;

    public static string m_UserId = "";

    /// <summary>The current language: 0 English, 1 Arabic, 2 Hindi, 3 Russian.</summary>
    public static int m_Language;

    /// <summary>The player's own island level (the "grade" of the own island).</summary>
    public static int m_MaxIslandLevel;

    /// <summary>The owned props by name; an absent name counts as none owned.</summary>
    public static readonly Dictionary<string, Prop> m_PropDic = new();

    /// <summary>The owned count of a prop; 0 when it is not owned.</summary>
    public static int PropCount(string name) => m_PropDic.TryGetValue(name, out var p) ? p.m_Num : 0;
}
