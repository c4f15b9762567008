using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.SlotsSocial;
using static Zolvane.Scenes.UiKit;

namespace Zolvane.Scenes;

/// <summary>
/// A developer scene: the script-driven reel run by the shipped script "Logic/ScriptReel" through the script
/// host, turning, stopping on the script's next symbol and turning again. Nothing in the game opens it.
/// </summary>
public static class ScriptReelScene
{
    public const string Name = "reel";

    private static readonly Color Sea = new(0.09f, 0.36f, 0.6f, 1f);

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = Sea;
        camera.orthographicSize = 8f;
        var canvas = GameScene.CreateCanvas();
        var parts = BuildScreen(canvas.transform);

        var host = new GameObject(AppFacade.HostObjectName);
        AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua);
        var runner = host.AddComponent<ScriptReelRunner>();
        runner.reel = parts.Reel;
        runner.holder = parts.Holder;
        runner.loadBundles = true;
    }

    /// <summary>The title, the reel and the status line under <paramref name="canvas"/>.</summary>
    public static ScriptReelTemplates.Parts BuildScreen(Transform canvas)
    {
        var back = Fill("Background", canvas);
        back.gameObject.AddComponent<Image>().color = Sea;
        var title = Place("Title", canvas, new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(900, 120));
        Label(title, "Script reel", 80, Color.white, TextAnchor.MiddleCenter, null, 4f);
        var parts = ScriptReelTemplates.Build(canvas, new Vector2(0, 80));
        var status = Place("Text_Status", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -360), new Vector2(900, 80));
        var text = Label(status, "", 48, Cream, TextAnchor.MiddleCenter, null, 3f);
        var line = status.gameObject.AddComponent<ScriptReelStatus>();
        line.reel = parts.Reel;
        line.text = text;
        return parts;
    }
}
