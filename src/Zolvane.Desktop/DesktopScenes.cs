using Zolvane.Desktop.Demo;
using Zolvane.Engine;
using Zolvane.Scenes;

namespace Zolvane.Desktop;

/// <summary>The scenes the desktop app can start in, by name; the first is the default.</summary>
public static class DesktopScenes
{
    /// <summary>The real start-up: the boot scene, which loads the game scene of the stored language.</summary>
    public const string Default = GameScene.BootSceneName;

    /// <summary>The engine demo.</summary>
    public const string Demo = "demo";

    /// <summary>The puzzle board; opens the level given by --level.</summary>
    public const string Board = BoardScene.SceneName;

    private static readonly (string Name, Action<Scene> Build)[] s_Scenes =
    {
        (Default, GameScene.BuildBoot),
        (Demo, DemoScene.Build),
        (Board, scene => { StockBoardProps(); BoardScene.Build(scene, RequestedLevel()); }),
        (Gallery.GalleryScene.Name, Gallery.GalleryScene.Build),
        (PopupTemplates.SceneName, PopupTemplates.BuildScene),
        (ServerLinkScene.Name, ServerLinkScene.Build),
        (LevelScreensScene.Name, LevelScreensScene.Build),
        (ScriptReelScene.Name, ScriptReelScene.Build),
    };

    public static IEnumerable<string> Names => s_Scenes.Select(s => s.Name);

    public static bool Has(string name) => s_Scenes.Any(s => s.Name == name);

    /// <summary>The level of the command line's --level, or null.</summary>
    private static int? RequestedLevel() => DesktopOptions.Parse(Environment.GetCommandLineArgs().Skip(1).ToArray()).Level;

    /// <summary>Props the board scene starts with: with no game server behind it, nothing else fills the player's table.</summary>
    public const int DeveloperPropStock = 3;

    private static void StockBoardProps()
    {
        foreach (var name in Zolvane.Board.GameCtrl_XXL.FunctionPropNames)
            Zolvane.ServerLink.LocalUser.m_PropDic.TryAdd(name, new Zolvane.ServerLink.Prop { m_Name = name, m_Num = DeveloperPropStock });
    }

    public static void Register(EngineRuntime runtime)
    {
        GameScene.Register(runtime);
        foreach (var (name, build) in s_Scenes) runtime.Scenes.Register(name, build);
    }
}
