namespace Zolvane.Server.Rules.Economy;

/// <summary>The daily wheel: free spins a day and its segments.</summary>
public sealed record WheelRules(int DailyFreeSpins, IReadOnlyList<WheelSegment> Segments);
