namespace Zolvane.Engine;

/// <summary>What a worker found for a request; applied to the request on the main thread.</summary>
internal sealed record WebOutcome(
    WebRequestResult Result,
    long ResponseCode,
    byte[]? Bytes,
    string? Error,
    IReadOnlyDictionary<string, string> Headers)
{
    public const string TimeoutText = "Request timeout";
    public const string AbortedText = "Request aborted";

    public static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    public static WebOutcome Failed(string error) => new(WebRequestResult.ConnectionError, 0, null, error, NoHeaders);
    public static WebOutcome Timeout => Failed(TimeoutText);
    public static WebOutcome Aborted => Failed(AbortedText);
}
