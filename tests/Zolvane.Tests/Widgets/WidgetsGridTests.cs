/*
 * Checks a scrolling grid that shows a long list of pictures with a fixed set of cells, moving the
 * top row to the end as the content scrolls. Grid builds and starts the component over the shared
 * content and template cell, ScrollDown moves the content and runs a frame, and the tests then
 * compare cell positions, pictures and counters. Cells keep their names when they are recycled, so
 * a test can follow one cell by name while its slot and picture change.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Presentation;

namespace Zolvane.Tests.Widgets;

public sealed class WidgetsGridTests : IDisposable
{
    private readonly WidgetsScene m_S = new();
    private readonly RectTransform m_Content;
    private readonly GameObject m_Cell;
    private readonly Sprite m_TemplatePicture = Picture("template");

    public WidgetsGridTests()
    {
        m_Content = WidgetsScene.Rect("Content", m_S.Canvas, 0, 0, 400, 300);
        m_Cell = WidgetsScene.Rect("Cell", m_S.Canvas, 0, 0, 80, 80).gameObject;
        m_Cell.AddComponent<Image>().sprite = m_TemplatePicture;
        WidgetsScene.Rect("Text", m_Cell.transform, 0, 0, 80, 20).gameObject.AddComponent<Text>();
    }

    public void Dispose() => m_S.Dispose();

    private static Sprite Picture(string name) => Sprite.Create(new Texture2D(1, 1) { name = name });

    private InfinityGridLayoutGroup Grid(int cells, int columns, int pictures)
    {
        // Kept inactive until the fields are filled, so the component does not wake with an empty
        // content, cell or picture list; the step after activation lets it lay out its cells.
        var go = new GameObject("Grid");
        go.SetActive(false);
        var grid = go.AddComponent<InfinityGridLayoutGroup>();
        grid.content = m_Content;
        grid.cell = m_Cell;
        grid.cellAmount = cells;
        grid.columnCount = columns;
        grid.cellOffset = new Vector2(10, 20);
        grid.sp = Enumerable.Range(0, pictures).Select(i => Picture("p" + i)).ToArray();
        go.SetActive(true);
        m_S.Host.Step();
        return grid;
    }

    /// <summary>
    /// Single throws if no cell or more than one has the name, so each lookup also checks that
    /// names stay unique.
    /// </summary>
    private RectTransform CellNamed(string name) => (RectTransform)m_Content.Children.Single(c => c.name == name);

    private static string PictureOf(Transform cell) => cell.GetComponent<Image>()!.sprite!.name;

    /// <summary>
    /// Rows and columns count from 1. Cells are 100 × 100 and the offset is (10, 20), which gives a
    /// pitch of 110 across and 120 down; the first 50 reaches the cell's centre. Row 2, column 3 is
    /// (270, -170).
    /// </summary>
    private static Vector2 Slot(int row, int column) => new(50 + 110 * (column - 1), -50 - 120 * (row - 1));

    private void ScrollDown(float by)
    {
        // A positive y moves the content up, which brings lower rows into view.
        m_Content.anchoredPosition += new Vector2(0, by);
        m_S.Host.Step();
    }

    [Fact]
    public void TheCellsAreMadeNamedAndLaidOutRowByRowFromTheTopLeft()
    {
        var grid = Grid(10, 3, 20);
        Assert.Equal(10, m_Content.childCount);
        // Ten cells in three columns need four rows, the last holding a single cell.
        Assert.Equal(4, grid.rowCount);
        for (int i = 0; i < 10; i++)
        {
            var cell = (RectTransform)m_Content.GetChild(i);
            Assert.Equal("cell0" + i, cell.name);
            Assert.Equal("cell0" + i, cell.GetChild(0).GetComponent<Text>()!.text);
            Assert.Equal("p" + i, PictureOf(cell));
            Assert.Equal(new Vector2(0, 1), cell.anchorMin);
            Assert.Equal(new Vector2(100, 100), cell.sizeDelta);
            Assert.Equal(Slot(i / 3 + 1, i % 3 + 1), cell.anchoredPosition);
        }
        Assert.Equal(100 * 4 + 20 * 3, m_Content.rect.height);
        Assert.Equal(400, m_Content.rect.width);
        // TailNum is the index of the last picture on show, so ten cells end at 9.
        Assert.Equal(9, grid.TailNum);
    }

    [Fact]
    public void ScrollingPastOneCellMovesTheTopRowIntoTheShortLastRowAndANewRowWithTheNextPictures()
    {
        var grid = Grid(10, 3, 20);
        var made = m_Content.Children.ToList();

        ScrollDown(100); // not past one cell yet
        Assert.Equal(0, grid.loopCount);

        // The total is now 101.5, just past the cell height of 100, so one row of three is
        // recycled.
        ScrollDown(1.5f);
        Assert.Equal(1, grid.loopCount);
        // Row 4 held only cell09, so the first two freed cells fill its columns 2 and 3 and the
        // third opens row 5.
        Assert.Equal(Slot(4, 2), CellNamed("cell00").anchoredPosition);
        Assert.Equal(Slot(4, 3), CellNamed("cell01").anchoredPosition);
        Assert.Equal(Slot(5, 1), CellNamed("cell02").anchoredPosition);
        Assert.Equal(new[] { "p10", "p11", "p12" }, new[] { "cell00", "cell01", "cell02" }.Select(n => PictureOf(CellNamed(n))));
        Assert.Equal("cell02", m_Content.GetChild(9).name);
        // Opening row 5 adds one pitch of 120 to the height of 460.
        Assert.Equal(460 + 120, m_Content.rect.height);
        Assert.Equal((3, 12), (grid.HeadNum, grid.TailNum));
        Assert.True(m_S.Host.Log.Contains("当前的序号是：：：：9", LogLevel.Error));

        // Distance is measured from the last recycle, so another 101 is enough to move the next
        // three cells.
        ScrollDown(101);
        Assert.Equal(Slot(5, 2), CellNamed("cell03").anchoredPosition);
        Assert.Equal(Slot(5, 3), CellNamed("cell04").anchoredPosition);
        Assert.Equal(Slot(6, 1), CellNamed("cell05").anchoredPosition);
        Assert.Equal("p15", PictureOf(CellNamed("cell05")));

        // The same ten cells throughout: recycled, never made again.
        Assert.Equal(10, m_Content.childCount);
        Assert.Equal(made.ToHashSet(), m_Content.Children.ToHashSet());
    }

    [Fact]
    public void AFarScrollRecyclesOneRowAFrameUntilThePicturesRunOut()
    {
        var grid = Grid(9, 3, 15); // two more rows of pictures
        m_Content.anchoredPosition = new Vector2(0, 5000);
        m_S.Host.Step();
        // A jump of 5000 covers many rows, yet one frame recycles just one.
        Assert.Equal(1, grid.loopCount); // lastPos is now the far position
        m_Content.anchoredPosition += new Vector2(0, 101);
        m_S.Host.Step();
        m_Content.anchoredPosition += new Vector2(0, 101);
        m_S.Host.Step();
        // The second scroll of 101 finds no pictures left: 9 cells plus two rows of 3 have used
        // all 15, so the count stays at 2.
        Assert.Equal(2, grid.loopCount);
        Assert.Equal(Slot(5, 3), CellNamed("cell05").anchoredPosition);
        Assert.Equal("p14", PictureOf(CellNamed("cell05")));
    }

    [Fact]
    public void ARowWithTooFewPicturesHidesItsSpareCellsInsteadOfShowingOldPictures()
    {
        // Eleven pictures for ten cells leave only p10 for the recycled row, so one cell shows it
        // and two are hidden.
        var grid = Grid(10, 3, 11);
        ScrollDown(150);
        Assert.Equal("p10", PictureOf(CellNamed("cell00")));
        Assert.True(CellNamed("cell00").gameObject.activeSelf);
        Assert.False(CellNamed("cell01").gameObject.activeSelf);
        Assert.False(CellNamed("cell02").gameObject.activeSelf);

        ScrollDown(150);
        Assert.Equal(1, grid.loopCount);
    }

    [Theory]
    [InlineData(10, 10)]
    [InlineData(10, 6)]
    public void NoMorePicturesThanCellsNeverRecyclesAndSpareCellsKeepTheTemplatePicture(int cells, int pictures)
    {
        var grid = Grid(cells, 3, pictures);
        var before = m_Content.Children.Select(c => ((RectTransform)c).anchoredPosition).ToList();
        for (int i = 0; i < 5; i++) ScrollDown(300);
        Assert.Equal(0, grid.loopCount);
        Assert.Equal(before, m_Content.Children.Select(c => ((RectTransform)c).anchoredPosition));
        // With 6 pictures, cells 6 to 9 have none of their own and keep the template's.
        Assert.Equal(pictures == cells ? "p9" : "template", PictureOf(CellNamed("cell09")));
    }

    [Fact]
    public void WithoutColumnsTheGridIsNotMadeAndScrollingDoesNothing()
    {
        var grid = Grid(10, 0, 20);
        ScrollDown(500);
        Assert.Equal(0, m_Content.childCount);
        Assert.Equal(0, grid.loopCount);
        Assert.True(m_S.Host.Log.Contains("at least one column", LogLevel.Error));
    }
}
