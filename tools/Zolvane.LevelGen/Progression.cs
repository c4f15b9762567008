/*
 * Produces the ordered list of plans that LevelGenerator turns into levels. Levels up to 63 come
 * from a hand-written table; from 64 on, Mixed draws two or three ingredients from Pool and an
 * outline for each level. One Rng runs through the whole mixed part, and each level also looks at
 * the outline and ingredients of the one before, so the plans must be made in order and on one
 * thread. Any change in the number or order of draws changes the mixed levels that follow it. The
 * steps stored in a plan run later, in array order, against a Layout.
 */
using static Zolvane.LevelGen.Steps;

namespace Zolvane.LevelGen;

/// <summary>The 210 levels: one new thing every few levels up to 63, then mixes that grow harder.</summary>
internal static class Progression
{
    /// <summary>
    /// Must be one more than the last number in the Early table, or numbers would be skipped or
    /// repeated.
    /// </summary>
    public const int MixedFrom = 64;

    public static List<LevelPlan> Plans()
    {
        var plans = Early();
        // Seeded apart from the layouts, which mix in the level number and attempt, so laying a
        // level out again does not disturb the plans.
        var rng = new Rng(Rng.Mix(LevelGenerator.Seed, 0xC0FFEE));
        // Level 63 uses "octagon", so level 64 gets some other outline. No names are carried over
        // from the table, so the first mix is free in its choice.
        var lastShape = plans[^1].Shape;
        string[] lastNames = [];
        for (var n = MixedFrom; n <= LevelChecker.LevelCount; n++)
        {
            var plan = Mixed(n, rng, lastShape, lastNames, out lastNames);
            lastShape = plan.Shape;
            plans.Add(plan);
        }
        return plans;
    }

