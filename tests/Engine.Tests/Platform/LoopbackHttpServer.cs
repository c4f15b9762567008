/*
 * Runs a small HTTP server inside the test process. The constructor finds a port, starts listening
 * and launches the accept loop; each accepted request is then read, recorded in Received and
 * passed to the handler on its own task. The handler must finish the response, usually through
 * Reply. Disposing the server stops the listener, which also ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zolvane.Engine.Tests.Platform;

/// <summary>What the loopback server received.</summary>
internal sealed record ReceivedRequest(string Method, string PathAndQuery, WebHeaderCollection Headers, string Body);

/// <summary>An HTTP server on 127.0.0.1 and a free port; each request is answered by the given handler.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener m_Listener;
    private readonly Func<HttpListenerContext, ReceivedRequest, Task> m_Handler;

    public LoopbackHttpServer(Func<HttpListenerContext, ReceivedRequest, Task> handler)
    {
        m_Handler = handler;
        // Another process can take the port between FreePort and Start, so a failed start is
        // retried with a new port. Attempts 0 to 4 are retried; a sixth failure reaches the
        // caller.
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            m_Listener = new HttpListener();
            m_Listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                m_Listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                m_Listener.Close();
            }
        }
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();

    /// <summary>
    /// Binding to port 0 lets the system choose. The port is released before returning, so it is
    /// free at that moment but not reserved.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static async Task Reply(HttpListenerContext ctx, int status, string body, params (string Name, string Value)[] headers)
    {
        ctx.Response.StatusCode = status;
        foreach (var (name, value) in headers) ctx.Response.AddHeader(name, value);
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        // The length counts bytes, not characters: "岛" is one character but three bytes. Status,
        // headers and length must be set before the first write sends them.
        ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes);
        ctx.Response.Close();
    }

    private async Task AcceptLoop()
    {
        while (m_Listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await m_Listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a handler that holds one reply does not block later requests.
            _ = Task.Run(() => Serve(ctx));
        }
    }

    private async Task Serve(HttpListenerContext ctx)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            // Copied so that tests can inspect the headers after the context has been closed.
            var headers = new WebHeaderCollection();
            foreach (string? name in ctx.Request.Headers.AllKeys)
                if (name != null) headers[name] = ctx.Request.Headers[name];
            var received = new ReceivedRequest(ctx.Request.HttpMethod, ctx.Request.Url!.PathAndQuery, headers, body);
            // Recorded before the handler replies, so a client that has its answer will find the
            // request here.
            Received.Enqueue(received);
            await m_Handler(ctx, received);
        }
        catch (Exception)
        {
            // Drops the connection when reading or handling fails, so the client gets an error
            // instead of waiting for a reply.
            try { ctx.Response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        try { m_Listener.Stop(); } catch (Exception) { }
        m_Listener.Close();
    }
}
