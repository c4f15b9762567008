/*
 * Validates generated levels and reports faults as text instead of throwing, so one run shows
 * everything that is wrong. Check judges a single level: limits and stars, then telescope pairs,
 * ways down for collectibles, prisons, targets and a first move. It works out the telescope left
 * halves once and uses them for pairing, for falling and for counting in Present. CheckAll runs
 * Check on each level and adds the rules that concern the whole set. Rows count downwards, so a
 * larger y is lower on the board.
 */
namespace Zolvane.LevelGen;

/// <summary>The rules every generated level must keep; a run that breaks one fails.</summary>
public static class LevelChecker
{
    public const int LevelCount = 210;

    /// <summary>The largest move limit, time limit and star score the game's level loader accepts.</summary>
    public const int MaxMoves = 999, MaxSeconds = 3600, MaxStarScore = 100_000_000;

    /// <summary>Faults of one level, each starting with "level N: "; empty when the level is sound.</summary>
    public static List<string> Check(Level level)
    {
        var faults = new List<string>();
        void Fault(string what) => faults.Add($"level {level.Number}: {what}");
        const int n = Level.Size;

        if (level.LimitType is not (0 or 1)) Fault($"limitType {level.LimitType} is neither 1 (moves) nor 0 (seconds)");
        if (level.LimitNum < 1) Fault($"limitNum {level.LimitNum} leaves nothing to play");
        // Any type other than 1 is measured against the seconds limit, so a level with a bad type
        // can collect a second fault here.
        int most = level.LimitType == 1 ? MaxMoves : MaxSeconds;
        if (level.LimitNum > most) Fault($"limitNum {level.LimitNum} is more than the game accepts ({most})");
        if (level.Stars.Any(s => s > MaxStarScore)) Fault($"star scores {string.Join(",", level.Stars)} pass the game's largest ({MaxStarScore})");
        // The count is tested first, which keeps the indexing after it within range. Equal
        // neighbours fail as well: 100, 200, 200 is refused.
        if (level.Stars.Count != 3 || level.Stars[0] <= 0 || level.Stars[0] >= level.Stars[1] || level.Stars[1] >= level.Stars[2])
            Fault($"star scores {string.Join(",", level.Stars)} are not three increasing positive scores");

        // Telescopes: every left half needs a 26 on its right.
        var left = level.TelescopeLeftHalves();
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // Halves pair from the left. With 26 at x = 2, 3 and 4 only, 2 is a left half, 3
                // its right half and 4 a new left half without a partner, so 4 is the one
                // reported.
                if (!left[x, y]) continue;
                if (x == n - 1) Fault($"telescope half at ({x}, {y}) is in the last column, with no room for its right half");
                else if (level[x + 1, y] != Codes.Telescope) Fault($"telescope half at ({x}, {y}) is unpaired");
            }

