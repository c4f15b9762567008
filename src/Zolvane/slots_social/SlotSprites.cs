using Zolvane.Engine;

namespace Zolvane.SlotsSocial;

/// <summary>A symbol set kept in the scene for the scripts to read.</summary>
public sealed class SlotSprites : Behaviour
{
    public Sprite?[] mSprite = Array.Empty<Sprite?>();
}
