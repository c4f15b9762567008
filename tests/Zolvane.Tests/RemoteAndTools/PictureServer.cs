using System.Collections.Concurrent;
using System.Net;
using Zolvane.Engine;

namespace Zolvane.Tests.RemoteAndTools;

/// <summary>A picture server in memory: answers per address, counts requests, and can hold a reply until released.</summary>
public sealed class PictureServer : HttpMessageHandler
{
    private readonly ConcurrentDictionary<string, Func<HttpResponseMessage>> m_Replies = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> m_Gates = new();
    private readonly ConcurrentDictionary<string, int> m_Counts = new();

    public ConcurrentQueue<string> Requests { get; } = new();

    public int CountOf(string url) => m_Counts.TryGetValue(url, out int n) ? n : 0;

    public void Png(string url, Texture2D picture)
    {
        var bytes = picture.EncodeToPNG();
        Bytes(url, bytes);
    }

    public void Bytes(string url, byte[] body, HttpStatusCode status = HttpStatusCode.OK) =>
        m_Replies[url] = () => new HttpResponseMessage(status) { Content = new ByteArrayContent(body) };

    /// <summary>Every request for the address fails at the network level.</summary>
    public void Unreachable(string url) => m_Replies[url] = () => throw new HttpRequestException("Connection refused");

    /// <summary>The first <paramref name="failures"/> requests fail at the network level, the later ones get the picture.</summary>
    public void FlakyPng(string url, int failures, Texture2D picture)
    {
        var bytes = picture.EncodeToPNG();
        m_Replies[url] = () => CountOf(url) <= failures
            ? throw new HttpRequestException("Connection reset")
            : new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(bytes) };
    }

    /// <summary>Holds the replies for the address until <see cref="Release"/>.</summary>
    public void Hold(string url) => m_Gates[url] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release(string url)
    {
        if (m_Gates.TryRemove(url, out var gate)) gate.SetResult();
    }

    public static Texture2D Picture(int width, int height, Color32 colour)
    {
        var t = new Texture2D(width, height);
        t.Fill(colour);
        return t;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string url = request.RequestUri!.OriginalString;
        Requests.Enqueue(url);
        m_Counts.AddOrUpdate(url, 1, static (_, n) => n + 1);
        if (m_Gates.TryGetValue(url, out var gate)) await gate.Task.WaitAsync(cancellationToken);
        return m_Replies.TryGetValue(url, out var reply) ? reply() : new HttpResponseMessage(HttpStatusCode.NotFound);
    }
}
