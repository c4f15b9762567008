using Zolvane.Engine;

namespace Zolvane.SlotsSocial;

/// <summary>One entry of the slot screen's symbol list: a symbol kind and its picture.</summary>
public sealed class SlotSymbol
{
    public SlotPropItem m_SlotType;
    public Sprite? m_Sprite;
}
