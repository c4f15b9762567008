namespace Zolvane.SlotsSocial;

/// <summary>The kind of a slot symbol.</summary>
public enum SlotPropItem
{
    Null = 0,
    Attack = 1,
    Defend = 2,
    Eggs = 3,
    Gold = 4,
    Sneak = 5,
}