    /// <summary>
    /// The number decides more than the order: LevelPlan.Timed makes each multiple of 7 a timed
    /// level, so moving a row can change its kind of limit. Margin gives levels 1 to 9 a flat 1.7,
    /// so Intro has an effect only from level 10, where it lifts 1.5 to 1.65. Steps run in the
    /// order written, on one layout, and a step that returns false makes LevelGenerator give up
    /// that attempt.
    /// </summary>
    private static List<LevelPlan> Early() =>
    [
        new(1, "full", [Collect(Codes.Random, 15)], "plain groups: tap two or more touching pieces of one colour"),
        new(2, "corners", [Collect(Codes.Random, 30)], "plain groups: bigger groups score more"),
        new(3, "full", [Collect(Codes.Red, 14)], "a colour target: collect red pieces"),
        new(4, "hole", [Collect(Codes.Green, 12), Collect(Codes.Yellow, 12)], "walls: pieces fall past the hole in the middle"),
        new(5, "full", [Fixed(Codes.Green, Row(4), 3), Collect(Codes.Green, 22)], "groups of 5 or 6 leave a row or column clear; fixed green pieces join no group: clear them with the row or column clear", Intro: true),
        new(6, "octagon", [Fixed(Codes.Red, Block(3, 3, 5, 5), 5), Collect(Codes.Random, 60)], "groups of 7 or 8 leave a bomb", Intro: true),
        new(7, "full", [Collect(Codes.Random, 40)], "a time limit instead of moves", Intro: true),
        new(8, "full", [Fixed(Codes.Purple, Cross(), 7), Collect(Codes.Purple, 30)], "groups of 9 or more leave a colour clear", Intro: true),
        new(9, "emptytop", [Fixed(Codes.Yellow, Diagonals(), 6), Collect(Codes.Yellow, 18), Collect(Codes.Purple, 14)], "empty cells fill from above after the first move; fixed yellow pieces fall to the effects"),

        new(10, "full", [Obstacle(Codes.Bubble, Row(6), 7)], "bubbles: a group next to a bubble pops it", Intro: true),
        new(11, "corners", [Obstacle(Codes.Bubble, Rows(3, 6), 14)], "bubbles in two rows"),
        new(12, "pillars", [Obstacle(Codes.Bubble, Scatter(3, 7), 10), Collect(Codes.Red, 15)], "bubbles and a colour target"),
        new(13, "full", [Obstacle(Codes.NetBubble, Row(5), 7)], "net bubbles: two hits each", Intro: true),
        new(14, "octagon", [Obstacle(Codes.Bubble, Checker(5, 8), 12)], "bubbles against the clock"),
        new(15, "full", [Obstacle(Codes.NetBubble, Row(3), 7), Obstacle(Codes.Bubble, Row(6), 9)], "net bubbles and bubbles"),
        new(16, "full", [Obstacle(Codes.Reef, Row(8), 9)], "reefs: they stay put until a group next to them breaks them", Intro: true),
        new(17, "pillars", [Obstacle(Codes.Reef, Corners(2), 16)], "reefs in the corners"),
        new(18, "hole", [Obstacle(Codes.Reef, Rows(8, 7), 12), Obstacle(Codes.Bubble, Row(2), 7)], "reefs and bubbles"),
        new(19, "full", [Obstacle(Codes.Coral, Block(2, 6, 6, 7), 10)], "coral reefs: two hits each", Intro: true),
        new(20, "corners", [Obstacle(Codes.Coral, Row(7), 9), Obstacle(Codes.Reef, Row(8), 9)], "coral reefs above reefs"),
        new(21, "full", [Obstacle(Codes.Reef, Scatter(4, 8), 10), Collect(Codes.Green, 15)], "reefs against the clock"),
        new(22, "full", [Obstacle(Codes.Crate, Block(3, 5, 5, 8), 12)], "wooden crates", Intro: true),
        new(23, "octagon", [Obstacle(Codes.Crate, Ring(1), 14)], "a ring of crates"),
        new(24, "split", [Obstacle(Codes.Crate, Row(6), 9), Obstacle(Codes.Bubble, Row(3), 9)], "crates and bubbles"),
        new(25, "full", [Obstacle(Codes.IronCrate, Row(6), 5)], "iron crates: two hits each", Intro: true),
        new(26, "corners", [Obstacle(Codes.IronCrate, Row(7), 7), Obstacle(Codes.Crate, Row(5), 9)], "iron and wooden crates"),
        new(27, "hourglass", [Obstacle(Codes.IronCrate, Row(1), 5), Obstacle(Codes.Coral, Row(7), 7)], "iron crates and coral in an hourglass"),
        new(28, "full", [Obstacle(Codes.Crate, Scatter(5, 8), 10), Collect(Codes.Red, 12)], "crates against the clock"),

        new(29, "full", [Barrels(2, 2, 8)], "barrels: every hit releases a wine for the wine target", Intro: true),
        new(30, "corners", [Barrels(3, 2, 12)], "three barrels"),
        new(31, "full", [Barrels(2, 1, 10), Obstacle(Codes.Crate, Row(7), 9)], "barrels and crates"),
        new(32, "full", [Gems([Codes.GemRed, Codes.GemGreen], 2, false)], "gems: a group of the gem's colour next to it collects it", Intro: true),
        new(33, "pillars", [Gems([Codes.GemPurple, Codes.GemYellow], 3, false)], "purple and yellow gems"),
        new(34, "full", [Gems([Codes.GemRed, Codes.GemGreen, Codes.GemPurple, Codes.GemYellow], 2, false)], "gems of all four colours"),
        new(35, "octagon", [Gems([Codes.GemRed, Codes.GemYellow], 4, false)], "gems against the clock"),
        new(36, "full", [Gems([Codes.GemMulti], 6, true)], "multicoloured gems: any group next to one collects it", Intro: true),
        new(37, "corners", [Gems([Codes.GemMulti, Codes.GemRed, Codes.GemPurple], 4, true)], "all gems count for the gem target"),
        new(38, "hole", [Gems([Codes.GemGreen, Codes.GemYellow], 4, false), Obstacle(Codes.Reef, Row(8), 9)], "gems and reefs"),

        new(39, "full", [Drops(Codes.Shell, 3)], "shells: bring them down and out of the bottom", Intro: true),
        new(40, "corners", [Drops(Codes.Shell2, 3), Drops(Codes.Shell, 2)], "more shells"),
        new(41, "full", [Obstacle(Codes.Crate, Row(6), 9), Drops(Codes.Shell, 4)], "shells above crates"),
        new(42, "full", [Drops(Codes.Shell, 4), Collect(Codes.Random, 30)], "shells against the clock"),
        new(43, "full", [Drops(Codes.Conch, 3)], "conches", Intro: true),
        new(44, "pillars", [Drops(Codes.Conch, 3), Drops(Codes.Shell, 2)], "conches and shells"),
        new(45, "full", [Obstacle(Codes.Reef, Row(7), 9), Drops(Codes.Conch, 3)], "conches above reefs"),
        new(46, "full", [Drops(Codes.Ship, 3)], "ship's wheels", Intro: true),
        new(47, "octagon", [Obstacle(Codes.Crate, Block(2, 5, 6, 5), 5), Drops(Codes.Ship, 3)], "ship's wheels above crates"),
        new(48, "split", [Drops(Codes.Ship, 2), Drops(Codes.Conch, 2)], "ship's wheels and conches"),
        new(49, "full", [Obstacle(Codes.Reef, Scatter(6, 8), 8), Drops(Codes.Ship, 3)], "ship's wheels against the clock"),
        new(50, "full", [Telescopes(2)], "telescopes: two cells wide, they fall only where both cells below are open", Intro: true),
        new(51, "corners", [Telescopes(2), Drops(Codes.Shell, 2)], "telescopes and shells"),
        new(52, "full", [Obstacle(Codes.Bubble, Row(6), 9), Telescopes(2)], "telescopes above bubbles"),

        new(53, "full", [Prisons(Codes.Prison, Block(3, 3, 5, 5), 9)], "water prisons: clear the piece inside to free it", Intro: true),
        new(54, "corners", [Prisons(Codes.Prison, Row(5), 9), Obstacle(Codes.Bubble, Row(2), 7)], "prisons and bubbles"),
        new(55, "hourglass", [Prisons(Codes.Prison, Scatter(2, 7), 10)], "prisons in an hourglass"),
        new(56, "full", [Prisons(Codes.Prison, Row(4), 9), Collect(Codes.Yellow, 12)], "prisons against the clock"),
        new(57, "full", [Prisons(Codes.PrisonEmpty, Row(3), 5), Prisons(Codes.PrisonPiece, Row(7), 5)], "prisons over empty cells fill from above; prison pieces break by a group next to them", Intro: true),
        new(58, "pillars", [Prisons(Codes.PrisonPiece, Scatter(5, 8), 6), Prisons(Codes.Prison, Block(3, 2, 5, 3), 6)], "prison pieces and prisons"),
        new(59, "full", [Prisons(Codes.Prison, Row(6), 7), Gems([Codes.GemRed, Codes.GemPurple], 3, false)], "prisons and gems"),
        new(60, "full", [Drops(Codes.Starfish, 3)], "starfish", Intro: true),
        new(61, "corners", [Drops(Codes.Starfish, 2), Telescopes(1)], "starfish and a telescope"),
        new(62, "full", [Drops(Codes.Starfish, 3), Prisons(Codes.Prison, Row(6), 7)], "starfish above prisons"),
        new(63, "octagon", [Drops(Codes.Starfish, 2), Drops(Codes.Shell, 2)], "starfish and shells against the clock"),
    ];

