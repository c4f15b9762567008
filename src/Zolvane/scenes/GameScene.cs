using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;

namespace Zolvane.Scenes;

/// <summary>
/// The scenes the client starts through: the boot scene, which loads the game scene of the stored language,
/// and the game scenes "Game_0" to "Game_3". A game scene holds the camera, the UI canvas "Canvas" and the
/// host object "GameManager" with the entry component; the host object survives scene loads, so a later game
/// scene reuses it instead of starting the client again.
/// </summary>
public static class GameScene
{
    public const string BootSceneName = "start";
    public const string CanvasName = "Canvas";
    public const string TopCanvasName = "Canvas_Top";

    private static readonly Color Sea = new(0.09f, 0.36f, 0.6f, 1f);

    /// <summary>Registers the boot scene and the four game scenes.</summary>
    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(BootSceneName, BuildBoot);
        for (int language = 0; language < BuiltInText.LanguageCount; language++)
            runtime.Scenes.Register(StartScene.GameSceneOf(language), Build);
    }

    /// <summary>The boot scene: one object whose start loads the game scene of the stored language.</summary>
    public static void BuildBoot(Scene scene) => new GameObject("StartScene").AddComponent<StartScene>();

    /// <summary>The screen-space canvas "Canvas", scaled from the 1080-wide design, and the event system.</summary>
    public static GameObject CreateCanvas()
    {
        var canvasObject = new GameObject(CanvasName, true);
        canvasObject.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0f;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        return canvasObject;
    }

    /// <summary>
    /// A canvas drawn over every other one (the board's included): the cloud curtain and the pop-ups that must
    /// cover whatever screen is up.
    /// </summary>
    public static GameObject CreateTopCanvas()
    {
        var canvasObject = new GameObject(TopCanvasName, true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 30;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0f;
        return canvasObject;
    }

    /// <summary>
    /// A game scene: camera, canvas and event system, the presentation services, the main screen with its
    /// panels, pop-ups and launch screens, the board, and (unless it survived an earlier load) the host object.
    /// </summary>
    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = Sea;
        camera.orthographicSize = 8f;
        cameraObject.AddComponent<Board.GameCamera>();

        var canvas = CreateCanvas();
        var top = CreateTopCanvas();
        MainScene.Build(canvas.transform, top.transform);

        if (GameObject.Find(AppFacade.HostObjectName) != null) return;
        var host = new GameObject(AppFacade.HostObjectName);
        var music = host.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.loop = true;
        // The SDK bridges live with the host so they survive scene loads like the managers.
        host.AddComponent<CommonFunc>();
        host.AddComponent<AdsManager>();
        host.AddComponent<ShareManager>();
        host.AddComponent<StatisticManager>();
        host.AddComponent<Main>();
    }
}
