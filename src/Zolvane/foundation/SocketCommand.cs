namespace Zolvane.Foundation;

/// <summary>Hands one script-server reply, the body (request id, reply text), to <c>Network.OnSocket(reqId, text)</c>.</summary>
public sealed class SocketCommand : ICommand
{
    /// <summary>The message name the command is registered for.</summary>
    public const string MessageName = "DispatchMessage";

    public void Execute(IMessage message)
    {
        if (message.Body is not ValueTuple<int, string> reply) return;
        Util.CallMethod(NetManager.ScriptModule, "OnSocket", reply.Item1, reply.Item2);
    }
}
