/*
 * Fires special pieces singly, in chains and in mixes, and checks which pieces leave, what is
 * scored and whether the board comes to rest. A typical test opens a board, places specials with
 * Put, takes a snapshot with Pieces, triggers the effect and passes the snapshot to AssertCleared.
 * That comparison has to come before the refill, because pieces are pooled and a cleared object
 * can be handed out again. The shared xUnit collection keeps these tests from running in parallel
 * over static board state such as GameMap.m_LimitNum.
 */
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Foundation;
using static Zolvane.Tests.Board.LevelFixtures;

namespace Zolvane.Tests.Board;

/// <summary>The special pieces' effects and the mixes on hand-made boards whose target cannot be met.</summary>
[Collection(BoardStateCollection.Name)]
public sealed class BoardEffectsTests
{
    // Balloons: none on these boards, so the level never ends and cleared pieces do not fly to an icon.
    private const string Endless = "09-99";

    /// <summary>
    /// beforePlay runs after the scene is built but before the level opens, so a change to a prefab
    /// reaches the pieces made from it. PaintNoGroups needs those pieces and therefore comes last.
    /// </summary>
    private static BoardHost Open(string target = Endless, string[]? rows = null, Action<BoardHost>? beforePlay = null)
    {
        var b = new BoardHost(XmlFile(Level(target: target, rows: rows)));
        beforePlay?.Invoke(b);
        b.Play(1);
        b.PaintNoGroups();
        return b;
    }

    /// <summary>
    /// The cell must already hold a piece, which goes back to the pool before the new one is made.
    /// A colour needs a type with a colour component.
    /// </summary>
    private static BaseItem Put(BoardHost b, int x, int y, ItemType type, ColorType? colour = null)
    {
        MyGameObjectPool.Instance.CollectObject(b.Piece(x, y)!.gameObject);
        var p = b.Ctrl.CreateNewItem(x, y, type)!;
        if (colour is { } c) p.ColorComponet!.SetColor(c);
        return p;
    }

    /// <summary>
    /// Keeps references to the piece objects, so a later check can follow each one after its cell
    /// has changed. Cells without a piece, such as walls, are left out.
    /// </summary>
    private static Dictionary<(int, int), BaseItem> Pieces(BoardHost b)
    {
        var all = new Dictionary<(int, int), BaseItem>();
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
                if (b.Piece(x, y) is { } p) all[(x, y)] = p;
        return all;
    }

    /// <summary>Exactly the pieces of <paramref name="cleared"/> have left the board; every other one is still shown.</summary>
    private static void AssertCleared(Dictionary<(int, int), BaseItem> before, Func<int, int, bool> cleared)
    {
        foreach (var ((x, y), p) in before)
            Assert.True(cleared(x, y) != p.gameObject.activeSelf, $"piece at ({x}, {y}) expected {(cleared(x, y) ? "cleared" : "kept")}");
    }

    /// <summary>
    /// Puts a wall at column 6 of row 4, so a row sweep from x = 2 or 0 has to pass it and still
    /// clear columns 7 and 8.
    /// </summary>
    private static readonly string[] WallInRow4 = OpenRows().Select((r, i) => i == 4 ? "01-01-01-01-01-01-00-01-01" : r).ToArray();

