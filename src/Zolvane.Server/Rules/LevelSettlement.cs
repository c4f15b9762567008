namespace Zolvane.Server.Rules;

/// <summary>What a settlement recorded: the level, the score and stars taken, and the coins paid.</summary>
public sealed record LevelSettlement(int Level, long Score, int Stars, long Gold, bool Won);
