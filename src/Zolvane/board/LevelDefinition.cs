namespace Zolvane.Board;

/// <summary>
/// One level as read from the level file: limit, targets in file order, star scores and the 9 × 9 layout.
/// Immutable; a parse builds a fresh one, and <see cref="GameMap.Apply"/> commits it.
/// </summary>
public sealed class LevelDefinition
{
    public const int Columns = 9;
    public const int Rows = 9;

    private readonly ItemType[,] _types;
    private readonly BarrierType[,] _barriers;
    private readonly bool[,] _telescopeLeft;

    public LevelDefinition(
        int level,
        int limitType,
        int limitNum,
        IReadOnlyList<KeyValuePair<ItemType, int>> targets,
        IReadOnlyList<int> starScores,
        ItemType[,] types,
        BarrierType[,] barriers,
        bool[,] telescopeLeft)
    {
        if (starScores.Count != 3) throw new ArgumentException("three star scores expected", nameof(starScores));
        CheckSize(types, nameof(types));
        CheckSize(barriers, nameof(barriers));
        CheckSize(telescopeLeft, nameof(telescopeLeft));
        Level = level;
        LimitType = limitType;
        LimitNum = limitNum;
        Targets = targets.ToArray();
        StarScores = starScores.ToArray();
        _types = (ItemType[,])types.Clone();
        _barriers = (BarrierType[,])barriers.Clone();
        _telescopeLeft = (bool[,])telescopeLeft.Clone();
    }

    public int Level { get; }

    /// <summary>1: a move limit; any other value: a time limit in seconds.</summary>
    public int LimitType { get; }

    /// <summary>Moves or seconds as written in the file (a time level is held one second longer once applied).</summary>
    public int LimitNum { get; }

    public bool IsMoveLimit => LimitType == 1;

    /// <summary>What the player must collect, per item type, in file order.</summary>
    public IReadOnlyList<KeyValuePair<ItemType, int>> Targets { get; }

    public IReadOnlyList<int> StarScores { get; }

    /// <summary>Score that fills the star bar: the third star score / 0.9 in single precision, truncated.</summary>
    public int MaxScore => (int)(StarScores[2] / 0.9f);

    /// <summary>Cell type at column <paramref name="x"/>, row <paramref name="y"/> (row 0 at the top).</summary>
    public ItemType TypeAt(int x, int y) => _types[x, y];

    public BarrierType BarrierAt(int x, int y) => _barriers[x, y];

    /// <summary>True on the left half of a telescope; its right half is the cell at x + 1.</summary>
    public bool IsTelescopeLeft(int x, int y) => _telescopeLeft[x, y];

    private static void CheckSize<T>(T[,] grid, string name)
    {
        if (grid.GetLength(0) != Columns || grid.GetLength(1) != Rows)
            throw new ArgumentException($"{Columns} × {Rows} grid expected", name);
    }
}
