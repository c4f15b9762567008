using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zolvane.Tests.Server;

/// <summary>
/// A game server over loopback HTTP that answers with canned replies by endpoint path and writes down every
/// request as it arrived. <see cref="Down"/> answers every request with 503 until it is cleared.
/// </summary>
public sealed class GameServerStub : IDisposable
{
    public const string Api = "brisolPlay/mobile/";

    private readonly HttpListener m_Listener = new();
    private readonly ConcurrentQueue<string> m_Requests = new();
    private readonly ConcurrentDictionary<string, Func<string, string>> m_Replies = new(StringComparer.Ordinal);
    private volatile bool m_Down;

    public GameServerStub()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Root = new Uri($"http://127.0.0.1:{port}/");
        m_Listener.Prefixes.Add(Root.AbsoluteUri);
        m_Listener.Start();
        _ = Task.Run(LoopAsync);
    }

    /// <summary>The server's root address; the game API is under <see cref="Api"/>.</summary>
    public Uri Root { get; }

    public string BaseAdress => Root.AbsoluteUri + Api;

    /// <summary>The reply to a path that has none set.</summary>
    public string DefaultReply { get; set; } = """{"code":10007}""";

    public bool Down
    {
        get => m_Down;
        set => m_Down = value;
    }

    /// <summary>Every request in arrival order: the path under the API and the raw query ("prop/use?userId=7&amp;").</summary>
    public string[] Requests => m_Requests.ToArray();

    /// <summary>The endpoint paths requested, in arrival order.</summary>
    public string[] Paths => Requests.Select(r => r.Split('?')[0]).ToArray();

    /// <summary>Answers <paramref name="path"/> with <paramref name="body"/>.</summary>
    public void Reply(string path, string body) => m_Replies[path] = _ => body;

    /// <summary>Answers <paramref name="path"/> with the body made from the raw query.</summary>
    public void Reply(string path, Func<string, string> body) => m_Replies[path] = body;

    public void Clear()
    {
        while (m_Requests.TryDequeue(out _)) { }
    }

    private async Task LoopAsync()
    {
        while (m_Listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await m_Listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Serve(context));
        }
    }

    private void Serve(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            string raw = context.Request.RawUrl ?? "";
            string under = raw.StartsWith("/" + Api, StringComparison.Ordinal) ? raw[(Api.Length + 1)..] : raw;
            m_Requests.Enqueue(under);
            if (m_Down)
            {
                response.StatusCode = 503;
                return;
            }
            string path = under.Split('?')[0];
            string query = under.Contains('?') ? under[(under.IndexOf('?') + 1)..] : "";
            string body = m_Replies.TryGetValue(path, out var make) ? make(query) : DefaultReply;
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            response.ContentType = "application/json; charset=utf-8";
            response.ContentLength64 = bytes.Length;
            response.OutputStream.Write(bytes);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
        finally
        {
            try { response.Close(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        try { m_Listener.Stop(); }
        catch (ObjectDisposedException) { }
        m_Listener.Close();
    }
}
