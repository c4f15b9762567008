namespace Zolvane.LevelGen;

/// <summary>
/// A one-move-lookahead player: tries every group and special on a copy of the board, settles it, and plays the
/// move that best advances the targets (then collectibles falling, obstacles hit, specials made, group size).
/// </summary>
internal static class GreedyPlayer
{
    public static PlayResult Play(Level level, IReadOnlyList<(int Code, int Count)> targets, ulong seed, int moveCap)
    {
        var rng = new Rng(seed);
        var board = SimBoard.FromLevel(level, targets, rng);
        var scratch = new List<int>();
        if (!board.EnsureMove(rng, scratch)) return new PlayResult(false, 0, 0, 0);
        var trial = new SimBoard();
        var candidates = new List<(int Tap, int[] Members, int Normals, int Line)>();
        var covered = new bool[SimBoard.Cells];
        var idle = 0;
        var interest = new double[SimBoard.Cells];
        var hot = new bool[SimBoard.Cells];
        for (var moves = 1; moves <= moveCap; moves++)
        {
            candidates.Clear();
            Array.Clear(covered);
            board.Interest(interest, hot);
            for (var i = 0; i < SimBoard.Cells; i++)
            {
                if (SimBoard.Special(board.K[i])) { candidates.Add((i, [], -1, 0)); continue; }
                if (board.K[i] != Kind.Normal || covered[i]) continue;
                board.Group(i, scratch, out var normals);
                if (normals < 2) continue;
                foreach (var m in scratch) covered[m] = true;
                var tap = TapCell(board, scratch, hot, out var line);
                candidates.Add((tap, scratch.ToArray(), normals, line));
            }

            var best = -1;
            var bestValue = double.NegativeInfinity;
            for (var c = 0; c < candidates.Count; c++)
            {
                board.CopyTo(trial);
                var trialRng = new Rng(Rng.Mix(seed, (ulong)moves, (ulong)c));
                Apply(trial, candidates[c], trialRng);
                var churn = 0.0;
                for (var i = 0; i < SimBoard.Cells; i++)
                    if (trial.K[i] == Kind.Empty && board.K[i] != Kind.Empty) churn += interest[i];
                trial.Fill(trialRng);
                // After a few moves without progress, work on the sticking points rather than on new specials.
                var stuck = idle >= 4;
                var value = Value(board, trial, candidates[c].Normals, stuck) + churn * (stuck ? 3 : 1);
                if (stuck && candidates[c].Normals < 0) value += 1;
                // a special made in line with a sticking point can be fired at it next
                if (stuck && candidates[c].Normals >= 5 && candidates[c].Line == 0) value += 4;
                if (value > bestValue) { bestValue = value; best = c; }
            }
            if (best < 0) return new PlayResult(false, moves, board.Score, board.NormalCells(), board.TargetsLeft);

            var progress = board.TargetsLeft;
            Apply(board, candidates[best], rng);
            board.Fill(rng);
            idle = board.TargetsLeft < progress ? 0 : idle + 1;
            if (board.Complete) return new PlayResult(true, moves, board.Score, board.NormalCells());
            if (!board.EnsureMove(rng, scratch)) return new PlayResult(false, moves, board.Score, board.NormalCells(), board.TargetsLeft);
        }
        return new PlayResult(false, moveCap, board.Score, board.NormalCells(), board.TargetsLeft);
    }

    private static void Apply(SimBoard b, (int Tap, int[] Members, int Normals, int Line) move, Rng rng)
    {
        if (move.Normals < 0) b.TapSpecial(move.Tap);
        else b.TapGroup(move.Tap, move.Members, move.Normals, rng);
    }

    private static double Value(SimBoard before, SimBoard after, int normals, bool stuck) =>
        10.0 * (before.TargetsLeft - after.TargetsLeft)
        + 2.0 * (before.DropDistance() - after.DropDistance())
        + 1.0 * (before.HitsLeft() - after.HitsLeft())
        + (stuck ? 0 : normals >= 9 ? 4 : normals >= 7 ? 3 : normals >= 5 ? 2 : 0)
        + 0.05 * Math.Max(normals, 0);

    /// <summary>
    /// Where to tap a group (a special lands there): in line with a sticking point if a member is, then the
    /// lowest member nearest the middle.
    /// </summary>
    private static int TapCell(SimBoard b, List<int> members, bool[] hot, out int bestLine)
    {
        var best = -1;
        var bestKey = int.MinValue;
        bestLine = 9;
        foreach (var m in members)
        {
            if (b.K[m] != Kind.Normal) continue;
            int x = m % SimBoard.N, y = m / SimBoard.N;
            var line = 9;
            for (var h = 0; h < SimBoard.Cells; h++)
                if (hot[h]) line = Math.Min(line, Math.Min(Math.Abs(h % SimBoard.N - x), Math.Abs(h / SimBoard.N - y)));
            var key = -line * 256 + y * 16 - Math.Abs(x - 4);
            if (key > bestKey) { bestKey = key; best = m; bestLine = line; }
        }
        return best;
    }
}
