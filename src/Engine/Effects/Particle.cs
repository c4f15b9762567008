using System.Numerics;

namespace Zolvane.Engine;

/// <summary>
/// One live particle as <see cref="ParticleSystem.GetParticles"/> reads and <see cref="ParticleSystem.SetParticles"/>
/// writes it. Position and velocity are in the system's simulation space; size and colour are the particle's
/// own, before the over-lifetime modules scale them.
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;

    /// <summary>Seconds left; a particle at 0 or below is removed at the next step.</summary>
    public float remainingLifetime;
    public float startLifetime;
    public float size;
    public Color32 color;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float normalizedAge =>
        startLifetime > 0 ? Mathf.Clamp01(1f - remainingLifetime / startLifetime) : 1f;
}
