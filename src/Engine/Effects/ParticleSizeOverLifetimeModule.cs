namespace Zolvane.Engine;

/// <summary>Scales each particle's size by a curve over its normalised age (0..1).</summary>
public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    public AnimationCurve size = AnimationCurve.Constant(0f, 1f, 1f);

    internal ParticleSizeOverLifetimeModule Clone()
    {
        var c = (ParticleSizeOverLifetimeModule)MemberwiseClone();
        c.size = size.Clone();
        return c;
    }
}
