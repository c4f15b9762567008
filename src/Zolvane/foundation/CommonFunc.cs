using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>Receives the push-messaging events, which may arrive on a thread of the messaging service.</summary>
public sealed class CommonFunc : Behaviour
{
    private static volatile EngineLog? s_Log;

    public static CommonFunc? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        s_Log = EngineRuntime.Require().Log;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Notes that a registration token arrived; the token itself is neither logged nor kept.</summary>
    public static void OnTokenReceived(object? sender, string? token) =>
        s_Log?.Info("Push registration token received");

    public static void OnMessageReceived(object? sender, string? from) =>
        s_Log?.Info("Received a new message from: " + from);
}
