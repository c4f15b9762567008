using Zolvane.Desktop;
using Zolvane.Engine;
using Zolvane.Engine.MonoGame;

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

// The start-up talks to a game server: the one given, or the local one started here. It starts while the
// window opens; the first scene waits for it (on the main thread, so the window stays there).
DesktopServer? server = null;
var serverStart = scene == DesktopScenes.Default || options.Server != null ? Task.Run(() => DesktopServer.StartAsync(options.Server)) : null;
void AwaitServer()
{
    if (serverStart == null) return;
    try { server = serverStart.GetAwaiter().GetResult(); }
    catch (Exception e) when (e is IOException or DirectoryNotFoundException or InvalidOperationException)
    {
        Console.Error.WriteLine($"The local game server did not start ({e.Message}); the start-up goes on with the local files");
    }
    serverStart = null;
}
try
{
    using var game = new DesktopGame(options.Host, runtime =>
    {
        SortingLayers.Setup();
        DesktopScenes.Register(runtime);
        AwaitServer();
        runtime.Scenes.LoadNow(scene);
        if (Zolvane.Foundation.DeveloperAids.Enabled) _ = DevelopEngine.FPSCalc.Instance;
    });
    game.Run();
    return game.ExitCode;
}
finally
{
    AwaitServer(); // a window that failed to open still stops the server it started
    server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
