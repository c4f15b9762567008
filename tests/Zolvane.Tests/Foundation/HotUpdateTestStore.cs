/*
 * Serves a folder to the update tests through an HttpListener on a free loopback port. The
 * constructor starts LoopAsync, which accepts requests and hands each to its own ServeAsync task.
 * That task records the request, looks up an injected fault for the path and then answers with the
 * fault or the file. Requests and faults are shared between the test and the serving tasks, hence
 * the concurrent collections. Dispose cancels m_Stop, which ends the loop and the faults that
 * would otherwise go on.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zolvane.Tests.Foundation;

/// <summary>
/// A folder served over loopback HTTP under "/store/", with faults to inject: a path answered with an HTML
/// page, one that never answers, one answered with 500, one served with its bytes inverted, one sent a byte
/// at a time, one that never ends, one that declares 2 GiB.
/// </summary>
public sealed class HotUpdateTestStore : IDisposable
{
    private const string Prefix = "/store/";
    private static readonly byte[] HtmlPage = Encoding.UTF8.GetBytes("<!DOCTYPE html>\n<html><body><p>Sign in to continue</p></body></html>\n");

    private readonly HttpListener m_Listener = new();
    private readonly CancellationTokenSource m_Stop = new();
    private readonly ConcurrentQueue<string> m_Requests = new();
    private readonly ConcurrentQueue<string> m_RawRequests = new();
    /// <summary>
    /// Keyed by the unescaped path under the store without its query, in exact case:
    /// "lua/lua.orbane3d" matches whatever query follows it.
    /// </summary>
    private readonly ConcurrentDictionary<string, Fault> m_Faults = new(StringComparer.Ordinal);

    public enum Fault { Html, Stall, ServerError, Corrupt, Trickle, Endless, HugeDeclared }

    public HotUpdateTestStore(string folder)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        // The port must be known before the listener starts, since it is part of the prefix and of
        // Url.
        int port = FreePort();
        Url = $"http://127.0.0.1:{port}{Prefix}";
        m_Listener.Prefixes.Add(Url);
        m_Listener.Start();
        _ = Task.Run(LoopAsync);
    }

    public string Folder { get; }

    /// <summary>The store's base address, ending in "/".</summary>
    public string Url { get; }

    /// <summary>Every request as its path under the store with its query ("files.txt?v=…"), in arrival order.</summary>
    public string[] Requests => m_Requests.ToArray();

    /// <summary>Every request as it came, still escaped.</summary>
    public string[] RawRequests => m_RawRequests.ToArray();

    /// <summary>The paths requested, without their queries.</summary>
    public string[] RequestedPaths => Requests.Select(r => r.Split('?')[0]).ToArray();

    /// <summary>
    /// The fault stays for each later request of the path; injecting again replaces it.
    /// </summary>
    public void Inject(string path, Fault fault) => m_Faults[path] = fault;

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The probe is stopped before returning so that
        // the listener can bind the same number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task LoopAsync()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Closing the listener makes this wait fail, which is how the loop normally ends; the
            // filter treats whatever is thrown after cancellation as a normal stop.
            try { context = await m_Listener.GetContextAsync(); }
            catch (Exception) when (m_Stop.IsCancellationRequested) { return; }
            catch (HttpListenerException) { return; }
            catch (ObjectDisposedException) { return; }
            // Not awaited, so a stalled or trickling answer does not hold up other requests.
            _ = Task.Run(() => ServeAsync(context));
        }
    }

    private async Task ServeAsync(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            string path = Uri.UnescapeDataString(context.Request.Url!.AbsolutePath);
            // "/store/lua/a.txt" becomes "lua/a.txt"; a path outside the prefix becomes empty and
            // ends as a 404 unless a fault is set for it.
            string relative = path.StartsWith(Prefix, StringComparison.Ordinal) ? path[Prefix.Length..] : "";
            // Recorded before a fault is chosen, so requests that stall, fail or find no file are
            // counted too.
            m_Requests.Enqueue(relative + context.Request.Url.Query);
            var raw = context.Request.RawUrl ?? "";
            // RawUrl keeps the escapes as sent, which lets a test check how the client encoded a
            // path.
            m_RawRequests.Enqueue(raw.StartsWith(Prefix, StringComparison.Ordinal) ? raw[Prefix.Length..] : raw);
            Fault? fault = m_Faults.TryGetValue(relative, out var f) ? f : null;

            // The faults up to Html are answered before the file lookup and work for a path with
            // no file; Corrupt and Trickle change how an existing file is sent.
            if (fault == Fault.Stall)
            {
                // Holds the request open until the store is disposed, then drops the connection
                // without an answer.
                try { await Task.Delay(Timeout.Infinite, m_Stop.Token); }
                catch (OperationCanceledException) { }
                response.Abort();
                return;
            }
            if (fault == Fault.ServerError)
            {
                response.StatusCode = 500;
                response.Close();
                return;
            }
            if (fault is Fault.Endless or Fault.HugeDeclared)
            {
                response.StatusCode = 200;
                // 2L << 30 is 2147483648 bytes; the L is needed because the value does not fit an
                // int. The other fault sends in chunks and so declares no length at all.
                if (fault == Fault.HugeDeclared) response.ContentLength64 = 2L << 30;
                else response.SendChunked = true;
                var chunk = new byte[65536];
                while (!m_Stop.IsCancellationRequested) await response.OutputStream.WriteAsync(chunk, m_Stop.Token);
                response.Abort();
                return;
            }
            if (fault == Fault.Html)
            {
                await WriteAsync(response, HtmlPage, "text/html; charset=utf-8");
                return;
            }
            string file = Path.Combine(Folder, relative);
            // The empty path and paths containing ".." get a 404 like a missing file, so the store
            // does not serve from above its folder.
            if (relative.Length == 0 || relative.Contains("..", StringComparison.Ordinal) || !File.Exists(file))
            {
                response.StatusCode = 404;
                response.Close();
                return;
            }
            var bytes = await File.ReadAllBytesAsync(file);
            // Inverting each byte (0x41 becomes 0xBE) keeps the length, so the damage shows in the
            // content and its hash but not in the size.
            if (fault == Fault.Corrupt)
                for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)~bytes[i];
            if (fault == Fault.Trickle)
            {
                response.StatusCode = 200;
                response.ContentLength64 = bytes.Length;
                foreach (byte b in bytes)
                {
                    await response.OutputStream.WriteAsync(new[] { b }, m_Stop.Token);
                    // Without a flush after each byte the output could be gathered up and sent
                    // together, and the client would not see a slow stream.
                    await response.OutputStream.FlushAsync(m_Stop.Token);
                    await Task.Delay(100, m_Stop.Token);
                }
                response.Close();
                return;
            }
            await WriteAsync(response, bytes, "application/octet-stream");
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
        {
            // the client went away
        }
    }

    private static async Task WriteAsync(HttpListenerResponse response, byte[] body, string type)
    {
        response.StatusCode = 200;
        response.ContentType = type;
        // Set before the body is written, because headers can no longer change once output has
        // begun.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
        response.Close();
    }

    public void Dispose()
    {
        // Cancelled before the listener stops, so that LoopAsync sees the failed wait as a
        // shutdown, and stalled, trickling and endless answers end.
        m_Stop.Cancel();
        try { m_Listener.Stop(); }
        catch (ObjectDisposedException) { }
        m_Listener.Close();
    }
}