    /// <summary>
    /// Quick marks what may appear in a timed level, and Collectible what must be placed last and
    /// at most twice. Make gets the difficulty from 0 to 1 and the shared Rng. It draws its random
    /// choices while the plan is made, so repeated attempts at a level run the same steps.
    /// </summary>
    private sealed record Ingredient(string Name, bool Collectible, bool Quick, Func<double, Rng, Step[]> Make);

    /// <summary>
    /// Amounts grow with d and are cut to whole numbers: "pieces" asks for 35 at d = 0, 52 at 0.5
    /// and 70 at 1. Where a list of patterns holds a Range call, that draw happens even if another
    /// pattern is picked. Adding, removing or moving an entry changes what Pick returns and so
    /// reshuffles the mixed levels.
    /// </summary>
    private static readonly Ingredient[] Pool =
    [
        new("pieces", false, true, (d, r) => [Collect(Codes.Random, 35 + (int)(35 * d))]),
        new("colour", false, true, (d, r) =>
        {
            var code = r.Pick([Codes.Red, Codes.Green, Codes.Yellow, Codes.Purple]);
            var collect = Collect(code, 14 + (int)(14 * d));
            // Half the time the level has only the colour target, with no fixed pieces of that
            // colour.
            if (!r.Chance(0.5)) return [collect];
            var where = r.Pick<Pattern>([Cross(), Diagonals(), Block(3, 3, 5, 5), Row(4)]);
            // The fixed pieces share the target's colour and are placed before the target step
            // runs.
            return [Fixed(code, where, r.Range(3, 5)), collect];
        }),
        new("bubbles", false, true, (d, r) => [Obstacle(Codes.Bubble, r.Pick<Pattern>([Row(r.Range(5, 7)), Scatter(3, 8), Checker(5, 8)]), 7 + (int)(7 * d))]),
        new("net bubbles", false, false, (d, r) => [Obstacle(Codes.NetBubble, r.Pick<Pattern>([Row(r.Range(3, 6)), Scatter(3, 8)]), 5 + (int)(6 * d))]),
        new("reefs", false, true, (d, r) => [Obstacle(Codes.Reef, r.Pick<Pattern>([Row(8), Rows(8, 7), Corners(2), Scatter(4, 8)]), 7 + (int)(7 * d))]),
        new("coral", false, false, (d, r) => [Obstacle(Codes.Coral, r.Pick<Pattern>([Row(7), Block(2, 6, 6, 7), Scatter(4, 8)]), 5 + (int)(6 * d))]),
        new("crates", false, true, (d, r) => [Obstacle(Codes.Crate, r.Pick<Pattern>([Block(3, 5, 5, 8), Row(6), Ring(1)]), 7 + (int)(6 * d))]),
        new("iron crates", false, false, (d, r) => [Obstacle(Codes.IronCrate, r.Pick<Pattern>([Row(6), Block(3, 6, 5, 8), Scatter(5, 8)]), 4 + (int)(6 * d))]),
        new("barrels", false, false, (d, r) => [Barrels(2 + (d > 0.5 ? 1 : 0), r.Range(1, 3), 8 + (int)(8 * d))]),
        new("gems", false, true, (d, r) =>
        {
            // Shuffling and taking the first two gives two different colours, which two separate
            // picks would not ensure.
            var codes = new List<int> { Codes.GemRed, Codes.GemGreen, Codes.GemPurple, Codes.GemYellow };
            r.Shuffle(codes);
            return [Gems([codes[0], codes[1]], 3 + (int)(2 * d), r.Chance(0.3))];
        }),
        new("multicoloured gems", false, false, (d, r) => [Gems([Codes.GemMulti, r.Pick([Codes.GemRed, Codes.GemGreen, Codes.GemPurple, Codes.GemYellow])], 3 + (int)(2 * d), true)]),
        new("shells", true, true, (d, r) => [Drops(r.Chance(0.5) ? Codes.Shell : Codes.Shell2, 2 + (int)(2 * d))]),
        new("conches", true, false, (d, r) => [Drops(Codes.Conch, 2 + (int)(2 * d))]),
        new("ship's wheels", true, false, (d, r) => [Drops(Codes.Ship, 2 + (int)(2 * d))]),
        new("starfish", true, false, (d, r) => [Drops(Codes.Starfish, 2 + (int)(2 * d))]),
        new("telescopes", true, false, (d, r) => [Telescopes(1 + (int)Math.Round(d))]),
        new("prisons", false, false, (d, r) => [Prisons(Codes.Prison, r.Pick<Pattern>([Block(3, 3, 5, 5), Row(4), Scatter(3, 8)]), 5 + (int)(6 * d))]),
        new("empty prisons", false, false, (d, r) =>
            [Prisons(Codes.PrisonEmpty, Row(r.Range(3, 6)), 3 + (int)(3 * d)), Prisons(Codes.PrisonPiece, Scatter(5, 8), 2 + (int)(3 * d))]),
    ];

