namespace Zolvane.Engine.Tweening;

/// <summary>What a <see cref="PropertyTween"/> reads and writes.</summary>
internal enum TweenProperty
{
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
    AnchorPos,
    Fade,
    Alpha,
    Color,
    Float,
    Vector2,
    Vector3,
}
