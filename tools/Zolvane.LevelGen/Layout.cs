namespace Zolvane.LevelGen;

/// <summary>A board being laid out: cell codes, the targets so far, and placement helpers.</summary>
internal sealed class Layout
{
    public const int N = Level.Size;

    public readonly int[,] Cells = new int[N, N];
    public readonly List<(int Code, int Count)> Targets = [];
    public readonly Rng Rng;

    public Layout(string shape, Rng rng)
    {
        Rng = rng;
        var rows = Shapes.All[shape];
        for (var y = 0; y < N; y++)
            for (var x = 0; x < N; x++)
                Cells[x, y] = rows[y][x] switch { '#' => Codes.Wall, 'e' => Codes.Empty, _ => Codes.Random };
    }

    public bool Free(int x, int y) => x is >= 0 and < N && y is >= 0 and < N && Cells[x, y] == Codes.Random;

    public int Count(int code) => Cells.Cast<int>().Count(c => c == code);

    /// <summary>Adds to a target, merging codes that name the same item.</summary>
    public void AddTarget(int code, int count)
    {
        if (count <= 0) return;
        // While "any gem" is open every gem counts for it, so gem targets fold into it.
        if (code is >= Codes.GemRed and <= Codes.GemYellow && Targets.Any(t => t.Code == Codes.GemMulti)) code = Codes.GemMulti;
        if (code == Codes.GemMulti)
        {
            count += Targets.Where(t => t.Code is >= Codes.GemRed and <= Codes.GemYellow).Sum(t => t.Count);
            Targets.RemoveAll(t => t.Code is >= Codes.GemRed and <= Codes.GemYellow);
        }
        var i = Targets.FindIndex(t => Codes.TargetKey(t.Code) == Codes.TargetKey(code));
        if (i >= 0) Targets[i] = (Targets[i].Code, Targets[i].Count + count);
        else Targets.Add((code, count));
    }

    /// <summary>Puts <paramref name="code"/> on up to <paramref name="amount"/> free cells in the pattern's order; returns how many.</summary>
    public int Place(int code, IEnumerable<(int X, int Y)> pattern, int amount = int.MaxValue)
    {
        var placed = 0;
        foreach (var (x, y) in pattern)
        {
            if (placed >= amount) break;
            if (!Free(x, y)) continue;
            Cells[x, y] = code;
            placed++;
        }
        return placed;
    }

    // Patterns: cells in the order they are filled, centre first so that a partial fill stays balanced.

    public static IEnumerable<(int X, int Y)> Row(int y) => CentreOut().Select(x => (x, y));

    public static IEnumerable<(int X, int Y)> Rows(params int[] ys) => ys.SelectMany(Row);

    public static IEnumerable<(int X, int Y)> Block(int x0, int y0, int x1, int y1) =>
        from y in Enumerable.Range(y0, y1 - y0 + 1)
        from x in CentreOut()
        where x >= x0 && x <= x1
        select (x, y);

    public static IEnumerable<(int X, int Y)> Ring(int inset) =>
        from y in Enumerable.Range(inset, N - 2 * inset)
        from x in Enumerable.Range(inset, N - 2 * inset)
        where x == inset || y == inset || x == N - 1 - inset || y == N - 1 - inset
        select (x, y);

    public static IEnumerable<(int X, int Y)> Checker(int y0, int y1) =>
        from y in Enumerable.Range(y0, y1 - y0 + 1)
        from x in CentreOut()
        where (x + y) % 2 == 0
        select (x, y);

    public static IEnumerable<(int X, int Y)> Cross() =>
        Enumerable.Range(0, N).Select(i => (4, i)).Concat(Enumerable.Range(0, N).Select(i => (i, 4)));

    public static IEnumerable<(int X, int Y)> Diagonals() =>
        Enumerable.Range(0, N).SelectMany(i => new[] { (i, i), (N - 1 - i, i) });

