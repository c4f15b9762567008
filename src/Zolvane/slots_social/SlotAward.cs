using Zolvane.Engine;

namespace Zolvane.SlotsSocial;

/// <summary>The prize of the current spin; one instance, reused for every spin.</summary>
public sealed class SlotAward
{
    public Sprite? m_AwardPropSprite;
    public string? m_PropName;
    public string? m_PropName_EN;
    public string? m_AwardType;
    public Sprite?[] m_FinalSprite = new Sprite?[3];
    public string? m_Proptype;
    public string? m_Prize;
    public string? m_PropId;
    public int m_Num;
}
