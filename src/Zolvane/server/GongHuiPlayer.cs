namespace Zolvane.ServerLink;

/// <summary>A team member.</summary>
public class GongHuiPlayer : BasePlayer
{
    /// <summary>The id of the member's open lives request.</summary>
    public string? m_PrayId;

    /// <summary>The member's sailings.</summary>
    public int m_QiHang;

    /// <summary>Lives received on the member's open request.</summary>
    public int m_CurrentPrayNum;

    /// <summary>The member is a celebrity.</summary>
    public bool m_IsWH;
}
