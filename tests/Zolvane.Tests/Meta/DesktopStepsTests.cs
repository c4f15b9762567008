using System.Diagnostics;
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Server;

namespace Zolvane.Tests.Meta;

/// <summary>The player journeys under tests/steps, played by the real desktop app (headless) against its in-process game server.</summary>
[Collection(MetaCollection.Name)]
public sealed class DesktopStepsTests
{
    private static string Repo => Path.GetDirectoryName(RepoData.Dir)!;

    /// <summary>The desktop app built beside this test, in the same configuration.</summary>
    private static string DesktopApp()
    {
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        return Path.Combine(Repo, "src", "Zolvane.Desktop", "bin", config, "net10.0", "Zolvane.Desktop.dll");
    }

    /// <summary>A new player registers; on the next start, with the same data folder, the stored guest logs in.</summary>
    [Fact]
    public async Task ANewPlayerRegistersAndComesBackAsAGuest()
    {
        using var data = new TempFolder();
        await Play("new-player.steps", data.Path);
        await Play("returning-guest.steps", data.Path);
    }

    /// <summary>A new player browses and searches the teams, founds one, goes through its boards, dissolves it and opens the revenge list.</summary>
    [Fact]
    public async Task ANewPlayerFoundsATeamAndDissolvesIt()
    {
        using var data = new TempFolder();
        await Play("team-journey.steps", data.Path);
    }

    /// <summary>A new player builds the house on an empty plot and raises it once more from the building list.</summary>
    [Fact]
    public async Task ANewPlayerBuildsAndUpgradesTheHouse()
    {
        using var data = new TempFolder();
        await Play("island-build.steps", data.Path);
    }

    /// <summary>The shop: tabs, a gem purchase, a gift pack, a money order through the store stand-in, the daily wheel.</summary>
    [Fact]
    public async Task APlayerBuysInTheShopAndSpinsTheWheel()
    {
        using var data = new TempFolder();
        await Play("shop.steps", data.Path);
    }

    /// <summary>The island's gold video pays and is counted; the wheel's spin video turns the wheel onto the server's prize.</summary>
    [Fact]
    public async Task APlayerWatchesTheGoldVideoAndSpinsTheWheelWithAVideo()
    {
        using var data = new TempFolder();
        await Play("wheel-video.steps", data.Path);
    }

    /// <summary>
    /// A new player's whole first session: registration, every step of the tutorial's course in order, the first
    /// level won and home on the island. The steps file checks the stored steps; here the server's record of the
    /// player is read back from the database the session left: the house built, level 1 won.
    /// </summary>
    [Fact]
    public async Task ANewPlayersFirstSessionGoesThroughTheTutorialAndWinsLevelOne()
    {
        using var data = new TempFolder();
        await Play("first-session.steps", data.Path);

        var settings = new JsonFileSettingsStore(Path.Combine(data.Path, "settings.json"), new EngineLog());
        // The in-process server's account key keeps the address of its usual port.
        const string key = "http://127.0.0.1:8080/brisolPlay/mobile/:userId";
        string id = settings.GetString(key, "");
        Assert.False(string.IsNullOrEmpty(id), "no account id stored under " + key);

        await using var server = await ZolvaneServer.StartAsync(new ServerOptions { Port = 0, DataFolder = Path.Combine(data.Path, "server") });
        using var http = new HttpClient();
        var user = JsonNode.Parse(await http.GetStringAsync(server.GameApiUrl + "userMall/getUserById?userId=" + id))!["data"]!;
        Assert.Equal(1, user["maxCustomsPass"]!.GetValue<int>());
        Assert.StartsWith("GUEST ", user["userName"]!.GetValue<string>(), StringComparison.Ordinal);
        var island = JsonNode.Parse(await http.GetStringAsync(server.GameApiUrl + "island/goUserIsland?userId=" + id))!;
        Assert.Contains("\"house\"", island.ToJsonString(), StringComparison.Ordinal);
    }

    /// <summary>Plays tests/steps/<paramref name="steps"/> through the built desktop app, headless, with its in-process server.</summary>
    internal static async Task Play(string steps, string dataDir, params string[] options)
    {
        string app = DesktopApp();
        Assert.True(File.Exists(app), "The desktop app is not built at " + app);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Repo,
        };
        foreach (var a in new[] { app, "--data-dir", dataDir, "--steps", Path.Combine(Repo, "tests", "steps", steps) }.Concat(options))
            start.ArgumentList.Add(a);
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        bool exited = true;
        try { await process.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            exited = false;
            process.Kill(entireProcessTree: true);
        }
        string log = await output + await errors;
        Assert.True(exited, "The app did not finish the steps within 3 minutes:\n" + Tail(log));
        Assert.True(process.ExitCode == 0, $"{steps}: exit code {process.ExitCode}:\n" + Tail(log));
        Assert.Contains("all steps passed", log, StringComparison.Ordinal);
    }

    private static string Tail(string log) => log.Length <= 4000 ? log : log[^4000..];
}
