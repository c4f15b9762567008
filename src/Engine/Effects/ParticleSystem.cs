/*
 * Runs a particle effect as a small state machine fed by Update. A frame step resizes the buffer,
 * ages and compacts the live particles, emits new ones along a cycle clock, and then decides
 * whether the system has come to rest. Live particles fill the front of one array, oldest first;
 * emission appends, ageing closes gaps, and drawing walks the same range. The public controls fan
 * out to per-system methods that change the state, and a stop waits for the last particle before
 * its stop action runs. Drawing only reads, so a paused system stays visible.
 */
using System.Numerics;

namespace Zolvane.Engine;

/// <summary>
/// Emits, moves and draws particles. Simulated in Update on the frame clock with a seedable random source;
/// live particles sit in one array sized to <see cref="ParticleMainModule.maxParticles"/>, so a steady
/// system allocates nothing. Draws each particle as a camera-space quad, sorted with the sprites.
/// </summary>
public sealed class ParticleSystem : Behaviour, IRenderSource
{
    private const float Gravity = 9.81f;
    private const string DefaultLayer = "Default";

    /// <summary>
    /// Playing covers two phases told apart by m_Emitting: emitting, and a finished one-shot cycle
    /// whose particles are still alive. Stopping is entered only by a stop request that leaves live
    /// particles behind.
    /// </summary>
    private enum State { Stopped, Playing, Stopping, Paused }

    private ParticleMainModule m_Main = new();
    private ParticleEmissionModule m_Emission = new();
    private ParticleShapeModule m_Shape = new();
    private ParticleColorOverLifetimeModule m_ColorOverLifetime = new();
    private ParticleSizeOverLifetimeModule m_SizeOverLifetime = new();
    private int m_Seed;
    private string m_SortingLayerName = DefaultLayer;

    /// <summary>A new seed from the system's random source at each wake; false repeats <see cref="randomSeed"/>.</summary>
    public bool useAutoRandomSeed = true;

    /// <summary>The particle picture; its rect is used when set, otherwise <see cref="texture"/> whole.</summary>
    public Sprite? sprite;

    /// <summary>Drawn when there is no sprite (white without either).</summary>
    public Texture2D? texture;

    public int sortingOrder;
    public BlendMode blendMode = BlendMode.Alpha;

    // Live state: a copy starts stopped and empty.
    [NonCloned] private Particle[] m_Particles = [];
    /// <summary>
    /// Indexes 0 to m_Count - 1 are live, in order of emission; slots beyond that hold stale data
    /// and must not be read.
    /// </summary>
    [NonCloned] private int m_Count;
    [NonCloned] private State m_State;
    /// <summary>
    /// Holds Playing or Stopping, since a stopped system cannot be paused; it has meaning only
    /// while the state is Paused.
    /// </summary>
    [NonCloned] private State m_StateBeforePause;
    [NonCloned] private bool m_Emitting;
    [NonCloned] private float m_Time;
    /// <summary>
    /// The fraction of a particle still owed by the steady rate. At 10 per second and 0.016 s
    /// frames it grows by 0.16 a frame, so the seventh frame reaches 1.12, emits one and keeps
    /// 0.12.
    /// </summary>
    [NonCloned] private float m_RateCarry;
    [NonCloned] private Random m_Random = new();
    [NonCloned] private bool m_Registered;

    /// <summary>Raised when the system stops and its main module's stop action is <see cref="ParticleSystemStopAction.Callback"/>.</summary>
    public event Action<ParticleSystem>? OnStopped;

    /// <summary>
    /// Hands out the live settings object, so edits take effect at the next step or draw without a
    /// call to apply them.
    /// </summary>
    public ParticleMainModule main => m_Main;
    public ParticleEmissionModule emission => m_Emission;
    public ParticleShapeModule shape => m_Shape;
    public ParticleColorOverLifetimeModule colorOverLifetime => m_ColorOverLifetime;
    public ParticleSizeOverLifetimeModule sizeOverLifetime => m_SizeOverLifetime;

    /// <summary>Seed of the random source; setting it turns the automatic seed off and restarts the sequence.</summary>
    public int randomSeed
    {
        get => m_Seed;
        set
        {
            m_Seed = value;
            useAutoRandomSeed = false;
            m_Random = new Random(value);
        }
    }

    public string sortingLayerName
    {
        get => m_SortingLayerName;
        set => m_SortingLayerName = string.IsNullOrEmpty(value) ? DefaultLayer : value;
    }

