namespace Zolvane.Server.Rules;

/// <summary>One island with its buildings, as the island replies carry it.</summary>
public sealed record IslandView(long Id, long UserId, int Grade, IReadOnlyList<BuildingView> Buildings);
