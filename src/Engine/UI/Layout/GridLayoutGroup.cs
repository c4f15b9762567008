/*
 * Computes a grid of equal cells in the order of the layout passes. The horizontal input pass
 * collects the children through the base class, and the later passes reuse that list. The vertical
 * input pass derives the row count, for which a flexible grid needs its final width.
 * SetLayoutHorizontal then writes only the cell widths, and SetLayoutVertical works out columns
 * and rows again from the actual rect and places the children.
 */
using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>Places its children in cells of one size, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }

    public enum Axis { Horizontal, Vertical }

    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;

    /// <summary>Columns (or rows) for the fixed constraints; at least 1.</summary>
    public int constraintCount = 2;

    private int Count => Math.Max(1, constraintCount);

    /// <summary>
    /// The settings are plain fields whose edits raise no event; the group notices them only
    /// through this hash, so a new setting has to be added here too.
    /// </summary>
    protected override void AddSettings(ref HashCode hash)
    {
        hash.Add(cellSize); hash.Add(spacing);
        hash.Add(startCorner); hash.Add(startAxis); hash.Add(constraint); hash.Add(constraintCount);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        // This fills rectChildren, so it must run before the count is read.
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = Count;
                break;
            case Constraint.FixedRowCount:
                minColumns = preferredColumns = CeilDiv(n, Count);
                break;
            default:
                minColumns = 1;
                // A flexible grid asks for a roughly square shape: 7 children give a root of about
                // 2.65, so 3 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        float min = padding.horizontal + Span(minColumns, cellSize.X, spacing.X);
        float pref = padding.horizontal + Span(preferredColumns, cellSize.X, spacing.X);
        // The flexible size of -1 means "not set", so the grid states no wish for spare room.
        SetLayoutInputForAxis(min, MathF.Max(min, pref), -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                rows = CeilDiv(n, Count);
                break;
            case Constraint.FixedRowCount:
                rows = Count;
                break;
            default:
                // Reads the rect's current width, so widths must be set before this pass or the
                // row count belongs to the old width.
                rows = CeilDiv(n, CellsThatFit(rectTransform.rect.width - padding.horizontal, cellSize.X, spacing.X));
                break;
        }
        float h = padding.vertical + Span(rows, cellSize.Y, spacing.Y);
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Sizes now; positions in the vertical pass, which knows both extents.
        var children = rectChildren;
        for (int i = 0; i < children.Count; i++) SetChildAlongAxis(children[i], 0, 0, cellSize.X);
    }

    public override void SetLayoutVertical()
    {
        var children = rectChildren;
        int n = children.Count;
        if (n == 0) return;
        var r = rectTransform.rect;
        int columns, rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                columns = Count;
                rows = CeilDiv(n, columns);
                break;
            case Constraint.FixedRowCount:
                rows = Count;
                columns = CeilDiv(n, rows);
                break;
            default:
                columns = CellsThatFit(r.width - padding.horizontal, cellSize.X, spacing.X);
                rows = CellsThatFit(r.height - padding.vertical, cellSize.Y, spacing.Y);
                break;
        }

        int perLine, usedX, usedY;
        if (startAxis == Axis.Horizontal)
        {
            perLine = Math.Max(1, columns);
            // The used counts cover only the lines that get children, so alignment moves the
            // filled block and not the empty cells. With 4 children, 3 fixed columns and a
            // vertical start axis, rows is 2, perLine is 2 and usedX is 2.
            usedX = Math.Min(perLine, n);
            usedY = CeilDiv(n, perLine);
        }
        else
        {
            perLine = Math.Max(1, rows);
            usedY = Math.Min(perLine, n);
            usedX = CeilDiv(n, perLine);
        }

        float startX = GetStartOffset(0, Span(usedX, cellSize.X, spacing.X));
        float startY = GetStartOffset(1, Span(usedY, cellSize.Y, spacing.Y));
        // Relies on the order of Corner: odd values are the right corners, and values from 2 up
        // are the lower ones. Reordering the enum would change the flips.
        bool flipX = (int)startCorner % 2 == 1;
        bool flipY = (int)startCorner / 2 == 1;
        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (startAxis == Axis.Horizontal) { x = i % perLine; y = i / perLine; }
            else { x = i / perLine; y = i % perLine; }
            // Mirrors the index within the used cells: with usedX at 3, column 0 becomes 2 and
            // column 1 stays.
            if (flipX) x = usedX - 1 - x;
            if (flipY) y = usedY - 1 - y;
            SetChildAlongAxis(children[i], 0, startX + (cellSize.X + spacing.X) * x, cellSize.X);
            SetChildAlongAxis(children[i], 1, startY + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }

    /// <summary>
    /// Integer division rounded up: 7 children in lines of 3 give (7 + 2) / 3 = 3 lines.
    /// </summary>
    private static int CeilDiv(int a, int b) => b <= 0 ? a : (a + b - 1) / b;

    /// <summary>
    /// Gaps lie only between cells: 3 cells of 100 with a gap of 10 take 320. Zero cells take 0,
    /// not a negative gap.
    /// </summary>
    private static float Span(int cells, float cell, float gap) => cells <= 0 ? 0 : cells * cell + (cells - 1) * gap;

    private static int CellsThatFit(float room, float cell, float gap)
    {
        if (cell + gap <= 0) return int.MaxValue;
        // The last cell needs no gap, so one gap is added to the room: 320 with cells of 100 and
        // gaps of 10 gives 330 / 110 = 3. The 0.001 keeps rounding from losing a cell that fits
        // exactly, and the result is at least 1 even when the room is too small.
        return Math.Max(1, (int)MathF.Floor((room + gap + 0.001f) / (cell + gap)));
    }
}
