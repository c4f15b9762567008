using System.Net;
using System.Net.Sockets;
using System.Text;
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// A raw TCP client: connects to an IPv4 address literal, sends text or bytes, and raises every received chunk
/// (at most <see cref="BufferSize"/> bytes, no framing) through <see cref="OnReceiveData"/>, on a socket
/// worker thread, one chunk at a time and in arrival order. Sends are queued and go out in call order.
/// Failures found on a worker thread are logged and raised through <see cref="OnError"/> on the main thread
/// of the runtime that called <see cref="NetInit"/>; nothing throws on a worker thread.
/// </summary>
public static class NetCenter
{
    public const int BufferSize = 1024;
    public const string AlreadyConnectedText = "已连接到服务器,请先断开链接";
    public const string BadAddressText = "地址转换失败";
    public const string ConnectFailedText = "连接失败,错误：";
    public const string ConnectedText = "连接成功";
    public const string NotConnectedText = "服务器未连接";
    public const string SentText = "发送完成";
    public const string SendFailedText = "发送错误：";
    public const string ReceiveFailedText = "接收错误：";

    private static readonly object s_Lock = new();
    private static readonly Queue<byte[]> s_SendQueue = new();

    private static Socket? client;
    private static IPAddress? IPaddress;
    private static SocketAsyncEventArgs? e;
    private static SocketAsyncEventArgs? Sende;
    // Completions of an earlier socket carry an older generation and are ignored.
    private static int s_Generation;
    // Given to the operation only once connected: a buffer set on a connect would be sent as its first data.
    private static byte[] s_ReceiveBuffer = new byte[BufferSize];
    private static bool s_Sending;
    private static int s_SendOffset;
    private static MainThreadQueue? s_MainThread;
    private static EngineLog? s_Log;

    /// <summary>Raised with each received chunk, on a socket worker thread (or the caller's when a receive completes at once).</summary>
    public static event Receive_EventHandler? OnReceiveData;

    /// <summary>Raised on the main thread with the text of a failure found while connecting, sending or receiving.</summary>
    public static event Action<string>? OnError;

    public static bool isConnected
    {
        get { lock (s_Lock) return client is { Connected: true }; }
    }

    /// <summary>The address last parsed by <see cref="Connect"/>.</summary>
    public static IPAddress? Address
    {
        get { lock (s_Lock) return IPaddress; }
    }

    /// <summary>Creates the socket and its two operations; a socket still open is closed first.</summary>
    public static void NetInit()
    {
        var runtime = EngineRuntime.Require();
        Close();
        lock (s_Lock)
        {
            s_MainThread = runtime.MainThread;
            s_Log = runtime.Log;
            int gen = ++s_Generation;
            client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            e = new SocketAsyncEventArgs { UserToken = gen };
            e.Completed += OnConnectCompleted;
            s_ReceiveBuffer = new byte[BufferSize];
            Sende = new SocketAsyncEventArgs { UserToken = gen };
            Sende.Completed += OnSendCompleted;
        }
    }

    /// <summary>Starts connecting to the IP address literal <paramref name="adress"/> (no name lookup).</summary>
    public static void Connect(string adress, int port)
    {
        Socket socket;
        SocketAsyncEventArgs args;
        lock (s_Lock)
        {
            if (client == null || e == null) throw Fail(new InvalidOperationException("NetCenter.NetInit must be called before Connect"));
            if (client.Connected) throw Fail(new InvalidOperationException(AlreadyConnectedText));
            if (!IPAddress.TryParse(adress ?? "", out var ip)) throw Fail(new FormatException(BadAddressText));
            IPaddress = ip;
            e.RemoteEndPoint = new IPEndPoint(ip, port);
            (socket, args) = (client, e);
        }
        if (!socket.ConnectAsync(args)) HandleConnect(args);
    }

    public static void Send(string message) => Send(Encoding.UTF8.GetBytes(message ?? ""));

