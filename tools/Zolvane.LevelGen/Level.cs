namespace Zolvane.LevelGen;

/// <summary>One level of the file: limit, targets, star scores and the 9 × 9 cell codes, indexed [x, y].</summary>
public sealed class Level
{
    public const int Size = 9;

    public Level(int number, int limitType, int limitNum, IReadOnlyList<(int Code, int Count)> targets, IReadOnlyList<int> stars, int[,] cells)
    {
        Number = number;
        LimitType = limitType;
        LimitNum = limitNum;
        Targets = targets.ToArray();
        Stars = stars.ToArray();
        Cells = (int[,])cells.Clone();
    }

    public int Number { get; }

    /// <summary>1 moves, 0 seconds.</summary>
    public int LimitType { get; }

    public int LimitNum { get; }

    public IReadOnlyList<(int Code, int Count)> Targets { get; }

    public IReadOnlyList<int> Stars { get; }

    public int[,] Cells { get; }

    /// <summary>What the level is there to show the player (not written to the file).</summary>
    public string Note { get; init; } = "";

    public int this[int x, int y] => Cells[x, y];

    public int CountOf(Func<int, bool> match)
    {
        var n = 0;
        foreach (var c in Cells) if (match(c)) n++;
        return n;
    }

    /// <summary>Cells of code 26 that are left halves by the pairing rule (a 26 whose left neighbour is a left half is a right half).</summary>
    public bool[,] TelescopeLeftHalves()
    {
        var left = new bool[Size, Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                if (Cells[x, y] == Codes.Telescope && !(x > 0 && left[x - 1, y])) left[x, y] = true;
        return left;
    }
}
