/*
 * Checks the level file parser on the committed file and on small files built by LevelFixtures.
 * One group of tests reads all committed levels and their cell codes, another follows single rows,
 * limits, targets and scores into the parsed level, and a table of faulty files pins the error
 * messages. Load reads the document as a whole, and Parse or TryParse then checks the requested
 * level, so a fault in one level does not affect another.
 */
using System.Globalization;
using System.Xml.Linq;
using Zolvane.Board;
using static Zolvane.Tests.Board.LevelFixtures;

namespace Zolvane.Tests.Board;

/// <summary>
/// Needs no place in the board state collection: the tests read the level that Parse returns, not
/// GameMap's level fields.
/// </summary>
public sealed class LevelFileParserTests
{
    [Fact]
    public void CommittedFileHolds210LevelsThatAllParse()
    {
        var doc = LevelFileParser.Load(Committed);
        // Compares the sequence, so the levels must also stand in ascending order in the file,
        // without gaps or repeats.
        Assert.Equal(Enumerable.Range(1, 210).Select(n => n.ToString(CultureInfo.InvariantCulture)), LevelFileParser.LevelNumbers(doc));
        var types = new HashSet<ItemType>();
        for (var n = 1; n <= 210; n++)
        {
            var level = LevelFileParser.Parse(doc, n);
            Assert.Equal(n, level.Level);
            Assert.NotEmpty(level.Targets);
            Assert.InRange(level.LimitType, 0, 1);
            // The committed levels must have strictly rising star scores. The parser itself is
            // less strict and accepts 1,1,1, as the bounds test below shows.
            Assert.True(level.StarScores[0] < level.StarScores[1] && level.StarScores[1] < level.StarScores[2], $"level {n} star scores");
            for (var x = 0; x < 9; x++)
                for (var y = 0; y < 9; y++)
                    types.Add(level.TypeAt(x, y));
        }
        // every item type a cell code can name is on some board
        Assert.Superset(Enumerable.Range(0, 29).Select(c => GameMap.ReturnTypeByNum(c.ToString("D2", CultureInfo.InvariantCulture))).ToHashSet(), types);
    }

    [Fact]
    public void CommittedFileUsesEveryCellCode()
    {
        // Splits the raw rows without the parser, because the parser turns an unknown code into a
        // wall and would hide a typing error in the file.
        var codes = XDocument.Parse(Committed).Root!.Elements()
            .SelectMany(level => level.Elements().Where(e => e.Name.LocalName.StartsWith("line", StringComparison.Ordinal)))
            .SelectMany(row => row.Value.Split('-'))
            .ToHashSet();
        // Checked in both directions: no code from 00 to 28 is missing, and the pattern below lets
        // no other text through.
        var missing = Enumerable.Range(0, 29).Select(c => c.ToString("D2", CultureInfo.InvariantCulture)).Where(c => !codes.Contains(c));
        Assert.Empty(missing);
        Assert.All(codes, c => Assert.Matches("^(0[0-9]|1[0-9]|2[0-8])$", c));
    }

    [Fact]
    public void RowCodesBecomeCellTypesAndPrisonBarriers()
    {
        var level = LevelFileParser.Parse(XmlFile(Level(rows: RowsWith(2, "00-01-07-08-26-26-02-22-28"))), 1);

        // Codes 07 and 08 both put a prison on the cell, but 07 has a normal piece in it and 08 is
        // empty. The barrier is therefore kept apart from the item type and checked separately.
        ItemType[] expected = [ItemType.WALL, ItemType.NORMAL, ItemType.NORMAL, ItemType.EMPTY, ItemType.WANGYUANJING,
            ItemType.WANGYUANJING, ItemType.EMPTY, ItemType.BEIKE, ItemType.HAIXING];
        Assert.Equal(expected, Enumerable.Range(0, 9).Select(x => level.TypeAt(x, 2)));
        Assert.Equal([2, 3], Enumerable.Range(0, 9).Where(x => level.BarrierAt(x, 2) == BarrierType.SHUILAO));
        // Both 26 cells have the telescope type; the left flag alone tells where the pair begins.
        Assert.Equal([4], Enumerable.Range(0, 9).Where(x => level.IsTelescopeLeft(x, 2)));
        Assert.Equal(ItemType.NORMAL, level.TypeAt(0, 0));
        Assert.Equal(ItemType.NORMAL, level.TypeAt(8, 8));
    }

