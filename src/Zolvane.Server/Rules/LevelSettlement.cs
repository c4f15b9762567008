namespace Zolvane.Server.Rules;

/// <summary>What a settlement recorded: the level, the score and stars taken, the coins paid and the player's gold after it.</summary>
public sealed record LevelSettlement(int Level, long Score, int Stars, long Gold, bool Won, long GoldNum);
