/*
 * Plays the clips of a controller's states on an object and moves between those states. Enabling
 * enters the default state; after that Update calls Step, which advances the clip time, tries the
 * transitions and otherwise applies the clip. State changes go through Enter, which raises the
 * exit callbacks, resolves the clip's paths into m_Bindings, applies the first pose and raises the
 * enter callbacks. The controller is shared, so parameter values, state and time live here. Apply
 * works on the bindings made at entry and does not search the hierarchy again.
 */
namespace Zolvane.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: integer parameters, the current state and its
/// clip applied every frame, transitions chosen by the parameters (and exit times). It starts in the
/// default state each time it is enabled.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Limits Enter calls nested through callbacks, for instance a StateEntered handler that calls
    /// Play. Eight may be active at once; a ninth is logged and dropped.
    /// </summary>
    private const int MaxNestedEntries = 8;

    private AnimatorController? m_Controller;

    /// <summary>Speed of every state's clip (times the state's own speed).</summary>
    public float speed = 1f;

    // Runtime state: a copy starts from the controller's defaults.
    [NonCloned] private Dictionary<string, int>? m_Params;
    [NonCloned] private AnimatorState? m_State;
    /// <summary>
    /// Clip seconds with the speeds included. It is not wrapped for loops, so exit times can look
    /// past the first round; Apply does the wrapping.
    /// </summary>
    [NonCloned] private float m_Time;
    [NonCloned] private int m_EntryDepth;
    [NonCloned] private readonly List<Binding> m_Bindings = new();

    /// <summary>
    /// One resolved curve or sprite track. Either Curve is set, or Track together with Sprite; an
    /// Alpha curve also has exactly one of Color and Alpha.
    /// </summary>
    private struct Binding
    {
        public Transform Target;
        public AnimationCurveBinding? Curve;
        public IHasColor? Color;
        public IHasAlpha? Alpha;
        public SpriteTrack? Track;
        public ISpriteHolder? Sprite;
    }

    /// <summary>Raised after the animator entered a state (with the state's name).</summary>
    public event Action<Animator, string>? StateEntered;

    /// <summary>Raised when the animator leaves a state (with the state's name).</summary>
    public event Action<Animator, string>? StateExited;

    public AnimatorController? runtimeAnimatorController
    {
        get => m_Controller;
        set
        {
            if (ReferenceEquals(value, m_Controller)) return;
            m_Controller = value;
            m_Params = null;
            // The old state is dropped without exit callbacks, and its bindings go with it. If the
            // animator is disabled, OnEnable enters the new default state later.
            m_State = null;
            m_Bindings.Clear();
            if (isActiveAndEnabled) EnterDefault();
        }
    }

    // ---- parameters ----

    public void SetInteger(string name, int value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var p = Params;
        // An unknown name is logged but still stored, so GetInteger returns it afterwards while
        // HasParameter stays false.
        if (m_Controller != null && !m_Controller.parameters.ContainsKey(name))
            EngineRuntime.Current?.Log.Warning($"Animator on '{this.name}': no parameter '{name}'");
        p[name] = value;
    }

    /// <summary>The parameter's value; 0 for a name the controller does not have.</summary>
    public int GetInteger(string name) => Params.TryGetValue(name, out var v) ? v : 0;

    public bool HasParameter(string name) => m_Controller?.parameters.ContainsKey(name) ?? false;

    private Dictionary<string, int> Params
    {
        get
        {
            if (m_Params != null) return m_Params;
            // Copied from the controller's defaults on first use, so writes here do not reach
            // other animators. Parameters added to the controller after that are not picked up.
            m_Params = new Dictionary<string, int>(StringComparer.Ordinal);
            if (m_Controller != null)
                foreach (var kv in m_Controller.parameters) m_Params[kv.Key] = kv.Value;
            return m_Params;
        }
    }

    // ---- state ----

    public string? currentStateName => m_State?.name;

    public AnimatorState? currentState => m_State;

    public bool IsInState(string name) => m_State != null && m_State.name == name;

    /// <summary>Seconds of the current clip played (times the speeds), 1 = one length; keeps growing while a loop repeats.</summary>
    public float normalizedTime
    {
        get
        {
            float len = currentClipLength;
            // A state without a clip, or with one of length 0, counts as fully played (1), so
            // waiting for its end does not hang. A 2 second clip at m_Time 5 gives 2.5.
            return len > 0f ? m_Time / len : m_State != null ? 1f : 0f;
        }
    }

    public float currentClipLength => m_State?.clip?.length ?? 0f;

    /// <summary>Enters a state at once (leaving the current one, even when it is the same state).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = m_Controller?.FindState(stateName);
        // Also the case without a controller. The current state keeps running.
        if (s == null)
        {
            EngineRuntime.Current?.Log.Warning($"Animator on '{name}': no state '{stateName}'");
            return;
        }
        Enter(s, normalizedTime);
    }

    // ---- life cycle ----

    protected override void OnEnable() => EnterDefault();

    protected override void OnDisable()
    {
        // No exit callbacks are raised here. m_Params is kept, so re-enabling starts in the
        // default state with the last parameter values.
        m_State = null;
        m_Bindings.Clear();
    }

    protected override void Update() => Step(gameObject.Runtime.TimeState.deltaTime);

    /// <summary>Advances the current state by <paramref name="dt"/>, takes at most one transition and applies the clip.</summary>
    internal void Step(float dt)
    {
        if (m_Controller == null || m_State == null) return;
        // Time advances before the transitions are tested, so they see this frame's progress. With
        // dt 0.02, speed 2 and state speed 0.5, 0.02 seconds are added.
        m_Time += dt * speed * m_State.speed;
        // Enter has already applied the new clip at its start; time left over from the old state
        // is not carried on.
        if (TryTransition()) return;
        Apply();
    }

    private void EnterDefault()
    {
        if (m_Controller == null) return;
        var s = m_Controller.FindState(m_Controller.defaultState);
        // Without any states, or with a default name that matches none, nothing is entered and
        // nothing is logged.
        if (s != null) Enter(s, 0f);
    }

    private bool TryTransition()
    {
        var state = m_State!;
        float nt = normalizedTime;
        foreach (var t in m_Controller!.anyStateTransitions)
        {
            // Without this check, a condition that stays true would restart its own destination
            // every frame.
            if (!t.canTransitionToSelf && t.destination == state.name) continue;
            // When the destination is missing, Go returns false and the search goes on with the
            // next transition.
            if (t.Holds(this, nt) && Go(t.destination)) return true;
        }
        foreach (var t in state.transitions)
            if (t.Holds(this, nt) && Go(t.destination)) return true;
        return false;
    }

    private bool Go(string destination)
    {
        var s = m_Controller!.FindState(destination);
        if (s == null)
        {
            gameObject.Runtime.Log.Warning($"Animator on '{name}': transition to missing state '{destination}'");
            return false;
        }
        Enter(s, 0f);
        return true;
    }

    private void Enter(AnimatorState next, float normalizedTime)
    {
        if (m_EntryDepth >= MaxNestedEntries)
        {
            gameObject.Runtime.Log.Warning($"Animator on '{name}': state callbacks keep changing the state; '{next.name}' not entered");
            return;
        }
        m_EntryDepth++;
        try
        {
            var prev = m_State;
            if (prev != null)
            {
                // Exit callbacks run while m_State is still the old state. If one calls Play, that
                // nested entry completes first, and then this one still installs its own state.
                Guard(() => prev.RaiseExited(this), "state exit");
                Guard(() => StateExited?.Invoke(this, prev.name), "StateExited");
            }
            m_State = next;
            // The start is a fraction of the clip: 0.5 of a 2 second clip is 1 second. The state
            // and time must be set and the bindings resolved before Apply, which reads all three.
            m_Time = normalizedTime * (next.clip?.length ?? 0f);
            Resolve(next.clip);
            Apply();
            // Raised after Apply, so handlers find the new state's first pose already in place.
            Guard(() => next.RaiseEntered(this), "state enter");
            Guard(() => StateEntered?.Invoke(this, next.name), "StateEntered");
        }
        finally
        {
            m_EntryDepth--;
        }
    }

    private void Guard(Action call, string what)
    {
        // An exception is logged and the entry carries on, so a failing handler cannot leave the
        // state half changed. Subscribers to the same event after the one that threw are not
        // called.
        try { call(); }
        catch (Exception e) { gameObject.Runtime.Log.Exception($"Animator {what} on '{name}'", e); }
    }

    // ---- clip application ----

    private void Resolve(AnimationClip? clip)
    {
        m_Bindings.Clear();
        if (clip == null) return;
        foreach (var c in clip.curves)
        {
            var target = Find(c.path);
            // A path that matches nothing is skipped silently. Objects added or renamed later are
            // not picked up until a state is entered again.
            if (target == null) continue;
            var b = new Binding { Target = target, Curve = c };
            if (c.property == AnimatedProperty.Alpha)
            {
                // A colour component wins; a separate alpha component is sought only if there is
                // none. With neither, the curve is dropped.
                b.Color = First<IHasColor>(target);
                if (b.Color == null) b.Alpha = First<IHasAlpha>(target);
                if (b.Color == null && b.Alpha == null) continue;
            }
            m_Bindings.Add(b);
        }
        foreach (var t in clip.spriteTracks)
        {
            var target = Find(t.path);
            var holder = target == null ? null : First<ISpriteHolder>(target);
            if (holder == null) continue;
            m_Bindings.Add(new Binding { Target = target!, Track = t, Sprite = holder });
        }
    }

    /// <summary>
    /// The empty path is handled here because Transform.Find returns null for it.
    /// </summary>
    private Transform? Find(string path) => path.Length == 0 ? transform : transform.Find(path);

    private static T? First<T>(Transform t) where T : class
    {
        foreach (var c in t.gameObject.Components)
            if (c is T x && !c.IsDestroyed) return x;
        return null;
    }

    private void Apply()
    {
        var clip = m_State?.clip;
        if (clip == null || m_Bindings.Count == 0) return;
        float len = clip.length;
        // For length 2 and m_Time 5, a looping clip is sampled at 1 and any other clip at its end,
        // 2.
        float t = len <= 0f ? 0f : clip.loop ? Mathf.Repeat(m_Time, len) : Math.Clamp(m_Time, 0f, len);
        // Goes by index and rereads Count, as a foreach would throw if a setter led to a state
        // change that rebuilt the list.
        for (int i = 0; i < m_Bindings.Count; i++)
        {
            var b = m_Bindings[i];
            // The target may have been destroyed since the state was entered.
            if (b.Target.IsDestroyed) continue;
            if (b.Track != null)
            {
                var sp = b.Track.SpriteAt(t);
                // Assigned only when the frame changes, so the setter does not run every update.
                if (!ReferenceEquals(b.Sprite!.sprite, sp)) b.Sprite.sprite = sp;
                continue;
            }
            var curve = b.Curve!;
            float v = curve.curve.Evaluate(t);
            var tr = b.Target;
            switch (curve.property)
            {
                // Writes one axis and keeps the other two as they stand, so that separate curves
                // can drive them.
                case AnimatedProperty.LocalPositionX: { var p = tr.localPosition; p.X = v; tr.localPosition = p; break; }
                case AnimatedProperty.LocalPositionY: { var p = tr.localPosition; p.Y = v; tr.localPosition = p; break; }
                case AnimatedProperty.LocalPositionZ: { var p = tr.localPosition; p.Z = v; tr.localPosition = p; break; }
                case AnimatedProperty.LocalScaleX: { var s = tr.localScale; s.X = v; tr.localScale = s; break; }
                case AnimatedProperty.LocalScaleY: { var s = tr.localScale; s.Y = v; tr.localScale = s; break; }
                case AnimatedProperty.LocalScaleZ: { var s = tr.localScale; s.Z = v; tr.localScale = s; break; }
                case AnimatedProperty.RotationZ:
                {
                    // X and Y are read back from the quaternion, so only the z angle is replaced.
                    var e = tr.localEulerAngles;
                    tr.localEulerAngles = new System.Numerics.Vector3(e.X, e.Y, v);
                    break;
                }
                case AnimatedProperty.Alpha:
                {
                    if (b.Color is { } c)
                    {
                        var col = c.color;
                        if (col.a != v) c.color = col.WithAlpha(v);
                    }
                    else if (b.Alpha!.alpha != v) b.Alpha.alpha = v;
                    break;
                }
            }
        }
    }
}
