using System.Numerics;

namespace Zolvane.Engine.TextEngine;

/// <summary>
/// Rasterised texts packed into a few large pages, so many texts draw from one texture. Each image gets a
/// transparent gutter of <see cref="Gutter"/> pixels inside its own slot, so filtering never picks up a
/// neighbour. Freed slots are reused in place. A page starts small (<see cref="InitialPageWidth"/> ×
/// <see cref="InitialPageHeight"/>, at most the standard size) and grows by doubling up to the standard size
/// when an image does not fit: a page costs its pixels twice (here and on the GPU), and a screen's texts seldom
/// fill a tenth of a standard page. When no page has room and one is at most half full, that page is repacked
/// into a fresh page: its images are copied over, tightly, and move there. A grown or repacked page is a fresh
/// texture; the old one is left untouched for whatever still draws from it, so both are safe at any moment.
/// Only a failed placement grows or repacks, so a steady frame never does.
/// </summary>
public sealed class TextAtlas
{
    public const int DefaultPageSize = 2048;

    /// <summary>
    /// Standard pages of the shared cache are half as tall as wide: texts are wide and short, and a page costs
    /// its pixels twice (here and on the GPU).
    /// </summary>
    public const int DefaultPageHeight = 1024;

    /// <summary>Size a standard page starts at (never above the standard size).</summary>
    public const int InitialPageWidth = 512, InitialPageHeight = 256;

    /// <summary>Transparent pixels around every image.</summary>
    public const int Gutter = 1;

    // Shelf heights are rounded up to this, so texts of nearly the same height share shelves.
    private const int ShelfStep = 4;

    private readonly object m_Lock = new();
    private readonly List<TextAtlasPage> m_Pages = new();
    private int m_Serial;

    public TextAtlas(int pageSize = DefaultPageSize) : this(pageSize, pageSize) { }

    public TextAtlas(int pageSize, int pageHeight)
    {
        if (pageSize < 16 || pageSize > 8192) throw new ArgumentOutOfRangeException(nameof(pageSize));
        if (pageHeight < 16 || pageHeight > 8192) throw new ArgumentOutOfRangeException(nameof(pageHeight));
        PageSize = pageSize;
        PageHeight = pageHeight;
    }

    /// <summary>Width of a standard page; an image too big for one gets a page of its own.</summary>
    public int PageSize { get; }

    /// <summary>Height of a standard page.</summary>
    public int PageHeight { get; }

    public int PageCount { get { lock (m_Lock) return m_Pages.Count; } }

    /// <summary>Pages grown so far.</summary>
    public int Grows { get { lock (m_Lock) return m_Grows; } }
    private int m_Grows;

    /// <summary>Pages repacked so far.</summary>
    public int Repacks { get { lock (m_Lock) return m_Repacks; } }
    private int m_Repacks;

    /// <summary>Images held now.</summary>
    public int EntryCount
    {
        get
        {
            lock (m_Lock)
            {
                int n = 0;
                foreach (var p in m_Pages) n += p.Entries.Count;
                return n;
            }
        }
    }

    /// <summary>Copies <paramref name="pixels"/> (the entry's image, top row first) into a page and records where it went.</summary>
    internal void Place(TextTexture entry, ReadOnlySpan<Color32> pixels)
    {
        int w = entry.Width, h = entry.Height;
        if (pixels.Length < w * h) throw new ArgumentException($"Expected {w * h} pixels, got {pixels.Length}");
        lock (m_Lock)
        {
            if (entry.Page != null) throw new InvalidOperationException("The image is already placed");
            int sw = w + 2 * Gutter, sh = h + 2 * Gutter;
            var page = FindRoom(sw, sh, out int x, out int y);
            var tex = page.Texture;
            var dst = tex.RawPixels;
            int stride = tex.width;
            // Clear the gutter ring (a reused slot holds old pixels), then copy the image inside it.
            dst.Slice(y * stride + x, sw).Clear();
            dst.Slice((y + sh - 1) * stride + x, sw).Clear();
            for (int row = 0; row < h; row++)
            {
                int o = (y + Gutter + row) * stride + x;
                dst[o] = default;
                pixels.Slice(row * w, w).CopyTo(dst.Slice(o + Gutter, w));
                dst[o + Gutter + w] = default;
            }
            tex.ApplyRegion(x, y, sw, sh);
            entry.Page = page;
            entry.Atlas = this;
            entry.X = x + Gutter;
            entry.Y = y + Gutter;
            entry.Placement++;
            page.Entries.Add(entry);
        }
    }

    /// <summary>Gives an image's slot back; its page goes too when nothing is left on it (the last standard page stays).</summary>
    internal void Free(TextTexture entry)
    {
        lock (m_Lock)
        {
            var page = entry.Page;
            if (page == null || !ReferenceEquals(entry.Atlas, this)) return;
            page.Packer.Free(entry.X - Gutter, entry.Y - Gutter, entry.Width + 2 * Gutter, entry.Height + 2 * Gutter);
            page.Entries.Remove(entry);
            entry.Page = null;
            if (page.Entries.Count == 0 && (page.Oversize || StandardPages() > 1)) m_Pages.Remove(page);
        }
    }

    /// <summary>The entry's page and texture coordinates, read together (a repack on another thread may move it).</summary>
    internal int Read(TextTexture entry, out Texture2D? texture, out Vector2 uvMin, out Vector2 uvMax,
        out Vector2 silhouetteOffset)
    {
        lock (m_Lock)
        {
            texture = entry.Texture;
            uvMin = entry.UvMin;
            uvMax = entry.UvMax;
            silhouetteOffset = entry.SilhouetteUvOffset;
            return entry.Placement;
        }
    }

