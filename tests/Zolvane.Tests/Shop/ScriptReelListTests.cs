/*
 * Spins the script-driven reel inside a running engine host and checks where it comes to rest, how
 * its cells are recycled and when it calls back. The constructor builds a canvas with the reel on
 * it, hooks GameComplete to the shared counter m_Completed and runs one frame. Spin is the usual
 * path: RunGame, some turning frames, StopGame, then more frames until that counter rises. Tests
 * that land on a symbol call ResetContent with the sprite set before their first run. Results are
 * read from the third cell, the window's geometry and the cell names, which carry item numbers.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.Scenes;
using Zolvane.SlotsSocial;

namespace Zolvane.Tests.Shop;

/// <summary>The script-driven reel on the real recycling list, as the developer scene builds it.</summary>
public sealed class ScriptReelListTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the host exists by the time the
    /// canvas and the reel are built.
    /// </summary>
    private readonly EngineHost m_Host = new();
    private readonly ScriptReelTemplates.Parts m_Parts;
    private int m_Completed;

    public ScriptReelListTests()
    {
        var canvas = GameScene.CreateCanvas();
        m_Parts = ScriptReelTemplates.Build(canvas.transform, Vector2.Zero);
        Reel.GameComplete = () => m_Completed++;
        m_Host.Step();
    }

    public void Dispose() => m_Host.Dispose();

    private SetSlotsPosition Reel => m_Parts.Reel;
    private Transform Content => Reel.mScroll!;

    private string? Landed => ScriptReelStatus.ReferenceSymbol(Reel);

    private string[] Names => m_Parts.Holder.mSprite.Select(s => s!.name).ToArray();

    /// <summary>Runs, asks the stop after <paramref name="framesBeforeStop"/> frames and waits for the call-back.</summary>
    private void Spin(string name, int framesBeforeStop)
    {
        // Taken before the run starts, so the wait accepts only a completion that comes later; the
        // counter is not cleared between spins.
        int before = m_Completed;
        Reel.RunGame();
        m_Host.Step(framesBeforeStop);
        Reel.StopGame(name);
        Assert.True(m_Host.RunUntil(() => m_Completed > before, 30f), "the reel never settled");
    }

    /// <summary>The reference cell's centre in the window's own units.</summary>
    private float ReferenceCentreInWindow()
    {
        // Child 2, the third cell, is the one the reel lands on. Its centre goes through world
        // space into the window's units, so the content's own offset is included and a landed cell
        // reads 0.
        var cell = (RectTransform)Content.GetChild(2);
        var centre = cell.TransformPoint(new Vector3(0, cell.rect.center.Y, 0));
        return m_Parts.Window.InverseTransformPoint(centre).Y;
    }

    /// <summary>
    /// The rows vary the turning time, from 1 to 200 frames, and the route. The repeated
    /// symbol_attack makes the reel leave a symbol and land on it again.
    /// </summary>
    [Theory]
    [InlineData(new[] { "symbol_gold" }, 1)]
    [InlineData(new[] { "symbol_sneak" }, 1)]
    [InlineData(new[] { "fruit1_2_melon" }, 90)]
    [InlineData(new[] { "symbol_attack", "symbol_attack" }, 5)]
    [InlineData(new[] { "symbol_eggs", "fruit1_0_cherry", "symbol_gold", "symbol_sneak" }, 30)]
    [InlineData(new[] { "fruit1_3_grape", "symbol_defend", "fruit1_3_grape" }, 200)]
    public void TheReelLandsOnEachSymbolAskedInTheMiddleOfTheWindow(string[] stops, int framesBeforeStop)
    {
        Reel.ResetContent(m_Parts.Holder.mSprite);
        foreach (var name in stops)
        {
            Spin(name, framesBeforeStop);
            Assert.Equal(name, Landed);
            Assert.Equal(Reel.endPos, Content.localPosition.Y, 0.01f);
            Assert.Equal(0f, ReferenceCentreInWindow(), 0.01f);
            Assert.Equal(Array.IndexOf(Names, name), Reel.lastPos);
        }
    }

    [Fact]
    public void EverySymbolCanBeLandedOnFromEveryOther()
    {
        Reel.ResetContent(m_Parts.Holder.mSprite);
        foreach (var from in Names)
        {
            Spin(from, 2);
            foreach (var to in Names)
            {
                Spin(to, 2);
                Assert.Equal(to, Landed);
                // Puts the reel back on the starting symbol, so the next target is also reached
                // from there. The targets include the starting symbol itself; 3 symbols would take
                // 3 * (1 + 2 * 3) = 21 spins.
                Spin(from, 2);
            }
        }
    }

    [Theory]
    [InlineData(1, "symbol_sneak")]
    [InlineData(7, "fruit1_2_melon")]
    [InlineData(25, "symbol_gold")]
    public void ARunStartedDuringTheSettleFinishesItFirstAndStillLandsOnTheSymbolAsked(int settleFrames, string next)
    {
        Reel.ResetContent(m_Parts.Holder.mSprite);
        Reel.RunGame();
        m_Host.Step(10);
        Reel.StopGame("symbol_defend");
        // isTurn drops before the call-back comes, and the time between the two is the settle. The
        // frames stepped next must end inside it, which the zero count confirms.
        Assert.True(m_Host.RunUntil(() => Reel.isTurn == false, 30f));
        m_Host.Step(settleFrames);
        Assert.Equal(0, m_Completed);

        Reel.RunGame();
        m_Host.Step(30);
        Reel.StopGame(next);
        // Two completions are due: one for the settle that was under way and one for the second
        // run. The extra second that follows would expose a third.
        Assert.True(m_Host.RunUntil(() => m_Completed == 2 && !Reel.isRunning && !Reel.isTurn, 30f));
        m_Host.RunFor(1f);
        Assert.Equal(2, m_Completed);
        Assert.Equal(next, Landed);
        Assert.Equal(0f, ReferenceCentreInWindow(), 0.01f);
    }

    [Fact]
    public void ANameNoSymbolHasStopsOnSymbolZero()
    {
        Reel.ResetContent(m_Parts.Holder.mSprite);
        // The reel still completes for an unknown name, so the wait inside Spin ends normally and
        // only the resting symbol differs.
        Spin("no such symbol", 10);
        Assert.Equal(Names[0], Landed);
    }

    [Fact]
    public void ANewSymbolSetReachesTheCellsThatWereInThePool()
    {
        Reel.ResetContent(m_Parts.Holder.mSprite);
        Spin("symbol_gold", 20);
        // A taller window for a while: more cells come out of the pool, and go back when it shrinks.
        var size = m_Parts.Window.sizeDelta;
        m_Parts.Window.sizeDelta = new Vector2(size.X, size.Y * 3);
        m_Host.Step();
        int tall = Content.childCount;
        m_Parts.Window.sizeDelta = size;
        m_Host.Step();
        // Shows that the tall window really drew extra cells: if 5 remain after shrinking, at
        // least 8 must have been there. Without them the later sprite check would not cover cells
        // that had left the window.
        Assert.True(tall > Content.childCount + 2, $"{tall} cells in the tall window");

        var fruits = new[] { "fruit2_0_cherry", "fruit2_1_lemon", "fruit2_2_melon", "fruit2_3_grape" }
            .Select(n => PopupTemplates.Art("slots/" + n)).ToArray();
        // The new set is handed over while the extra cells are out of the content, so they have to
        // show it when the window grows again.
        Reel.ResetContent(fruits);
        m_Parts.Window.sizeDelta = new Vector2(size.X, size.Y * 3);
        m_Host.Step();
        Assert.Equal(tall, Content.childCount);
        for (int c = 0; c < Content.childCount; c++)
            Assert.Contains(Content.GetChild(c).GetComponent<SlotsCard>()!.image!.sprite, fruits);

        m_Parts.Window.sizeDelta = size;
        foreach (var name in new[] { "fruit2_2_melon", "fruit2_1_lemon", "fruit2_3_grape" })
        {
            Spin(name, 40);
            Assert.Equal(name, Landed);
        }
    }

    [Fact]
    public void ALongRunRecyclesAHandfulOfPooledCells()
    {
        Reel.ResetContent(m_Parts.Holder.mSprite);
        Spin("symbol_defend", 600);
        var pool = ResourcesManager.Instance.poolDict[ScriptReelTemplates.CellTemplateName];
        // However many items pass in 600 frames, the pool may own at most 12 cells in total, which
        // holds only if cells are reused.
        Assert.InRange(pool.TotalCount, 5, 12);
        Assert.InRange(Content.childCount, 4, 6);
        // Neighbours must carry consecutive item numbers, such as 7 then 8. A gap or a repeat
        // would mean a cell was put at the wrong end or given the wrong item.
        for (int c = 1; c < Content.childCount; c++)
            Assert.Equal(SlotsCard.ItemIndex(Content.GetChild(c - 1).name) + 1, SlotsCard.ItemIndex(Content.GetChild(c).name));
    }

    [Fact]
    public void AReelWhoseListHasNoCellsDoesNothingAndNeverCallsBack()
    {
        // With no template the refill leaves the content empty, so this has to happen before the
        // reel is asked to run.
        m_Parts.List.cellTemplate = null;
        m_Parts.List.RefillCells(0);
        Assert.Equal(0, Content.childCount);

        Reel.ResetContent(m_Parts.Holder.mSprite);
        Reel.RunGame();
        Reel.StopGame("symbol_gold");
        m_Host.RunFor(2f);
        Assert.False(Reel.isRunning);
        Assert.False(Reel.isTurn);
        Assert.Equal(0, m_Completed);
        Assert.DoesNotContain(m_Host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-100f)]
    [InlineData(-250f)]
    [InlineData(-1000f)]
    [InlineData(130f)]
    [InlineData(777f)]
    public void ContentMovedByCodeStaysCoveredAndItsCellsDoNotJump(float dy)
    {
        m_Parts.List.RefillCells(0);
        Assert.Equal("Cell 0", Content.GetChild(0).name);
        Assert.Equal(0f, ((RectTransform)Content).anchoredPosition.Y);
        var before = CellTops();

        // Shifts the content directly, without a reel run, then leaves the list three frames to
        // add and remove cells at its ends.
        Content.localPosition += new Vector3(0, dy, 0);
        m_Host.Step(3);

        var after = CellTops();
        // Only items present both before and after can be compared. With dy = 130, an item whose
        // top was at -200 must now be at -70.
        foreach (var (item, y) in after)
            if (before.TryGetValue(item, out float was)) Assert.Equal(was + dy, y, 0.01f);
        var view = m_Parts.Window.rect;
        var items = after.Keys.Order().ToArray();
        Assert.Equal(Enumerable.Range(items[0], items.Length), items);
        Assert.True(after[items[0]] >= view.yMax, "a gap above the view");
        // Item numbers rise downwards, so the last item's top less one cell height is the lowest
        // edge the cells cover.
        Assert.True(after[items[^1]] - ScriptReelTemplates.CellSize <= view.yMin, "a gap below the view");
    }

    /// <summary>Each cell's top edge in the window's units, by item.</summary>
    private Dictionary<int, float> CellTops()
    {
        var tops = new Dictionary<int, float>();
        for (int c = 0; c < Content.childCount; c++)
        {
            var cell = (RectTransform)Content.GetChild(c);
            // Keyed by the item in the name, because a cell's child index changes as others are
            // recycled around it.
            tops[SlotsCard.ItemIndex(cell.name)] = m_Parts.Window.InverseTransformPoint(cell.TransformPoint(new Vector3(0, cell.rect.yMax, 0))).Y;
        }
        return tops;
    }
}
