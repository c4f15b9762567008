using Zolvane.Engine;

namespace Zolvane.Meta;

/// <summary>A prop's picture by the prop's name as the server sends it.</summary>
public sealed class PropSprite
{
    public string m_Name = "";
    public Sprite? m_Sprite;
}