    public static IEnumerable<(int X, int Y)> Corners(int size) =>
        from y in Enumerable.Range(0, N)
        from x in Enumerable.Range(0, N)
        where (x < size || x >= N - size) && (y < size || y >= N - size)
        select (x, y);

    /// <summary>Random cells of rows y0 to y1 in mirrored pairs (x and 8 − x).</summary>
    public IEnumerable<(int X, int Y)> Scatter(int y0, int y1)
    {
        var cells = (from y in Enumerable.Range(y0, y1 - y0 + 1) from x in Enumerable.Range(0, N / 2 + 1) select (x, y)).ToList();
        Rng.Shuffle(cells);
        foreach (var (x, y) in cells)
        {
            yield return (x, y);
            if (x != N - 1 - x) yield return (N - 1 - x, y);
        }
    }

    private static int[] CentreOut() => [4, 3, 5, 2, 6, 1, 7, 0, 8];

    /// <summary>True when a barrel stands above (x, y): nothing can ever fall into that cell once it is empty.</summary>
    public bool BarrelAbove(int x, int y) => Enumerable.Range(0, y).Any(r => Cells[x, r] == Codes.Barrel);

    /// <summary>True when a one-cell collectible at (x, y) could fall out: a cell below it and no barrel under it.</summary>
    public bool PathDown(int x, int y)
    {
        var below = false;
        for (var r = y + 1; r < N; r++)
        {
            if (Cells[x, r] == Codes.Barrel || Codes.IsCollectible(Cells[x, r])) return false;
            if (Cells[x, r] != Codes.Wall) below = true;
        }
        return below;
    }

    /// <summary>True when a telescope on (x, y) and (x + 1, y) could fall out: every row below is wall under both halves or open under both.</summary>
    public bool TelescopePath(int x, int y)
    {
        if (x + 1 >= N) return false;
        var below = false;
        for (var r = y + 1; r < N; r++)
        {
            int a = Cells[x, r], b = Cells[x + 1, r];
            if (a == Codes.Wall && b == Codes.Wall) continue;
            if (a == Codes.Wall || b == Codes.Wall) return false;
            if (a == Codes.Barrel || b == Codes.Barrel || Codes.IsCollectible(a) || Codes.IsCollectible(b)) return false;
            below = true;
        }
        return below;
    }

    /// <summary>Places collectibles in the top rows where they have a path down, spread over the columns.</summary>
    public int PlaceCollectibles(int code, int amount, int maxRow = 2)
    {
        var placed = 0;
        var columns = Enumerable.Range(0, N).ToList();
        Rng.Shuffle(columns);
        for (var pass = 0; pass < 3 && placed < amount; pass++)
            foreach (var x in columns)
            {
                if (placed >= amount) break;
                if (Enumerable.Range(0, N).Any(r => Codes.IsCollectible(Cells[x, r]))) { if (pass == 0) continue; }
                for (var y = 0; y <= maxRow + pass; y++)
                {
                    if (!Free(x, y) || !PathDown(x, y)) continue;
                    Cells[x, y] = code;
                    placed++;
                    break;
                }
            }
        return placed;
    }

    public int PlaceTelescopes(int amount, int maxRow = 2)
    {
        var placed = 0;
        var starts = Enumerable.Range(0, N - 1).ToList();
        Rng.Shuffle(starts);
        foreach (var x in starts)
        {
            if (placed >= amount) break;
            for (var y = 0; y <= maxRow; y++)
            {
                if (!Free(x, y) || !Free(x + 1, y) || !TelescopePath(x, y)) continue;
                if (x > 0 && Cells[x - 1, y] == Codes.Telescope) continue;
                if (x + 2 < N && Cells[x + 2, y] == Codes.Telescope) continue;
                Cells[x, y] = Codes.Telescope;
                Cells[x + 1, y] = Codes.Telescope;
                placed++;
                break;
            }
        }
        return placed;
    }

    public Level ToLevel(int number, int limitType, int limitNum, IReadOnlyList<int> stars, string note) =>
        new(number, limitType, limitNum, Targets, stars, Cells) { Note = note };
}
