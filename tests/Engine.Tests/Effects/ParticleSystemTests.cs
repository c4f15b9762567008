/*
 * Checks emission, particle lifetimes, play and stop states, shapes, cloning and drawing of
 * ParticleSystem. The System helper configures each system on an inactive object and then
 * activates it, which starts it unless playOnAwake is off. Steps of 0.05 s then emit and move
 * particles; a new particle is neither moved nor aged in the step that emits it, so after n steps
 * a particle from a burst at time 0 is (n - 1) × 0.05 s old. Tests read the results through
 * particleCount, GetParticles or the quads that Draw collects.
 */
using System.Numerics;

namespace Zolvane.Engine.Tests.Effects;

[Collection(AllocationCollection.Name)]
public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// Seconds per step, giving the host 20 frames a second. Step counts in the tests are multiples
    /// of this.
    /// </summary>
    private const float Frame = 0.05f;

    private readonly EngineHost m_Host = new(frameRate: 1f / Frame);

    public void Dispose() => m_Host.Dispose();

    /// <summary>A system configured while its object is inactive, then activated (which plays it unless told not to).</summary>
    private static ParticleSystem System(Action<ParticleSystem> setup, string name = "Effect", Transform? parent = null)
    {
        var go = new GameObject(name);
        // Kept inactive until setup has run, because activation may play the system at once and
        // would do so with the wrong settings.
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        // A fixed seed makes each run repeatable, and with rate and speed at 0 a system emits and
        // moves nothing a test did not ask for. These lines come before setup so that it can
        // override them.
        ps.randomSeed = 1;
        ps.emission.rateOverTime = 0;
        ps.main.startSpeed = 0;
        ps.shape.enabled = false; // from the origin, upwards
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    private static RenderContext Draw(params ParticleSystem[] systems)
    {
        // With 100 pixels a unit and no shift, a quad's pixel position is its world position times
        // 100.
        var ctx = new RenderContext { ScreenSize = new Vector2(1000, 1000), WorldToScreen = Matrix4x4.CreateScale(100f) };
        foreach (var s in systems) s.Emit(ctx);
        return ctx;
    }

    [Fact]
    public void BurstsEmitTheirCountsAtTheirTimes()
    {
        var ps = System(p =>
        {
            p.main.duration = 2f;
            p.emission.SetBursts(new ParticleBurst(0f, 12), new ParticleBurst(0.5f, 8));
        });

        m_Host.Step(); // the first step covers 0 to 0.05 s
        Assert.Equal(12, ps.particleCount);
        m_Host.Step(8); // to 0.45 s
        Assert.Equal(12, ps.particleCount);
        // The count is read at 0.45 s and 0.55 s, on either side of the second burst, so rounding
        // of the summed time at exactly 0.5 s cannot change the result.
        m_Host.Step(2); // to 0.55 s
        Assert.Equal(20, ps.particleCount);
    }

    [Fact]
    public void ALoopingSystemRepeatsItsBurstsEveryCycle()
    {
        var ps = System(p =>
        {
            p.main.duration = 1f;
            p.main.startLifetime = 100f;
            p.emission.SetBursts(new ParticleBurst(0f, 5));
        });

        m_Host.RunFor(2.5f);

        // In 2.5 s the one-second cycle starts at 0, 1 and 2 s, so the burst fires three times: 3
        // × 5 = 15. The lifetime of 100 s keeps all of them alive to be counted.
        Assert.Equal(15, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void RateOverTimeEmitsSteadilyAndMaxParticlesCaps()
    {
        var steady = System(p => { p.emission.rateOverTime = 30f; p.main.startLifetime = 100f; });
        // Asks for 50 particles at once with room for 20; those above the limit are not emitted.
        var capped = System(p => { p.emission.SetBursts(new ParticleBurst(0f, 50)); p.main.maxParticles = 20; });

        m_Host.RunFor(1f);

        // One second at 30 a second is 30 particles, but the fractions added up per step may fall
        // just short of the last one.
        Assert.InRange(steady.particleCount, 29, 30);
        Assert.Equal(20, capped.particleCount);
    }

    [Fact]
    public void ParticlesExpireAndANonLoopingSystemThenStopsWithItsCallback()
    {
        int stopped = 0;
        var ps = System(p =>
        {
            p.main.loop = false;
            p.main.duration = 0.2f;
            // Lies between two step ages, 0.50 and 0.55 s, so the particles expire in a definite
            // step whatever the rounding.
            p.main.startLifetime = 0.52f;
            p.main.stopAction = ParticleSystemStopAction.Callback;
            p.emission.SetBursts(new ParticleBurst(0f, 4));
            p.OnStopped += s => { stopped++; Assert.Same(p, s); };
        });

        m_Host.Step(11); // emitted in the first step, then 0.5 s old: the cycle is over, the particles still live
        Assert.Equal(4, ps.particleCount);
        // Emission ends with the 0.2 s cycle, but isPlaying stays true until the last particle is
        // gone, and only then is OnStopped raised.
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Assert.Equal(0, stopped);

        m_Host.Step(); // 0.55 s old: gone
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
        Assert.Equal(1, stopped);

        // Further steps on a stopped system must not raise the callback again.
        m_Host.Step(10);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void TheDisableStopActionDeactivatesTheObject()
    {
        var ps = System(p =>
        {
            p.main.loop = false;
            p.main.duration = 0.1f;
            p.main.startLifetime = 0.1f;
            p.main.stopAction = ParticleSystemStopAction.Disable;
            p.emission.SetBursts(new ParticleBurst(0f, 1));
        });

        // Leaves enough time for the 0.1 s cycle and the 0.1 s particle life, since the stop
        // action waits for both.
        m_Host.RunFor(0.3f);

        Assert.False(ps.gameObject.activeSelf);
    }

    [Fact]
    public void StopLetsParticlesRunOutAndStopAndClearEndsAtOnce()
    {
        // After the emitting step, six more make the particles 0.30 s old and a seventh 0.35 s, so
        // a lifetime of 0.32 s ends in the seventh.
        var a = System(p => { p.main.startLifetime = 0.32f; p.emission.SetBursts(new ParticleBurst(0f, 3)); });
        var b = System(p => { p.main.startLifetime = 0.32f; p.emission.SetBursts(new ParticleBurst(0f, 3)); });
        m_Host.Step();

        a.Stop();
        b.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);

        // After a plain Stop the first system is neither playing nor stopped while its particles
        // run out. This differs from a cycle that ends by itself, where isPlaying stays true until
        // then.
        Assert.Equal((false, false, 3), (a.isPlaying, a.isStopped, a.particleCount));
        Assert.Equal((false, true, 0), (b.isPlaying, b.isStopped, b.particleCount));
        m_Host.Step(6);
        Assert.Equal(3, a.particleCount);
        m_Host.Step();
        Assert.True(a.isStopped);
        Assert.Equal(0, a.particleCount);
    }

    [Fact]
    public void PlayAndStopReachChildSystemsUnlessToldOtherwise()
    {
        // With playOnAwake off, activation starts neither system, so whatever plays later was
        // started by the calls below.
        var parent = System(p => p.main.playOnAwake = false, "Parent");
        var child = System(p => p.main.playOnAwake = false, "Child", parent.transform);

        parent.Play(withChildren: false);
        Assert.False(child.isPlaying);
        // The parent is already playing at this point, and the call must still pass on to the
        // child.
        parent.Play();
        Assert.True(child.isPlaying);
        parent.Stop();
        // The child has no live particles to wait for, so it is stopped at once.
        Assert.True(child.isStopped);
    }

    [Fact]
    public void PlayOnAwakeRestartsOnEveryActivationAndDeactivationClears()
    {
        var ps = System(p => p.emission.SetBursts(new ParticleBurst(0f, 2)));
        m_Host.Step();
        Assert.Equal(2, ps.particleCount);

        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
        // Activation starts again from time 0, so the burst at 0 fires once more. The count is 2
        // and not 4 because deactivation cleared the earlier particles.
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        m_Host.Step();
        Assert.Equal(2, ps.particleCount);
    }

    [Fact]
    public void GetAndSetParticlesRoundTripAndWrittenPositionsAreUsed()
    {
        var ps = System(p =>
        {
            p.main.startLifetime = 10f;
            p.main.startSpeed = 1f;
            p.emission.SetBursts(new ParticleBurst(0f, 3));
        });
        m_Host.Step();
        // A buffer of maxParticles entries has room for every live particle; the return value
        // tells how many of them were filled.
        var buffer = new Particle[ps.main.maxParticles];

        int n = ps.GetParticles(buffer);
        Assert.Equal(3, n);
        // With the shape disabled the velocity points straight up, at the start speed of 1.
        Assert.All(buffer[..n], p => Assert.True(Vector3.Distance(new Vector3(0, 1, 0), p.velocity) < 1e-5f));
        for (int i = 0; i < n; i++) buffer[i].position = new Vector3(i, 5, 0);
        ps.SetParticles(buffer, n);

        var again = new Particle[n];
        ps.GetParticles(again);
        Assert.Equal([0f, 1f, 2f], again.Select(p => p.position.X));
        m_Host.Step(); // moves on from where it was put: 0.05 s at 1 unit/s upwards
        ps.GetParticles(again);
        Assert.All(again, p => Assert.Equal(5.05f, p.position.Y, 4));

        var quads = Draw(ps).DrawList.Vertices;
        Assert.Equal(12, quads.Length);
        // Each particle takes four vertices, so the third begins at index 8. Vertices 8 and 10 are
        // opposite corners, and their midpoint is the centre: (2, 5.05) × 100 = (200, 505).
        var centre = (quads[8].Position + quads[10].Position) / 2; // third particle's centre, ×100
        Assert.Equal(200f, centre.X, 2);
        Assert.Equal(505f, centre.Y, 2);
    }

    [Fact]
    public void SetParticlesCanDropAndExpireParticles()
    {
        var ps = System(p => { p.main.startLifetime = 10f; p.emission.SetBursts(new ParticleBurst(0f, 4)); });
        m_Host.Step();
        var buffer = new Particle[4];
        ps.GetParticles(buffer);

        // Two ways to lose a particle: the count of 3 drops the fourth at once, while the one with
        // no lifetime left is still counted until the next step removes it.
        buffer[1].remainingLifetime = 0f;
        ps.SetParticles(buffer, 3);
        Assert.Equal(3, ps.particleCount);
        m_Host.Step();
        Assert.Equal(2, ps.particleCount);
    }

    [Fact]
    public void GravityPullsAndLocalParticlesFollowTheirObjectWhileWorldOnesStay()
    {
        var local = System(p => { p.main.startLifetime = 10f; p.main.gravityModifier = 1f; p.emission.SetBursts(new ParticleBurst(0f, 1)); });
        var world = System(p =>
        {
            p.main.startLifetime = 10f;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.emission.SetBursts(new ParticleBurst(0f, 1));
        });
        m_Host.Step(11); // one step to emit, ten of 0.05 s to fall

        var one = new Particle[1];
        local.GetParticles(one);
        // Ten steps of 0.05 s under full gravity, from rest, give -9.81 × 0.5 = -4.905.
        Assert.Equal(-9.81f * 0.5f, one[0].velocity.Y, 3);

        // Both objects move after emission and no step follows, so the difference in the quads
        // comes from drawing alone.
        local.transform.position = new Vector3(3, 0, 0);
        world.transform.position = new Vector3(3, 0, 0);
        var localQuad = Draw(local).DrawList.Vertices;
        var worldQuad = Draw(world).DrawList.Vertices;
        // The left edge lies half a unit, 50 pixels, left of the particle's centre. The local
        // particle is carried along by the object's 3 units, to 300 - 50 = 250; the world one
        // stays at -50.
        Assert.Equal(300f + 0f - 50f, localQuad[0].Position.X, 2);
        Assert.Equal(-50f, worldQuad[0].Position.X, 2);
    }

    [Fact]
    public void ColourAndSizeOverLifetimeShapeTheQuads()
    {
        var ps = System(p =>
        {
            // Chosen so that the twelve steps after emission, 0.6 s, are exactly half the life,
            // where gradient and curve are both at their midpoint.
            p.main.startLifetime = 1.2f;
            p.main.startSize = 2f;
            p.main.startColor = new Color(1, 1, 1, 1);
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = ColorGradient.FromTo(Color.white, new Color(1, 0, 0, 0));
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            p.emission.SetBursts(new ParticleBurst(0f, 1));
        });
        var tex = new Texture2D(2, 2);
        ps.texture = tex;
        m_Host.Step(13); // emitted, then 0.6 s old: half its life

        var ctx = Draw(ps);
        var v = ctx.DrawList.Vertices;

        Assert.Equal(100f, v[2].Position.X - v[0].Position.X, 1); // 2 × 0.5 units × 100 px
        var c = v[0].Color;
        Assert.Equal(255, c.r);
        // Halfway from opaque white to transparent red these channels are 127.5, so either
        // neighbour is accepted, while red is 255 at both ends.
        Assert.All(new[] { c.g, c.b, c.a }, x => Assert.InRange(x, 127, 128));
        Assert.Same(tex, Assert.Single(ctx.DrawList.Commands).Texture);
    }

    [Fact]
    public void ShapesPlaceAndAimNewParticles()
    {
        // Only the shape type differs between the three systems. With 200 particles from a fixed
        // seed, the checks that some particle goes a given way have plenty to choose from.
        ParticleSystem Make(ParticleSystemShapeType type) => System(p =>
        {
            p.main.startSpeed = 1f;
            p.main.startLifetime = 10f;
            p.shape.enabled = true;
            p.shape.shapeType = type;
            p.shape.radius = 0.5f;
            p.shape.angle = 30f;
            p.shape.direction = 0f; // cone along +x
            p.emission.SetBursts(new ParticleBurst(0f, 200));
        });
        var point = Make(ParticleSystemShapeType.Point);
        var circle = Make(ParticleSystemShapeType.Circle);
        var cone = Make(ParticleSystemShapeType.Cone);
        m_Host.Step();
        var buf = new Particle[200];

        point.GetParticles(buf);
        // After a single step the particles are still where they were placed, so the positions
        // below show the shape itself. Moving at speed 1 would have shifted them by 0.05 units.
        Assert.All(buf, p => Assert.Equal(Vector3.Zero, p.position));
        // A point sends particles all round: some go left and some up, although the angle of 30
        // and the direction along +x are set here too.
        Assert.Contains(buf, p => p.velocity.X < -0.9f);
        Assert.Contains(buf, p => p.velocity.Y > 0.9f);

        circle.GetParticles(buf);
        Assert.All(buf, p =>
        {
            Assert.InRange(p.position.Length(), 0f, 0.5f + 1e-5f);
            Assert.True(Vector3.Dot(Vector3.Normalize(p.position), p.velocity) > 0.999f); // outwards from the centre
        });

        cone.GetParticles(buf);
        Assert.All(buf, p =>
        {
            float deg = MathF.Atan2(p.velocity.Y, p.velocity.X) * 180f / MathF.PI;
            Assert.InRange(deg, -30.001f, 30.001f);
            Assert.Equal(0f, p.position.X, 5); // on the base, across the axis
            Assert.InRange(p.position.Y, -0.5f, 0.5f);
        });
        // The steepest particle in the cone has a Y velocity of sin 30° = 0.5, so passing 0.4 on
        // both sides shows that the spread is used almost to its edges.
        Assert.Contains(buf, p => p.velocity.Y > 0.4f);
        Assert.Contains(buf, p => p.velocity.Y < -0.4f);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        ParticleSystem Make() => System(p =>
        {
            // Replaces the seed set by System. Both systems run side by side on one host, so they
            // can match only if neither draws from the other's random numbers.
            p.randomSeed = 42;
            p.main.startSpeed = new ParticleRange(1f, 3f);
            p.main.startLifetime = new ParticleRange(1f, 2f);
            p.shape.enabled = true;
            p.shape.shapeType = ParticleSystemShapeType.Circle;
            p.emission.SetBursts(new ParticleBurst(0f, 10));
        });
        var a = Make();
        var b = Make();
        m_Host.Step(3);

        var pa = new Particle[10];
        var pb = new Particle[10];
        a.GetParticles(pa);
        b.GetParticles(pb);

        Assert.Equal(pa, pb);
        // Guards against an empty success: the arrays would also match if every particle came out
        // the same.
        Assert.True(pa.Select(p => p.velocity).Distinct().Count() > 1);
        Assert.All(pa, p => Assert.InRange(p.velocity.Length(), 1f, 3f));
    }

    [Fact]
    public void AClonePlaysOnItsOwnWithItsOwnModules()
    {
        var template = System(p =>
        {
            p.main.startLifetime = 10f;
            p.emission.SetBursts(new ParticleBurst(0f, 3));
        });
        m_Host.Step();

        var copy = EngineObject.Instantiate(template);
        // Writes into the array in place, so if the clone shared it with the template, the
        // template's count would change from 3 to 7.
        copy.emission.bursts[0] = new ParticleBurst(0f, 7);
        copy.main.maxParticles = 5;
        m_Host.Step();

        Assert.Equal(3, template.emission.bursts[0].count);
        Assert.Equal(1000, template.main.maxParticles);
        // The copy plays its own burst of 7 on the next step, held to its own limit of 5; the
        // template keeps the default limit of 1000.
        Assert.Equal(5, copy.particleCount);
        Assert.True(copy.isPlaying);
    }

    [Fact]
    public void ARunningSystemAllocatesNothingPerFrame()
    {
        var ps = System(p =>
        {
            p.main.startLifetime = 0.5f;
            p.main.maxParticles = 200;
            p.main.gravityModifier = 0.5f;
            p.emission.rateOverTime = 100f;
            p.shape.enabled = true;
            p.shape.shapeType = ParticleSystemShapeType.Circle;
            p.colorOverLifetime.enabled = true;
            p.sizeOverLifetime.enabled = true;
        });
        var ctx = new RenderContext { WorldToScreen = Matrix4x4.CreateScale(100f) };
        // Warm up past one particle lifetime, so the live count (and every buffer) has reached its steady size.
        for (int i = 0; i < 90; i++) { ps.Simulate(Frame); ctx.DrawList.Clear(); ps.Emit(ctx); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Simulate and Emit are called directly, so that only the system's own work is counted.
        // Clearing the list between frames keeps the vertices from piling up and forcing it to
        // grow.
        for (int i = 0; i < 100; i++) { ps.Simulate(Frame); ctx.DrawList.Clear(); ps.Emit(ctx); }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // At 100 particles a second, each living 0.5 s, about 50 are alive at a time. The range
        // allows for rounding and shows that the loop really had particles to process, well below
        // the limit of 200.
        Assert.InRange(ps.particleCount, 40, 60);
    }

    [Fact]
    public void AnEnabledSystemIsARenderSourceInItsLayer()
    {
        var ps = System(p => { p.sortingLayerName = "Default"; p.sortingOrder = 5; });
        var src = (IRenderSource)ps;

        Assert.Contains(src, m_Host.Runtime.Rendering.Sources);
        Assert.Equal((0, 5, false), (src.SortingLayerValue, src.SortingOrder, src.IsOverlay));
        // Disabling the component is enough to remove it from the sources, even though its object
        // stays active.
        ps.enabled = false;
        Assert.DoesNotContain(src, m_Host.Runtime.Rendering.Sources);
    }
}
