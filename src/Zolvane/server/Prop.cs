using Zolvane.Engine;

namespace Zolvane.ServerLink;

/// <summary>An owned or offered prop; the player's props are held by name.</summary>
public sealed class Prop
{
    /// <summary>The server's prop id.</summary>
    public string? m_Id;

    /// <summary>Its picture, set in the scene for the slot machine's symbols.</summary>
    public Sprite? m_Sprite;

    public string m_Name = "";

    /// <summary>Its picture address.</summary>
    public string? m_Image;

    /// <summary>The owned count.</summary>
    public int m_Num;

    /// <summary>Its kind, one of <see cref="PropCategory"/>.</summary>
    public string? m_Type;
}