    /// <summary>
    /// Draws one mixed level in a set order: ingredient count, ingredients, outline, then the
    /// details of each ingredient. The names handed back let the next call avoid a repeat.
    /// </summary>
    private static LevelPlan Mixed(int n, Rng rng, string lastShape, string[] lastNames, out string[] names)
    {
        // Runs from 0 at level 64 to 1 at level 210; level 137 gives 73 / 146 = 0.5.
        var d = (n - MixedFrom) / (double)(LevelChecker.LevelCount - MixedFrom);
        var timed = n % 7 == 0;
        // Levels 70, 140 and 210 are both timed and boss: they keep two ingredients but still get
        // the "harder mix" note and the smaller margin.
        var boss = n % 10 == 0;
        // A boss has three ingredients. Above d = 0.6, which starts at level 152, other untimed
        // levels have three about half the time. The chance is drawn only in that last case.
        var count = timed ? 2 : boss || (d > 0.6 && rng.Chance(0.5)) ? 3 : 2;
        var chosen = new List<Ingredient>();
        while (chosen.Count < count)
        {
            // Rejected picks are simply drawn again. This ends because Pool holds seven Quick
            // entries, more than the two a timed level needs, and enough entries that are not
            // Collectible to fill a third place.
            var pick = rng.Pick(Pool);
            if (chosen.Contains(pick) || (timed && !pick.Quick)) continue;
            if (pick.Collectible && chosen.Count(c => c.Collectible) >= 2) continue;
            // Only the first ingredient is held against the previous level, and a repeat still
            // passes about three times in ten.
            if (chosen.Count == 0 && lastNames.Contains(pick.Name) && lastNames.Length > 0 && rng.Chance(0.7)) continue;
            chosen.Add(pick);
        }
        // Barrels go first so that collectibles placed later keep a path down past them.
        chosen = chosen.OrderBy(c => c.Name == "barrels" ? 0 : c.Collectible ? 2 : 1).ToList();
        string shape;
        // Draws until the outline differs from the previous level's, so Shapes.Rotation must offer
        // at least two different ones.
        do shape = rng.Pick(Shapes.Rotation); while (shape == lastShape);
        // ToArray runs each Make now and in sorted order. Left lazy, the draws would come later
        // and mix with those of other levels.
        var steps = chosen.SelectMany(c => c.Make(d, rng)).ToArray();
        names = chosen.Select(c => c.Name).ToArray();
        var note = (boss ? "harder mix: " : "mix: ") + string.Join(", ", names);
        return new LevelPlan(n, shape, steps, note, Boss: boss);
    }
}
