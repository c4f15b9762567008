namespace Zolvane.Server.Rules.Economy;

/// <summary>
/// While the seasonal event runs, a spin or a level start earns one event item (stars or baubles, the exchange's
/// currencies) with <see cref="ChancePercent"/> in 100, the item drawn evenly from <see cref="Items"/>.
/// </summary>
public sealed record SeasonalDrops(int ChancePercent, IReadOnlyList<string> Items);
