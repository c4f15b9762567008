namespace Zolvane.Server.Rules.Economy;

/// <summary>The reward of one day of the daily sign-in.</summary>
public sealed record SignInDay(int Day, IReadOnlyList<Reward> Rewards);
