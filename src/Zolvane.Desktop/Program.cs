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

// The start-up talks to a game server: the one given, or the local one started here. Kept synchronous so
// the window stays on the main thread.
DesktopServer? server = null;
if (scene == DesktopScenes.Default || options.Server != null)
{
    try { server = DesktopServer.StartAsync(options.Server, options.Host.DataDirectory).GetAwaiter().GetResult(); }
    catch (Exception e) when (e is IOException or DirectoryNotFoundException or InvalidOperationException or UnauthorizedAccessException
        or System.Data.Common.DbException)
    {
        Console.Error.WriteLine($"The local game server did not start ({e.Message}); the start-up goes on with the local files");
    }
}
try
{
    using var game = new DesktopGame(options.Host, runtime =>
    {
        SortingLayers.Setup();
        DesktopScenes.Register(runtime);
        runtime.Scenes.LoadNow(scene);
        if (Zolvane.Foundation.DeveloperAids.Enabled) _ = DevelopEngine.FPSCalc.Instance;
    });
    game.Run();
    return game.ExitCode;
}
finally
{
    server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
