using Zolvane.Engine;

namespace Zolvane.Foundation.Sdk;

/// <summary>
/// The desktop's push messaging: once a token handler is attached, a made-up registration token arrives on a
/// worker thread, as a real service's would; messages arrive only through <see cref="Deliver"/>.
/// </summary>
public sealed class PushStandIn
{
    public const string FakeToken = "standin-push-token";

    private readonly EngineLog m_Log;
    private EventHandler<string?>? m_Token;
    private int m_TokenSent;

    internal PushStandIn(EngineLog log) => m_Log = log;

    public event EventHandler<string?>? TokenReceived
    {
        add
        {
            m_Token += value;
            if (value != null && Interlocked.Exchange(ref m_TokenSent, 1) == 0)
                _ = Task.Run(() => Raise(m_Token, FakeToken));
        }
        remove => m_Token -= value;
    }

    /// <summary>Raised with the sender of a push message.</summary>
    public event EventHandler<string?>? MessageReceived;

    /// <summary>Delivers a push message from <paramref name="from"/> on a worker thread.</summary>
    public Task Deliver(string from) => Task.Run(() => Raise(MessageReceived, from));

    private void Raise(EventHandler<string?>? handlers, string value)
    {
        if (handlers == null) return;
        foreach (EventHandler<string?> h in handlers.GetInvocationList())
        {
            try { h(this, value); }
            catch (Exception e) { m_Log.Exception("push handler " + h.Method.Name, e); }
        }
    }
}
