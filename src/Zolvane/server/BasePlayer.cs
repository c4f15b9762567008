namespace Zolvane.ServerLink;

/// <summary>Another player as the screens show one.</summary>
public class BasePlayer
{
    public string? m_NickName;

    /// <summary>The avatar address; "-1" asks the picture loader for a random default avatar.</summary>
    public string? m_HeadUrl;
    public string? m_UserId;
    public string? m_SociatyId;

    /// <summary>The best level passed.</summary>
    public int m_Max;
    public int m_Gold;
    public int m_Diamond;
    public int m_Sail;
    public int m_SlotMachine;
}
