namespace Zolvane.Server.Rules.Economy;

/// <summary>An exchange: stars and baubles for a reward.</summary>
public sealed record ExchangeReward(string ExchangeRewardId, long Stars, long Baubles, IReadOnlyList<Reward> Rewards);
