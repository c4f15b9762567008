using System.Diagnostics;
using System.Globalization;
using Zolvane.BareWindow;
using Zolvane.Foundation;

namespace Zolvane.Bench;

/// <summary>
/// Side-by-side probes of the built executable against a bare MonoGame window (<see cref="BareGame"/>), each
/// run as a fresh process in the same session:
/// <list type="bullet">
/// <item><c>--start-probe [runs]</c>: from process start to the scripts' hand-over ("Initialize OK!!!") on a
/// first run (a new data folder: the packaged files are extracted) and on a later run (the same folder),
/// against the bare window's first presented frame. Goals: later ≤ 2×, first ≤ 2.5×. Both are first published
/// as a player gets them (Release, precompiled for this machine's runtime, see <see cref="Publish"/>): the
/// bin folder's build compiles most of its code on the fly, which a shipped game does not.</item>
/// <item><c>--memory-probe [runs]</c>: the peak working set (VmHWM) of the board scene (level 1, its first
/// <see cref="MemorySeconds"/> seconds: the level opens, the board deals and settles) against the bare window's
/// over the same time, with the resident anonymous and file-backed parts at the end. Goal: under 200 MB.</item>
/// </list>
/// Both need a display or SDL_VIDEODRIVER=offscreen (set here when nothing is set); the memory probe runs the
/// Release builds of the app and the bare window, which building this project in Release makes.
/// </summary>
internal static class StartProbe
{
    private const double MemorySeconds = 6;

    public static int Run(string mode, string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Math.Max(1, n) : 3;
        var repo = FindRepository();
        var app = Path.Combine(repo, "src", "Zolvane.Desktop", "bin", "Release", "net10.0", "Zolvane.Desktop");
        var bare = Path.Combine(repo, "bench", "Zolvane.BareWindow", "bin", "Release", "net10.0", "Zolvane.BareWindow");
        if (mode == "--start-probe")
        {
            var published = Path.Combine(AppContext.BaseDirectory, "published");
            app = Publish(Path.Combine(repo, "src", "Zolvane.Desktop", "Zolvane.Desktop.csproj"), Path.Combine(published, "app"), "Zolvane.Desktop");
            bare = Publish(Path.Combine(repo, "bench", "Zolvane.BareWindow", "Zolvane.BareWindow.csproj"), Path.Combine(published, "bare"), "Zolvane.BareWindow");
            if (app.Length == 0 || bare.Length == 0) return 2;
        }
        foreach (var exe in new[] { app, bare })
            if (!File.Exists(exe)) { Console.Error.WriteLine($"{exe} is missing: build it with -c Release"); return 2; }
        return mode == "--start-probe" ? Start(app, bare, runs) : Memory(app, bare, runs);
    }

    /// <summary>
    /// Publishes <paramref name="project"/> into <paramref name="folder"/> as it ships: Release, for this machine's
    /// runtime, framework-dependent and precompiled (ReadyToRun). Returns the executable, or "" when it failed.
    /// </summary>
    private static string Publish(string project, string folder, string name)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier,
            "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", folder, "--nologo", "-v", "q" })
            info.ArgumentList.Add(a);
        Console.WriteLine($"publishing {name} (Release, ReadyToRun) to {folder}");
        using var p = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return Path.Combine(folder, name);
        Console.Error.WriteLine($"publishing {project} failed ({p.ExitCode}):\n{output}{errors.Result}");
        return "";
    }

    private static int Start(string app, string bare, int runs)
    {
        Console.WriteLine("run  bare window  app first run  ratio  app later run  ratio");
        for (int r = 1; r <= runs; r++)
        {
            var data = Path.Combine(Path.GetTempPath(), "zolvane-start-" + Guid.NewGuid().ToString("N"));
            try
            {
                double bareSeconds = TimeTo(bare, new[] { "1" }, BareGame.FirstFrameLine);
                double first = TimeTo(app, new[] { "--data-dir", data }, GameManager.InitializeOkLog);
                double later = TimeTo(app, new[] { "--data-dir", data }, GameManager.InitializeOkLog);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{r,3}  {bareSeconds,9:F3} s  {first,11:F3} s  {first / bareSeconds,4:F2}×  {later,11:F3} s  {later / bareSeconds,4:F2}×"));
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        return 0;
    }

    private static int Memory(string app, string bare, int runs)
    {
        Console.WriteLine("run  bare window: peak (anon + file)    board scene: peak (anon + file)");
        for (int r = 1; r <= runs; r++)
        {
            var data = Path.Combine(Path.GetTempPath(), "zolvane-memory-" + Guid.NewGuid().ToString("N"));
            try
            {
                Directory.CreateDirectory(data);
                var b = PeakOf(bare, new[] { int.MaxValue.ToString(CultureInfo.InvariantCulture) });
                var a = PeakOf(app, new[] { "--data-dir", data, "--level", "1" });
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{r,3}  {Mb(b.Peak),8:F1} MB ({Mb(b.Anon):F0} + {Mb(b.File):F0})     {Mb(a.Peak),8:F1} MB ({Mb(a.Anon):F0} + {Mb(a.File):F0})"));
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        return 0;
    }

    private static double Mb(long bytes) => bytes / 1048576.0;

    private static ProcessStartInfo StartInfo(string exe, string[] args)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            info.Environment["SDL_VIDEODRIVER"] = "offscreen";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"))) info.Environment["ALSOFT_DRIVERS"] = "null";
        return info;
    }

    /// <summary>Seconds from starting <paramref name="exe"/> to a line of its output containing <paramref name="marker"/>; the process is then ended.</summary>
    private static double TimeTo(string exe, string[] args, string marker)
    {
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(StartInfo(exe, args)) ?? throw new InvalidOperationException($"{exe} did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double seconds = double.NaN;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (!line.Contains(marker, StringComparison.Ordinal)) continue;
            seconds = clock.Elapsed.TotalSeconds;
            break;
        }
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        if (double.IsNaN(seconds)) throw new InvalidOperationException($"{Path.GetFileName(exe)} ended without writing \"{marker}\"");
        return seconds;
    }

    /// <summary>The peak resident set (VmHWM) of <paramref name="exe"/> over its first seconds, and its resident anonymous and file-backed memory then; the process is then ended.</summary>
    private static (long Peak, long Anon, long File) PeakOf(string exe, string[] args)
    {
        using var p = Process.Start(StartInfo(exe, args)) ?? throw new InvalidOperationException($"{exe} did not start");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        (long Peak, long Anon, long File) last = default;
        var status = $"/proc/{p.Id}/status";
        while (clock.Elapsed.TotalSeconds < MemorySeconds && !p.WaitForExit(50))
        {
            try
            {
                long Field(string[] lines, string name) =>
                    long.Parse(lines.First(l => l.StartsWith(name, StringComparison.Ordinal))[name.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
                var lines = File.ReadAllLines(status);
                last = (Field(lines, "VmHWM:"), Field(lines, "RssAnon:"), Field(lines, "RssFile:"));
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or FormatException) { } // gone between the wait and the read
        }
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return last;
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zolvane.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Zolvane.slnx not found above " + AppContext.BaseDirectory);
    }
}
