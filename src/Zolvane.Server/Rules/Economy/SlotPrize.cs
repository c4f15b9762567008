namespace Zolvane.Server.Rules.Economy;

/// <summary>A slot prize: its kind ("gold", "spins", "shield", "attack", "sneak", "none"), amount and odds by multiple.</summary>
public sealed record SlotPrize(string Kind, long Amount, IReadOnlyList<int> Weights);
