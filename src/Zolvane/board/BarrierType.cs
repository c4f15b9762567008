namespace Zolvane.Board;

/// <summary>Barrier over a board cell.</summary>
public enum BarrierType
{
    EMPTY = 0,
    SHUILAO = 1,
}
