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

// The real start builds a scene of a few hundred pictures: they decode on worker threads while the window opens
// (the hand-over drops what the scene did not take).
if (scene == DesktopScenes.Default && Zolvane.Board.BoardFiles.FindDataFolder() is { } artData)
    PicturePrefetch.Start(Path.Combine(artData, "art"), Math.Clamp(Environment.ProcessorCount / 2, 1, 4));

// The start-up talks to a game server: the one given, or the local one started here. Both the address (for the
// local server a socket that listens at once) and the server itself are made on worker threads while the window
// opens; the first scene waits for the address only, and builds while the server starts: a request made before
// the server is up waits for it.
DesktopServer? server = null;
// The local server draws its prizes from the same fixed seed in a steps run or with --seed, so a run replays the same.
int? serverSeed = options.Seed ?? (steps != null ? StepsSeed : null);
Task<DesktopServer.Reservation>? addressing = null;
Task<DesktopServer>? serverStart = null;
if (scene == DesktopScenes.Default || options.Server != null)
{
    var reserving = Task.Run(() => DesktopServer.Reserve(options.Server));
    addressing = reserving;
    serverStart = Task.Run(async () => await DesktopServer.StartAsync(await reserving, options.Host.DataDirectory, serverSeed));
}
bool StartFailed(Exception e) =>
    e is IOException or DirectoryNotFoundException or InvalidOperationException or UnauthorizedAccessException or System.Data.Common.DbException;
void AwaitAddress()
{
    if (addressing == null) return;
    try { addressing.GetAwaiter().GetResult(); }
    catch (Exception e) when (StartFailed(e)) { } // said by AwaitServer
    addressing = null;
}
void AwaitServer()
{
    if (serverStart == null) return;
    try { server = serverStart.GetAwaiter().GetResult(); }
    catch (Exception e) when (StartFailed(e))
    {
        Console.Error.WriteLine($"The local game server did not start ({e.Message}); the start-up goes on with the local files");
        DesktopServer.Withdraw();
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
        AwaitAddress();
        // Taken on the main thread once started: a start that failed is undone for the requests of this runtime.
        serverStart?.ContinueWith(_ => runtime.MainThread.Post(AwaitServer), TaskScheduler.Default);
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
