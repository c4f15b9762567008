/*
 * Checks how a level starts on the real board and what is left when it cannot. A BoardHost is
 * given one XML file of eight levels and plays them by number; each test then reads the
 * controller, the map arrays and the static GameMap fields. Level 1 is the good level the other
 * cases start from or return to, so a failed start is judged against a board that was full before.
 * AssertNoLevel holds the shared rules for an empty board, and Snapshot turns the board into text
 * to show that nothing changes later.
 */
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Meta;
using static Zolvane.Tests.Board.LevelFixtures;

namespace Zolvane.Tests.Board;

/// <summary>Starting levels on the real board: the layout, the limits and the levels that cannot start.</summary>
[Collection(BoardStateCollection.Name)]
public sealed class BoardLevelStartTests
{
    // Level 1 is good and has targets; the others cannot start for the reason named.
    private static readonly string File = XmlFile(
        Level(1, target: "01-10,27-2", rows: WithRow(RowsWith(3, "07-08-26-26-02-14-15-09-00"), 5, "27-01-01-01-01-01-01-01-01")),
        Level(2, rows: RowsWith(4, "01-01-01-01-01-01-01-01")),
        Level(3, rows: RowsWith(4, "01-26-01-01-01-01-01-01-01")),
        Level(4, rows: RowsWith(4, "01-01-01-01-01-01-01-01-26")),
        Level(5, rows: Enumerable.Range(0, 9).Select(y => y % 2 == 0 ? "01-00-01-00-01-00-01-00-01" : "00-01-00-01-00-01-00-01-00").ToArray()),
        Level(6, limitType: "0", limitNum: "3"),
        Level(7, target: "27-1", rows: RowsWith(2, "27-01-01-01-01-01-01-01-01")),
        Level(8, rows: RowsWith(6, "07-07-01-01-01-01-01-01-01")));

    /// <summary>
    /// Writes into the array it is given and returns that same array, so it can wrap RowsWith and
    /// give one level two special rows, as level 1 has with rows 3 and 5.
    /// </summary>
    private static string[] WithRow(string[] rows, int y, string row)
    {
        rows[y] = row;
        return rows;
    }