    [Theory]
    [InlineData(ItemType.HANG_CLEAR, 2, 4)]
    [InlineData(ItemType.HANG_CLEAR, 0, 4)]
    [InlineData(ItemType.LIE_CLEAR, 3, 4)]
    [InlineData(ItemType.LIE_CLEAR, 3, 0)]
    [InlineData(ItemType.BOMB, 4, 4)]
    [InlineData(ItemType.BOMB, 0, 0)]
    [InlineData(ItemType.COLORCLEAR, 4, 4)]
    public void ALoneSpecialClearsItsReachThenTheBoardSettles(ItemType type, int sx, int sy)
    {
        using var b = Open(rows: WallInRow4);
        Put(b, sx, sy, type, type == ItemType.COLORCLEAR ? ColorType.RED : null);
        b.Host.RunFor(0.3f);
        var before = Pieces(b);
        var red = before.Where(kv => kv.Value.SelfType == ItemType.NORMAL && kv.Value.ColorComponet!.Color == ColorType.RED)
            .Select(kv => kv.Key).ToHashSet();
        // HANG_CLEAR takes the row and LIE_CLEAR the column. BOMB takes the cells at most one step
        // away on both axes: 9 around (4, 4), but only 4 at the corner (0, 0). A colour clear has
        // no fixed area, so its reach is its own cell plus the red cells recorded before the tap.
        Func<int, int, bool> reach = type switch
        {
            ItemType.HANG_CLEAR => (x, y) => y == sy,
            ItemType.LIE_CLEAR => (x, y) => x == sx,
            ItemType.BOMB => (x, y) => Math.Abs(x - sx) <= 1 && Math.Abs(y - sy) <= 1,
            _ => (x, y) => (x, y) == (sx, sy) || red.Contains((x, y)),
        };

        b.Tap(sx, sy);
        // A blast raises and lowers the counter within its one step.
        if (type != ItemType.BOMB) Assert.True(b.Ctrl.m_AnimCount > 0);
        Assert.True(b.Host.RunUntil(() => b.Ctrl.m_AnimCount == 0, 5f));
        AssertCleared(before, reach);
        Assert.Equal(ItemType.WALL, b.Type(6, 4));

        Assert.True(b.Settle());
        Assert.Equal(0, b.Ctrl.m_AnimCount);
        Assert.False(b.Ctrl.m_IsClicking);
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
                if ((x, y) != (6, 4)) Assert.NotNull(b.Piece(x, y));
    }

    /// <summary>
    /// Starting at an edge gives the longest sweep, 8 cells beyond the start, and frames of 1/12 s
    /// make each step large. A sweep that looked only at the cell under it in each frame could skip
    /// some.
    /// </summary>
    [Theory]
    [InlineData(ItemType.HANG_CLEAR, 0, 4)]
    [InlineData(ItemType.LIE_CLEAR, 4, 0)]
    public void ASweepFromTheEdgeReachesTheFarEndAtALowFrameRate(ItemType type, int sx, int sy)
    {
        using var b = Open();
        Put(b, sx, sy, type);
        b.Host.RunFor(0.3f);
        var before = Pieces(b);
        b.Host.FrameTime = 1f / 12f;

        b.Ctrl.ClearItem(sx, sy, true);
        Assert.True(b.Host.RunUntil(() => b.Ctrl.m_AnimCount == 0, 5f));

        AssertCleared(before, type == ItemType.HANG_CLEAR ? (x, y) => y == sy : (x, y) => x == sx);
    }

    /// <summary>
    /// Runs the same effect twice and compares how many objects the pool holds under the key. The
    /// second round must find the first round's objects usable, so the count may not grow.
    /// </summary>
    [Theory]
    [InlineData(ItemType.HANG_CLEAR, "HangClearPrefab", 4)]
    [InlineData(ItemType.HANG_CLEAR, "HangClearPrefab", 0)]
    [InlineData(ItemType.LIE_CLEAR, "LieClearPrefab", 4)]
    [InlineData(ItemType.LIE_CLEAR, "LieClearPrefab", 8)]
    [InlineData(ItemType.COLORCLEAR, "LongTrail", 4)]
    public void EveryEffectObjectGoesBackToThePoolAndIsReused(ItemType type, string key, int at)
    {
        using var b = Open();
        var pool = MyGameObjectPool.Instance;
        int made = 0;
        for (int round = 0; round < 2; round++)
        {
            Put(b, at, at, type, type == ItemType.COLORCLEAR ? ColorType.RED : null);
            b.Host.RunFor(0.3f);
            b.Tap(at, at);
            Assert.True(b.Settle());
            // Objects handed back become usable only after a delay, so this wait comes before
            // usableCache is read.
            b.Host.RunFor(1.2f);
            var all = pool.cache[key];
            Assert.All(all, go => Assert.False(go.activeSelf));
            Assert.All(all, go => Assert.Contains(go, pool.usableCache[key]));
            if (round == 0) made = all.Count;
            else Assert.Equal(made, all.Count);
            // Restores the starting colours, so both rounds begin with the same number of red
            // pieces for a colour clear to reach.
            b.PaintNoGroups();
        }
    }

