namespace Zolvane.Engine;

/// <summary>Tints each particle by a gradient over its normalised age (multiplied with its own colour).</summary>
public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    public ColorGradient color = ColorGradient.FromTo(Color.white, Color.white);

    internal ParticleColorOverLifetimeModule Clone()
    {
        var c = (ParticleColorOverLifetimeModule)MemberwiseClone();
        c.color = color.Clone();
        return c;
    }
}
