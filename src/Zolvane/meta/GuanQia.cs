namespace Zolvane.Meta;

/// <summary>One level of a level map as the server lists it.</summary>
public sealed class GuanQia
{
    /// <summary>The entry's id on the server; empty for the appended next level.</summary>
    public string m_Id = "";

    /// <summary>The level number, 1-based.</summary>
    public int m_Num;

    /// <summary>Best score.</summary>
    public int m_Score;

    /// <summary>Stars earned, 0 to 3.</summary>
    public int m_Star;

    /// <summary>Coins won.</summary>
    public int m_AwardGold;

    /// <summary>The entry's state as the server sends it.</summary>
    public int m_State;
}
