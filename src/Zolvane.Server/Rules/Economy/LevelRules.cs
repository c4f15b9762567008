namespace Zolvane.Server.Rules.Economy;

/// <summary>The puzzle levels: how many, their gold by stars, the most a challenge may pay.</summary>
public sealed record LevelRules(int Count, IReadOnlyList<long> GoldByStars, long ChallengeGoldMax);