        // Collectibles must be able to fall out of the bottom of their column.
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var code = level[x, y];
                if (!Codes.IsCollectible(code)) continue;
                // A right half is covered by its left half, so each telescope is judged once.
                if (code == Codes.Telescope && !left[x, y]) continue;
                var name = Codes.Names[code];
                // Compared by key, so a shell of code 23 is satisfied by a target of code 22.
                if (!level.Targets.Any(t => Codes.TargetKey(t.Code) == Codes.TargetKey(code)))
                    Fault($"{name} at ({x}, {y}) is not a target, so it never leaves the board");
                // A left half in the last column has no x + 1 to read and was reported above, so
                // it is checked as a single column.
                var blocked = code == Codes.Telescope && x < n - 1 ? TelescopeBlock(level, x, y) : ColumnBlock(level, x, y);
                if (blocked != null) Fault($"{name} at ({x}, {y}) has no path down: {blocked}");
            }

        // A prison over an empty cell is freed by a piece that falls into it: nothing falls past a barrel.
        for (var x = 0; x < n; x++)
        {
            // Row of the nearest barrel met so far going down this column, or -1. A barrel in row
            // 3 condemns an 08 in row 6 but not one in row 1.
            var barrel = -1;
            for (var y = 0; y < n; y++)
            {
                if (level[x, y] == Codes.Barrel) barrel = y;
                else if (level[x, y] == Codes.PrisonEmpty && barrel >= 0)
                    Fault($"water prison over an empty cell at ({x}, {y}) can never be filled: the barrel at ({x}, {barrel}) above it is never cleared");
            }
        }

        if (level.Targets.Count == 0) Fault("has no targets");
        var keys = new HashSet<int>();
        foreach (var (code, count) in level.Targets)
        {
            var name = code < Codes.Count ? Codes.Names[code] : code.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Skipping the rest keeps an unusable code, such as 15, out of the duplicate check and
            // the counting.
            if (!Codes.IsTargetCode(code)) { Fault($"target {Codes.Format(code)} ({name}) is not an item that can be collected"); continue; }
            // Targets 22 and 23 share a key, so giving both counts as a repeat.
            if (!keys.Add(Codes.TargetKey(code))) Fault($"target {Codes.Format(code)} ({name}) is given twice");
            if (count < 1) Fault($"target {Codes.Format(code)} asks for {count}");
            var present = Present(level, code, left);
            switch (code)
            {
                case Codes.Wine when level.CountOf(c => c == Codes.Barrel) == 0:
                    Fault("wine target without a barrel on the board");
                    break;
                case Codes.PrisonPiece when present < count:
                    Fault($"prison target {count} but only {present} prisons on the board");
                    break;
                // Colours and wine can be produced during play, so too few at the start is a fault
                // only when the board has no cell of code 01, 02, 07 or 08. A red target of 30
                // with four reds and a single 01 passes. Wine gets here only if a barrel exists,
                // because the case above takes the rest.
                case Codes.Random or (>= Codes.Red and <= Codes.Purple) or Codes.Wine:
                    if (present < count && level.CountOf(c => c is Codes.Random or Codes.Empty or Codes.Prison or Codes.PrisonEmpty) == 0)
                        Fault($"target {Codes.Format(code)} ({name}) {count} cannot be produced: no random-colour cells");
                    break;
                default:
                    // Everything else must stand on the board from the start in full number. A
                    // prison target with enough prisons also ends here and passes.
                    if (present < count) Fault($"target {Codes.Format(code)} ({name}) {count} but only {present} on the board");
                    break;
            }
        }

        // Layout.AddTarget folds colour gems into 17 for the same reason, so this guards target
        // lists put together in another way.
        if (level.Targets.Any(t => t.Code == Codes.GemMulti))
            foreach (var (code, _) in level.Targets.Where(t => t.Code is >= Codes.GemRed and <= Codes.GemYellow))
                Fault($"targets 17 and {Codes.Format(code)} compete: while 17 is open every gem counts for it");

        if (!HasAdjacentRandomPair(level)) Fault("no first move: no two side-by-side random-colour cells (01 or 07)");
        return faults;
    }

    /// <summary>Faults of a whole file: every level's, the numbering 1 to 210, and every cell code used somewhere.</summary>
    public static List<string> CheckAll(IReadOnlyList<Level> levels)
    {
        var faults = levels.SelectMany(Check).ToList();
        if (levels.Count != LevelCount) faults.Add($"{levels.Count} levels, expected {LevelCount}");
        // Stops at the first mismatch, since one missing level shifts all that follow: without
        // level 5, position 5 holds level 6 and only that is reported.
        for (var i = 0; i < levels.Count; i++)
            if (levels[i].Number != i + 1) { faults.Add($"level {levels[i].Number} stands at position {i + 1}"); break; }
        var firsts = FirstUses(levels);
        for (var code = 0; code < Codes.Count; code++)
            if (firsts[code] == 0) faults.Add($"cell code {Codes.Format(code)} ({Codes.Names[code]}) is used by no level");
        return faults;
    }

    /// <summary>Per cell code, the number of the first level whose board uses it (0: none).</summary>
    public static int[] FirstUses(IEnumerable<Level> levels)
    {
        var first = new int[Codes.Count];
        // Takes the first level in sequence order, not the lowest number, and passes over codes
        // outside the table. Using 0 for "none" relies on level numbers starting at 1.
        foreach (var level in levels)
            foreach (var c in level.Cells)
                if (c is >= 0 and < Codes.Count && first[c] == 0) first[c] = level.Number;
        return first;
    }

    /// <summary>
    /// Counts items rather than cells where the two differ: a telescope covers two cells but counts
    /// once, through its left half. Gem target 17 counts gems of every colour, and a prison counts
    /// whatever it stands over.
    /// </summary>
    private static int Present(Level level, int code, bool[,] left) => code switch
    {
        Codes.GemMulti => level.CountOf(Codes.IsGem),
        Codes.Shell or Codes.Shell2 => level.CountOf(c => c is Codes.Shell or Codes.Shell2),
        Codes.PrisonPiece => level.CountOf(Codes.IsPrison),
        Codes.Telescope => left.Cast<bool>().Count(b => b),
        _ => level.CountOf(c => c == code),
    };

    /// <summary>
    /// Returns null when the way is free, otherwise the reason. Walls are passed over, not treated
    /// as stops, but they do not count as a cell to fall to: a piece in row 6 with walls in rows 7
    /// and 8 is on its lowest cell. Another collectible below is no obstacle here, though
    /// Layout.PathDown refuses it when placing.
    /// </summary>
    private static string? ColumnBlock(Level level, int x, int y)
    {
        var below = false;
        for (var r = y + 1; r < Level.Size; r++)
        {
            var c = level[x, r];
            if (c == Codes.Wall) continue;
            if (c == Codes.Barrel) return $"the barrel at ({x}, {r}) below it is never cleared";
            below = true;
        }
        return below ? null : "it stands on the lowest cell of its column, so it never falls out";
    }

    /// <summary>
    /// Needs x + 1 to be on the board, which the caller ensures. The two halves move together, so a
    /// row is passed over only when both cells are wall, and a wall under one half blocks the way.
    /// </summary>
    private static string? TelescopeBlock(Level level, int x, int y)
    {
        var below = false;
        for (var r = y + 1; r < Level.Size; r++)
        {
            int a = level[x, r], b = level[x + 1, r];
            if (a == Codes.Wall && b == Codes.Wall) continue;
            if (a == Codes.Wall || b == Codes.Wall) return $"row {r} below it has a wall under one half only";
            if (a == Codes.Barrel || b == Codes.Barrel) return $"a barrel in row {r} below it is never cleared";
            below = true;
        }
        return below ? null : "it stands on the lowest row of its columns, so it never falls out";
    }

    /// <summary>
    /// Looking right and down is enough, because a pair to the left or above was already seen from
    /// its other cell. Vertical pairs count too. Only the codes are compared; piece colours play no
    /// part.
    /// </summary>
    private static bool HasAdjacentRandomPair(Level level)
    {
        for (var y = 0; y < Level.Size; y++)
            for (var x = 0; x < Level.Size; x++)
            {
                if (!Codes.IsRandomPiece(level[x, y])) continue;
                if (x + 1 < Level.Size && Codes.IsRandomPiece(level[x + 1, y])) return true;
                if (y + 1 < Level.Size && Codes.IsRandomPiece(level[x, y + 1])) return true;
            }
        return false;
    }
}
