using Zolvane.Desktop.Demo;
using Zolvane.Engine;

namespace Zolvane.Desktop;

/// <summary>The scenes the desktop app can start in, by name; the first is the default.</summary>
public static class DesktopScenes
{
    public const string Default = "demo";

    private static readonly (string Name, Action<Scene> Build)[] s_Scenes =
    {
        (Default, DemoScene.Build),
    };

    public static IEnumerable<string> Names => s_Scenes.Select(s => s.Name);

    public static bool Has(string name) => s_Scenes.Any(s => s.Name == name);

    public static void Register(EngineRuntime runtime)
    {
        foreach (var (name, build) in s_Scenes) runtime.Scenes.Register(name, build);
    }
}
