namespace Zolvane.Board;

/// <summary>How a piece leaves the board. Only DROP changes what the board does with it.</summary>
public enum ItemClearType
{
    NONE = 0,
    NORMAL = 1,
    DROP = 2,
    NEVER = 3,
    CLEARTWICE = 4,
}
