namespace Zolvane.LevelGen;

/// <summary>The outcome of one simulated play of a level.</summary>
internal readonly record struct PlayResult(bool Completed, int Moves, int Score, int NormalsLeft, int TargetsLeft = 0);
