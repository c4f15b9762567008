namespace Zolvane.Server.Rules.Economy;

/// <summary>
/// A slot prize: its kind ("gold", "eggs", "shield", "attack", "sneak"), its tier ("firstPrize", "secondPrize",
/// "thirdPrize": how many reels show its symbol), amount and odds by multiple.
/// </summary>
public sealed record SlotPrize(string Kind, string Tier, long Amount, IReadOnlyList<int> Weights);
