namespace Zolvane.SoundGen;

/// <summary>
/// A mono sample buffer with additive voices: tones with pitch glides and envelopes, filtered noise.
/// With <see cref="Circular"/> set, writes past the end wrap to the start (for seamless loops).
/// </summary>
internal sealed class Synth(int length, int rate = Synth.Rate)
{
    public const int Rate = 22050;

    public float[] Buffer { get; } = new float[length];
    public int SampleRate { get; } = rate;
    public bool Circular { get; init; }

    public static Synth ForSeconds(double seconds) => new((int)Math.Round(seconds * Rate));

    public int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    private void Add(int i, float v)
    {
        if (Circular) Buffer[((i % Buffer.Length) + Buffer.Length) % Buffer.Length] += v;
        else if (i >= 0 && i < Buffer.Length) Buffer[i] += v;
    }

    /// <summary>Attack-decay envelope: linear rise over <paramref name="attack"/>, exponential fall to silence.</summary>
    public static float Env(double t, double dur, double attack, double decayRate)
    {
        if (t < 0 || t > dur) return 0;
        var a = attack > 0 && t < attack ? t / attack : 1.0;
        var d = Math.Exp(-decayRate * Math.Max(0, t - attack));
        var release = Math.Min(1.0, (dur - t) / 0.01);
        return (float)(a * d * release);
    }

    public static double Osc(Wave w, double phase)
    {
        var p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * p),
            Wave.Triangle => 1 - 4 * Math.Abs(p - 0.5),
            Wave.Square => p < 0.5 ? 0.7 : -0.7,
            _ => 2 * p - 1,
        };
    }

    /// <summary>A tone gliding exponentially from f0 to f1, with partials (multiple, gain) on top.</summary>
    public void Tone(double start, double dur, double f0, double f1, float gain, Wave wave = Wave.Sine,
        double attack = 0.005, double decay = 6, (double Mult, float Gain)[]? partials = null, double vibrato = 0)
    {
        var s0 = Samples(start); var n = Samples(dur);
        double phase = 0; var ph = new double[partials?.Length ?? 0];
        for (var k = 0; k < n; k++)
        {
            var t = (double)k / SampleRate;
            var f = f0 * Math.Pow(f1 / f0, t / dur);
            if (vibrato > 0) f *= 1 + 0.006 * Math.Sin(2 * Math.PI * vibrato * t);
            phase += f / SampleRate;
            var v = Osc(wave, phase);
            if (partials != null)
                for (var j = 0; j < partials.Length; j++)
                {
                    ph[j] += f * partials[j].Mult / SampleRate;
                    v += partials[j].Gain * Math.Sin(2 * Math.PI * ph[j]);
                }
            Add(s0 + k, (float)(v * gain * Env(t, dur, attack, decay)));
        }
    }

    /// <summary>Noise through a one-pole low-pass (cutoff glides c0 to c1 Hz) and optional high-pass.</summary>
    public void Noise(double start, double dur, float gain, Rng rng, double c0 = 8000, double c1 = 8000,
        double attack = 0.002, double decay = 10, double highPass = 0)
    {
        var s0 = Samples(start); var n = Samples(dur);
        double lp = 0, hpState = 0, prev = 0;
        for (var k = 0; k < n; k++)
        {
            var t = (double)k / SampleRate;
            var cut = c0 * Math.Pow(c1 / c0, t / dur);
            var a = 1 - Math.Exp(-2 * Math.PI * cut / SampleRate);
            lp += a * (rng.Signed() - lp);
            var v = lp;
            if (highPass > 0)
            {
                var rc = 1.0 / (2 * Math.PI * highPass); var dt = 1.0 / SampleRate; var alpha = rc / (rc + dt);
                hpState = alpha * (hpState + lp - prev); prev = lp; v = hpState;
            }
            Add(s0 + k, (float)(v * gain * Env(t, dur, attack, decay)));
        }
    }

    /// <summary>A soft mallet note (marimba-like).</summary>
    public void Mallet(double start, double freq, float gain, double dur = 0.6) =>
        Tone(start, dur, freq, freq, gain, Wave.Sine, 0.002, 7, [(4.0, 0.25f), (10.0, 0.06f)]);

    /// <summary>A bell ping (coins, sparkles).</summary>
    public void Bell(double start, double freq, float gain, double dur = 0.8) =>
        Tone(start, dur, freq, freq, gain, Wave.Sine, 0.001, 5, [(2.76, 0.35f), (5.4, 0.15f), (8.93, 0.06f)]);

    /// <summary>A steel-pan-like note.</summary>
    public void Pan(double start, double freq, float gain, double dur = 0.5) =>
        Tone(start, dur, freq, freq, gain, Wave.Sine, 0.003, 5, [(2.0, 0.35f), (3.0, 0.12f), (4.2, 0.05f)]);

    public void Kick(double start, float gain) => Tone(start, 0.3, 140, 45, gain, Wave.Sine, 0.001, 12);

    public void Hat(double start, float gain, Rng rng, double dur = 0.06) => Noise(start, dur, gain, rng, 9000, 9000, 0.001, 60, 5000);

    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/>, removing any DC offset first.</summary>
    public float[] Normalised(float peak = 0.85f)
    {
        var mean = Buffer.Average();
        var max = 1e-6f;
        for (var i = 0; i < Buffer.Length; i++) { Buffer[i] -= mean; max = Math.Max(max, Math.Abs(Buffer[i])); }
        var g = peak / max;
        return Buffer.Select(v => v * g).ToArray();
    }
}
