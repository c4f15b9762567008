using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.Scenes;
using Zolvane.ServerLink;

namespace Zolvane.Tests.Popups;

/// <summary>The connection and login flags and the pop-ups' instances are shared state: these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PopupsCollection
{
    public const string Name = "Popups";
}

/// <summary>A headless host with a canvas holding the built pop-ups, and the shared flags reset.</summary>
internal sealed class PopupsHost : IDisposable
{
    public const float Tolerance = 1e-3f;

    public PopupsHost()
    {
        ResetFlags();
        UITestPoints.Install(Host);
        var canvasObject = new GameObject(GameScene.CanvasName, true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Canvas = canvasObject.transform;
    }

    public EngineHost Host { get; } = new();

    public Transform Canvas { get; }

    /// <summary>Runs until <paramref name="seconds"/> of game time have passed since the host started.</summary>
    public void RunTo(float seconds)
    {
        while (Host.Runtime.TimeState.time < seconds - 1e-4f) Host.Step();
    }

    public float Now => Host.Runtime.TimeState.time;

    /// <summary>A request layer that counts the requests it sends, by endpoint path.</summary>
    public List<(string Path, string UserId, float Time)> Requests()
    {
        var sent = new List<(string, string, float)>();
        var manager = new GameObject("MessageManager").AddComponent<MessageManager>();
        manager.RequestSent += (path, userId) => sent.Add((path, userId, Now));
        return sent;
    }

    private static void ResetFlags()
    {
        NetCenterFun.m_IsConnect = true;
        LocalUser.m_IsLogin = false;
        LocalUser.m_UserId = "";
        Debuger.isShowLog = true;
    }

    public void Dispose()
    {
        ResetFlags();
        Host.Dispose();
    }
}
