/*
 * Writes one GET request by hand over a TCP socket and splits the answer into status and body. One
 * 30-second limit covers connecting, sending and reading, so a silent server fails the test
 * instead of hanging it.
 */
using System.Net.Sockets;
using System.Text;

namespace Zolvane.Server.Tests;

/// <summary>
/// Sends a request target exactly as written, which HttpClient would normalise ("..", "%2e"), and reads the
/// whole answer.
/// </summary>
internal static class RawHttp
{
    public static async Task<(int Status, string Body)> GetAsync(int port, string target)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port, timeout.Token);
        var stream = client.GetStream();
        // "Connection: close" makes the server end the stream after its answer; the copy below
        // reads until that end.
        var request = $"GET {target} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.Latin1.GetBytes(request), timeout.Token);

        using var answer = new MemoryStream();
        await stream.CopyToAsync(answer, timeout.Token);
        string text = Encoding.UTF8.GetString(answer.ToArray());
        int headerEnd = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        Assert.True(text.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) && headerEnd > 0, $"Not an HTTP answer: '{text}'");
        // "HTTP/1.1 " is nine characters long, so "HTTP/1.1 404 Not Found" gives "404". The body
        // starts after the four characters of the blank line.
        return (int.Parse(text.AsSpan(9, 3), provider: System.Globalization.CultureInfo.InvariantCulture), text[(headerEnd + 4)..]);
    }
}
