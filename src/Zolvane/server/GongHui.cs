namespace Zolvane.ServerLink;

/// <summary>A team.</summary>
public class GongHui
{
    public string? m_SociatyId;
    public string? m_NickName;

    /// <summary>The leader; only the id and the name are filled.</summary>
    public GongHuiPlayer? m_Owner;

    /// <summary>The member count.</summary>
    public int m_PlayerNum;
}
