/*
 * Checks how layout groups, fitters and layout elements place and size child rects. Tests change
 * the hierarchy or a property, let the layout run, then compare sizes and anchored positions with
 * sums of padding, spacing and child sizes. The layout is brought up to date by a stepped frame,
 * by ForceRebuildLayoutImmediate or by a tap, so one of these has to come before the results are
 * read. Children placed by a group are measured from the parent's top-left corner, which makes y
 * negative downwards.
 */
using System.Numerics;
using Zolvane.Engine.UI;

namespace Zolvane.Engine.Tests.UISystem;

public class LayoutTests
{
    /// <summary>A 500-wide content with a vertical group and an inactive 300 × 100 row template inside it.</summary>
    private static (UiScene Ui, RectTransform Content, GameObject Template, VerticalLayoutGroup Group) List()
    {
        // The row stays inactive so that it takes no slot in the group; tests clone it and must
        // activate each clone. The caller disposes the scene.
        var ui = new UiScene();
        var content = UiScene.Rect("Content", ui.Root, 0, 0, 500, 1000);
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 20, 20);
        group.spacing = 10;
        group.childAlignment = TextAnchor.UpperCenter;
        var row = UiScene.Add<Image>("Row", content, 0, 0, 300, 100).gameObject;
        row.SetActive(false);
        return (ui, content, row, group);
    }

    [Fact]
    public void ClonedRowsStackFromTheTopAndCloseUpWhenOneGoes()
    {
        var (ui, content, template, _) = List();
        using var _u = ui;
        var rows = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            var row = EngineObject.Instantiate(template, content);
            row.SetActive(true);
            rows.Add(row);
        }
        ui.Host.Step();

        for (int i = 0; i < 5; i++)
        {
            var rt = rows[i].rectTransform!;
            // Top-anchored: 20 padding, then 110 a row; centred in the 480 inner width.
            Assert.Equal(new Vector2(0, 1), rt.anchorMin);
            Assert.Equal(250, rt.anchoredPosition.X, 3);
            Assert.Equal(-(20 + 110 * i + 50), rt.anchoredPosition.Y, 3);
            Assert.Equal(new Vector2(300, 100), rt.rect.size);
        }

        // A deactivated row and a destroyed one both give up their slots: rows 2 and 4 move up to
        // slots 1 and 2, at y = -180 and -290.
        rows[1].SetActive(false);
        EngineObject.Destroy(rows[3]);
        ui.Host.Step(2);
        Assert.Equal(-(20 + 110 * 1 + 50), rows[2].rectTransform!.anchoredPosition.Y, 3);
        Assert.Equal(-(20 + 110 * 2 + 50), rows[4].rectTransform!.anchoredPosition.Y, 3);
    }

    [Fact]
    public void ContentSizeFitterWrapsTheRowsAndTapsFindClonedRowsAtOnce()
    {
        var (ui, content, template, _) = List();
        using var _u = ui;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        int tapped = -1;
        for (int i = 0; i < 3; i++)
        {
            var row = EngineObject.Instantiate(template, content);
            row.name = $"R{i}";
            row.SetActive(true);
            // Each listener needs its own copy, because the loop's i is one shared variable and
            // would read 3 by the time of the tap.
            int k = i;
            row.AddComponent<Button>().onClick.AddListener(() => tapped = k);
        }
        // No frame has run: the tap itself brings the layout up to date.
        Assert.True(ui.Host.Tap("Canvas/Content/R2"));
        Assert.Equal(2, tapped);
        // Three rows, two gaps and the top and bottom padding make 360, down from the 1000 the
        // content started with.
        Assert.Equal(20 + 3 * 100 + 2 * 10 + 20, content.rect.height, 3);
    }

    [Fact]
    public void ControlledSizesShareTheRoomByFlexibleWeight()
    {
        using var ui = new UiScene();
        var bar = UiScene.Rect("Bar", ui.Root, 0, 0, 610, 100);
        var h = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 10;
        h.childControlWidth = true;
        h.childControlHeight = true;
        h.childForceExpandHeight = true;
        var a = UiScene.Rect("A", bar, 0, 0, 10, 10);
        var ea = a.gameObject.AddComponent<LayoutElement>();
        // A asks for 100 and has no flexible weight, so it gets just that; B and C set only
        // weights and share the spare room.
        ea.preferredWidth = 100;
        var b = UiScene.Rect("B", bar, 0, 0, 10, 10);
        b.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
        var c = UiScene.Rect("C", bar, 0, 0, 10, 10);
        c.gameObject.AddComponent<LayoutElement>().flexibleWidth = 3;
        LayoutRebuilder.ForceRebuildLayoutImmediate(bar);

        // 610 − 100 − 2 × 10 = 490 spare, split 1 : 3; forced to expand, heights fill the bar.
        Assert.Equal(100, a.rect.width, 3);
        Assert.Equal(122.5f, b.rect.width, 3);
        Assert.Equal(367.5f, c.rect.width, 3);
        Assert.Equal(100, c.rect.height, 3);
        // The anchored position is C's centre, so half of its own width is added: 426.25.
        Assert.Equal(100 + 10 + 122.5f + 10 + 367.5f / 2, c.anchoredPosition.X, 3);

        // A changed layout element lays out again by itself.
        ea.preferredWidth = 200;
        ui.Host.Step();
        Assert.Equal(200, a.rect.width, 3);
        // A now takes 200, which leaves 390 spare, and B's quarter of that is 97.5.
        Assert.Equal(97.5f, b.rect.width, 3);
    }

    /// <summary>
    /// Each case follows the fifth child, index 4. With 2 columns it falls in row 4 / 2 = 2, column
    /// 0. Filling 3 rows downwards first, it falls in column 4 / 3 = 1, row 1. From the lower right
    /// the first case is mirrored within its 2 columns and 3 rows, giving column 1, row 0.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 4, 0, 2)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 4, 1, 1)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, 4, 1, 0)]
    public void GridFillsCellsFromItsStartCorner(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, int child, int column, int row)
    {
        using var ui = new UiScene();
        var gridRt = UiScene.Rect("Grid", ui.Root, 0, 0, 230, 500);
        var grid = gridRt.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 5);
        grid.padding = new RectOffset(10, 10, 10, 10);
        grid.startCorner = corner;
        grid.startAxis = axis;
        grid.constraint = axis == GridLayoutGroup.Axis.Horizontal ? GridLayoutGroup.Constraint.FixedColumnCount : GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = axis == GridLayoutGroup.Axis.Horizontal ? 2 : 3;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 5; i++) cells.Add(UiScene.Rect($"C{i}", gridRt, 0, 0, 10, 10));
        ui.Host.Step();

        var cell = cells[child];
        Assert.Equal(new Vector2(100, 50), cell.rect.size);
        // One step is cell size plus spacing, 110 across and 55 down; half a cell more reaches the
        // centre.
        Assert.Equal(10 + column * 110 + 50, cell.anchoredPosition.X, 3);
        Assert.Equal(-(10 + row * 55 + 25), cell.anchoredPosition.Y, 3);
    }

    [Fact]
    public void FitterFollowsTheTextsPreferredSizeWhenTheTextChanges()
    {
        using var ui = new UiScene();
        var label = UiScene.Add<Text>("Label", ui.Root, 0, 0, 10, 10);
        // Overflow keeps the text on one line, so its preferred width grows with the string and is
        // not held to the initial 10.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        var fitter = label.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        label.text = "Gold";
        ui.Host.Step();
        float shortWidth = label.rectTransform.rect.width;
        Assert.True(shortWidth > 0);
        Assert.Equal(label.preferredWidth, shortWidth, 2);
        Assert.Equal(label.preferredHeight, label.rectTransform.rect.height, 2);

        label.text = "Gold and gems";
        ui.Host.Step();
        Assert.True(label.rectTransform.rect.width > shortWidth);
        Assert.Equal(label.preferredWidth, label.rectTransform.rect.width, 2);
    }
}
