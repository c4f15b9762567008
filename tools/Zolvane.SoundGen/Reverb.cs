namespace Zolvane.SoundGen;

/// <summary>A small Schroeder reverb (four combs, two all-passes), mixed with the dry signal.</summary>
internal static class Reverb
{
    private static readonly int[] CombDelays = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassDelays = [556, 341];

    /// <summary>Returns dry + wet; the tail lengthens the sound by <paramref name="tailSeconds"/>.</summary>
    public static float[] Apply(float[] dry, float wet, double tailSeconds, int rate, float feedback = 0.78f)
    {
        var n = dry.Length + (int)(tailSeconds * rate);
        var input = new float[n];
        Array.Copy(dry, input, dry.Length);
        var w = Process(input, rate, feedback);
        var output = new float[n];
        for (var i = 0; i < n; i++) output[i] = input[i] + wet * w[i];
        return output;
    }

    /// <summary>
    /// Reverb for a loop: the loop is run through three times and the last pass kept, so the tail of
    /// the end sounds over the start and the join has no seam.
    /// </summary>
    public static float[] ApplyLooped(float[] loop, float wet, int rate, float feedback = 0.8f)
    {
        var n = loop.Length;
        var input = new float[n * 3];
        for (var k = 0; k < 3; k++) Array.Copy(loop, 0, input, k * n, n);
        var w = Process(input, rate, feedback);
        var output = new float[n];
        for (var i = 0; i < n; i++) output[i] = loop[i] + wet * w[2 * n + i];
        return output;
    }

    private static float[] Process(float[] x, int rate, float feedback)
    {
        var scale = rate / 44100.0;
        var sum = new float[x.Length];
        foreach (var d0 in CombDelays)
        {
            var d = Math.Max(1, (int)(d0 * scale));
            var buf = new float[d]; var idx = 0; float lp = 0;
            for (var i = 0; i < x.Length; i++)
            {
                var y = buf[idx];
                lp = y * 0.7f + lp * 0.3f;
                buf[idx] = x[i] + lp * feedback;
                idx = (idx + 1) % d;
                sum[i] += y * 0.25f;
            }
        }
        foreach (var d0 in AllPassDelays)
        {
            var d = Math.Max(1, (int)(d0 * scale));
            var buf = new float[d]; var idx = 0;
            for (var i = 0; i < sum.Length; i++)
            {
                var b = buf[idx];
                var y = -sum[i] + b;
                buf[idx] = sum[i] + b * 0.5f;
                idx = (idx + 1) % d;
                sum[i] = y;
            }
        }
        return sum;
    }
}
