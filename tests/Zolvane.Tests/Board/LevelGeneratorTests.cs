/*
 * Holds the level generator, its checker and the committed level file to one another: the file
 * must equal what LevelGenerator writes, and LevelChecker must pass it yet name the fault planted
 * in each small fixture level. Most fixtures travel as text: rows of two-digit cell codes go into
 * XML, and LevelXml.Read turns that into the Level the checker sees. LevelChecker.Check judges one
 * level and starts its messages with the level's number, while CheckAll also applies rules about
 * the whole list.
 */
using Zolvane.LevelGen;
using static Zolvane.Tests.Board.LevelFixtures;

namespace Zolvane.Tests.Board;

public sealed class LevelGeneratorTests
{
    [Fact]
    public void GeneratorWritesTheSameBytesEveryRunAndTheCommittedFileIsCurrent()
    {
        // Two runs in one process are compared, so unseeded randomness or state left over from the
        // first run shows up as a difference.
        var first = LevelGenerator.GenerateXml();
        var second = LevelGenerator.GenerateXml();

        Assert.Equal(first, second);
        // Line endings are normalised on the committed side, so a checkout with CRLF still
        // matches; the generator itself has to emit "\n".
        Assert.True(first == Committed.ReplaceLineEndings("\n"),
            "data/lua/ConfigFile/Zolvane_Map.xml is not what the generator writes; run dotnet run --project tools/Zolvane.LevelGen");
    }

    [Fact]
    public void CommittedFilePassesTheGeneratorChecks()
    {
        var levels = LevelXml.Read(Committed);

        Assert.Empty(LevelChecker.CheckAll(levels));
        Assert.Contains(levels, l => l.LimitType == 0);
        // Demands a strict majority of type 1 levels: with 210 levels the division gives 105, so
        // at least 106 are needed.
        Assert.True(levels.Count(l => l.LimitType == 1) > levels.Count / 2);
    }

    /// <summary>
    /// Starts from an open board and replaces just the rows a case names, y being the row index.
    /// Single() throws unless the reader returns exactly one level.
    /// </summary>
    private static Level Read(string target, (int Y, string Row)[] rows, string star = "1000,2000,4500")
    {
        var lines = OpenRows();
        foreach (var (y, row) in rows) lines[y] = row;
        return LevelXml.Read(XmlFile(Level(target: target, star: star, rows: lines))).Single();
    }

