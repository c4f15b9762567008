/*
 * Checks ParMove, which pulls live particles towards a target, and ParticleEvents, which hides its
 * object once the system stops. StillSystem supplies particles with no motion of their own, so any
 * change of position comes from the component under test. Particles are made by explicit Emit
 * calls and read back through Live.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Presentation;

namespace Zolvane.Tests.Widgets;

public sealed class WidgetsParticleTests : IDisposable
{
    private readonly WidgetsScene m_S = new();

    public void Dispose() => m_S.Dispose();

    /// <summary>A stopped world-space system whose particles stand still where they are born, at the object.</summary>
    private static ParticleSystem StillSystem(GameObject go, ParticleSystemSimulationSpace space = ParticleSystemSimulationSpace.World)
    {
        bool wasActive = go.activeSelf;
        // Adding the system to an inactive object lets the settings below apply before it wakes;
        // the earlier active state is put back at the end.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.loop = true;
        ps.main.startSpeed = 0f;
        // Long enough that no particle dies during the ParMove tests.
        ps.main.startLifetime = 100f;
        ps.main.maxParticles = 8;
        ps.main.simulationSpace = space;
        // No automatic emission, so a test knows exactly how many particles exist.
        ps.emission.rateOverTime = 0f;
        ps.shape.shapeType = ParticleSystemShapeType.Point;
        go.SetActive(wasActive);
        return ps;
    }

    private static Particle[] Live(ParticleSystem ps)
    {
        var buf = new Particle[ps.main.maxParticles];
        // GetParticles fills the buffer and returns the live count, so the slice drops the unused
        // tail.
        return buf[..ps.GetParticles(buf)];
    }

    [Fact]
    public void ParMoveDrawsParticlesToTheTargetAtFiveUnitsASecondWithoutOvershoot()
    {
        var go = new GameObject("Trail");
        var ps = StillSystem(go);
        var mover = go.AddComponent<ParMove>();
        Assert.Equal(5f, mover.speed);
        // The mover's buffer matches the system's maxParticles of 8.
        Assert.Equal(8, mover.arrPar.Length);

        mover.Play(new Vector3(10, 0, 0));
        Assert.True(ps.isPlaying);
        ps.Emit(3);
        m_S.Host.RunFor(1f);
        Assert.All(Live(ps), p => Assert.Equal(5f, p.position.X, 0.05f));

        m_S.Host.RunFor(2f);
        // Three seconds at 5 units a second would reach 15, so resting at exactly 10 shows that
        // the step is clamped at the target.
        Assert.All(Live(ps), p => Assert.Equal(new Vector3(10, 0, 0), p.position));
        Assert.Equal(3, mover.arrCount);
    }

    [Fact]
    public void ParMovePlayingOnlyRetargetsAndTheParticlesTurnOnTheNextFrame()
    {
        var go = new GameObject("Trail");
        var ps = StillSystem(go);
        var mover = go.AddComponent<ParMove>();
        mover.Play(new Vector3(10, 0, 0));
        ps.Emit(1);
        m_S.Host.RunFor(0.4f);
        float x = Live(ps)[0].position.X;

        // The new target is straight above the particle, so X has to hold while Y gains 5 × 0.02 =
        // 0.1 in one frame.
        mover.Play(new Vector3(x, 10, 0));
        Assert.True(ps.isPlaying);
        m_S.Host.Step();
        var p = Live(ps)[0].position;
        Assert.Equal(x, p.X, 0.0001f);
        Assert.Equal(0.1f, p.Y, 0.0001f);
    }

    [Fact]
    public void ParMoveLeavesAStoppedSystemAloneAndAimsAtTheWorldPointFromALocalSystem()
    {
        var go = new GameObject("Trail");
        // In a local system particle positions are relative to the object, so the world target 101
        // seen from 100 becomes 1.
        go.transform.position = new Vector3(100, 0, 0);
        var ps = StillSystem(go, ParticleSystemSimulationSpace.Local);
        var mover = go.AddComponent<ParMove>();
        mover.targetPos = new Vector3(101, 0, 0);
        ps.Emit(1); // emitted while stopped: not moved
        m_S.Host.RunFor(0.5f);
        Assert.Equal(Vector3.Zero, Live(ps)[0].position);

        // Without an argument, Play aims at the targetPos set earlier.
        mover.Play();
        m_S.Host.RunFor(1f);
        Assert.Equal(new Vector3(1, 0, 0), Live(ps)[0].position); // one unit to the right of the system
    }

    [Fact]
    public void ParticleEventsPlaysOnceAndHidesItsObjectWhenTheSystemStops()
    {
        var go = new GameObject("Burst");
        var ps = StillSystem(go);
        ps.main.startLifetime = 0.3f;
        ps.main.duration = 0.2f;
        go.AddComponent<ParticleEvents>();
        m_S.Host.Step();
        // StillSystem set loop to true, so this shows that the component turned it off; a looping
        // system would not stop by itself.
        Assert.False(ps.main.loop);
        Assert.Equal(ParticleSystemStopAction.Callback, ps.main.stopAction);

        ps.Play();
        ps.Emit(2);
        m_S.Host.RunFor(0.1f);
        Assert.True(go.activeSelf);
        // The duration of 0.2 and the lifetime of 0.3 are both well past by now, so the system has
        // stopped and its callback has run.
        m_S.Host.RunFor(1f);
        Assert.False(go.activeSelf);
    }
}
