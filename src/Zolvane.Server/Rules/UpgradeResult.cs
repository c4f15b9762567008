namespace Zolvane.Server.Rules;

/// <summary>
/// A building raised by one level: its new level, the gold paid and left, and the level of the island opened
/// because this upgrade finished the player's newest island (null when none was).
/// </summary>
public sealed record UpgradeResult(string Name, int Grade, long Paid, long GoldLeft, int? OpenedIsland);
