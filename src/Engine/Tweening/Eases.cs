namespace Zolvane.Engine.Tweening;

/// <summary>
/// Easing functions from 0..1 to 0..1. Only the "in" curves are written out; the "out" and "in-out"
/// variants are built from them by <see cref="Invert"/> and <see cref="Follow"/>.
/// </summary>
public static class Eases
{
    public static readonly Func<float, float> Linear = static t => t;

    public static readonly Func<float, float> InQuad = static t => t * t;
    public static readonly Func<float, float> InCubic = static t => t * t * t;
    public static readonly Func<float, float> InQuart = static t => t * t * t * t;
    public static readonly Func<float, float> InSine = static t => 1f - MathF.Cos(t * MathF.PI * 0.5f);

    public static readonly Func<float, float> OutQuad = Invert(InQuad);
    public static readonly Func<float, float> OutCubic = Invert(InCubic);
    public static readonly Func<float, float> OutQuart = Invert(InQuart);
    public static readonly Func<float, float> OutSine = Invert(InSine);

    public static readonly Func<float, float> InOutQuad = Follow(InQuad, OutQuad);
    public static readonly Func<float, float> InOutCubic = Follow(InCubic, OutCubic);
    public static readonly Func<float, float> InOutQuart = Follow(InQuart, OutQuart);
    public static readonly Func<float, float> InOutSine = Follow(InSine, OutSine);

    /// <summary>The ease of a tween that sets none: out-quad, quick at first and settling softly.</summary>
    public static readonly Func<float, float> Default = OutQuad;

    // Indexed by Ease; keep in the enum's order.
    private static readonly Func<float, float>[] s_ByName =
    [
        Linear,
        InQuad, OutQuad, InOutQuad,
        InCubic, OutCubic, InOutCubic,
        InQuart, OutQuart, InOutQuart,
        InSine, OutSine, InOutSine,
    ];

    /// <summary>The function of a named ease; an unknown value gives the default.</summary>
    public static Func<float, float> Get(Ease ease)
    {
        int i = (int)ease;
        return (uint)i < (uint)s_ByName.Length ? s_ByName[i] : Default;
    }

    /// <summary>The mirror of an ease: out = invert(in).</summary>
    public static Func<float, float> Invert(Func<float, float> ease) => t => 1f - ease(1f - t);

    /// <summary>The first half of the time on <paramref name="first"/>, the second on <paramref name="second"/>.</summary>
    public static Func<float, float> Follow(Func<float, float> first, Func<float, float> second) =>
        t => t < 0.5f ? first(t * 2f) * 0.5f : 0.5f + second(t * 2f - 1f) * 0.5f;
}
