namespace Zolvane.ServerLink;

/// <summary>The game-server HTTP layer.</summary>
public static class NetCenterFun
{
    /// <summary>False from a failed request until the next request that succeeds.</summary>
    public static bool m_IsConnect = true;
}
