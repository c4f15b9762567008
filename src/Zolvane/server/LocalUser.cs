namespace Zolvane.ServerLink;

/// <summary>The logged-in player's state.</summary>
public static class LocalUser
{
    /// <summary>Set after the first successful login of the run; nothing clears it.</summary>
    public static bool m_IsLogin;

    public static string m_UserId = "";
}
