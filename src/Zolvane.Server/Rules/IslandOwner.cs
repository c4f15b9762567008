using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>A player's island as a visitor sees it: the owner, their best island level and that island.</summary>
public sealed record IslandOwner(PlayerRow Player, int BestIsland, IslandView Island);
