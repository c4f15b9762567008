using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>One colour of a piece and the sprite that shows it.</summary>
public struct ColorSprite
{
    public ColorType color;
    public Sprite? sprite;

    public ColorSprite(ColorType color, Sprite? sprite)
    {
        this.color = color;
        this.sprite = sprite;
    }
}
