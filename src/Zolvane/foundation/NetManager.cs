using Zolvane.Engine;
using Zolvane.ServerLink;

namespace Zolvane.Foundation;

/// <summary>
/// The scripts' HTTP access to their server: the signed GET and the form POST run as routines of this
/// component, and every frame each reply queued before the frame goes to <c>Network.OnSocket</c>, oldest first.
/// </summary>
[LuaExpose]
public sealed class NetManager : Manager
{
    /// <summary>The script module this manager calls.</summary>
    public const string ScriptModule = "Network";

    private bool m_WarnedNoCommand;

    /// <summary>The live network manager of this runtime, if any.</summary>
    public static NetManager? Instance
    {
        get
        {
            var m = PerRuntime<NetManager>.Get();
            return IsAlive(m) ? m : null;
        }
    }

    protected override void Awake() => PerRuntime<NetManager>.Set(this);

    /// <summary>Starts the signed GET of <paramref name="route"/> with the members of the JSON object text <paramref name="sendData"/>.</summary>
    public void HttpGet(string route, string sendData) => StartCoroutine(HttpEntry.LSend1(route, sendData));

    /// <summary>Starts the form POST to <paramref name="route"/>, a full address, with the members of the JSON object text <paramref name="sendData"/>.</summary>
    public void HttpPost(string route, string sendData) => StartCoroutine(HttpEntry.LSend2(route, sendData));

    /// <summary>Script call <c>Network.Start()</c>.</summary>
    public void OnInit() => CallMethod("Start");

    /// <summary>Script call <c>Network.Unload()</c>.</summary>
    public void Unload() => CallMethod("Unload");

    /// <summary>Calls <c>Network.func(args)</c>; nothing when the runtime or the function is missing.</summary>
    public object?[]? CallMethod(string func, params object?[] args) => Util.CallMethod(ScriptModule, func, args);

    protected override void Update()
    {
        var queue = HttpEntry.sRcvedMsgEvents;
        // Only what was queued before this step: a reply arriving meanwhile waits for the next frame.
        for (int n = queue.Count; n > 0 && queue.Count > 0; n--)
        {
            var reply = queue.Dequeue();
            if (facade.SendMessageCommand(SocketCommand.MessageName, reply) || facade.HasCommand(SocketCommand.MessageName)) continue;
            if (m_WarnedNoCommand) continue;
            m_WarnedNoCommand = true;
            EngineRuntime.Require().Log.Error($"No command is registered for '{SocketCommand.MessageName}'; script replies are dropped");
        }
    }

    protected override void OnDestroy()
    {
        Debuger.Log("~NetManager was destroy");
        PerRuntime<NetManager>.Clear(this);
    }
}