    private int StandardPages()
    {
        int n = 0;
        foreach (var p in m_Pages) if (!p.Oversize) n++;
        return n;
    }

    private TextAtlasPage FindRoom(int w, int h, out int x, out int y)
    {
        if (w > PageSize || h > PageHeight)
        {
            var own = new TextAtlasPage(w, h, ++m_Serial) { Oversize = true };
            m_Pages.Add(own);
            own.Packer.TryAllocate(w, h, out x, out y);
            return own;
        }

        for (int i = m_Pages.Count - 1; i >= 0; i--)
        {
            var p = m_Pages[i];
            if (!p.Oversize && p.Packer.TryAllocate(w, h, out x, out y, ShelfStep)) return p;
        }

        // No room anywhere: repack the emptiest page if its images fill at most half of it.
        TextAtlasPage? emptiest = null;
        foreach (var p in m_Pages)
            if (!p.Oversize && (emptiest == null || p.Packer.UsedArea < emptiest.Packer.UsedArea)) emptiest = p;
        if (emptiest != null && emptiest.Packer.UsedArea * 2 <= emptiest.Packer.Area)
        {
            var fresh = Repack(emptiest);
            if (fresh != null && fresh.Packer.TryAllocate(w, h, out x, out y, ShelfStep)) return fresh;
        }

        // Then a page below the standard size grows, the newest first.
        for (int i = m_Pages.Count - 1; i >= 0; i--)
        {
            var p = m_Pages[i];
            if (p.Oversize || (p.Width >= PageSize && p.Height >= PageHeight)) continue;
            var grown = Grow(p, w, h, out x, out y);
            if (grown != null) return grown;
        }

        // A new page: the smallest size by doubling that takes the image.
        var packer = new ShelfPacker(Math.Min(PageSize, InitialPageWidth), Math.Min(PageHeight, InitialPageHeight));
        while (!packer.TryAllocate(w, h, out x, out y, ShelfStep))
        {
            if (!NextSize(packer, out int nw, out int nh))
                throw new InvalidOperationException($"A {w}x{h} image does not fit an empty {PageSize}x{PageHeight} page");
            packer.Grow(nw, nh);
        }
        var page = new TextAtlasPage(packer, ++m_Serial);
        m_Pages.Add(page);
        return page;
    }

    /// <summary>The next size of a page: the side furthest from the standard size doubles; false at the standard size.</summary>
    private bool NextSize(ShelfPacker packer, out int width, out int height)
    {
        width = packer.Width;
        height = packer.Height;
        if (width >= PageSize && height >= PageHeight) return false;
        if (height >= PageHeight || (width < PageSize && (long)width * PageHeight <= (long)height * PageSize)) width = Math.Min(PageSize, width * 2);
        else height = Math.Min(PageHeight, height * 2);
        return true;
    }

    /// <summary>
    /// Grows <paramref name="old"/> until a <paramref name="w"/> × <paramref name="h"/> slot fits and copies it to a
    /// fresh page of that size that takes its place, its images where they were; null when even the standard size
    /// has no room (the page is still grown and replaced, so the room is there for smaller images).
    /// </summary>
    private TextAtlasPage? Grow(TextAtlasPage old, int w, int h, out int x, out int y)
    {
        x = y = 0;
        var packer = old.Packer;
        bool placed = false;
        while (!placed && NextSize(packer, out int nw, out int nh))
        {
            packer.Grow(nw, nh);
            placed = packer.TryAllocate(w, h, out x, out y, ShelfStep);
        }
        if (packer.Width == old.Width && packer.Height == old.Height) return null;

        var fresh = new TextAtlasPage(packer, ++m_Serial);
        var src = old.Texture.RawPixels;
        var dst = fresh.Texture.RawPixels;
        for (int row = 0; row < old.Height; row++)
            src.Slice(row * old.Width, old.Width).CopyTo(dst.Slice(row * fresh.Width, old.Width));
        foreach (var e in old.Entries) MoveTo(e, fresh);
        Install(old, fresh);
        m_Grows++;
        return placed ? fresh : null;
    }

    /// <summary>Copies a page's images, tallest first, into a new page that takes its place; null when they would not fit.</summary>
    private TextAtlasPage? Repack(TextAtlasPage old)
    {
        var entries = old.Entries.ToArray();
        Array.Sort(entries, static (a, b) => b.Height.CompareTo(a.Height));
        var fresh = new TextAtlasPage(old.Width, old.Height, ++m_Serial);
        var places = new (int X, int Y)[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            if (!fresh.Packer.TryAllocate(e.Width + 2 * Gutter, e.Height + 2 * Gutter, out int px, out int py, ShelfStep)) return null;
            places[i] = (px + Gutter, py + Gutter);
        }

        var src = old.Texture.RawPixels;
        var dst = fresh.Texture.RawPixels;
        int stride = old.Width;
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            var (nx, ny) = places[i];
            for (int row = 0; row < e.Height; row++)
                src.Slice((e.Y + row) * stride + e.X, e.Width).CopyTo(dst.Slice((ny + row) * stride + nx, e.Width));
            e.X = nx;
            e.Y = ny;
            MoveTo(e, fresh);
        }
        Install(old, fresh);
        m_Repacks++;
        return fresh;
    }

    // An image now on another page: whoever drew it reads its place again.
    private static void MoveTo(TextTexture e, TextAtlasPage fresh)
    {
        e.Page = fresh;
        e.Placement++;
        fresh.Entries.Add(e);
    }

    private void Install(TextAtlasPage old, TextAtlasPage fresh)
    {
        fresh.Texture.Apply();
        m_Pages[m_Pages.IndexOf(old)] = fresh;
    }
}