    [Fact]
    public void TelescopeHalvesPairFromTheLeft()
    {
        // "26" right of a left half is its right half; the next "26" starts a new telescope.
        var level = LevelFileParser.Parse(XmlFile(Level(rows: RowsWith(0, "02-26-26-26-26-01-01-26-26"))), 1);

        // Columns 1 and 2 pair up, then 3 and 4, and after the gap 7 and 8, so the left halves are
        // 1, 3 and 7.
        Assert.Equal([1, 3, 7], Enumerable.Range(0, 9).Where(x => level.IsTelescopeLeft(x, 0)));
        Assert.All(new[] { 1, 2, 3, 4, 7, 8 }, x => Assert.Equal(ItemType.WANGYUANJING, level.TypeAt(x, 0)));
    }

    [Fact]
    public void LimitTargetsAndStarsAreReadInFileOrder()
    {
        var level = LevelFileParser.Parse(XmlFile(Level(limitType: "0", limitNum: "60", target: "01-30,27-4,03-12", star: "1000,2000,4500")), 1);

        Assert.False(level.IsMoveLimit);
        // The parser reports the 60 seconds as written; the extra second is added when
        // GameMap.ParseXML applies the level.
        Assert.Equal(60, level.LimitNum);
        // Order matters here: the list must follow the file, not the item type or the code.
        Assert.Equal([new(ItemType.NORMAL, 30), new(ItemType.SHUILAO, 4), new KeyValuePair<ItemType, int>(ItemType.NORMAL_RED, 12)], level.Targets);
        Assert.Equal([1000, 2000, 4500], level.StarScores);
        Assert.Equal(5000, level.MaxScore);
    }

    [Theory]
    [InlineData("9000", 10000)]
    [InlineData("3000", 3333)]
    [InlineData("12345", 13716)]
    public void MaxScoreIsTheThirdStarOverNineTenthsTruncated(string third, int max)
    {
        // 3000 / 0.9 is 3333.3 and gives 3333; 12345 / 0.9 is 13716.7 and gives 13716, so the
        // fraction is cut off and not rounded.
        var level = LevelFileParser.Parse(XmlFile(Level(star: "1,2," + third)), 1);
        Assert.Equal(max, level.MaxScore);
    }

    /// <summary>
    /// A code must match its two digits exactly: a space, a missing or extra digit, or a number
    /// past 28 makes a wall instead of an error. The row still splits into nine cells, so the cell
    /// count check passes.
    /// </summary>
    [Theory]
    [InlineData(" 1")]
    [InlineData("1")]
    [InlineData("29")]
    [InlineData("ab")]
    [InlineData("001")]
    [InlineData("")]
    public void AnyOtherCellTextIsAWall(string code)
    {
        var level = LevelFileParser.Parse(XmlFile(Level(rows: RowsWith(4, $"01-01-01-01-{code}-01-01-01-01"))), 1);
        Assert.Equal(ItemType.WALL, level.TypeAt(4, 4));
        // The cell next to it keeps its own type, so the odd text does not shift the row.
        Assert.Equal(ItemType.NORMAL, level.TypeAt(3, 4));
    }

