namespace Zolvane.Foundation.Sdk;

/// <summary>The app link the app was opened through (all empty on the desktop).</summary>
public sealed record SocialAppLink(string Ref, string TargetUrl, string Url, string RawResult);
