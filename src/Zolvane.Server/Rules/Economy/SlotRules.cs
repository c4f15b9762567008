namespace Zolvane.Server.Rules.Economy;

/// <summary>The multiples a spin may use, the prizes it may draw and the prop name a shield prize shows.</summary>
public sealed record SlotRules(IReadOnlyList<int> Multiples, string ShieldName, IReadOnlyList<SlotPrize> Prizes);
