namespace Zolvane.Engine.Tweening;

/// <summary>
/// Fluent settings for tweens and sequences, chained where the tween is made:
/// <c>transform.DOMoveX(3, 0.4f).SetEase(Ease.OutCubic).SetDelay(0.1f).OnComplete(Close)</c>.
/// Timing settings (delay, loops, relative) are read when the tween starts, so they are ignored, with a
/// warning, on a tween that has started or is inside a sequence.
/// </summary>
public static class TweenSetters
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.m_Ease = Eases.Get(ease);
        return tween;
    }

    public static T SetEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(ease);
        tween.m_Ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait before starting; the start values are read when the wait ends.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (Settable(tween, "SetDelay")) tween.m_Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (!Settable(tween, "SetLoops")) return tween;
        tween.m_Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.m_LoopType = loopType;
        return tween;
    }

    /// <summary>True: runs on unscaled time, so a time scale of 0 does not stop it.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.m_Unscaled = unscaled;
        return tween;
    }

    /// <summary>The end value is added to the start value instead of replacing it.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        if (Settable(tween, "SetRelative")) tween.m_Relative = relative;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.m_Id = id;
        return tween;
    }

    /// <summary>What <see cref="Tween.Kill(object, bool)"/> finds the tween by; a destroyed engine object stops it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    /// <summary>
    /// False: the finished tween stays (not playing, still active) so it can be restarted or jumped; kill it
    /// when done with it. True (the default): it is killed when it completes.
    /// </summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.m_AutoKill = autoKill;
        return tween;
    }

    /// <summary>Runs once, when the delay has passed and the start values were read.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.m_OnStart = action;
        return tween;
    }

    /// <summary>Runs every time a new value was applied.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.m_OnUpdate = action;
        return tween;
    }

    /// <summary>Runs at the end of every loop, the last included.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.m_OnStepComplete = action;
        return tween;
    }

    /// <summary>Runs when the tween reaches its end (or is killed with completion); not when it is killed otherwise.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.m_OnComplete = action;
        return tween;
    }

    private static bool Settable(Tween tween, string what)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!tween.m_Started && tween.m_Parent == null) return true;
        tween.m_Manager.Runtime.Log.Warning($"{what} on {tween.Describe()} ignored: it has started or is inside a sequence");
        return false;
    }
}
