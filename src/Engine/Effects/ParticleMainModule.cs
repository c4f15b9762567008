namespace Zolvane.Engine;

/// <summary>The main settings of a particle system: timing, the start values of new particles, gravity and limits.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public bool loop = true;
    public ParticleRange startLifetime = 5f;

    /// <summary>Units per second along the shape's direction.</summary>
    public ParticleRange startSpeed = 5f;
    public ParticleRange startSize = 1f;
    public Color startColor = Color.white;

    /// <summary>Scale of the world's gravity (9.81 units/s² downwards).</summary>
    public float gravityModifier;
    public int maxParticles = 1000;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public bool playOnAwake = true;
    public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;

    /// <summary>Simulate on the unscaled clock (ignores the time scale).</summary>
    public bool useUnscaledTime;

    internal ParticleMainModule Clone() => (ParticleMainModule)MemberwiseClone();
}
