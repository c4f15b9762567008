namespace Zolvane.Server.Rules.Economy;

/// <summary>A segment of the daily wheel and its odds.</summary>
public sealed record WheelSegment(int Reorder, string Item, long Amount, int Weight);
