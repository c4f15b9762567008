using Zolvane.Engine;

namespace Zolvane.ServerLink;

/// <summary>A goods name and its picture, set in the scene.</summary>
public class ShopItem
{
    public string? m_Name;
    public Sprite? m_Sprite;
}
