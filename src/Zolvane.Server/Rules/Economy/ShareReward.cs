namespace Zolvane.Server.Rules.Economy;

/// <summary>The one-time reward of a share, by its source.</summary>
public sealed record ShareReward(string Source, IReadOnlyList<Reward> Rewards);
