namespace Zolvane.Engine;

/// <summary>Colours along 0..1 through keys, blended linearly; the end keys hold outside them.</summary>
public sealed class ColorGradient
{
    private GradientKey[] m_Keys;

    public ColorGradient(params GradientKey[] keys) => m_Keys = Sorted(keys ?? []);

    /// <summary>From one colour to another.</summary>
    public static ColorGradient FromTo(Color from, Color to) => new(new GradientKey(0f, from), new GradientKey(1f, to));

    public GradientKey[] keys
    {
        get => (GradientKey[])m_Keys.Clone();
        set => m_Keys = Sorted(value ?? []);
    }

    public Color Evaluate(float time)
    {
        var k = m_Keys;
        if (k.Length == 0) return Color.white;
        if (time <= k[0].time) return k[0].color;
        if (time >= k[^1].time) return k[^1].color;
        int i = 1;
        while (k[i].time < time) i++;
        var a = k[i - 1];
        var b = k[i];
        float span = b.time - a.time;
        return span <= 0 ? b.color : Color.Lerp(a.color, b.color, (time - a.time) / span);
    }

    public ColorGradient Clone() => new() { m_Keys = (GradientKey[])m_Keys.Clone() };

    // OrderBy is stable: keys at the same time keep their order.
    private static GradientKey[] Sorted(GradientKey[] keys) => keys.OrderBy(static k => k.time).ToArray();
}
