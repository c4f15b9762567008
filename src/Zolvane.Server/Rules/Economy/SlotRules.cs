namespace Zolvane.Server.Rules.Economy;

/// <summary>The multiples a spin may use and the prizes it may draw.</summary>
public sealed record SlotRules(IReadOnlyList<int> Multiples, IReadOnlyList<SlotPrize> Prizes);
