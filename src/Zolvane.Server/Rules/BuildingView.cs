namespace Zolvane.Server.Rules;

/// <summary>One building of an island with the gold of its first level and of its next one (0 at the top).</summary>
public sealed record BuildingView(long Id, long IslandId, string Name, int Grade, long InitGold, long UpgradeGold);
