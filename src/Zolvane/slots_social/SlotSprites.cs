using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.SlotsSocial;

/// <summary>A symbol set kept in the scene for the scripts to read.</summary>
[LuaExpose(Members = new[] { "mSprite" })]
public sealed class SlotSprites : Behaviour
{
    public Sprite?[] mSprite = Array.Empty<Sprite?>();
}
