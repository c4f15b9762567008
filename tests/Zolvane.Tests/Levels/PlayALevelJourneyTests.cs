/*
 * Plays one scripted level through the built desktop app as a child process and judges the run
 * from outside. The test finds the app's DLL, starts it without a window or sound on a throwaway
 * data folder, and collects both output streams while it waits. The run passes when the process
 * ends in time, returns exit code 0 and prints its success line.
 */
using System.Diagnostics;
using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Levels;

/// <summary>The play-a-level journey (tests/steps/play-a-level.steps) played by the real desktop app, headless, against its in-process game server.</summary>
[Collection(MetaCollection.Name)]
public sealed class PlayALevelJourneyTests
{
    /// <summary>The board's deal is fixed, so that the journey plays the same every run.</summary>
    public const int Seed = 11;

    private static string Repo => Path.GetDirectoryName(RepoData.Dir)!;

    [Fact]
    public async Task FromTheLevelMapThroughTheBoardToTheResultPanelAndBack()
    {
        // The app is taken from the configuration this test was built in, so a Release test run
        // needs a Release build of the app.
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        string app = Path.Combine(Repo, "src", "Zolvane.Desktop", "bin", config, "net10.0", "Zolvane.Desktop.dll");
        Assert.True(File.Exists(app), "The desktop app is not built at " + app);
        using var data = new TempFolder();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Repo,
        };
        foreach (var a in new[] { app, "--data-dir", data.Path, "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--steps", Path.Combine(Repo, "tests", "steps", "play-a-level.steps") })
            start.ArgumentList.Add(a);
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(start)!;
        // Both reads start before the wait, because a child whose output pipe fills up would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        bool exited = true;
        try { await process.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            exited = false;
            // Killing the whole tree also closes the pipes, which lets the two reads below
            // complete.
            process.Kill(entireProcessTree: true);
        }
        string log = await output + await errors;
        // A log of 5000 characters loses its first 1000; error output comes last, so it is kept
        // first.
        string tail = log.Length <= 4000 ? log : log[^4000..];
        Assert.True(exited, "The app did not finish the journey within 3 minutes:\n" + tail);
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n" + tail);
        Assert.Contains("all steps passed", log, StringComparison.Ordinal);
    }
}