    /// <summary>
    /// Each entry holds a name for the failure output, the file, the level to ask for and a
    /// fragment of the expected message. Messages count rows and columns from 1 while RowsWith
    /// counts from 0, so RowsWith(3, ...) is reported as row 4, &lt;line4&gt;. A new check in the
    /// parser should get an entry here.
    /// </summary>
    public static TheoryData<string, string, int, string> Faults => new()
    {
        { "unknown level", XmlFile(Level(1), Level(2)), 7, "level 7 not found in Zolvane_Map.xml" },
        { "level given twice", XmlFile(Level(1), Level(1)), 1, "level 1 appears more than once" },
        { "row of 8 cells", XmlFile(Level(rows: RowsWith(3, "01-01-01-01-01-01-01-01"))), 1, "level 1: row 4 (<line4>) has 8 cells, expected 9" },
        { "row of 10 cells", XmlFile(Level(rows: RowsWith(8, OpenRow + "-01"))), 1, "row 9 (<line9>) has 10 cells" },
        { "8 rows", XmlFile(Level(rows: OpenRows()[..8])), 1, "has 8 rows, expected 9 (missing <line9>)" },
        { "unpaired telescope", XmlFile(Level(rows: RowsWith(1, "26-01-01-01-01-01-01-01-01"))), 1, "telescope half at column 1 of row 2 is unpaired" },
        { "third half unpaired", XmlFile(Level(rows: RowsWith(0, "26-26-26-01-01-01-01-01-01"))), 1, "telescope half at column 3 of row 1 is unpaired" },
        { "telescope in last column", XmlFile(Level(rows: RowsWith(5, "01-01-01-01-01-01-01-01-26"))), 1, "telescope half at column 9 of row 6 is in the last column" },
        { "pair without dash", XmlFile(Level(target: "01x30")), 1, "target pair \"01x30\" is not code-count" },
        { "pair with two dashes", XmlFile(Level(target: "01-3-0")), 1, "target pair \"01-3-0\" is not code-count" },
        { "count not a number", XmlFile(Level(target: "09-many")), 1, "target pair \"09-many\" has no count" },
        { "count of zero", XmlFile(Level(target: "09-0")), 1, "target pair \"09-0\" has no count of 1 or more" },
        { "unknown target code", XmlFile(Level(target: "99-5")), 1, "target pair \"99-5\" names no collectable item" },
        { "empty cell as target", XmlFile(Level(target: "02-5")), 1, "names no collectable item" },
        { "same item twice", XmlFile(Level(target: "22-3,23-2")), 1, "target pair \"23-2\" repeats the target BEIKE" },
        { "no targets", XmlFile(Level(target: "")), 1, "<target> is empty" },
        { "missing limit type", XmlFile(Level(limitType: null)), 1, "level 1: missing <limitType>" },
        { "limit not a number", XmlFile(Level(limitNum: "ten")), 1, "<limitNum> \"ten\" is not a decimal integer" },
        { "no moves", XmlFile(Level(limitNum: "0")), 1, "<limitNum> 0 leaves no move or second to play" },
        { "moves past the most", XmlFile(Level(limitNum: "1000")), 1, "<limitNum> 1000 is outside 1 to 999 moves" },
        { "largest int of seconds", XmlFile(Level(limitType: "0", limitNum: "2147483647")), 1, "<limitNum> 2147483647 is outside 1 to 3600 seconds" },
        { "seconds that freeze the clock", XmlFile(Level(limitType: "0", limitNum: "2147483646")), 1, "is outside 1 to 3600 seconds" },
        { "third star of zero", XmlFile(Level(star: "100,200,0")), 1, "<star> \"100,200,0\": score 3 is outside 1 to 100000000" },
        { "negative star", XmlFile(Level(star: "-5,200,300")), 1, "score 1 is outside" },
        { "star past the most", XmlFile(Level(star: "1,2,2147483647")), 1, "score 3 is outside" },
        { "two star scores", XmlFile(Level(star: "100,200")), 1, "fewer than three scores" },
        { "missing star", XmlFile(Level(star: null)), 1, "missing <star>" },
        { "root not root", "<levels>" + Level() + "</levels>", 1, "the root element is not <root>" },
        { "level without number", "<root><map/></root>", 1, "has no \"level\" attribute" },
        { "not XML", "<root><map level=\"1\">", 1, "Zolvane_Map.xml is not well-formed XML" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void MalformedLevelFailsWithAMessageNamingIt(string fault, string xml, int level, string message)
    {
        // Each fault must surface as InvalidDataException, including text that is not XML, so
        // callers have one exception type to handle.
        var e = Assert.Throws<InvalidDataException>(() => LevelFileParser.Parse(xml, level));
        // Looks for a fragment, so the wording around it may change; the text shown on failure
        // names the case and quotes the whole message.
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{fault}: \"{e.Message}\" lacks \"{message}\"");
    }

    /// <summary>
    /// These are the largest accepted limits, 999 moves and 3600 seconds, and the smallest and
    /// largest scores. The Faults table has the values just outside, such as 1000 moves.
    /// </summary>
    [Theory]
    [InlineData("1", "999", "1,1,1")]
    [InlineData("0", "3600", "1,2,100000000")]
    public void LimitsAndStarsAtTheirBoundsAreRead(string limitType, string limitNum, string star)
    {
        var level = LevelFileParser.Parse(XmlFile(Level(limitType: limitType, limitNum: limitNum, star: star)), 1);
        Assert.Equal(int.Parse(limitNum, System.Globalization.CultureInfo.InvariantCulture), level.LimitNum);
        // A third score of 1 gives 1 / 0.9 cut to 1, so the maximum stays above zero; 100000000
        // gives 111111111, which still fits an int.
        Assert.True(level.MaxScore > 0);
    }

    [Fact]
    public void BadLevelElsewhereInTheFileDoesNotStopAGoodOne()
    {
        // Level 1 has a row with a single cell, yet Load succeeds, since rows are checked when
        // their level is parsed.
        var doc = LevelFileParser.Load(XmlFile(Level(1, rows: RowsWith(0, "26")), Level(2, target: "09-3")));

        // On failure TryParse returns false with a null level and an error that names the level,
        // where Parse would throw.
        Assert.False(LevelFileParser.TryParse(doc, 1, out var bad, out var error));
        Assert.Null(bad);
        Assert.Contains("level 1", error);
        Assert.True(LevelFileParser.TryParse(doc, 2, out var good, out _));
        Assert.Equal([new KeyValuePair<ItemType, int>(ItemType.PIQIU, 3)], good!.Targets);
    }
}
