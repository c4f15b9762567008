namespace Zolvane.Engine;

/// <summary>
/// Places rectangles in a fixed area on horizontal shelves (coordinates from the top-left, y down). Freed
/// rectangles return their span to the shelf; adjacent free spans merge, and empty shelves at the bottom of
/// the stack are given back, so space is reused without moving anything. What cannot be reused that way
/// (a shelf too tall for what is left, scattered gaps) is fragmentation that only repacking recovers.
/// </summary>
internal sealed class ShelfPacker
{
    private sealed class Shelf
    {
        public int Y, Height;

        // Free spans (x, width), sorted by x and never touching each other.
        public readonly List<(int X, int W)> Free = new(4);

        public bool IsEmpty(int areaWidth) => Free.Count == 1 && Free[0].X == 0 && Free[0].W == areaWidth;
    }

    private readonly List<Shelf> m_Shelves = new();
    private int m_Top;

    public ShelfPacker(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Packing area {width}x{height}");
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Area of the rectangles placed and not freed.</summary>
    public long UsedArea { get; private set; }

    public long Area => (long)Width * Height;

    /// <summary>Rows below the last shelf, never handed out yet.</summary>
    public int FreeRowsBelow => Height - m_Top;

    /// <summary>
    /// Finds room for <paramref name="w"/> × <paramref name="h"/>: first in the lowest fitting shelf that wastes
    /// little height, then in a new shelf (height rounded up to <paramref name="shelfStep"/>) below the others or
    /// cut from an empty one, then in any shelf tall enough.
    /// </summary>
    public bool TryAllocate(int w, int h, out int x, out int y, int shelfStep = 1)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        int maxWaste = Math.Max(shelfStep, h / 4);

        if (TryShelves(w, h, h + maxWaste, out x, out y)) return true;

        int shelfHeight = Math.Min(Height - m_Top, RoundUp(h, shelfStep));
        if (shelfHeight >= h)
        {
            var s = new Shelf { Y = m_Top, Height = shelfHeight };
            s.Free.Add((0, Width));
            m_Shelves.Add(s);
            m_Top += shelfHeight;
            Take(s, 0, w);
            x = 0;
            y = s.Y;
            UsedArea += (long)w * h;
            return true;
        }

        if (TrySplitEmpty(w, h, RoundUp(h, shelfStep), out x, out y)) return true;
        return TryShelves(w, h, int.MaxValue, out x, out y);
    }

    /// <summary>
    /// Enlarges the area to <paramref name="width"/> × <paramref name="height"/> (neither smaller than now): what
    /// is placed stays where it is, every shelf gains the new columns at its right end and the new rows join the
    /// unused rows below.
    /// </summary>
    public void Grow(int width, int height)
    {
        if (width < Width || height < Height) throw new ArgumentOutOfRangeException(nameof(width), $"Cannot shrink {Width}x{Height} to {width}x{height}");
        if (width > Width)
        {
            foreach (var s in m_Shelves)
            {
                if (s.Free.Count > 0 && s.Free[^1].X + s.Free[^1].W == Width) s.Free[^1] = (s.Free[^1].X, s.Free[^1].W + width - Width);
                else s.Free.Add((Width, width - Width));
            }
        }
        Width = width;
        Height = height;
    }

    private bool TrySplitEmpty(int w, int h, int shelfHeight, out int x, out int y)
    {
        x = y = 0;
        int best = -1;
        for (int i = 0; i < m_Shelves.Count; i++)
        {
            var s = m_Shelves[i];
            if (s.Height >= h && s.IsEmpty(Width) && (best < 0 || s.Height < m_Shelves[best].Height)) best = i;
        }
        if (best < 0) return false;
        var shelf = m_Shelves[best];
        int height = Math.Min(shelf.Height, shelfHeight);
        if (height < shelf.Height)
        {
            var rest = new Shelf { Y = shelf.Y + height, Height = shelf.Height - height };
            rest.Free.Add((0, Width));
            m_Shelves.Insert(best + 1, rest);
            shelf.Height = height;
        }
        Take(shelf, 0, w);
        y = shelf.Y;
        UsedArea += (long)w * h;
        return true;
    }

    private bool TryShelves(int w, int h, int maxHeight, out int x, out int y)
    {
        x = y = 0;
        Shelf? best = null;
        int bestSpan = -1;
        for (int i = 0; i < m_Shelves.Count; i++)
        {
            var s = m_Shelves[i];
            if (s.Height < h || s.Height > maxHeight) continue;
            if (best != null && s.Height >= best.Height) continue;
            for (int k = 0; k < s.Free.Count; k++)
                if (s.Free[k].W >= w) { best = s; bestSpan = k; break; }
        }
        if (best == null) return false;
        x = best.Free[bestSpan].X;
        y = best.Y;
        Take(best, bestSpan, w);
        UsedArea += (long)w * h;
        return true;
    }

    private static void Take(Shelf s, int span, int w)
    {
        var (fx, fw) = s.Free[span];
        if (fw == w) s.Free.RemoveAt(span);
        else s.Free[span] = (fx + w, fw - w);
    }

    /// <summary>Gives back a rectangle <see cref="TryAllocate"/> returned.</summary>
    public void Free(int x, int y, int w, int h)
    {
        int index = -1;
        for (int i = 0; i < m_Shelves.Count; i++)
            if (m_Shelves[i].Y == y) { index = i; break; }
        if (index < 0) throw new ArgumentException($"No shelf at row {y}");
        var s = m_Shelves[index];
        UsedArea -= (long)w * h;

        int k = 0;
        while (k < s.Free.Count && s.Free[k].X < x) k++;
        s.Free.Insert(k, (x, w));
        if (k + 1 < s.Free.Count && s.Free[k].X + s.Free[k].W == s.Free[k + 1].X)
        {
            s.Free[k] = (s.Free[k].X, s.Free[k].W + s.Free[k + 1].W);
            s.Free.RemoveAt(k + 1);
        }
        if (k > 0 && s.Free[k - 1].X + s.Free[k - 1].W == s.Free[k].X)
        {
            s.Free[k - 1] = (s.Free[k - 1].X, s.Free[k - 1].W + s.Free[k].W);
            s.Free.RemoveAt(k);
        }

        // An empty shelf joins its empty neighbours; empty shelves at the bottom go back to the unused rows.
        if (s.IsEmpty(Width))
        {
            if (index + 1 < m_Shelves.Count && m_Shelves[index + 1].IsEmpty(Width))
            {
                s.Height += m_Shelves[index + 1].Height;
                m_Shelves.RemoveAt(index + 1);
            }
            if (index > 0 && m_Shelves[index - 1].IsEmpty(Width))
            {
                m_Shelves[index - 1].Height += s.Height;
                m_Shelves.RemoveAt(index);
            }
        }
        while (m_Shelves.Count > 0 && m_Shelves[^1].IsEmpty(Width))
        {
            m_Top = m_Shelves[^1].Y;
            m_Shelves.RemoveAt(m_Shelves.Count - 1);
        }
    }

    private static int RoundUp(int v, int step) => step <= 1 ? v : (v + step - 1) / step * step;
}
