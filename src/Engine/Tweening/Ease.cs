namespace Zolvane.Engine.Tweening;

/// <summary>
/// Easing curves by name, so data and scripts can choose one. <see cref="Eases.Get"/> gives the function.
/// A tween that sets none uses <see cref="Eases.Default"/> (out-quad).
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InSine,
    OutSine,
    InOutSine,
}
