namespace Zolvane.Engine.Tests.Effects;

/// <summary>Stands in for a sprite renderer or image: a sprite and a colour that animations drive.</summary>
public sealed class SpriteHolderProbe : Behaviour, ISpriteHolder, IHasColor
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public int SpriteSets;

    Sprite? ISpriteHolder.sprite
    {
        get => sprite;
        set { sprite = value; SpriteSets++; }
    }
}
