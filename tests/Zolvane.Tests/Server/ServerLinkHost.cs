using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.Scenes;
using Zolvane.ServerLink;
using Zolvane.Tests.Popups;

namespace Zolvane.Tests.Server;

/// <summary>
/// A headless runtime with the message box, the waiting indicator and the request layer, talking to a
/// <see cref="GameServerStub"/>; the player state, the connection flag and the screen entries are reset around it.
/// </summary>
internal sealed class ServerLinkHost : IDisposable
{
    public ServerLinkHost()
    {
        Reset();
        // The analytics stand-in writes its events under the data folder.
        Host.Runtime.PersistentDataPath = m_Data.Path;
        var canvasObject = new GameObject(GameScene.CanvasName, true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        Toast = PopupTemplates.BuildMessageBox(canvasObject.transform);
        Tips = PopupTemplates.BuildWaitingIndicator(canvasObject.transform);
        Funnet.BaseAdress = Server.BaseAdress;
        Manager = new GameObject("MessageManager").AddComponent<MessageManager>();
    }

    private readonly TempFolder m_Data = new();

    public EngineHost Host { get; } = new();
    public GameServerStub Server { get; } = new();
    public MessageManager Manager { get; }
    public UIToast Toast { get; }
    public UITips Tips { get; }

    public bool ToastOpen => Toast.gameObject.activeSelf;

    public bool Logged(string fragment) => Host.LogLines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public bool LoggedError(string fragment) => Host.Log.Contains(fragment, LogLevel.Error);

    /// <summary>Steps frames until every request has completed and its reply been handled.</summary>
    public void Settle()
    {
        Host.Step();
        Assert.True(Host.RunUntilReal(() => Host.Runtime.Http.Pending == 0, TimeSpan.FromSeconds(10)), "requests did not complete");
    }

    /// <summary>Steps until <paramref name="count"/> requests have reached the server and been answered.</summary>
    public void SettleRequests(int count)
    {
        Assert.True(Host.RunUntilReal(() => Server.Requests.Length >= count && Host.Runtime.Http.Pending == 0, TimeSpan.FromSeconds(10)),
            $"expected {count} requests, got {Server.Requests.Length}");
    }

    /// <summary>Steps fixed frames until <paramref name="seconds"/> of game time have passed, letting replies in.</summary>
    public void RunFor(float seconds)
    {
        float end = Host.Runtime.TimeState.time + seconds;
        while (Host.Runtime.TimeState.time < end - 1e-4f) Host.Step();
    }

    private static void Reset()
    {
        // The props belong to the board's tests, which run beside these.
        LocalUser.Reset(props: false);
        ServerScreens.Reset();
        NetCenterFun.m_IsConnect = true;
        Debuger.isShowLog = true;
    }

    public void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
        m_Data.Dispose();
        Reset();
    }
}

