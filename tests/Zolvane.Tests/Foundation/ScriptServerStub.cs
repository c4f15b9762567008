/*
 * Stands in for the network beneath HttpService: SendAsync records what was sent, then lets the
 * replaceable Reply delegate answer, delay or throw.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Zolvane.Tests.Foundation;

/// <summary>A script server in memory: records each request and answers through <see cref="Reply"/>.</summary>
public sealed class ScriptServerStub : HttpMessageHandler
{
    public sealed record Received(string Method, string Url, string? Signature, string Body);

    public ConcurrentQueue<Received> Requests { get; } = new();

    /// <summary>The answer to a request; by default 200 with {"reqId":1}.</summary>
    public Func<HttpRequestMessage, Task<HttpResponseMessage>> Reply { get; set; } =
        _ => Task.FromResult(Json(HttpStatusCode.OK, """{"reqId":1}"""));

    public static HttpResponseMessage Json(HttpStatusCode status, string body) =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Null means the header was absent, which differs from an empty signature; repeated values
        // are joined with commas.
        string? si = request.Headers.TryGetValues("si", out var values) ? string.Join(",", values) : null;
        string body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        // Recorded before Reply runs, so a request whose reply fails or is held back is still
        // listed. OriginalString keeps the address as it was written.
        Requests.Enqueue(new Received(request.Method.Method, request.RequestUri!.OriginalString, si, body));
        return await Reply(request);
    }
}
