using System.Text;
using Zolvane.SoundGen;

// Synthesises the game's sounds into data/Resources/Sounds/. Usage: dotnet run --project tools/Zolvane.SoundGen [--out DIR]
var outDir = Arg("--out") ?? Path.Combine(RepoRoot.Find(), "data", "Resources", "Sounds");
long total = 0;
var list = new StringBuilder();
foreach (var (name, what, wet, make) in Effects.All())
{
    var dry = make().Normalised(0.8f);
    var tail = Reverb.Apply(dry, wet, 0.6, Synth.Rate);
    total += Save(name, Fade(Normalise(Trim(tail), 0.8f)), what);
}
foreach (var (name, what, make) in Effects.Loops())
{
    var dry = make();
    total += Save(name, Normalise(Reverb.ApplyLooped(dry.Buffer, 0.15f, Synth.Rate), 0.8f), what);
}
foreach (var (name, what, make) in Music.All()) total += Save(name, make(), what);
Console.Write(list.ToString());
Console.WriteLine($"total {total / 1024} KiB in {outDir}");
return 0;

long Save(string name, float[] samples, string what)
{
    list.Append(CultureInvariant($"{name}.wav  {samples.Length / (double)Synth.Rate:0.00} s  {what}\n"));
    return WavWriter.Write(Path.Combine(outDir, name + ".wav"), samples, Synth.Rate);
}

static string CultureInvariant(FormattableString s) => FormattableString.Invariant(s);

static float[] Normalise(float[] x, float peak)
{
    var max = Math.Max(1e-6f, x.Max(v => Math.Abs(v)));
    return x.Select(v => v / max * peak).ToArray();
}

// Cuts the silent end of a reverb tail (below about -66 dB).
static float[] Trim(float[] x)
{
    var max = x.Max(v => Math.Abs(v));
    var end = x.Length;
    while (end > 1 && Math.Abs(x[end - 1]) < max * 0.0005f) end--;
    return x[..end];
}

// A short fade at the end so a trimmed tail never stops on a click.
static float[] Fade(float[] x)
{
    var n = Math.Min(x.Length, 441);
    for (var i = 0; i < n; i++) x[x.Length - 1 - i] *= i / (float)n;
    return x;
}

string? Arg(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
