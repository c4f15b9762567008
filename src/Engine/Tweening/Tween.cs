using System.Numerics;

namespace Zolvane.Engine.Tweening;

/// <summary>
/// A tween is data: a duration, a delay, loops and an ease over a start and an end. Its value at any time is
/// computed from its time, never accumulated, so <see cref="Goto"/> can jump anywhere and read the value.
/// Create tweens with the extension methods (<c>transform.DOMove</c>, <c>image.DOFade</c>, ...), <see cref="To(Func{float}, Action{float}, float, float)"/>
/// or <see cref="Sequence()"/>; configure them with the fluent setters of <see cref="TweenSetters"/>.
/// <para>
/// Once a tween completes or is killed it is blank and inactive for good; a kept reference to it is harmless
/// (killing it again does nothing). A tween made with <c>SetAutoKill(false)</c> stays, finished, until it is
/// killed, so it can be restarted.
/// </para>
/// </summary>
public abstract class Tween
{
    // Float frame steps (0.02f is a hair under 0.02) must not leave a tween a rounding error short of its end.
    private const double EndTolerance = 1e-5;

    internal readonly TweenManager m_Manager;

    // settings
    internal float m_Duration;
    internal float m_Delay;
    internal int m_Loops = 1;
    internal LoopType m_LoopType;
    internal Func<float, float> m_Ease;
    internal bool m_Unscaled;
    internal bool m_Relative;
    internal bool m_AutoKill = true;
    internal object? m_Id;
    internal object? m_Target;
    internal EngineObject? m_TargetObject; // the target when it is an engine object: its destruction stops the tween
    internal GameObject? m_Owner;          // the object the target belongs to: killing that object kills the tween
    internal Action? m_OnStart, m_OnUpdate, m_OnStepComplete, m_OnComplete;

    // state
    internal Sequence? m_Parent;
    internal bool m_InUse;
    internal bool m_Killed;
    internal bool m_Playing;
    internal bool m_Started;
    internal bool m_Completed;
    internal bool m_Rendered;
    internal double m_Elapsed;  // top level: time since creation or restart, the delay included
    internal double m_Position; // last rendered time past the delay
    internal int m_CompletedLoops;

    private protected Tween(TweenManager manager)
    {
        m_Manager = manager;
        m_Ease = DefaultEase;
    }

    private protected abstract Func<float, float> DefaultEase { get; }

    // ---- state ----

    /// <summary>
    /// Not killed, its target not destroyed (a finished SetAutoKill(false) tween stays active).
    /// </summary>
    public bool IsActive
    {
        get
        {
            if (!m_InUse) return false;
            var root = Root;
            return !root.m_Killed && !root.TargetGone;
        }
    }

    /// <summary>Active, not paused and not finished.</summary>
    public bool IsPlaying
    {
        get
        {
            var root = Root;
            return IsActive && root.m_Playing && !root.m_Completed;
        }
    }

    public bool IsComplete => m_InUse && m_Completed;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => m_Duration;

    /// <summary>The time reached past the delay, over all loops.</summary>
    public float Position => m_Rendered ? (float)m_Position : 0f;

    public int CompletedLoops => m_CompletedLoops;

    public object? Id => m_Id;

