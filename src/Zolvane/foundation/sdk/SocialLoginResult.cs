namespace Zolvane.Foundation.Sdk;

/// <summary>The answer to a login: the access token when it worked, else whether it was cancelled and the error.</summary>
public sealed record SocialLoginResult(bool LoggedIn, string? AccessToken, bool Cancelled, string? Error, string RawResult);
