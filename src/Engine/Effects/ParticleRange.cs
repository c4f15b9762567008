namespace Zolvane.Engine;

/// <summary>A value that is either a constant or drawn uniformly between two bounds for each particle.</summary>
public struct ParticleRange
{
    public float min;
    public float max;

    public ParticleRange(float constant) { min = constant; max = constant; }

    public ParticleRange(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator ParticleRange(float constant) => new(constant);

    public readonly bool isConstant => min == max;

    public readonly float Evaluate(Random random) => min == max ? min : min + (max - min) * random.NextSingle();

    public override readonly string ToString() =>
        isConstant ? min.ToString(System.Globalization.CultureInfo.InvariantCulture)
                   : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{min}..{max}");
}
