namespace Zolvane.Server.Rules.Economy;

/// <summary>A rewarded video by the client's counter index, its daily limit (-1 none) and reward.</summary>
public sealed record VideoReward(int Index, string Type, int Limit, IReadOnlyList<Reward> Rewards);