    /// <summary>Playing: emitting, or a non-looping cycle has ended and particles are still alive.</summary>
    public bool isPlaying => m_State == State.Playing;

    /// <summary>Stopped: not playing and nothing left to wait for.</summary>
    public bool isStopped => m_State == State.Stopped;

    public bool isPaused => m_State == State.Paused;

    public bool isEmitting => m_State == State.Playing && m_Emitting;

    public int particleCount => m_Count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => m_Time;

    // ---- control ----

    /// <summary>Starts (or resumes) the system, and by default the systems of its children.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlaySelf(); return; }
        foreach (var ps in GetComponentsInChildren<ParticleSystem>()) ps.PlaySelf();
    }

    /// <summary>Stops emitting; the live particles run out unless the behaviour clears them.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (!withChildren) { StopSelf(stopBehavior); return; }
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true)) ps.StopSelf(stopBehavior);
    }

    public void Pause(bool withChildren = true)
    {
        if (!withChildren) { PauseSelf(); return; }
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true)) ps.PauseSelf();
    }

    /// <summary>Removes the live particles.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { ClearSelf(); return; }
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true)) ps.ClearSelf();
    }

    /// <summary>Emits particles at once, playing or not (up to the particle limit).</summary>
    public void Emit(int count)
    {
        // The array length is the limit tested below, so a changed maximum must be applied first.
        // Particles made on a stopped system still age and die in Update, but the state stays
        // Stopped and no stop action follows.
        EnsureBuffer();
        var ctx = EmitContext();
        for (int i = 0; i < count && m_Count < m_Particles.Length; i++) EmitOne(ctx);
    }

    /// <summary>Copies the live particles into <paramref name="particles"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        int n = Math.Min(m_Count, particles.Length);
        Array.Copy(m_Particles, particles, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="particles"/>.</summary>
    public void SetParticles(Particle[] particles, int size)
    {
        ArgumentNullException.ThrowIfNull(particles);
        EnsureBuffer();
        // Bounds the count by both arrays: a size of 50 with 20 elements given copies 20, and a
        // negative size empties the system. The play state is left alone.
        int n = Math.Clamp(size, 0, Math.Min(particles.Length, m_Particles.Length));
        Array.Copy(particles, m_Particles, n);
        m_Count = n;
    }

    /// <summary>
    /// A null array is passed on with size 0 so that the overload throws its ArgumentNullException.
    /// </summary>
    public void SetParticles(Particle[] particles) => SetParticles(particles, particles?.Length ?? 0);

    private void PlaySelf()
    {
        switch (m_State)
        {
            // Also reached when a one-shot cycle has ended but particles remain: playing again has
            // no effect until the last one is gone.
            case State.Playing:
                return;
            case State.Paused:
                // Resuming keeps the cycle time, the rate carry and the random sequence. A system
                // paused while stopping goes on stopping and does not emit again.
                m_State = m_StateBeforePause;
                return;
        }
        // A fixed seed is rewound at each fresh start, so replays draw the same numbers; with the
        // automatic seed the sequence simply continues. Coming from Stopping, the live particles
        // are kept and only the cycle restarts.
        if (!useAutoRandomSeed) m_Random = new Random(m_Seed);
        m_State = State.Playing;
        m_Emitting = true;
        m_Time = 0f;
        m_RateCarry = 0f;
        EnsureBuffer();
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        // A stop request ends the pause, so the remaining particles age and run out.
        if (m_State == State.Paused) m_State = m_StateBeforePause;
        m_Emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) m_Count = 0;
        // Clearing hand-emitted particles from a system already at rest must not run the stop
        // action again.
        if (m_State == State.Stopped) return;
        // With nothing alive the stop action runs inside this call; otherwise Simulate or
        // ClearSelf completes the stop later.
        if (m_Count == 0) BecomeStopped();
        else m_State = State.Stopping;
    }

    private void PauseSelf()
    {
        if (m_State is State.Paused or State.Stopped) return;
        m_StateBeforePause = m_State;
        m_State = State.Paused;
    }

    private void ClearSelf()
    {
        m_Count = 0;
        // Only the last particles were holding the stop back, so it completes here. A playing
        // system just goes on emitting.
        if (m_State == State.Stopping) BecomeStopped();
    }

    private void BecomeStopped()
    {
        if (m_State == State.Stopped) return;
        // The state changes before the action runs, so an OnStopped handler sees a stopped system
        // and may call Play to start a new cycle. An exception from a handler is logged and goes
        // no further.
        m_State = State.Stopped;
        m_Emitting = false;
        switch (m_Main.stopAction)
        {
            case ParticleSystemStopAction.Callback:
                try { OnStopped?.Invoke(this); }
                catch (Exception e) { gameObject.Runtime.Log.Exception($"ParticleSystem.OnStopped on '{name}'", e); }
                break;
            case ParticleSystemStopAction.Disable:
                gameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(gameObject);
                break;
        }
    }

    // ---- life cycle ----

    protected override void Awake()
    {
        if (useAutoRandomSeed) m_Seed = Random.Shared.Next();
        m_Random = new Random(m_Seed);
    }

    protected override void OnEnable()
    {
        if (!m_Registered)
        {
            gameObject.Runtime.Rendering.Add(this);
            m_Registered = true;
        }
        EnsureBuffer();
        if (m_Main.playOnAwake) PlaySelf();
    }

    protected override void OnDisable()
    {
        if (m_Registered)
        {
            gameObject.Runtime.Rendering.Remove(this);
            m_Registered = false;
        }
        // Deactivation ends the effect without its stop action; the next enable starts afresh.
        m_State = State.Stopped;
        m_Emitting = false;
        m_Count = 0;
    }

    protected internal override void OnCloned(Component source)
    {
        var src = (ParticleSystem)source;
        // Gives the copy its own modules, so changing one system's settings leaves the other's
        // alone. The Clone methods also duplicate the burst list, the gradient and the curve.
        m_Main = src.m_Main.Clone();
        m_Emission = src.m_Emission.Clone();
        m_Shape = src.m_Shape.Clone();
        m_ColorOverLifetime = src.m_ColorOverLifetime.Clone();
        m_SizeOverLifetime = src.m_SizeOverLifetime.Clone();
    }

    protected override void Update()
    {
        // Only a pause freezes the particles; a stopped system is still stepped so that ones
        // emitted by hand run out.
        if (m_State == State.Paused) return;
        var ts = gameObject.Runtime.TimeState;
        Simulate(m_Main.useUnscaledTime ? ts.unscaledDeltaTime : ts.deltaTime);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    internal void Simulate(float dt)
    {
        if (dt < 0) dt = 0;
        EnsureBuffer();
        // Ageing comes before emission so that new particles are first drawn at their starting
        // point with their full lifetime, whatever the frame length.
        Age(dt);
        if (m_State == State.Playing && m_Emitting) EmitFor(dt);
        // Checked after emission because EmitFor may have just ended a one-shot cycle; if that
        // cycle left nothing alive, the system stops in this same step.
        if (m_Count == 0 && (m_State == State.Stopping || (m_State == State.Playing && !m_Emitting))) BecomeStopped();
    }

    private void Age(float dt)
    {
        if (m_Count == 0) return;
        Vector3 g = new(0f, -Gravity * m_Main.gravityModifier, 0f);
        // Local particles live in the object's rotated frame, so the world's downward pull is
        // turned into that frame to keep them falling down on screen.
        if (g.Y != 0 && m_Main.simulationSpace == ParticleSystemSimulationSpace.Local)
            g = transform.InverseTransformDirection(g);
        var ps = m_Particles;
        // Compacts in place: w never passes r, so no unread particle is overwritten and the order
        // is kept. If the second of three dies, the third moves to index 1 and the count becomes
        // 2.
        int w = 0;
        for (int r = 0; r < m_Count; r++)
        {
            var p = ps[r];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) continue;
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            ps[w++] = p;
        }
        m_Count = w;
    }

    private void EmitFor(float dt)
    {
        // The floor keeps a zero or negative duration from making a cycle that uses up no time.
        float duration = MathF.Max(m_Main.duration, 0.0001f);
        float from = m_Time;
        float to = m_Time + dt;
        var ctx = EmitContext();
        // A long frame may cross several cycles of a short looping system; each is emitted in turn.
        for (int guard = 0; guard < 64; guard++)
        {
            // With a duration of 1, a clock at 0.9 and a step of 0.3, the first pass emits 0.9 to
            // 1 and the second 0 to 0.2, leaving the clock at 0.2.
            float end = MathF.Min(to, duration);
            EmitSegment(ctx, from, end, end >= duration);
            if (to < duration)
            {
                m_Time = to;
                return;
            }
            if (!m_Main.loop)
            {
                // The state stays Playing here; Simulate stops the system once no particle is
                // left.
                m_Time = duration;
                m_Emitting = false;
                return;
            }
            to -= duration;
            from = 0f;
        }
        // Reached after 64 cycles in one step: the rest of the step is dropped, which bounds the
        // work for a tiny duration.
        m_Time = 0f;
    }

    // Emits what falls in [from, end) of a cycle; the cycle's end is included when it is reached.
    private void EmitSegment(in EmitCtx ctx, float from, float end, bool cycleEnd)
    {
        // The cycle clock still advances while emission is off, so bursts passed in that time are
        // skipped, not postponed.
        if (!m_Emission.enabled) return;
        float rate = MathF.Max(m_Emission.rateOverTime, 0f);
        if (rate > 0f)
        {
            m_RateCarry += (end - from) * rate;
            int n = (int)m_RateCarry;
            // The whole part is taken off even if the buffer is full, so particles refused at the
            // limit are lost and do not pour out later.
            m_RateCarry -= n;
            for (int i = 0; i < n && m_Count < m_Particles.Length; i++) EmitOne(ctx);
        }
        var bursts = m_Emission.bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            // The open end stops a burst on a frame boundary from firing twice: one at 0.5 waits
            // for the segment starting at 0.5. A burst exactly at the duration has no later
            // segment, hence the closed end there; one beyond it does not fire.
            bool inside = burst.time >= from && (burst.time < end || (cycleEnd && burst.time <= end));
            if (!inside) continue;
            for (int i = 0; i < burst.count && m_Count < m_Particles.Length; i++) EmitOne(ctx);
        }
    }

    /// <summary>
    /// The transform values shared by one batch of particles, read once per batch. The matrix and
    /// rotation are used only in world space.
    /// </summary>
    private readonly struct EmitCtx
    {
        public readonly bool World;
        public readonly Matrix4x4 ToWorld;
        public readonly Quaternion Rotation;

        public EmitCtx(bool world, Matrix4x4 toWorld, Quaternion rotation)
        {
            World = world;
            ToWorld = toWorld;
            Rotation = rotation;
        }
    }

    private EmitCtx EmitContext()
    {
        bool world = m_Main.simulationSpace == ParticleSystemSimulationSpace.World;
        return world ? new EmitCtx(true, transform.localToWorldMatrix, transform.rotation) : new EmitCtx(false, Matrix4x4.Identity, Quaternion.Identity);
    }

    /// <summary>
    /// Callers must have checked for a free slot. Seeded replays depend on the order of the random
    /// draws: shape, speed, lifetime, then size, where a constant range draws nothing.
    /// </summary>
    private void EmitOne(in EmitCtx ctx)
    {
        var rnd = m_Random;
        ShapePoint(rnd, out var pos, out var dir);
        float speed = m_Main.startSpeed.Evaluate(rnd);
        float life = MathF.Max(m_Main.startLifetime.Evaluate(rnd), 0f);
        var vel = dir * speed;
        if (ctx.World)
        {
            // Position takes the full matrix, scale included, while velocity is only rotated, so
            // scaling the object widens the shape without changing particle speed.
            pos = Vector3.Transform(pos, ctx.ToWorld);
            vel = Vector3.Transform(vel, ctx.Rotation);
        }
        m_Particles[m_Count++] = new Particle
        {
            position = pos,
            velocity = vel,
            remainingLifetime = life,
            startLifetime = life,
            size = m_Main.startSize.Evaluate(rnd),
            color = m_Main.startColor,
        };
    }

    /// <summary>
    /// Results are in the object's own space, and the direction has unit length so that the start
    /// speed is the true speed.
    /// </summary>
    private void ShapePoint(Random rnd, out Vector3 pos, out Vector3 dir)
    {
        var s = m_Shape;
        float axis = s.direction * Mathf.Deg2Rad;
        if (!s.enabled)
        {
            pos = Vector3.Zero;
            dir = new Vector3(MathF.Cos(axis), MathF.Sin(axis), 0f);
            return;
        }
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Point:
            {
                float a = rnd.NextSingle() * MathF.Tau;
                pos = Vector3.Zero;
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                return;
            }
            case ParticleSystemShapeType.Circle:
            {
                float a = rnd.NextSingle() * MathF.Tau;
                // The square root spreads points evenly over the area: a draw of 0.25 gives half
                // the radius, and that inner disc is a quarter of the circle. Without it they
                // would crowd the centre.
                float r = MathF.Abs(s.radius) * MathF.Sqrt(rnd.NextSingle());
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = dir * r;
                return;
            }
            default:
            {
                // The spread goes to both sides of the axis: 25 degrees around an axis of 90 gives
                // directions from 65 to 115.
                float spread = Math.Clamp(s.angle, 0f, 180f) * Mathf.Deg2Rad;
                float a = axis + (rnd.NextSingle() * 2f - 1f) * spread;
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                float across = (rnd.NextSingle() * 2f - 1f) * MathF.Abs(s.radius);
                // Moves the start along the line at right angles to the axis. For an axis of 90
                // degrees and a radius of 1, that is x from -1 to 1.
                pos = new Vector3(-MathF.Sin(axis) * across, MathF.Cos(axis) * across, 0f);
                return;
            }
        }
    }

    /// <summary>
    /// Keeps the array length equal to the particle limit, which the emit loops rely on. Shrinking
    /// keeps the front of the array, so the newest particles are dropped; an unchanged limit
    /// allocates nothing.
    /// </summary>
    private void EnsureBuffer()
    {
        int max = Math.Max(m_Main.maxParticles, 0);
        if (m_Particles.Length == max) return;
        Array.Resize(ref m_Particles, max);
        if (m_Count > max) m_Count = max;
    }

    // ---- drawing ----

    int IRenderSource.SortingLayerValue => SortingLayer.GetLayerValueFromName(m_SortingLayerName);
    int IRenderSource.SortingOrder => sortingOrder;
    bool IRenderSource.IsOverlay => false;

    /// <summary>Appends one quad a particle, oldest first, in screen pixels.</summary>
    public void Emit(RenderContext context)
    {
        if (m_Count == 0) return;
        var toScreen = m_Main.simulationSpace == ParticleSystemSimulationSpace.Local
            ? transform.localToWorldMatrix * context.WorldToScreen
            : context.WorldToScreen;
        var tex = sprite?.texture ?? texture ?? Texture2D.whiteTexture;
        // Without a sprite the whole texture is used, with v running down while y runs up, so the
        // lower corners get v = 1.
        Vector2 uvMin = sprite?.uvMin ?? new Vector2(0f, 1f);
        Vector2 uvMax = sprite?.uvMax ?? new Vector2(1f, 0f);
        bool sizeCurve = m_SizeOverLifetime.enabled;
        bool colorCurve = m_ColorOverLifetime.enabled;

        var list = context.DrawList;
        // The draw list is shared through the context, so its blend mode is put back after the
        // loop for whatever draws next.
        var oldBlend = list.Blend;
        list.Blend = blendMode;
        var ps = m_Particles;
        for (int i = 0; i < m_Count; i++)
        {
            ref readonly var p = ref ps[i];
            float age = p.normalizedAge;
            float size = p.size * (sizeCurve ? m_SizeOverLifetime.size.Evaluate(age) : 1f);
            if (size <= 0f) continue;
            Color32 c = colorCurve ? (Color)p.color * m_ColorOverLifetime.color.Evaluate(age) : p.color;
            if (c.a == 0) continue;
            float h = size * 0.5f;
            var o = p.position;
            // Corners are offset in simulation space before the transform, so quads of a local
            // system turn and scale with the object while those of a world system do not.
            var v0 = new Vertex(ToScreen(new Vector3(o.X - h, o.Y - h, o.Z), toScreen), new Vector2(uvMin.X, uvMin.Y), c);
            var v1 = new Vertex(ToScreen(new Vector3(o.X - h, o.Y + h, o.Z), toScreen), new Vector2(uvMin.X, uvMax.Y), c);
            var v2 = new Vertex(ToScreen(new Vector3(o.X + h, o.Y + h, o.Z), toScreen), new Vector2(uvMax.X, uvMax.Y), c);
            var v3 = new Vertex(ToScreen(new Vector3(o.X + h, o.Y - h, o.Z), toScreen), new Vector2(uvMax.X, uvMin.Y), c);
            list.AddQuad(tex, v0, v1, v2, v3);
        }
        list.Blend = oldBlend;
    }

    private static Vector2 ToScreen(Vector3 p, in Matrix4x4 m)
    {
        var s = Vector3.Transform(p, m);
        return new Vector2(s.X, s.Y);
    }
}
