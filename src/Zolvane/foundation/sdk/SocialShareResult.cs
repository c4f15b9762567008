namespace Zolvane.Foundation.Sdk;

/// <summary>The answer to a link share; <see cref="PostId"/> is null when the post is not known to the app.</summary>
public sealed record SocialShareResult(bool Cancelled, string? Error, string? PostId, string? Url, string RawResult);
