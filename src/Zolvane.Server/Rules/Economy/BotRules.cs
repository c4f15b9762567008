namespace Zolvane.Server.Rules.Economy;

/// <summary>The generated players: how many, in how many teams, from which seed (the same bots every time).</summary>
public sealed record BotRules(int Count, int Teams, int Seed);
