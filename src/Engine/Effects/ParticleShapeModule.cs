namespace Zolvane.Engine;

/// <summary>
/// Where new particles start and which way they fly, in the system's XY plane: from a point in every
/// direction, from inside a circle outwards, or in a cone around an axis.
/// </summary>
public sealed class ParticleShapeModule
{
    /// <summary>Off: every particle starts at the origin and flies along the axis.</summary>
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;

    /// <summary>Circle radius, or the half-width of the cone's base.</summary>
    public float radius = 1f;

    /// <summary>Cone: the largest angle in degrees between a particle's direction and the axis.</summary>
    public float angle = 25f;

    /// <summary>Cone axis in degrees (0 = +x, 90 = +y, up).</summary>
    public float direction = 90f;

    internal ParticleShapeModule Clone() => (ParticleShapeModule)MemberwiseClone();
}
