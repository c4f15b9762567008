namespace Zolvane.LevelGen;

/// <summary>Builds the 210 levels: lays out each plan, checks it, and sets its limit and star scores from simulated play.</summary>
public static class LevelGenerator
{
    public const ulong Seed = 0x5A4F4C56414E4531; // fixed: the same file on every run

    private const int Runs = 16;
    private const int NeededCompletions = 13;
    private const int Attempts = 8;
    private const int MoveCap = 90;
    private const int MaxMoves = 45;
    private const int MaxSeconds = 150;

    /// <summary>Seconds a good player spends on one move: the settle plus a moment to choose.</summary>
    public const double SecondsPerMove = 2.5;

    private static readonly string[] Fallbacks = ["full", "corners", "octagon", "full"];

    /// <summary>Attempts used per level by the last <see cref="Generate"/> (1 = the first layout was kept).</summary>
    public static IReadOnlyList<int> LastAttempts { get; private set; } = [];

    public static IReadOnlyList<Level> Generate()
    {
        var plans = Progression.Plans();
        var levels = new Level[plans.Count];
        var attempts = new int[plans.Count];
        try
        {
            Parallel.For(0, plans.Count, i => levels[i] = Build(plans[i], out attempts[i]));
        }
        catch (AggregateException e)
        {
            throw e.InnerExceptions.OrderBy(x => x.Message, StringComparer.Ordinal).First();
        }
        LastAttempts = attempts;
        var faults = LevelChecker.CheckAll(levels);
        if (faults.Count > 0) throw new InvalidOperationException("generated levels break the checks:\n  " + string.Join("\n  ", faults));
        return levels;
    }

    public static string GenerateXml() => LevelXml.Write(Generate());

    private static Level Build(LevelPlan plan, out int attempts)
    {
        var reasons = new List<string>();
        var ease = 1.0;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            // Later attempts fall back to plainer outlines: some mixes do not suit a narrow board.
            var shape = attempt < 4 ? plan.Shape : Fallbacks[attempt - 4];
            var layout = new Layout(shape, new Rng(Rng.Mix(Seed, (ulong)plan.Number, (ulong)attempt)));
            var room = true;
            foreach (var step in plan.Steps) room &= step(layout, ease);
            if (!room) { reasons.Add($"a part of the recipe found no room on the \"{shape}\" outline"); continue; }
            var draft = layout.ToLevel(plan.Number, plan.Timed ? 0 : 1, 1, [1, 2, 3], plan.Note);
            var faults = LevelChecker.Check(draft);
            if (faults.Count > 0) { reasons.Add(faults[0]); continue; }
            var level = Calibrate(plan, layout, draft, attempt, out var why);
            attempts = attempt + 1;
            if (level != null) return level;
            reasons.Add(why);
            ease *= 0.85;
        }
        throw new InvalidOperationException($"level {plan.Number} ({plan.Note}) could not be made playable: {string.Join("; ", reasons)}");
    }

    private static Level? Calibrate(LevelPlan plan, Layout layout, Level draft, int attempt, out string why)
    {
        var results = new List<PlayResult>();
        for (var run = 0; run < Runs; run++)
            results.Add(GreedyPlayer.Play(draft, draft.Targets, Rng.Mix(Seed, (ulong)plan.Number, (ulong)attempt, 1000UL + (ulong)run), MoveCap));
        var done = results.Where(r => r.Completed).ToList();
        if (done.Count < NeededCompletions)
        {
            var stuck = results.Where(r => !r.Completed).Select(r => $"{r.Moves}:{r.TargetsLeft}").ToArray();
            why = $"the simulated player met the targets in {done.Count} of {Runs} runs (others stopped at move:targets left {string.Join(" ", stuck)}) on\n{Rows(draft)}";
            return null;
        }
        var moves = done.Select(r => r.Moves).Order().ToList();
        var needed = moves[(int)Math.Ceiling(0.85 * moves.Count) - 1];
        int limit;
        Func<PlayResult, int> left;
        if (plan.Timed)
        {
            limit = Math.Max(30, (int)Math.Ceiling((needed * SecondsPerMove * plan.Margin + 5) / 5.0) * 5);
            if (limit > MaxSeconds) { why = $"needs {limit} seconds"; return null; }
            left = r => (int)Math.Floor(limit - r.Moves * SecondsPerMove);
        }
        else
        {
            limit = Math.Max(8, (int)Math.Ceiling(needed * plan.Margin) + 1);
            if (limit > MaxMoves) { why = $"needs {limit} moves"; return null; }
            left = r => limit - r.Moves;
        }

        // Final score: the play score plus 2000 for every move or second left (each becomes a bonus line clear).
        var finals = done.Select(r => r.Score + 2000 * Math.Clamp(Math.Min(left(r), r.NormalsLeft), 0, int.MaxValue)).Order().ToList();
        var third = RoundUp(finals[(int)Math.Ceiling(0.7 * finals.Count) - 1], 100);
        // The first star lights at 0.33 of the bar (third / 0.9): a player who meets the targets on the last move,
        // scoring at the simulated player's rate, still earns it.
        var rate = done.Select(r => r.Score / (double)r.Moves).Order().ElementAt(done.Count / 2);
        var lastMove = rate * (plan.Timed ? limit / SecondsPerMove : limit);
        var cap = (int)(0.9 * lastMove * 0.9 / 0.33) / 100 * 100;
        third = Math.Max(1000, Math.Min(third, cap));
        int[] stars = [RoundUp((int)(third * 0.33 / 0.9), 10), RoundUp((int)(third * 0.49 / 0.9), 10), third];
        why = "";
        return layout.ToLevel(plan.Number, plan.Timed ? 0 : 1, limit, stars, plan.Note);
    }

    private static string Rows(Level l) => string.Join("\n", Enumerable.Range(0, Level.Size).Select(y =>
        "    " + string.Join("-", Enumerable.Range(0, Level.Size).Select(x => Codes.Format(l[x, y])))));

    private static int RoundUp(int v, int step) => (v + step - 1) / step * step;
}
