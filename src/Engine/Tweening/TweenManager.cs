using System.Numerics;

namespace Zolvane.Engine.Tweening;

/// <summary>
/// Advances every running tween once a frame, on scaled time unless a tween asked for unscaled time. Tweens
/// do not look at active flags: a tween on an inactive object runs. Tweens started during the pass join the
/// list after it; killed ones are taken out after it, so the steady frame allocates
/// nothing. A fault in a tween's setter or callback is logged and ends that tween alone.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> m_Tweens = new(256);
    private readonly List<Tween> m_Pending = new(32);
    private bool m_Ticking;
    internal bool m_Dirty; // something was killed or put in a sequence: compact after the pass

    // What ran last, for the fault message.
    private Tween? m_StageTween;
    private string m_Stage = "";

    internal TweenManager(EngineRuntime runtime) => Runtime = runtime;

    internal EngineRuntime Runtime { get; }

    /// <summary>Tweens not killed and with their target alive (a sequence counts once, with what is in it).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in m_Tweens) if (IsLive(t)) n++;
            foreach (var t in m_Pending) if (IsLive(t)) n++;
            return n;
        }
    }

    private static bool IsLive(Tween t) => t.m_InUse && !t.m_Killed && t.m_Parent == null && !t.TargetGone;

    /// <summary>
    /// Kills the tweens whose target is <paramref name="target"/>; for a game object, also every tween on its
    /// transform and components. Tweens inside a sequence go only with their sequence. With
    /// <paramref name="complete"/> each first jumps to its end and its OnComplete runs. Returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var go = target as GameObject;
        return KillWhere(t => ReferenceEquals(t.m_Target, target) || (go is not null && ReferenceEquals(t.m_Owner, go)), complete);
    }

    /// <summary>Kills the tweens given <paramref name="id"/> with SetId; returns how many.</summary>
    public int KillById(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return KillWhere(t => Equals(t.m_Id, id), complete);
    }

    private int KillWhere(Func<Tween, bool> match, bool complete)
    {
        int killed = KillIn(m_Tweens, match, complete);
        return killed + KillIn(m_Pending, match, complete);
    }

    private static int KillIn(List<Tween> list, Func<Tween, bool> match, bool complete)
    {
        int killed = 0;
        int n = list.Count; // tweens a completion starts are not looked at
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var t = list[i];
            if (!IsLive(t) || !match(t)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    // ---- creation ----

    internal PropertyTween NewTransformTween(Transform transform, TweenProperty property, int axes, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = TakeTween(property, to, duration);
        t.m_Axes = axes;
        t.m_Transform = transform;
        t.m_Animated = transform;
        t.SetTargetCore(transform);
        return t;
    }

    internal PropertyTween NewTintTween(IHasColor target, TweenProperty property, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = TakeTween(property, to, duration);
        t.m_Tint = target;
        t.m_Animated = target as EngineObject;
        t.SetTargetCore(target);
        return t;
    }

    internal PropertyTween NewAlphaTween(IHasAlpha target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = TakeTween(TweenProperty.Alpha, new Vector4(to, 0, 0, 0), duration);
        t.m_Alpha = target;
        t.m_Animated = target as EngineObject;
        t.SetTargetCore(target);
        return t;
    }

    internal PropertyTween NewValue(TweenProperty property, Delegate getter, Delegate setter, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = TakeTween(property, to, duration);
        t.m_Getter = getter;
        t.m_Setter = setter;
        return t;
    }

    private PropertyTween TakeTween(TweenProperty property, Vector4 to, float duration)
    {
        var t = new PropertyTween(this);
        t.m_Property = property;
        t.m_To = to;
        Register(t, duration);
        return t;
    }

    internal Sequence NewSequence()
    {
        var s = new Sequence(this);
        Register(s, 0);
        return s;
    }

    private void Register(Tween t, float duration)
    {
        t.m_Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        t.m_InUse = true;
        t.m_Playing = true;
        // The list is never changed while the pass walks it.
        if (m_Ticking) m_Pending.Add(t);
        else m_Tweens.Add(t);
    }

    // ---- frame ----

    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        m_Ticking = true;
        var list = m_Tweens;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            if (t.m_Killed || t.m_Parent != null) continue;
            if (t.TargetGone)
            {
                t.MarkKilled(); // stops without completing
                continue;
            }
            if (!t.m_Playing) continue;
            try { t.Advance(t.m_Unscaled ? unscaledDeltaTime : deltaTime); }
            catch (Exception e) { Fault(t, e); }
        }
        m_Ticking = false;
        m_StageTween = null;

        if (m_Dirty) Compact();
        if (m_Pending.Count > 0)
        {
            list.AddRange(m_Pending);
            m_Pending.Clear();
        }
    }

    private void Compact()
    {
        m_Dirty = false;
        var list = m_Tweens;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var t = list[r];
            // In a sequence (driven by it now) or blanked with a finished sequence.
            if (t.m_Parent != null || !t.m_InUse) continue;
            if (t.m_Killed)
            {
                if (t.m_AutoKill) Recycle(t);
                continue;
            }
            list[w++] = t;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // A finished tween is blanked but never handed out again: game code keeps tween references
    // ("kill the last one, start a new one"), and a reused object would let a stale reference kill
    // someone else's tween. Creating a tween allocates; a running one does not.
    internal void Recycle(Tween t)
    {
        if (t is Sequence s) s.ReleaseItems(this);
        t.Clear();
    }

    /// <summary>
    /// Tweens whose target object is gone stop without completing. Nothing to do at once: a tween reads its
    /// target's destroyed flag (set on the object and its components before this call), reports itself inactive
    /// from then on and is dropped by the next pass. Destroying a large tree stays cheap that way.
    /// </summary>
    internal void TargetDestroyed(GameObject go) { }

    // ---- faults ----

    internal void Stage(Tween tween, string stage)
    {
        m_StageTween = tween;
        m_Stage = stage;
    }

    internal void Fault(Tween tween, Exception e)
    {
        var where = m_StageTween ?? tween;
        Runtime.Log.Exception($"{where.Describe()} ({m_Stage})", e);
        m_StageTween = null;
        tween.Root.MarkKilled();
    }
}
