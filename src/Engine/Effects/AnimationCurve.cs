namespace Zolvane.Engine;

/// <summary>
/// A float over time through keys with Hermite segments (a key's tangents give the slopes). Before the first
/// key and after the last the end values hold.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] m_Keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        m_Keys = Sorted(keys ?? []);
    }

    /// <summary>A copy of the keys in time order; setting replaces them.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])m_Keys.Clone();
        set => m_Keys = Sorted(value ?? []);
    }

    public int length => m_Keys.Length;

    public Keyframe this[int index] => m_Keys[index];

    /// <summary>Time of the last key (0 without keys).</summary>
    public float endTime => m_Keys.Length == 0 ? 0f : m_Keys[^1].time;

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void AddKey(Keyframe key)
    {
        var list = new Keyframe[m_Keys.Length + 1];
        m_Keys.CopyTo(list, 0);
        list[^1] = key;
        m_Keys = Sorted(list);
    }

    public float Evaluate(float time)
    {
        var k = m_Keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;

        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;

        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float m0 = a.outTangent * dt, m1 = b.inTangent * dt;
        return (2 * s3 - 3 * s2 + 1) * a.value + (s3 - 2 * s2 + s) * m0 + (-2 * s3 + 3 * s2) * b.value + (s3 - s2) * m1;
    }

    public AnimationCurve Clone() => new() { m_Keys = (Keyframe[])m_Keys.Clone() };

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => Through((t0, v0), (t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) => Through((t0, value), (t1, value));

    /// <summary>From (t0, v0) to (t1, v1) starting and ending with zero slope.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Straight segments through the points.</summary>
    public static AnimationCurve Through(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new Keyframe(points[i].time, points[i].value);
        keys = Sorted(keys);
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0) keys[i].inTangent = Slope(keys[i - 1], keys[i]);
            if (i < keys.Length - 1) keys[i].outTangent = Slope(keys[i], keys[i + 1]);
        }
        return new AnimationCurve { m_Keys = keys };
    }

    /// <summary>Each point's value held until the next point.</summary>
    public static AnimationCurve Steps(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
            keys[i] = new Keyframe(points[i].time, points[i].value, float.PositiveInfinity, float.PositiveInfinity);
        return new AnimationCurve(keys);
    }

    private static float Slope(in Keyframe a, in Keyframe b) => b.time > a.time ? (b.value - a.value) / (b.time - a.time) : 0f;

    // OrderBy is stable: keys at the same time keep their order.
    private static Keyframe[] Sorted(Keyframe[] keys) => keys.OrderBy(static k => k.time).ToArray();
}
