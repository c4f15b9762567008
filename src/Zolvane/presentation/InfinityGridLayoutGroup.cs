using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Presentation;

/// <summary>
/// Lays a fixed number of picture cells out in a grid inside a vertical scroll view's content and, as the view
/// scrolls down, moves the top row of cells below the last one with the next pictures, so a long picture list
/// needs only as many cells as fit the view. Cells only ever move downward.
/// </summary>
public sealed class InfinityGridLayoutGroup : Behaviour
{
    private const string CellNamePrefix = "cell0";
    private const string IndexLog = "当前的序号是：：：：";
    private static readonly Vector2 CellRectSize = new(100f, 100f);

    /// <summary>The scroll view's content; the cells become its children.</summary>
    public RectTransform? content;

    /// <summary>One cell: a UI image whose first child carries a text.</summary>
    public GameObject? cell;

    public int cellAmount;
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 cellOffset;
    public int columnCount;

    /// <summary>The pictures, in order.</summary>
    public Sprite?[] sp = [];

    [NonCloned] public List<Sprite?> data = new();
    [NonCloned] public int rowCount;
    [NonCloned] public float lastPos;
    [NonCloned] public int loopCount;
    [NonCloned] public int HeadNum;
    [NonCloned] public int TailNum;

    /// <summary>The cells in display order, the next to be recycled in front.</summary>
    [NonCloned] public Queue<RectTransform> F_cellQuee = new();

    [NonCloned] private bool m_Ready;

    protected override void Start()
    {
        if (sp != null) data.AddRange(sp);
        InitialScrollView(data);
    }

    protected override void Update()
    {
        if (!m_Ready || !IsAlive(content)) return;
        float y = content.localPosition.Y;
        if (y - lastPos > cellSize.Y && data.Count - cellAmount - columnCount * loopCount > 0)
        {
            LoopScrolView(data);
            lastPos = content.localPosition.Y;
        }
    }

    /// <summary>Makes the cells, gives them the first pictures and lays them out.</summary>
    public void InitialScrollView(List<Sprite?> data)
    {
        if (!IsAlive(content) || !IsAlive(cell) || columnCount < 1 || cellAmount < 0)
        {
            EngineRuntime.Require().Log.Error(
                $"InfinityGridLayoutGroup on '{name}' needs a content, a cell template and at least one column (columns {columnCount}, cells {cellAmount}); no grid made");
            return;
        }

        for (int i = 0; i < cellAmount; i++)
        {
            var go = Instantiate(cell, content, false);
            go.name = CellNamePrefix + i;
            if (go.transform.childCount > 0 && go.transform.GetChild(0).GetComponent<Text>() is { } label) label.text = CellNamePrefix + i;
            // A cell beyond the pictures keeps the template's picture.
            if (i < data.Count) SetPicture(go, data[i]);
        }

        F_cellQuee.Clear();
        for (int i = 0; i < content.childCount; i++)
            if (content.GetChild(i) is RectTransform rt) F_cellQuee.Enqueue(rt);

        rowCount = cellAmount / columnCount + (cellAmount % columnCount > 0 ? 1 : 0);

        int index = 0;
        for (int b = 1; b <= rowCount; b++)
        {
            for (int c = 1; c <= columnCount && index < content.childCount; c++, index++)
            {
                if (content.GetChild(index) is not RectTransform rt) continue;
                rt.anchorMin = new Vector2(0f, 1f);
                rt.anchorMax = new Vector2(0f, 1f);
                rt.sizeDelta = CellRectSize;
                rt.anchoredPosition = new Vector2(
                    cellSize.X * 0.5f + (cellSize.X + cellOffset.X) * (c - 1),
                    -cellSize.Y * 0.5f - (cellSize.Y + cellOffset.Y) * (b - 1));
            }
        }

        content.SetSizeWithCurrentAnchors(false, cellSize.Y * rowCount + cellOffset.Y * Math.Max(0, rowCount - 1));
        TailNum = cellAmount - 1;
        lastPos = content.localPosition.Y;
        m_Ready = true;
    }

    /// <summary>Moves the front row of cells below the last cell with the next pictures.</summary>
    public void LoopScrolView(List<Sprite?> data)
    {
        if (!IsAlive(content) || content.childCount == 0 || columnCount < 1) return;
        SetContentSize(0, 1);
        loopCount++;
        var last = (RectTransform)content.GetChild(content.childCount - 1);
        var pos = last.anchoredPosition;
        for (int k = 0; k < columnCount && F_cellQuee.Count > 0; k++)
        {
            var c = F_cellQuee.Dequeue();
            ShowRestCellData(c, k);
            SetBottomCellPosition(k, c, pos);
            F_cellQuee.Enqueue(c);
        }
    }

    /// <summary>Grows the content's height by <paramref name="bottomCount"/> rows.</summary>
    public void SetContentSize(int upperCount, int bottomCount)
    {
        if (!IsAlive(content)) return;
        content.SetSizeWithCurrentAnchors(false, content.rect.height + (cellSize.Y + cellOffset.Y) * bottomCount);
    }

    /// <summary>Places a recycled cell beside <paramref name="pos"/> in a short last row, or in the next row, and makes it the last child.</summary>
    public void SetBottomCellPosition(int index, RectTransform rect, Vector2 pos)
    {
        int m = cellAmount % columnCount;
        var step = cellSize + cellOffset;
        rect.anchoredPosition = m > 0 && index + m + 1 <= columnCount
            ? new Vector2(pos.X + step.X * (index + 1), pos.Y)
            : new Vector2(pos.X - step.X * (columnCount - index - 1), pos.Y - step.Y);
        rect.SetAsLastSibling();
    }

    /// <summary>Places a cell one step above <paramref name="pos"/> at column <paramref name="index"/> and makes it the first child.</summary>
    public void SetUpperCellPosition(int index, RectTransform rect, Vector2 pos)
    {
        rect.anchoredPosition = columnCount > 0 && cellAmount % columnCount == 0
            ? new Vector2(pos.X + cellSize.X * index + cellOffset.X * index, pos.Y + cellSize.Y + cellOffset.Y)
            : Vector2.Zero;
        rect.SetAsFirstSibling();
    }

    /// <summary>
    /// Gives a recycled cell the next picture. With no picture left the cell is hidden rather than left showing
    /// the picture it had at the top.
    /// </summary>
    public void ShowRestCellData(RectTransform cell, int index)
    {
        if (TailNum < data.Count - 1)
        {
            EngineRuntime.Require().Log.Error(IndexLog + TailNum);
            HeadNum++;
            TailNum++;
            SetPicture(cell.gameObject, data[TailNum]);
            cell.gameObject.SetActive(true);
        }
        else
        {
            cell.gameObject.SetActive(false);
        }
    }

    /// <summary>Gives a cell the picture before the first one shown.</summary>
    public void ShowPreviousCellData(RectTransform cell, int index)
    {
        if (HeadNum == 0) return;
        EngineRuntime.Require().Log.Error(IndexLog + HeadNum);
        HeadNum--;
        TailNum--;
        SetPicture(cell.gameObject, data[HeadNum]);
        cell.gameObject.SetActive(true);
    }

    private static void SetPicture(GameObject go, Sprite? picture)
    {
        var image = go.GetComponent<Image>();
        if (image != null) image.sprite = picture;
    }
}
