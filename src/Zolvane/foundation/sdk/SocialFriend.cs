namespace Zolvane.Foundation.Sdk;

/// <summary>One player of the social stand-in's fixed lists.</summary>
public sealed record SocialFriend(string Id, string Name);
