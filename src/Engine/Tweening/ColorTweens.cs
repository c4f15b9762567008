namespace Zolvane.Engine.Tweening;

/// <summary>
/// Tweens of a colour or an alpha (images, texts, sprites, canvas groups). The tween's target is the
/// component, so it is killed with the component or its object.
/// </summary>
public static class ColorTweens
{
    /// <summary>The alpha of the colour; the other channels are left to whatever else sets them.</summary>
    public static PropertyTween DOFade(this IHasColor target, float to, float duration) =>
        ManagerOf(target).NewTintTween(target, TweenProperty.Fade, new(to, 0, 0, 0), duration);

    public static PropertyTween DOFade(this IHasAlpha target, float to, float duration) =>
        ManagerOf(target).NewAlphaTween(target, to, duration);

    /// <summary>All four channels, the alpha included.</summary>
    public static PropertyTween DOColor(this IHasColor target, Color to, float duration) =>
        ManagerOf(target).NewTintTween(target, TweenProperty.Color, PropertyTween.ToVector(to), duration);

    private static TweenManager ManagerOf(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target is Component { IsAttached: true } c ? c.gameObject.Runtime.Tweens : EngineRuntime.Require().Tweens;
    }
}