    [Fact]
    public void EachBeamOfAColourClearCracklesWithLightningFromItsArrivalToTheClear()
    {
        using var b = Open();
        b.Paint(1, 1, ColorType.RED);
        Put(b, 4, 4, ItemType.COLORCLEAR, ColorType.RED);
        b.Host.RunFor(0.3f);
        b.Tap(4, 4);
        LineController? beam = null;
        Assert.True(b.Host.RunUntil(() => (beam = EngineObject.FindObjectsOfType<LineController>().FirstOrDefault(l => l.m_IsEnd)) != null, 2f));
        var bolt = beam!.m_Lightning!;
        var line = bolt.GetComponent<LineRenderer>()!;
        Assert.True(bolt.gameObject.activeInHierarchy);
        // With more than three points, index 1 is an inner point that is free to move, while the
        // last one stays pinned to EndPostion raised by yOffset.
        Assert.True(line.positionCount > 3);
        var first = line.GetPosition(1);
        b.Host.RunFor(0.2f);
        Assert.NotEqual(first, line.GetPosition(1));
        Assert.Equal(bolt.EndPostion + new System.Numerics.Vector3(0, bolt.yOffset, 0), line.GetPosition(line.positionCount - 1));

        Assert.True(b.Host.RunUntil(() => !beam.gameObject.activeSelf, 3f));
        Assert.False(bolt.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The expected 14 × 200 = 2800 leaves no points for the three specials, so the crossing at (6,
    /// 4), held by the LIE_CLEAR, adds nothing for either line.
    /// </summary>
    [Fact]
    public void ARowSweepAbsorbsARowClearFiresAColumnClearAndScoresEachNormalPiece()
    {
        using var b = Open();
        Put(b, 1, 4, ItemType.HANG_CLEAR);
        var absorbed = Put(b, 3, 4, ItemType.HANG_CLEAR);
        Put(b, 6, 4, ItemType.LIE_CLEAR);
        b.Host.RunFor(0.3f);
        var before = Pieces(b);
        long score = b.Ctrl.m_PlayerAllScores;

        b.Ctrl.ClearHang(b.Piece(1, 4)!, false, true);
        Assert.True(b.Host.RunUntil(() => b.Ctrl.m_AnimCount == 0, 5f));

        AssertCleared(before, (x, y) => y == 4 || x == 6);
        // Row: 6 normal pieces; column 6: 8 more.
        Assert.Equal(score + 200 * 14, b.Ctrl.m_PlayerAllScores);
        Assert.False(absorbed.gameObject.activeSelf);
    }

    /// <summary>
    /// The bomb at (4, 4) lies outside the first blast's square and is reached only through the one
    /// at (3, 3), so the chain must run two links deep.
    /// </summary>
    [Fact]
    public void ABlastSetsOffTheBombsInItsSquareOnce()
    {
        using var b = Open();
        Put(b, 2, 2, ItemType.BOMB);
        Put(b, 3, 3, ItemType.BOMB);
        Put(b, 4, 4, ItemType.BOMB);
        b.Host.RunFor(0.3f);
        var before = Pieces(b);
        int normals = b.Ctrl.m_NormalCount = 0;

        b.Ctrl.ClearItem(2, 2, true);
        // Checked without running a frame: the whole chain has to finish inside the ClearItem
        // call.
        AssertCleared(before, (x, y) => (x is >= 1 and <= 3 && y is >= 1 and <= 3) || (x is >= 2 and <= 4 && y is >= 2 and <= 4) || (x is >= 3 and <= 5 && y is >= 3 and <= 5));
        // 5 × 5 minus its two missing corners of 3 cells each, minus the 3 bombs; none cleared twice.
        Assert.Equal(19 - 3 + normals, b.Ctrl.m_NormalCount);
        Assert.True(b.Settle());
        Assert.Equal(0, b.Ctrl.m_AnimCount);
    }

    /// <summary>
    /// The collectible stands at (4, 3) and its target starts at 5. After the sweep the count must
    /// be 4, and both map arrays must agree that the cell is empty.
    /// </summary>
    [Fact]
    public void ACollectibleAnEffectSendsToItsTargetLeavesItsCellEmpty()
    {
        var rows = OpenRows();
        rows[3] = "01-01-01-01-22-01-01-01-01";
        // A scene may give its collectibles a clear component; then an effect can hit one.
        using var b = Open(target: Endless + ",22-5", rows: rows, beforePlay: h =>
            h.Ctrl.m_ItemPrefabs.First(p => p.type == ItemType.BEIKE).prefabs!.AddComponent<ClearByside>().m_ClearTimes = 0);
        var shell = b.Piece(4, 3)!;
        Assert.Equal(ItemType.BEIKE, shell.SelfType);

        b.Ctrl.ClearHang(0, 3, false, true);
        Assert.True(b.Host.RunUntil(() => b.Ctrl.m_AnimCount == 0, 5f));

        Assert.Equal(4, b.Ctrl.m_CurrentTargetDic[ItemType.BEIKE]);
        Assert.Null(b.Piece(4, 3));
        Assert.Equal(ItemType.EMPTY, b.Type(4, 3));
    }

    /// <summary>
    /// A mix scores its normal pieces × 200 × the multiplier: two bombs cover 5 × 5 cells less
    /// themselves, 23, giving 13800; two colour clears cover 81 - 2 = 79, giving 63200. A null
    /// leaves the score unchecked. The heavier piece's picture comes first, so LIE_CLEAR with BOMB
    /// expects 2, then 1.
    /// </summary>
    public static TheoryData<ItemType, ItemType, float, int, int, long?> Mixes => new()
    {
        // first, second, multiplier, banner picture 1, banner picture 2, score of the mix itself
        { ItemType.HANG_CLEAR, ItemType.LIE_CLEAR, 2f, 0, 1, null },
        { ItemType.LIE_CLEAR, ItemType.BOMB, 2.5f, 2, 1, null },
        { ItemType.BOMB, ItemType.BOMB, 3f, 2, 2, 3 * 23 * 200 },
        { ItemType.HANG_CLEAR, ItemType.COLORCLEAR, 3f, 5, 0, null },
        { ItemType.COLORCLEAR, ItemType.BOMB, 3.5f, 5, 2, null },
        { ItemType.COLORCLEAR, ItemType.COLORCLEAR, 4f, 5, 5, 4 * 79 * 200 },
    };

    /// <summary>
    /// The sum of the two weights selects the mix. The sums used here fit weights of 1 for a line
    /// clear, 11 for a bomb and 22 for a colour clear, so a line clear with a bomb gives 12.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mixes))]
    public void TwoTouchingSpecialsMixByTheirWeights(ItemType first, ItemType second, float multiplier, int pic1, int pic2, long? mixScore)
    {
        using var b = Open();
        var tapped = Put(b, 4, 4, first, first == ItemType.COLORCLEAR ? ColorType.RED : null);
        var other = Put(b, 5, 4, second, second == ItemType.COLORCLEAR ? ColorType.RED : null);
        b.Host.RunFor(0.3f);
        var before = Pieces(b);
        var red = before.Where(kv => kv.Value.SelfType == ItemType.NORMAL && kv.Value.ColorComponet!.Color == ColorType.RED).Select(kv => kv.Key).ToList();
        Assert.NotEmpty(red);
        long score = b.Ctrl.m_PlayerAllScores;

        int sum = tapped.weight + other.weight;
        var fired = sum == 23 ? new[] { ItemType.HANG_CLEAR, ItemType.LIE_CLEAR } : new[] { ItemType.BOMB };

        b.Tap(4, 4);
        Assert.True(b.Ctrl.m_IsPlayingMixAnim);
        // The colour mixes first turn every normal piece of the colour into a line clear or a bomb.
        if (sum is 23 or 33)
            Assert.True(b.Host.RunUntil(() => red.All(c => b.Piece(c.Item1, c.Item2) is { } p && fired.Contains(p.SelfType)), 5f));
        Assert.True(b.Host.RunUntil(() => !b.Ctrl.m_IsPlayingMixAnim, 15f));

        Assert.Equal(multiplier, b.Ctrl.m_PropNum);
        Assert.Equal(pic1, b.Ctrl.m_PropMixPic1);
        Assert.Equal(pic2, b.Ctrl.m_PropMixPic2);
        Assert.False(tapped.gameObject.activeSelf);
        Assert.False(other.gameObject.activeSelf);
        // Areas are centred on the tapped cell (4, 4). Sum 12 clears three rows and three columns,
        // 27 + 27 - 9 = 45 cells. The colour mixes get null, as their reach depends on where the
        // converted pieces stand; they are checked after the settle instead.
        Func<int, int, bool>? area = sum switch
        {
            2 => (x, y) => x == 4 || y == 4 || (x, y) == (5, 4),
            12 => (x, y) => x is >= 3 and <= 5 || y is >= 3 and <= 5,
            22 => (x, y) => Math.Abs(x - 4) <= 2 && Math.Abs(y - 4) <= 2,
            44 => (_, _) => true,
            _ => null,
        };
        if (area != null) AssertCleared(before, area);
        if (mixScore is { } s) Assert.Equal(score + s, b.Ctrl.m_PlayerAllScores);

        Assert.True(b.Settle(20f));
        Assert.Equal(0, b.Ctrl.m_AnimCount);
        Assert.False(b.Ctrl.m_IsClicking);
        Assert.Equal(19, GameMap.m_LimitNum);
        if (sum is 23 or 33)
        {
            // Every line clear (or bomb) on the board, the converted ones included, has fired.
            Assert.DoesNotContain(Pieces(b).Values, p => fired.Contains(p.SelfType));
        }
    }

    /// <summary>
    /// The two heaviest weights, 22 and 11, sum to 33 and give 3.5; the colour clear with the line
    /// clear would give 23 and 3. The first picture is 3 for green but 5 for red, so it follows the
    /// colour.
    /// </summary>
    [Fact]
    public void AGroupOfThreeMixesItsTwoHeaviestAndTakesTheThirdOffUnfired()
    {
        using var b = Open();
        Put(b, 4, 4, ItemType.HANG_CLEAR);
        var colour = Put(b, 5, 4, ItemType.COLORCLEAR, ColorType.GREEN);
        var bomb = Put(b, 5, 5, ItemType.BOMB);
        b.Host.RunFor(0.3f);
        Assert.Equal(3, b.Ctrl.MatchItems(b.Piece(4, 4))!.Count);

        b.Tap(4, 4);
        Assert.True(b.Host.RunUntil(() => !b.Ctrl.m_IsPlayingMixAnim, 15f));

        Assert.Equal(3.5f, b.Ctrl.m_PropNum);
        Assert.Equal((3, 2), (b.Ctrl.m_PropMixPic1, b.Ctrl.m_PropMixPic2));
        Assert.False(colour.gameObject.activeSelf);
        Assert.False(bomb.gameObject.activeSelf);
        Assert.True(b.Settle(20f));
    }

    /// <summary>
    /// 13 is a sum that no pair of specials has, though 1 + 1 + 11 from three pieces would reach
    /// it: MixOfWeight returns false and sets both outputs to 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2f, 1)]
    [InlineData(12, 2.5f, 2)]
    [InlineData(22, 3f, 3)]
    [InlineData(23, 3f, 4)]
    [InlineData(33, 3.5f, 5)]
    [InlineData(44, 4f, 6)]
    [InlineData(13, 0f, 0)]
    public void EachWeightSumNamesItsMix(int sum, float multiplier, int effect)
    {
        Assert.Equal(effect != 0, GameCtrl_XXL.MixOfWeight(sum, out var m, out var e));
        Assert.Equal(multiplier, m);
        Assert.Equal(effect, e);
    }
}
