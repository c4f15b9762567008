namespace Zolvane.Engine.Tests.Tweening;

/// <summary>A component with an alpha of its own, standing in for a canvas group.</summary>
public sealed class AlphaGroup : Component, IHasAlpha
{
    public float alpha { get; set; } = 1f;
}
