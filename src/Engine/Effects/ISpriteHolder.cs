namespace Zolvane.Engine;

/// <summary>
/// Anything that shows one sprite that can be swapped (a sprite renderer, a UI image); animators and frame
/// animations set their frames through it.
/// </summary>
public interface ISpriteHolder
{
    Sprite? sprite { get; set; }
}
