namespace Zolvane.Server.Rules.Economy;

/// <summary>An amount of one item: a balance ("gold", "spins", ...) or a prop by its name.</summary>
public sealed record Reward(string Item, long Amount);
