namespace Zolvane.ServerLink;

/// <summary>One island of a player with the buildings on its four plots.</summary>
public class Island
{
    public int m_Level;
    public string? m_Id;
    public Solution? m_Field;
    public Solution? m_JinKu;
    public Solution? m_House;
    public Solution? m_Workshop;
    public int m_IsOpen;
}