    /// <summary>
    /// Positions in the messages are (x, y), zero-based with y 8 the lowest row: "01-01-01-22-…" in
    /// row 8 puts the shell at (3, 8). In the last case the chequered rows hold 5 × 4 + 4 × 5 = 40
    /// crates of code 13, which meets the target of 40 exactly, so the shortage rule has nothing to
    /// report and the missing first move is what remains.
    /// </summary>
    public static TheoryData<string, string, (int, string)[], string> BadLevels => new()
    {
        { "wine without a barrel", "16-5", [], "wine target without a barrel" },
        { "barrel as a target", "15-1", [(8, "15-01-01-01-01-01-01-01-01")], "target 15 (barrel) is not an item that can be collected" },
        { "unpaired telescope", "26-1", [(0, "26-01-01-01-01-01-01-01-01")], "telescope half at (0, 0) is unpaired" },
        { "telescope in the last column", "26-1", [(0, "01-01-01-01-01-01-01-01-26")], "telescope half at (8, 0) is in the last column" },
        { "shell above a barrel", "22-1", [(0, "22-01-01-01-01-01-01-01-01"), (6, "15-01-01-01-01-01-01-01-01")], "shell at (0, 0) has no path down: the barrel at (0, 6)" },
        { "shell on the bottom row", "22-1", [(8, "01-01-01-22-01-01-01-01-01")], "shell at (3, 8) has no path down: it stands on the lowest cell" },
        { "shell above walls only", "24-1", [(6, "24-01-01-01-01-01-01-01-01"), (7, "00-01-01-01-01-01-01-01-01"), (8, "00-01-01-01-01-01-01-01-01")], "conch at (0, 6) has no path down" },
        { "telescope over a wall under one half", "26-1", [(0, "26-26-01-01-01-01-01-01-01"), (5, "00-01-01-01-01-01-01-01-01")], "row 5 below it has a wall under one half only" },
        { "collectible that is no target", "01-5", [(0, "01-01-28-01-01-01-01-01-01")], "starfish at (2, 0) is not a target" },
        { "more prisons asked than placed", "27-3", [(3, "07-08-01-01-01-01-01-01-01")], "prison target 3 but only 2 prisons" },
        { "prison under a barrel stays empty", "27-1", [(2, "01-15-01-01-01-01-01-01-01"), (5, "01-08-01-01-01-01-01-01-01")], "water prison over an empty cell at (1, 5) can never be filled" },
        { "more gems asked than placed", "18-2", [(3, "18-01-01-01-01-01-01-01-01")], "target 18 (red gem) 2 but only 1 on the board" },
        { "gem targets that compete", "17-1,18-1", [(3, "18-17-01-01-01-01-01-01-01")], "targets 17 and 18 compete" },
        { "one item targeted twice", "22-1,23-1", [(0, "22-23-01-01-01-01-01-01-01")], "target 23 (shell (second code)) is given twice" },
        { "stars not increasing", "01-5", [], "star scores 3000,2000,1000 are not three increasing positive scores" },
        { "no first move", "13-40", Enumerable.Range(0, 9).Select(y => (y, y % 2 == 0 ? "01-13-01-13-01-13-01-13-01" : "13-01-13-01-13-01-13-01-13")).ToArray(), "no first move" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void CheckerNamesTheFault(string fault, string target, (int, string)[] rows, string expected)
    {
        // The star scores hang on the case's label, so renaming "stars not increasing" in
        // BadLevels alone would feed this case valid scores.
        var level = Read(target, rows, fault == "stars not increasing" ? "3000,2000,1000" : "1000,2000,4500");

        var faults = LevelChecker.Check(level);

        // One matching message is enough, because a planted fault may break several rules at once;
        // on failure the whole list is printed.
        Assert.True(faults.Any(f => f.StartsWith("level 1: ", StringComparison.Ordinal) && f.Contains(expected, StringComparison.Ordinal)),
            $"{fault}: expected \"{expected}\" among [{string.Join(" | ", faults)}]");
    }

    /// <summary>
    /// Each case lies one above its limit: 1000 against 999 moves for type 1, 3601 against 3600
    /// seconds for type 0.
    /// </summary>
    [Theory]
    [InlineData("1", "1000", "limitNum 1000 is more than the game accepts (999)")]
    [InlineData("0", "3601", "limitNum 3601 is more than the game accepts (3600)")]
    public void CheckerRefusesTheLimitsTheGameRefuses(string limitType, string limitNum, string expected)
    {
        // Ties the checker's limits to the parser's: raising one side alone fails here, before the
        // generator can write levels the game would refuse.
        Assert.Equal(Zolvane.Board.LevelFileParser.MaxMoves, LevelChecker.MaxMoves);
        Assert.Equal(Zolvane.Board.LevelFileParser.MaxSeconds, LevelChecker.MaxSeconds);
        Assert.Equal(Zolvane.Board.LevelFileParser.MaxStarScore, LevelChecker.MaxStarScore);
        var level = LevelXml.Read(XmlFile(Level(limitType: limitType, limitNum: limitNum))).Single();
        Assert.Contains(LevelChecker.Check(level), f => f.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void LevelWithoutTargetsIsAFault()
    {
        var cells = new int[9, 9];
        for (var x = 0; x < 9; x++) for (var y = 0; y < 9; y++) cells[x, y] = Codes.Random;

        Assert.Contains("level 4: has no targets", LevelChecker.Check(new Level(4, 1, 20, [], [1, 2, 3], cells)));
    }

    [Fact]
    public void SoundLevelWithEveryKindOfTargetPasses()
    {
        // Meets the rules that BadLevels breaks: the telescope halves lie side by side at (1, 0)
        // and (2, 0), the shell's column has no barrel, and the barrel at (6, 8) supplies the
        // wine. Codes 07, 08 and 27 each count as a prison, giving three, and the red gem 18
        // counts towards target 17 along with the 17 beside it, giving two.
        var level = Read("22-1,26-1,16-3,27-3,17-2,10-1", [
            (0, "22-26-26-01-01-01-01-01-01"),
            (3, "07-08-27-18-17-10-01-01-01"),
            (8, "01-01-01-01-01-01-15-01-01"),
        ]);

        Assert.Empty(LevelChecker.Check(level));
    }

    [Fact]
    public void WholeFileCheckCountsLevelsAndUnusedCodes()
    {
        // A list of one level breaks the whole-file rules on purpose. Code 01 occurs in it and so
        // must not be reported, while 14 occurs nowhere.
        var faults = LevelChecker.CheckAll([Read("01-5", [])]);

        Assert.Contains("1 levels, expected 210", faults);
        Assert.Contains("cell code 14 (iron crate) is used by no level", faults);
        Assert.DoesNotContain(faults, f => f.StartsWith("cell code 01", StringComparison.Ordinal));
    }
}
