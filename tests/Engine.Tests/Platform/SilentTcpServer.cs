/*
 * Lets tests meet a server that accepts a connection and then stays silent. The constructor starts
 * listening and launches a background accept loop, which keeps the clients until Dispose stops the
 * listener and closes them.
 */
using System.Net;
using System.Net.Sockets;

namespace Zolvane.Engine.Tests.Platform;

/// <summary>Accepts connections on 127.0.0.1 and never answers: a server that hangs.</summary>
internal sealed class SilentTcpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which can be read only after Start.
    /// </summary>
    private readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> m_Clients = [];

    public SilentTcpServer()
    {
        m_Listener.Start();
        Port = ((IPEndPoint)m_Listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    private async Task AcceptLoop()
    {
        while (true)
        {
            try
            {
                var client = await m_Listener.AcceptTcpClientAsync();
                lock (m_Clients) m_Clients.Add(client);
            }
            catch (Exception) { return; }
        }
    }

    public void Dispose()
    {
        m_Listener.Stop();
        lock (m_Clients)
            foreach (var c in m_Clients) c.Dispose();
    }
}
