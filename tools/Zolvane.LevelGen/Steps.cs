namespace Zolvane.LevelGen;

/// <summary>
/// One part of a level's recipe: places cells and adds targets; false when it found no room for what it places.
/// <c>ease</c> (0 to 1] shrinks amounts when a level proves too hard.
/// </summary>
internal delegate bool Step(Layout layout, double ease);

internal delegate IEnumerable<(int X, int Y)> Pattern(Layout layout);

/// <summary>The recipe parts the progression is written in.</summary>
internal static class Steps
{
    public static int Scale(int amount, double ease) => Math.Max(1, (int)Math.Round(amount * ease));

    /// <summary>A target of pieces: 01 any normal piece, 03 to 06 one colour.</summary>
    public static Step Collect(int code, int count) => (l, e) =>
    {
        l.AddTarget(code, Scale(count, e));
        return true;
    };

    /// <summary>Fixed-colour pieces (03 to 06): outside every group, cleared only by effects, counted for their colour's target.</summary>
    public static Step Fixed(int code, Pattern where, int amount) => (l, _) => l.Place(code, where(l), amount) > 0;

    /// <summary>Obstacles on a pattern; with <paramref name="target"/> all placed ones must be cleared.</summary>
    public static Step Obstacle(int code, Pattern where, int amount, bool target = true) => (l, e) =>
    {
        var n = l.Place(code, where(l), Scale(amount, e));
        if (n == 0) n = l.Place(code, l.Scatter(2, 8), Scale(amount, e)); // the pattern is taken: spread them instead
        if (target) l.AddTarget(code, n);
        return n > 0;
    };

    /// <summary>Barrels (never cleared; each hit releases a wine) and loose wine pieces; the target counts wine.</summary>
    public static Step Barrels(int barrels, int wineCells, int wineTarget) => (l, e) =>
    {
        (int, int)[] spots = [(2, 7), (6, 7), (4, 8), (1, 6), (7, 6), (4, 5), (0, 8), (8, 8)];
        var placed = l.Place(Codes.Barrel, spots, barrels);
        if (placed == 0) l.Place(Codes.Barrel, l.Scatter(5, 8), 1);
        var wine = l.Place(Codes.Wine, l.Scatter(0, 4), wineCells);
        l.AddTarget(Codes.Wine, Math.Max(Scale(wineTarget, e), wine));
        return l.Count(Codes.Barrel) > 0;
    };

    /// <summary>Gems of the given codes, <paramref name="each"/> of every code; the target is one per code, or one "17" (any gem) when <paramref name="anyGem"/>.</summary>
    public static Step Gems(int[] codes, int each, bool anyGem) => (l, e) =>
    {
        var total = 0;
        var all = true;
        foreach (var code in codes)
        {
            var n = l.Place(code, l.Scatter(2, 8), Scale(each, e));
            total += n;
            all &= n > 0;
            if (!anyGem) l.AddTarget(code, n);
        }
        if (anyGem) l.AddTarget(Codes.GemMulti, total);
        return all;
    };

    /// <summary>Collectibles in the top rows, each with a path down; all must be brought out.</summary>
    public static Step Drops(int code, int amount) => (l, e) =>
    {
        var n = l.PlaceCollectibles(code, Scale(amount, e));
        l.AddTarget(code, n);
        return n > 0;
    };

    public static Step Telescopes(int amount) => (l, e) =>
    {
        var n = l.PlaceTelescopes(Scale(amount, e));
        l.AddTarget(Codes.Telescope, n);
        return n > 0;
    };

    /// <summary>Water prisons (07 over a piece, 08 over an empty cell, 27 a prison piece); the target counts every one freed.</summary>
    public static Step Prisons(int code, Pattern where, int amount) => (l, e) =>
    {
        var cells = where(l);
        if (code == Codes.PrisonEmpty) cells = cells.Where(c => !l.BarrelAbove(c.X, c.Y)).ToList();
        var n = l.Place(code, cells, Scale(amount, e));
        if (n == 0) n = l.Place(code, l.Scatter(2, 7).Where(c => code != Codes.PrisonEmpty || !l.BarrelAbove(c.X, c.Y)).ToList(), Scale(amount, e));
        l.AddTarget(Codes.PrisonPiece, n);
        return n > 0;
    };

    // Pattern shorthands.
    public static Pattern Row(int y) => _ => Layout.Row(y);
    public static Pattern Rows(params int[] ys) => _ => Layout.Rows(ys);
    public static Pattern Block(int x0, int y0, int x1, int y1) => _ => Layout.Block(x0, y0, x1, y1);
    public static Pattern Ring(int inset) => _ => Layout.Ring(inset);
    public static Pattern Checker(int y0, int y1) => _ => Layout.Checker(y0, y1);
    public static Pattern Cross() => _ => Layout.Cross();
    public static Pattern Diagonals() => _ => Layout.Diagonals();
    public static Pattern Corners(int size) => _ => Layout.Corners(size);
    public static Pattern Scatter(int y0, int y1) => l => l.Scatter(y0, y1);
}