    /// <summary>Queues the bytes (copied) for sending; they go out after any send still pending.</summary>
    public static void Send(byte[] message)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (s_Lock)
        {
            if (client is not { Connected: true }) throw Fail(new InvalidOperationException(NotConnectedText));
            s_SendQueue.Enqueue((byte[])message.Clone());
            if (s_Sending) return;
            s_Sending = true;
        }
        SendNext();
    }

    /// <summary>Disposes the socket and both operations; <see cref="NetInit"/> is needed before the next connection.</summary>
    public static void Close()
    {
        Socket? socket;
        SocketAsyncEventArgs? receive, send;
        lock (s_Lock)
        {
            s_Generation++;
            (socket, receive, send) = (client, e, Sende);
            client = null;
            e = Sende = null;
            s_SendQueue.Clear();
            s_Sending = false;
            s_SendOffset = 0;
        }
        if (socket == null) return;
        try { if (socket.Connected) socket.Shutdown(SocketShutdown.Both); }
        catch (SocketException) { /* the peer is already gone */ }
        catch (ObjectDisposedException) { }
        socket.Dispose();
        receive?.Dispose();
        send?.Dispose();
    }

    private static bool IsCurrent(SocketAsyncEventArgs args, out Socket socket)
    {
        lock (s_Lock)
        {
            socket = client!;
            return client != null && args.UserToken is int gen && gen == s_Generation;
        }
    }

    private static void OnConnectCompleted(object? sender, SocketAsyncEventArgs args) => Guard(() => HandleConnect(args));

    private static void OnReceiveCompleted(object? sender, SocketAsyncEventArgs args) =>
        Guard(() => { if (HandleReceive(args)) ReceiveLoop(args); });

    private static void OnSendCompleted(object? sender, SocketAsyncEventArgs args) =>
        Guard(() => { if (HandleSend(args)) SendNext(); });

    private static void HandleConnect(SocketAsyncEventArgs args)
    {
        if (!IsCurrent(args, out _)) return;
        if (args.SocketError != SocketError.Success)
        {
            // A socket whose connect failed cannot connect again.
            Close();
            Report(ConnectFailedText + args.SocketError);
            return;
        }
        Info(ConnectedText);
        args.Completed -= OnConnectCompleted;
        args.Completed += OnReceiveCompleted;
        lock (s_Lock) args.SetBuffer(s_ReceiveBuffer, 0, BufferSize);
        ReceiveLoop(args);
    }

    // One receive is outstanding at a time, and each chunk is raised before the next receive starts.
    private static void ReceiveLoop(SocketAsyncEventArgs args)
    {
        while (true)
        {
            if (!IsCurrent(args, out var socket)) return;
            bool pending;
            try { pending = socket.ReceiveAsync(args); }
            catch (ObjectDisposedException) { return; }
            if (pending || !HandleReceive(args)) return;
        }
    }

    private static bool HandleReceive(SocketAsyncEventArgs args)
    {
        if (!IsCurrent(args, out _)) return false;
        if (args.SocketError != SocketError.Success)
        {
            Close();
            Report(ReceiveFailedText + args.SocketError);
            return false;
        }
        int n = args.BytesTransferred;
        if (n == 0)
        {
            Close();
            return false;
        }
        var chunk = new byte[n];
        Buffer.BlockCopy(args.Buffer!, args.Offset, chunk, 0, n);
        Raise(chunk);
        return true;
    }

    private static void Raise(byte[] chunk)
    {
        var handlers = OnReceiveData;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Receive_EventHandler)d)(chunk); }
            catch (Exception ex) { Report("OnReceiveData handler failed: " + ex); }
        }
    }

    private static void SendNext()
    {
        while (true)
        {
            Socket socket;
            SocketAsyncEventArgs args;
            lock (s_Lock)
            {
                if (client == null || Sende == null || s_SendQueue.Count == 0)
                {
                    s_Sending = false;
                    return;
                }
                var message = s_SendQueue.Peek();
                (socket, args) = (client, Sende);
                args.SetBuffer(message, s_SendOffset, message.Length - s_SendOffset);
            }
            bool pending;
            try { pending = socket.SendAsync(args); }
            catch (ObjectDisposedException) { return; }
            if (pending || !HandleSend(args)) return;
        }
    }

    /// <summary>Accounts for a finished send; false when sending stops.</summary>
    private static bool HandleSend(SocketAsyncEventArgs args)
    {
        if (!IsCurrent(args, out _)) return false;
        if (args.SocketError != SocketError.Success)
        {
            lock (s_Lock)
            {
                s_SendQueue.Clear();
                s_Sending = false;
                s_SendOffset = 0;
            }
            Report(SendFailedText + args.SocketError);
            return false;
        }
        bool whole;
        lock (s_Lock)
        {
            if (s_SendQueue.Count == 0) return false;
            s_SendOffset += args.BytesTransferred;
            whole = s_SendOffset >= s_SendQueue.Peek().Length;
            if (whole)
            {
                s_SendQueue.Dequeue();
                s_SendOffset = 0;
            }
        }
        if (whole) Info(SentText);
        return true;
    }

    // Completion handlers run on socket worker threads, where an exception would end the process.
    private static void Guard(Action work)
    {
        try { work(); }
        catch (Exception ex) { Report("NetCenter failed: " + ex.Message); }
    }

    private static Exception Fail(Exception ex)
    {
        (EngineRuntime.Current?.Log ?? s_Log)?.Error(ex.Message);
        return ex;
    }

    private static void Info(string text) => Post(log => log.Info(text));

    private static void Report(string error) =>
        Post(log =>
        {
            log.Error(error);
            OnError?.Invoke(error);
        });

    private static void Post(Action<EngineLog> action)
    {
        MainThreadQueue? queue;
        EngineLog? log;
        lock (s_Lock) (queue, log) = (s_MainThread, s_Log);
        if (queue == null || log == null) return;
        queue.Post(() => action(log));
    }
}
