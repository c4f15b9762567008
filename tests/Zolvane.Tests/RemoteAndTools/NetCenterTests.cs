/*
 * Runs the static NetCenter client against a real TcpListener on the loopback address and checks
 * delivery, sending, closing and error reports. The constructor subscribes to the client's static
 * events and starts the listener; Dispose undoes both and closes the client, so the next test
 * starts unconnected. ConnectPeer takes the client through NetInit and Connect and returns the
 * other end of the connection. Waits use RunUntilReal, which keeps the host running while the
 * network works and gives up after Limit.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.RemoteAndTools;

/// <summary>The TCP client is one static connection, so its tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NetCenterCollection
{
    public const string Name = "Raw TCP client";
}

[Collection(NetCenterCollection.Name)]
public sealed class NetCenterTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private readonly EngineHost m_Host = new();
    /// <summary>
    /// Port 0 lets the system pick a free port, which Port reads once the listener has started.
    /// </summary>
    private readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// A concurrent queue accepts chunks from whichever thread raises the event. Errors go into a
    /// plain list along with their thread id, which one test compares with its own thread.
    /// </summary>
    private readonly ConcurrentQueue<byte[]> m_Chunks = new();
    private readonly List<(string Text, int Thread)> m_Errors = new();
    /// <summary>
    /// The delegates are kept in fields so that Dispose removes the very instances that were added.
    /// </summary>
    private readonly Receive_EventHandler m_OnData;
    private readonly Action<string> m_OnError;

    public NetCenterTests()
    {
        m_OnData = chunk => m_Chunks.Enqueue(chunk);
        m_OnError = text => m_Errors.Add((text, Environment.CurrentManagedThreadId));
        NetCenter.OnReceiveData += m_OnData;
        NetCenter.OnError += m_OnError;
        m_Listener.Start();
    }

    public void Dispose()
    {
        NetCenter.OnReceiveData -= m_OnData;
        NetCenter.OnError -= m_OnError;
        NetCenter.Close();
        m_Listener.Stop();
        m_Host.Dispose();
    }

    /// <summary>
    /// Gives the chosen port just while the listener runs, so a test that stops it must read the
    /// port first.
    /// </summary>
    private int Port => ((IPEndPoint)m_Listener.LocalEndpoint).Port;

    /// <summary>
    /// Waits for both ends, because the listener can accept before the client counts itself as
    /// connected. NetInit comes first each time, which also allows a second connection after a
    /// close.
    /// </summary>
    private TcpClient ConnectPeer()
    {
        NetCenter.NetInit();
        var accept = m_Listener.AcceptTcpClientAsync();
        NetCenter.Connect("127.0.0.1", Port);
        Assert.True(m_Host.RunUntilReal(() => accept.IsCompleted && NetCenter.isConnected, Limit), "no connection");
        return accept.Result;
    }

    [Fact]
    public void ChunksArriveInOrderAndSendsReachThePeer()
    {
        using var peer = ConnectPeer();
        Assert.True(m_Host.RunUntilReal(() => m_Host.Log.Contains(NetCenter.ConnectedText), Limit));
        var stream = peer.GetStream();

        var sent = new byte[3000 * 4];
        // i * 7 alone repeats every 256 bytes; adding i / 251 shifts the pattern along, so lost or
        // swapped parts show up.
        for (int i = 0; i < sent.Length; i++) sent[i] = (byte)(i * 7 + i / 251);
        for (int part = 0; part < 4; part++) stream.Write(sent, part * 3000, 3000);
        Assert.True(m_Host.RunUntilReal(() => m_Chunks.Sum(c => c.Length) >= sent.Length, Limit), "data did not arrive");
        var chunks = m_Chunks.ToArray();
        Assert.All(chunks, c => Assert.InRange(c.Length, 1, NetCenter.BufferSize));
        // TCP keeps no write borders, so four writes may arrive in any split. 12,000 bytes in at
        // least 12 chunks means 1,000 bytes or fewer on average.
        Assert.True(chunks.Length >= 12);
        Assert.Equal(sent, chunks.SelectMany(c => c).ToArray());

        NetCenter.Send("你好 ");
        NetCenter.Send(new byte[] { 1, 2, 3 });
        NetCenter.Send("end");
        // The three sends arrive as one run of 13 bytes: 7 for the first text, 3 raw and 3 for
        // "end".
        var expected = Encoding.UTF8.GetBytes("你好 ").Concat(new byte[] { 1, 2, 3 }).Concat("end"u8.ToArray()).ToArray();
        var got = new byte[expected.Length];
        // Without a timeout, a missing byte would leave ReadExactly waiting with no end.
        stream.ReadTimeout = 10000;
        stream.ReadExactly(got);
        Assert.Equal(expected, got);
        Assert.True(m_Host.RunUntilReal(() => m_Host.Log.Lines.Count(l => l.Text == NetCenter.SentText) == 3, Limit));
        Assert.Empty(m_Errors);
    }

    [Fact]
    public void ThePeerClosingClosesTheClient()
    {
        using (var peer = ConnectPeer())
        {
            // Leaving the using block closes the peer right after the write. The bytes must still
            // be delivered, and an orderly close raises no error.
            peer.GetStream().Write("bye"u8);
        }
        Assert.True(m_Host.RunUntilReal(() => !NetCenter.isConnected, Limit), "still connected");
        Assert.Equal("bye"u8.ToArray(), m_Chunks.SelectMany(c => c).ToArray());
        Assert.Empty(m_Errors);
        var e = Assert.Throws<InvalidOperationException>(() => NetCenter.Send("late"));
        Assert.Equal(NetCenter.NotConnectedText, e.Message);

        // A new connection needs a new socket.
        using var again = ConnectPeer();
        Assert.True(NetCenter.isConnected);
    }

    [Fact]
    public void ARefusedConnectionIsReportedOnTheMainThread()
    {
        int port = Port;
        m_Listener.Stop();
        NetCenter.NetInit();
        NetCenter.Connect("127.0.0.1", port);

        Assert.True(m_Host.RunUntilReal(() => m_Errors.Count > 0, Limit), "no error reported");
        var (text, thread) = m_Errors.Single();
        Assert.Equal(NetCenter.ConnectFailedText + SocketError.ConnectionRefused, text);
        // The test's own thread steps the host, so equal ids show that the error was raised from
        // there and not from a socket callback.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(m_Host.Log.Contains(text, LogLevel.Error));
        Assert.False(NetCenter.isConnected);
    }

    /// <summary>
    /// The address must be a literal IP address; a name fails at once in the caller instead of
    /// through OnError.
    /// </summary>
    [Theory]
    [InlineData("localhost")]
    [InlineData("example.invalid")]
    [InlineData("")]
    public void AHostNameIsNoAddress(string adress)
    {
        NetCenter.NetInit();
        var e = Assert.Throws<FormatException>(() => NetCenter.Connect(adress, Port));
        Assert.Equal(NetCenter.BadAddressText, e.Message);
    }

    [Fact]
    public void ConnectingTwiceOrSendingUnconnectedFailsAtTheCaller()
    {
        NetCenter.NetInit();
        Assert.Equal(NetCenter.NotConnectedText, Assert.Throws<InvalidOperationException>(() => NetCenter.Send("x")).Message);
        using var peer = ConnectPeer();
        Assert.Equal(NetCenter.AlreadyConnectedText,
            Assert.Throws<InvalidOperationException>(() => NetCenter.Connect("127.0.0.1", Port)).Message);
    }

    [Fact]
    public void AThrowingSubscriberIsReportedAndTheOthersStillGetTheChunk()
    {
        Receive_EventHandler bad = _ => throw new InvalidOperationException("subscriber broke");
        // Delegates run in the order they were added. Moving the good handler behind the throwing
        // one means it gets the chunk just when the exception is contained.
        NetCenter.OnReceiveData -= m_OnData;
        NetCenter.OnReceiveData += bad;
        NetCenter.OnReceiveData += m_OnData;
        try
        {
            using var peer = ConnectPeer();
            peer.GetStream().Write("abc"u8);
            Assert.True(m_Host.RunUntilReal(() => m_Chunks.Count > 0 && m_Errors.Count > 0, Limit));
            Assert.Contains("subscriber broke", m_Errors[0].Text);
            Assert.True(NetCenter.isConnected);
        }
        finally { NetCenter.OnReceiveData -= bad; }
    }
}
