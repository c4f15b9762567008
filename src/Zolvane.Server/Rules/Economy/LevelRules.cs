namespace Zolvane.Server.Rules.Economy;

/// <summary>
/// The puzzle levels: how many, their gold by stars, the most a challenge may pay, and the highest score per
/// move or second of a level's limit that a settlement may claim.
/// </summary>
public sealed record LevelRules(int Count, IReadOnlyList<long> GoldByStars, long ChallengeGoldMax, long MaxScorePerLimit);
