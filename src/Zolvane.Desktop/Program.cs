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

using var game = new DesktopGame(options.Host, runtime =>
{
    SortingLayers.Setup();
    DesktopScenes.Register(runtime);
    runtime.Scenes.LoadNow(scene);
});
game.Run();
return game.ExitCode;