    [Fact]
    public void ALevelIsLaidOutWithItsPiecesPrisonsAndTiles()
    {
        // Row 3 of level 1 is 07-08-26-26-02-14-15-09-00, one code per column. Code 07 gives a
        // normal piece with a barrier, 08 a barrier with no piece, the two 26 codes one telescope,
        // 14 an obstacle that takes two hits, and 00 a wall.
        using var b = new BoardHost(File);
        b.Play(1);

        Assert.True(b.Ctrl.LevelLoaded);
        Assert.False(b.Ctrl.m_IsEndGame);
        Assert.Equal(ItemType.NORMAL, b.Type(0, 3));
        Assert.NotNull(b.Ctrl.m_MapBarrierArray[0, 3]);
        Assert.Null(b.Piece(1, 3));
        Assert.NotNull(b.Ctrl.m_MapBarrierArray[1, 3]);
        // A prison cell and a prison piece in one level each get their own object.
        Assert.Equal(ItemType.SHUILAO, b.Piece(0, 5)!.SelfType);
        Assert.Null(b.Ctrl.m_MapBarrierArray[0, 3]!.GetComponent<BaseItem>());
        // Both halves have the same code in the file; the detail type tells them apart, with
        // WANGYUANJING2 on the left and WANGYUANJING on the right.
        Assert.Equal(ItemType.WANGYUANJING2, b.Piece(2, 3)!.SelfDetailType);
        Assert.Equal(ItemType.WANGYUANJING, b.Piece(3, 3)!.SelfDetailType);
        Assert.Equal("WANGYUANJING1", b.Piece(3, 3)!.gameObject.name);
        Assert.False(b.Piece(3, 3)!.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(2, b.Piece(5, 3)!.GetComponent<ClearByside>()!.m_ClearTimes);
        Assert.Equal(ItemType.WALL, b.Type(8, 3));
        // Background tiles lie row by row, so cell (x, y) is child y * 9 + x: the wall at (8, 3)
        // is child 35 and has no visible tile, while (1, 3) is child 28 and shows one.
        Assert.False(b.Ctrl.m_TF_MapBG!.GetChild(3 * 9 + 8).gameObject.activeSelf);
        Assert.True(b.Ctrl.m_TF_MapBG!.GetChild(3 * 9 + 1).gameObject.activeSelf);
        Assert.Equal(2, b.Ctrl.m_TargetTFDict.Count);
        Assert.Equal(20, GameMap.m_LimitNum);
        Assert.Equal("20", b.Ctrl.m_Text_Limit!.text);
        Assert.True(b.Ctrl.CheckCurrentMap() > 0);
        // Lower rows draw first.
        Assert.Equal(1, b.Piece(0, 8)!.MyImage!.sortingOrder);
        // Row 8 has order 1 and row 0 has order 9, which fits 9 - y.
        Assert.Equal(9, b.Piece(0, 0)!.MyImage!.sortingOrder);
    }

    [Fact]
    public void APrisonPieceIsNeverMadeFromAGivenBackPrison()
    {
        // The order matters: level 8 puts barrier prisons on the board, level 7 replaces it, and
        // the 1.1 s pass before level 7 asks for its prison piece again.
        using var b = new BoardHost(File);
        b.Play(8); // prisons over cells
        b.Play(7); // gives them back
        b.Host.RunFor(1.1f);

        b.Play(7); // a prison piece

        Assert.True(b.Ctrl.LevelLoaded);
        Assert.Equal(ItemType.SHUILAO, b.Piece(0, 2)!.SelfType);
    }

    [Theory]
    [InlineData(2, "row 5")]          // a row of eight cells
    [InlineData(3, "unpaired")]       // a telescope half without its other half
    [InlineData(4, "last column")]    // a telescope half in the last column
    [InlineData(5, "no move")]        // no two normal cells share a side
    [InlineData(99, "not found")]     // no such level
    public void ALevelThatCannotStartSaysWhyAndKeepsNothingOfThePreviousLevel(int level, string why)
    {
        // Level 1 is played and tapped first so that there are pieces, targets and a running
        // settle to get rid of. In level 5 the normal cells stand like the dark squares of a
        // chessboard, columns 0, 2, 4, 6, 8 in even rows and 1, 3, 5, 7 in odd ones, so no two
        // share a side.
        using var b = new BoardHost(File);
        b.Play(1);
        b.Tap(0, 8);

        UIChooseLevel.Instance!.OpenLevel(level);
        // Two seconds give any delayed work of level 1 time to show itself before the board is
        // checked.
        b.Host.RunFor(2f);

        AssertNoLevel(b, level, why);
    }

    [Fact]
    public void AFailedReadStartsNoLevel()
    {
        using var b = new BoardHost(File);
        b.Play(1);
        // Level 1 has just started well, so the failure below can come only from the read. It also
        // shows that a start reads the file again and does not reuse the earlier text.
        b.LevelFile = null;

        b.Play(1);

        AssertNoLevel(b, 1, "cannot be read");
    }

    [Fact]
    public void AMalformedFileStartsNoLevel()
    {
        using var b = new BoardHost(File);
        b.Play(1);
        b.LevelFile = "<root><map level=\"1\">";

        b.Play(1);

        AssertNoLevel(b, 1, "not well-formed");
    }

    /// <summary>
    /// Asserts the state every failed start must leave: the level counts as ended, the reason is
    /// held and shown, and no target, limit, piece or barrier remains.
    /// </summary>
    private static void AssertNoLevel(BoardHost b, int level, string why)
    {
        var ctrl = b.Ctrl;
        Assert.False(ctrl.LevelLoaded);
        Assert.True(ctrl.m_IsEndGame);
        Assert.Contains("Level " + level, ctrl.LastLoadError);
        Assert.Contains(why, ctrl.LastLoadError);
        Assert.True(ctrl.m_Text_Message!.gameObject.activeSelf);
        Assert.Equal(ctrl.LastLoadError, ctrl.m_Text_Message.text);
        Assert.Empty(ctrl.m_CurrentTargetDic);
        Assert.Empty(ctrl.m_TargetTFDict);
        // With no targets there is nothing left to collect, yet this must not count as a completed
        // mission, or a level that never started would be won.
        Assert.False(ctrl.JudgeMissionComplete());
        Assert.Equal(0, GameMap.m_LimitNum);
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
            {
                Assert.Null(ctrl.m_MapArray[x, y]);
                Assert.Null(ctrl.m_MapBarrierArray[x, y]);
                // An empty board is marked as WALL in the type array, but as EMPTY in the barrier
                // array.
                Assert.Equal(ItemType.WALL, ctrl.m_MapTypeArray[x, y]);
                Assert.Equal(BarrierType.EMPTY, GameMap.m_MapBarrierTypeArray[x, y]);
            }
        // Children may stay under their parents; they only have to be inactive.
        Assert.All(ctrl.m_TF_Map!.Children, c => Assert.False(c.gameObject.activeSelf));
        Assert.All(ctrl.m_TF_MapBG!.Children, c => Assert.False(c.gameObject.activeSelf));
        Assert.Contains(b.Host.LogLines, l => l.Text.Contains(ctrl.LastLoadError!));
    }

    [Fact]
    public void ALevelOpenedBeforeTheSceneStartsKeepsItsBoardAndTargets()
    {
        // The scene is built by hand here so that OpenLevel comes before the first frame. The
        // start code that runs afterwards must not wipe the board or the targets.
        using var host = new EngineHost();
        SortingLayers.Setup();
        var ctrl = Zolvane.Scenes.BoardScene.Build(host.Runtime.Scenes.Active);
        ctrl.m_LevelFileReader = () => File;

        UIChooseLevel.Instance!.OpenLevel(1);
        host.RunFor(1.6f);

        Assert.True(ctrl.gameObject.activeSelf);
        Assert.True(ctrl.m_GO_GameSpace!.activeSelf);
        Assert.Equal(10, ctrl.m_CurrentTargetDic[ItemType.NORMAL]);
        Assert.False(ctrl.m_IsEndGame);
    }

    [Fact]
    public void TheResultPanelRetriesTheLevelOrOpensTheNextOne()
    {
        using var b = new BoardHost(XmlFile(Level(1, target: "01-10"), Level(2, target: "09-4", limitNum: "30")));
        b.Play(1);
        // A score other than 0 is needed here, or the 0 after Retry would prove nothing.
        b.Ctrl.m_PlayerAllScores = 1234;

        UISettlement.Instance!.Retry();
        Assert.Equal((1, 0, 20), (b.Ctrl.m_CurrentLevel, b.Ctrl.m_PlayerAllScores, GameMap.m_LimitNum));

        UISettlement.Instance.Next();
        Assert.Equal((2, 30), (b.Ctrl.m_CurrentLevel, GameMap.m_LimitNum));
        // Comparing all the keys shows that the NORMAL target of level 1 is gone, not just that
        // the new one was added.
        Assert.Equal([ItemType.PIQIU], b.Ctrl.m_CurrentTargetDic.Keys);
    }

    [Fact]
    public void AGoodLevelAfterABadOneStartsCleanly()
    {
        using var b = new BoardHost(File);
        b.Play(99);
        b.Play(1);

        Assert.True(b.Ctrl.LevelLoaded);
        Assert.Null(b.Ctrl.LastLoadError);
        Assert.False(b.Ctrl.m_Text_Message!.gameObject.activeSelf);
        Assert.Equal(10, b.Ctrl.m_CurrentTargetDic[ItemType.NORMAL]);
    }

    [Fact]
    public void StartingALevelMidSettleStopsEverythingOfTheOldOne()
    {
        using var b = new BoardHost(File);
        b.Play(6);
        b.PaintNoGroups();
        b.MakeGroup(ColorType.RED, (0, 8), (1, 8));
        b.Tap(0, 8);
        b.Host.RunFor(0.15f); // the settle is running, pieces are falling

        UIChooseLevel.Instance!.OpenLevel(1);

        Assert.False(b.Ctrl.isFilling);
        Assert.False(b.Ctrl.m_IsClicking);
        Assert.Equal(0, b.Ctrl.m_AnimCount);
        Assert.Equal(0, b.Ctrl.m_PlayerAllScores);
        // Taken right after the new level opens; a fall or refill left over from level 6 would
        // change it within the next 3 s.
        var layout = Snapshot(b);
        b.Host.RunFor(3f);
        Assert.Equal(layout, Snapshot(b));
        Assert.Equal(20, GameMap.m_LimitNum); // the old countdown is gone
        foreach (var p in b.Ctrl.m_MapArray)
            if (p != null) Assert.Equal(b.CellPosition(p.X, p.Y), p.transform.localPosition);
        // Active children are compared with filled cells, so a piece of the old level that is
        // still visible makes the counts differ.
        Assert.Equal(b.Ctrl.m_MapArray.Cast<BaseItem?>().Count(p => p != null),
            b.Ctrl.m_TF_Map!.Children.Count(c => c.gameObject.activeSelf));
    }

    /// <summary>
    /// Lists type and colour cell by cell in row order, with i % 9 as column and i / 9 as row: i =
    /// 35 is cell (8, 3). Positions are not included, so the caller checks them separately.
    /// </summary>
    private static string Snapshot(BoardHost b) =>
        string.Join(",", Enumerable.Range(0, 81).Select(i => $"{b.Type(i % 9, i / 9)}:{b.Colour(i % 9, i / 9)}"));

    [Fact]
    public void ATimeLevelCountsItsSecondsDownAndIsLostWhenTheyRunOut()
    {
        using var b = new BoardHost(File);
        UIChooseLevel.Instance!.OpenLevel(6);

        // Three seconds are held as four: the last shown second is 0 for a full second.
        Assert.Equal(0, GameMap.m_LimitType);
        Assert.Equal(4, GameMap.m_LimitNum);
        Assert.Equal(4, b.Ctrl.m_Time);
        Assert.True(b.Ctrl.m_MoveOrTime!.Find("Time")!.gameObject.activeSelf);
        Assert.False(b.Ctrl.m_MoveOrTime!.Find("Moves")!.gameObject.activeSelf);
        b.Host.RunFor(1.4f);
        Assert.Equal(4, GameMap.m_LimitNum); // the clock starts after the ready-go
        b.Host.RunFor(0.2f);
        b.PaintNoGroups();
        b.MakeGroup(ColorType.RED, (0, 8), (1, 8));
        b.Tap(0, 8);
        Assert.True(b.Settle());
        Assert.True(GameMap.m_LimitNum >= 2); // a tap spends no second
        // The expression is null while the panel is hidden and "shown" once it is active.
        Assert.Null(UISettlement.Instance!.m_GO_Panel!.activeSelf ? "shown" : null);

        // Longer than the four seconds held at the start, so the count must reach 0 and stop
        // there.
        b.Host.RunFor(5f);

        Assert.Equal(0, GameMap.m_LimitNum);
        Assert.True(UISettlement.Instance.m_GO_Panel.activeSelf);
        Assert.Equal(0, UISettlement.Instance.m_Result);
        Assert.Contains(b.Host.LogLines, l => l.Text.Contains("失败啦"));
    }
}
