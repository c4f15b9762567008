namespace Zolvane.Engine.Tests.Tweening;

/// <summary>A component with a tint colour, standing in for an image or a text.</summary>
public sealed class Tint : Component, IHasColor
{
    public Color color { get; set; } = Color.white;
}
