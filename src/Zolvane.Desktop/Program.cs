using Zolvane.Desktop;
using Zolvane.Engine;
using Zolvane.Engine.MonoGame;

// A steps run without --seed deals from this seed, so a steps file replays the same game.
const int StepsSeed = 12345;

var options = DesktopOptions.Parse(args);
if (options.Error != null)
{
    Console.Error.WriteLine(options.Error);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    Console.WriteLine("Scenes: " + string.Join(", ", DesktopScenes.Names));
    return 0;
}
string scene = options.Scene ?? DesktopScenes.Default;
if (!DesktopScenes.Has(scene))
{
    Console.Error.WriteLine($"Unknown scene '{scene}'; scenes: {string.Join(", ", DesktopScenes.Names)}");
    return 2;
}

string[]? steps = null;
if (options.Steps != null)
{
    steps = StepDriver.ReadFile(options.Steps, out var stepsError);
    if (steps == null)
    {
        Console.Error.WriteLine(stepsError);
        return 2;
    }
}

// A data folder that cannot take files is said on the console at once; the start-up screen names it too.
if (options.Host.DataDirectory != null && Zolvane.Foundation.DataFolderCheck.Check(options.Host.DataDirectory) is { } dataFault)
    Console.Error.WriteLine(dataFault.Message + "; settings, downloads and progress are not kept");

// The start-up talks to a game server: the one given, or the local one started here. It starts while the
// window opens; the first scene waits for it (on the main thread, so the window stays there).
DesktopServer? server = null;
// The local server draws its prizes from the same fixed seed in a steps run or with --seed, so a run replays the same.
int? serverSeed = options.Seed ?? (steps != null ? StepsSeed : null);
var serverStart = scene == DesktopScenes.Default || options.Server != null
    ? Task.Run(() => DesktopServer.StartAsync(options.Server, options.Host.DataDirectory, serverSeed))
    : null;
void AwaitServer()
{
    if (serverStart == null) return;
    try { server = serverStart.GetAwaiter().GetResult(); }
    catch (Exception e) when (e is IOException or DirectoryNotFoundException or InvalidOperationException or UnauthorizedAccessException
        or System.Data.Common.DbException)
    {
        Console.Error.WriteLine($"The local game server did not start ({e.Message}); the start-up goes on with the local files");
    }
    serverStart = null;
}
try
{
    DesktopGame? window = null;
    StepDriver? driver = null;
    using var game = new DesktopGame(options.Host, runtime =>
    {
        // A played game deals anew each start; a steps run keeps a fixed seed (or --seed N) so it replays the same.
        int seed = steps != null && options.Seed == null ? StepsSeed : options.SeedAt(DateTime.UtcNow);
        runtime.Random.Reseed(seed);
        runtime.Log.Info("random seed " + seed.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Leading setting steps take effect before the first scene builds.
        if (steps != null)
        {
            driver = new StepDriver(runtime, options.Steps!, steps, (file, done) => window!.RequestScreenshot(file, done));
            driver.Start();
        }
        SortingLayers.Setup();
        DesktopScenes.Register(runtime);
        AwaitServer();
        runtime.Scenes.LoadNow(scene);
        if (Zolvane.Foundation.DeveloperAids.Enabled) _ = DevelopEngine.FPSCalc.Instance;
    });
    window = game;
    game.Run();
    if (driver == null) return game.ExitCode;
    if (!driver.Finished) Console.Error.WriteLine($"{options.Steps}: the game closed before the steps were done");
    return driver.Finished ? driver.ExitCode : 1;
}
finally
{
    AwaitServer(); // a window that failed to open still stops the server it started
    server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
