/*
 * Checks how GameMap.ParseXML turns one level of a loaded document into the static level state the
 * board plays from. The tests load a time level, load a move level over it, and ask for levels
 * that cannot be read, comparing the static fields each time. They share one document that is only
 * read, while the fields they compare are overwritten by each successful load.
 */
using System.Xml.Linq;
using Zolvane.Board;
using static Zolvane.Tests.Board.LevelFixtures;

namespace Zolvane.Tests.Board;

/// <summary>
/// Joins the board state collection because ParseXML writes GameMap's static fields.
/// </summary>
[Collection(BoardStateCollection.Name)]
public sealed class GameMapTests
{
    // Level 1: a time level with prisons; level 2: a move level without; level 3: malformed (a row of 8 cells).
    private static readonly XDocument Doc = LevelFileParser.Load(XmlFile(
        Level(1, limitType: "0", limitNum: "60", target: "27-4,03-10", star: "900,2000,9000",
            rows: RowsWith(4, "07-07-08-08-01-01-01-01-01")),
        Level(2, limitType: "1", limitNum: "25", target: "09-6", star: "1000,2000,4500",
            rows: RowsWith(6, "01-09-09-09-09-09-09-01-01")),
        Level(3, target: "01-5", rows: RowsWith(0, "01-01-01-01-01-01-01-01"))));

    /// <summary>
    /// Copies both arrays, so a later write into the live ones cannot change the snapshot as well.
    /// </summary>
    private static (int, int, int[], int, BarrierType[,]) Snapshot() =>
        (GameMap.m_LimitType, GameMap.m_LimitNum, GameMap.m_StarScore.ToArray(), GameMap.m_MaxScore, (BarrierType[,])GameMap.m_MapBarrierTypeArray.Clone());

    [Fact]
    public void TimeLevelHoldsOneSecondMoreAndMarksItsPrisons()
    {
        var level = GameMap.ParseXML(Doc, 1);

        Assert.Equal([new(ItemType.SHUILAO, 4), new KeyValuePair<ItemType, int>(ItemType.NORMAL_RED, 10)], level.Targets);
        Assert.Equal(0, GameMap.m_LimitType);
        // The file says 60 seconds and the state holds 61; a move limit is stored unchanged, as
        // level 2's 25 shows.
        Assert.Equal(61, GameMap.m_LimitNum);
        Assert.Equal([900, 2000, 9000], GameMap.m_StarScore);
        Assert.Equal(10000, GameMap.m_MaxScore);
        for (var x = 0; x < 9; x++)
            for (var y = 0; y < 9; y++)
                Assert.Equal(y == 4 && x < 4 ? BarrierType.SHUILAO : BarrierType.EMPTY, GameMap.m_MapBarrierTypeArray[x, y]);
        // The targets come back in the returned level; ParseXML does not put them in
        // m_MissionTarget.
        Assert.Empty(GameMap.m_MissionTarget);
    }

    [Fact]
    public void ApplyReplacesEveryValueOfThePreviousLevel()
    {
        // Level 1 goes first because it differs from level 2 in limit, scores and prisons, so any
        // leftover would show.
        GameMap.ParseXML(Doc, 1);
        GameMap.ParseXML(Doc, 2);

        Assert.Equal(1, GameMap.m_LimitType);
        Assert.Equal(25, GameMap.m_LimitNum);
        Assert.Equal([1000, 2000, 4500], GameMap.m_StarScore);
        Assert.Equal(5000, GameMap.m_MaxScore);
        Assert.All(GameMap.m_MapBarrierTypeArray.Cast<BarrierType>(), b => Assert.Equal(BarrierType.EMPTY, b));
    }

    [Theory]
    [InlineData(3)] // malformed
    [InlineData(4)] // not in the file
    public void FailedReadLeavesTheLevelStateUntouched(int bad)
    {
        // A good load first gives the failed one known values to disturb, prisons included.
        GameMap.ParseXML(Doc, 1);
        var before = Snapshot();

        Assert.Throws<InvalidDataException>(() => GameMap.ParseXML(Doc, bad));

        var after = Snapshot();
        Assert.Equal(before.Item1, after.Item1);
        Assert.Equal(before.Item2, after.Item2);
        Assert.Equal(before.Item3, after.Item3);
        Assert.Equal(before.Item4, after.Item4);
        Assert.Equal(before.Item5, after.Item5);
    }
}