    /// <summary>What the tween animates (the transform or component of the extension methods) or what SetTarget named.</summary>
    public object? Target => m_Target;

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t.m_Parent != null) t = t.m_Parent;
            return t;
        }
    }

    internal bool Halted => Root.m_Killed;

    internal double FullDuration => m_Loops < 0 ? double.PositiveInfinity : (double)m_Duration * m_Loops;

    /// <summary>Whether the engine object this tween works on was destroyed.</summary>
    internal virtual bool TargetGone => m_TargetObject is { IsDestroyed: true };

    // ---- control ----

    public void Play()
    {
        if (!CanControl("Play")) return;
        if (!m_Completed) m_Playing = true;
    }

    public void Pause()
    {
        if (!CanControl("Pause")) return;
        m_Playing = false;
    }

    /// <summary>Back to the start (the delay waits again) and playing.</summary>
    public void Restart()
    {
        if (!CanControl("Restart")) return;
        m_Elapsed = 0;
        m_Completed = false;
        m_Playing = true;
        Guarded(0, false);
        if (!m_Killed) Rewound();
    }

    /// <summary>
    /// Jumps to <paramref name="time"/> seconds past the delay and applies the value there; a time at or past the
    /// end completes the tween. Playing or paused stays as it was.
    /// </summary>
    public void Goto(float time)
    {
        if (!CanControl("Goto")) return;
        m_Elapsed = m_Delay + (double)Math.Max(0f, time);
        Guarded(m_Elapsed, false);
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and its OnComplete runs.</summary>
    public void Kill(bool complete = false)
    {
        if (!CanControl("Kill")) return;
        if (complete && !m_Completed) Guarded(m_Elapsed, true);
        MarkKilled();
    }

    private bool CanControl(string what)
    {
        if (!m_InUse || m_Killed) return false;
        if (m_Parent == null)
        {
            if (!TargetGone) return true;
            MarkKilled(); // nothing is written to a destroyed target, and it does not complete
            return false;
        }
        m_Manager.Runtime.Log.Warning($"{what} on {Describe()} ignored: it belongs to a sequence; control the sequence");
        return false;
    }

    // ---- static entry ----

    public static PropertyTween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Current.NewValue(TweenProperty.Float, getter, setter, new Vector4(to, 0, 0, 0), duration);

    public static PropertyTween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Current.NewValue(TweenProperty.Vector2, getter, setter, new Vector4(to, 0, 0), duration);

    public static PropertyTween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Current.NewValue(TweenProperty.Vector3, getter, setter, new Vector4(to, 0), duration);

    /// <summary>An empty sequence, playing; fill it in the same frame.</summary>
    public static Sequence Sequence() => Current.NewSequence();

    /// <summary>Kills the tweens of a target (see <see cref="TweenManager.Kill"/>); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Current.Kill(target, complete);

    public static int KillById(object id, bool complete = false) => Current.KillById(id, complete);

    private static TweenManager Current => EngineRuntime.Require().Tweens;

    // ---- time ----

    /// <summary>Top-level step: the time moves on and the value there is applied.</summary>
    internal void Advance(float deltaTime)
    {
        m_Elapsed += deltaTime;
        SetTime(m_Elapsed, false);
    }

    /// <summary>Applies the state at <paramref name="time"/> (delay included); faults are logged and end the tween.</summary>
    private void Guarded(double time, bool toEnd)
    {
        try { SetTime(time, toEnd); }
        catch (Exception e) { m_Manager.Fault(this, e); }
    }

    /// <summary>The state at <paramref name="time"/> counted from the start of the delay.</summary>
    internal void SetTime(double time, bool toEnd)
    {
        double p = time - m_Delay;
        if (p < 0)
        {
            if (!m_Started && !toEnd) return; // still waiting: the start values are read when the delay ends
            p = 0;
        }
        double full = FullDuration;
        if (p > full) p = full;
        if (!toEnd && m_Rendered && p == m_Position) return;
        Render(p, toEnd);
    }

    private void Render(double p, bool toEnd)
    {
        var mgr = m_Manager;
        if (!m_Started)
        {
            m_Started = true;
            mgr.Stage(this, "reading start values");
            Startup();
            if (m_OnStart != null)
            {
                mgr.Stage(this, "OnStart");
                m_OnStart();
                if (Halted) return;
            }
        }

        bool done = toEnd || m_Duration <= 0 || p >= FullDuration - EndTolerance;
        int loop;
        float local;
        if (done)
        {
            loop = m_Loops > 0 && m_Duration > 0 ? m_Loops - 1 : 0;
            local = m_Duration;
            if (m_Loops >= 0) p = FullDuration;
        }
        else
        {
            loop = (int)Math.Floor(p / m_Duration);
            local = Math.Clamp((float)(p - (double)loop * m_Duration), 0f, m_Duration);
        }
        m_Position = p;
        m_Rendered = true;

        mgr.Stage(this, "applying");
        ApplyTime(loop, local);
        if (Halted) return;
        if (m_OnUpdate != null)
        {
            mgr.Stage(this, "OnUpdate");
            m_OnUpdate();
            if (Halted) return;
        }

        int completedLoops = done ? Math.Max(m_Loops, 1) : loop;
        if (completedLoops > m_CompletedLoops)
        {
            int steps = completedLoops - m_CompletedLoops;
            m_CompletedLoops = completedLoops;
            if (m_OnStepComplete != null)
            {
                mgr.Stage(this, "OnStepComplete");
                for (int i = 0; i < steps; i++)
                {
                    m_OnStepComplete();
                    if (Halted) return;
                }
            }
        }
        else m_CompletedLoops = completedLoops;

        if (!done)
        {
            m_Completed = false;
            return;
        }
        if (m_Completed) return;
        m_Completed = true;
        if (m_OnComplete != null)
        {
            mgr.Stage(this, "OnComplete");
            m_OnComplete();
            if (Halted) return;
        }
        if (m_Parent != null) return;
        if (m_AutoKill) MarkKilled();
        else m_Playing = false;
    }

    /// <summary>Reads the start values (when the delay ends).</summary>
    private protected abstract void Startup();

    /// <summary>Applies the value at <paramref name="local"/> seconds into loop <paramref name="loop"/>.</summary>
    private protected abstract void ApplyTime(int loop, float local);

    /// <summary>After a restart: the next play starts from before the beginning again.</summary>
    private protected virtual void Rewound() { }

    /// <summary>The eased fraction of a loop, played backward on the odd loops of a yo-yo.</summary>
    private protected float EasedFraction(int loop, float local)
    {
        float u = m_Duration > 0 ? Math.Clamp(local / m_Duration, 0f, 1f) : 1f;
        if (m_LoopType == LoopType.Yoyo && (loop & 1) == 1) u = 1f - u;
        return m_Ease(u);
    }

    // ---- life ----

    internal void MarkKilled()
    {
        if (m_Killed) return;
        m_Killed = true;
        m_Playing = false;
        m_Manager.m_Dirty = true;
    }

    internal void SetTargetCore(object? target)
    {
        m_Target = target;
        m_TargetObject = target as EngineObject;
        m_Owner = target switch
        {
            GameObject go => go,
            Component { IsAttached: true } c => c.gameObject,
            _ => null,
        };
    }

    /// <summary>Back to the blank state of a finished tween.</summary>
    internal virtual void Clear()
    {
        m_Duration = 0;
        m_Delay = 0;
        m_Loops = 1;
        m_LoopType = LoopType.Restart;
        m_Ease = DefaultEase;
        m_Unscaled = false;
        m_Relative = false;
        m_AutoKill = true;
        m_Id = null;
        m_Target = null;
        m_TargetObject = null;
        m_Owner = null;
        m_OnStart = m_OnUpdate = m_OnStepComplete = m_OnComplete = null;
        m_Parent = null;
        m_InUse = false;
        m_Killed = false;
        m_Playing = false;
        m_Started = false;
        m_Completed = false;
        m_Rendered = false;
        m_Elapsed = 0;
        m_Position = 0;
        m_CompletedLoops = 0;
    }

    /// <summary>For logs: the kind, the id and the target's path.</summary>
    internal string Describe()
    {
        string kind = this is Sequence ? "Sequence" : "Tween";
        string id = m_Id != null ? $" '{m_Id}'" : "";
        string on;
        try
        {
            on = m_Target switch
            {
                null => "",
                GameObject go => $" on '{go.transform.GetPath()}'",
                Transform t => $" on '{t.GetPath()}'",
                Component { IsAttached: true } c => $" on '{c.transform.GetPath()}' ({c.GetType().Name})",
                _ => $" on {m_Target}",
            };
        }
        catch (Exception) { on = " on ?"; }
        return kind + id + on;
    }

    public override string ToString() => Describe();
}
