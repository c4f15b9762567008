namespace Zolvane.Engine;

/// <summary>A key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes going in and out.</summary>
public struct Keyframe
{
    public float time;
    public float value;

    /// <summary>Slope arriving at the key (value per second); infinite makes the segment before it a step.</summary>
    public float inTangent;

    /// <summary>Slope leaving the key; infinite holds the key's value until the next key.</summary>
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
