using System.Numerics;

namespace Zolvane.Engine.Tweening;

/// <summary>
/// Tweens of a transform: world and local position (all axes or one), local scale, rotation and a rect's
/// anchored position. The tween's target is the transform, so it is killed with the transform or its object.
/// </summary>
public static class TransformTweens
{
    private const int X = 0b001, Y = 0b010;

    public static PropertyTween DOMove(this Transform transform, Vector3 to, float duration) =>
        Make(transform, TweenProperty.Position, PropertyTween.AllAxes, to, duration);

    public static PropertyTween DOMoveX(this Transform transform, float to, float duration) =>
        Make(transform, TweenProperty.Position, X, new Vector3(to, 0, 0), duration);

    public static PropertyTween DOMoveY(this Transform transform, float to, float duration) =>
        Make(transform, TweenProperty.Position, Y, new Vector3(0, to, 0), duration);

    public static PropertyTween DOLocalMove(this Transform transform, Vector3 to, float duration) =>
        Make(transform, TweenProperty.LocalPosition, PropertyTween.AllAxes, to, duration);

    public static PropertyTween DOLocalMoveX(this Transform transform, float to, float duration) =>
        Make(transform, TweenProperty.LocalPosition, X, new Vector3(to, 0, 0), duration);

    public static PropertyTween DOLocalMoveY(this Transform transform, float to, float duration) =>
        Make(transform, TweenProperty.LocalPosition, Y, new Vector3(0, to, 0), duration);

    /// <summary>Local scale, the same on all three axes.</summary>
    public static PropertyTween DOScale(this Transform transform, float to, float duration) =>
        Make(transform, TweenProperty.LocalScale, PropertyTween.AllAxes, new Vector3(to), duration);

    public static PropertyTween DOScale(this Transform transform, Vector3 to, float duration) =>
        Make(transform, TweenProperty.LocalScale, PropertyTween.AllAxes, to, duration);

    /// <summary>World rotation to Euler angles in degrees.</summary>
    public static PropertyTween DORotate(this Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var t = Make(transform, TweenProperty.Rotation, PropertyTween.AllAxes, euler, duration);
        t.m_RotateMode = mode;
        return t;
    }

    /// <summary>Local rotation to Euler angles in degrees.</summary>
    public static PropertyTween DOLocalRotate(this Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var t = Make(transform, TweenProperty.LocalRotation, PropertyTween.AllAxes, euler, duration);
        t.m_RotateMode = mode;
        return t;
    }

    public static PropertyTween DOAnchorPos(this RectTransform rectTransform, Vector2 to, float duration) =>
        Make(rectTransform, TweenProperty.AnchorPos, PropertyTween.AllAxes, new Vector3(to, 0), duration);

    private static PropertyTween Make(Transform transform, TweenProperty property, int axes, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.gameObject.Runtime.Tweens.NewTransformTween(transform, property, axes, new Vector4(to, 0), duration);
    }
}
