namespace Zolvane.ServerLink;

/// <summary>An owned prop of the player.</summary>
public sealed class Prop
{
    public string m_Name = "";

    /// <summary>The owned count.</summary>
    public int m_Num;
}
