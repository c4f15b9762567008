namespace Zolvane.Engine;

/// <summary>
/// Packs many sprites into a few pages at load time, so that what draws them batches into a few draw calls.
/// The new sprites keep the originals' names, pivots, pixels per unit and borders. Each image is surrounded by
/// <see cref="Padding"/> copies of its edge pixels, so filtering at its edges never reaches a neighbour.
/// Sprites sharing a texture region are packed once; pages keep their sprites' filter mode. Sprites whose
/// texture repeats (they rely on wrapping) or that do not fit a page are kept as they are.
/// </summary>
public sealed class SpriteAtlasBuilder
{
    private readonly List<Sprite> m_Sprites = new();

    public SpriteAtlasBuilder(int maxPageSize = 2048, int padding = 2)
    {
        if (maxPageSize < 16 || maxPageSize > 8192) throw new ArgumentOutOfRangeException(nameof(maxPageSize));
        if (padding < 0 || padding > 16) throw new ArgumentOutOfRangeException(nameof(padding));
        MaxPageSize = maxPageSize;
        Padding = padding;
    }

    public int MaxPageSize { get; }
    public int Padding { get; }

    /// <summary>Names the pages ("name 0", "name 1", ...).</summary>
    public string Name { get; set; } = "sprite atlas";

    public int Count => m_Sprites.Count;

    /// <summary>Adds a sprite; returns its index in the atlas.</summary>
    public int Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        m_Sprites.Add(sprite);
        return m_Sprites.Count - 1;
    }

    /// <summary>Adds a whole texture as a sprite with a centred pivot.</summary>
    public int Add(Texture2D texture, float pixelsPerUnit = 100f) => Add(Sprite.Create(texture, pixelsPerUnit));

    private sealed class Region
    {
        public Texture2D Source = null!;
        public int X0, Y0, W, H; // integer cover of the sprite rect, lower-left origin
        public int PageIndex = -1;
        public int SlotX, SlotY;  // slot's top-left in the page, y down
    }

    public SpriteAtlas Build()
    {
        var regions = new List<Region>();
        var regionOf = new Region?[m_Sprites.Count];
        var byKey = new Dictionary<(Texture2D, int, int, int, int), Region>();
        for (int i = 0; i < m_Sprites.Count; i++)
        {
            var s = m_Sprites[i];
            var t = s.texture;
            if (t.wrapMode == WrapMode.Repeat || !t.isReadable) continue;
            int x0 = Math.Clamp((int)MathF.Floor(s.rect.xMin), 0, t.width), y0 = Math.Clamp((int)MathF.Floor(s.rect.yMin), 0, t.height);
            int x1 = Math.Clamp((int)MathF.Ceiling(s.rect.xMax), 0, t.width), y1 = Math.Clamp((int)MathF.Ceiling(s.rect.yMax), 0, t.height);
            int w = x1 - x0, h = y1 - y0;
            if (w <= 0 || h <= 0 || w + 2 * Padding > MaxPageSize || h + 2 * Padding > MaxPageSize) continue;
            var key = (t, x0, y0, w, h);
            if (!byKey.TryGetValue(key, out var region))
            {
                region = new Region { Source = t, X0 = x0, Y0 = y0, W = w, H = h };
                byKey[key] = region;
                regions.Add(region);
            }
            regionOf[i] = region;
        }

        var pages = new List<Texture2D>();
        foreach (var mode in new[] { FilterMode.Bilinear, FilterMode.Point })
        {
            var group = regions.Where(r => r.Source.filterMode == mode)
                .OrderByDescending(r => r.H).ThenByDescending(r => r.W).ToList();
            while (group.Count > 0)
            {
                var (pw, ph, placed) = PackPage(group);
                var page = new Texture2D(pw, ph) { name = $"{Name} {pages.Count}", filterMode = mode, wrapMode = WrapMode.Clamp };
                foreach (var r in placed)
                {
                    r.PageIndex = pages.Count;
                    Copy(r, page);
                }
                pages.Add(page);
                group.RemoveAll(r => r.PageIndex >= 0);
            }
        }

        var sprites = new Sprite[m_Sprites.Count];
        var byOriginal = new Dictionary<Sprite, Sprite>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < sprites.Length; i++)
        {
            var s = m_Sprites[i];
            var r = regionOf[i];
            if (r == null) sprites[i] = s;
            else
            {
                var page = pages[r.PageIndex];
                float x = r.SlotX + Padding + (s.rect.x - r.X0);
                float y = page.height - (r.SlotY + Padding + r.H) + (s.rect.y - r.Y0);
                sprites[i] = Sprite.Create(page, new Rect(x, y, s.rect.width, s.rect.height), s.pivot, s.pixelsPerUnit, s.border);
                sprites[i].name = s.name;
            }
            byOriginal.TryAdd(s, sprites[i]);
        }
        return new SpriteAtlas(pages.ToArray(), sprites, byOriginal);
    }

    /// <summary>
    /// The smallest page that takes every region left, else a full-size page with as many as fit; returns its
    /// size and the regions it took, with their slots set. Each power-of-two width is tried with the full height
    /// and the page cut to the rows used (rounded up to <see cref="RowStep"/>): a page's unused rows cost as much
    /// as used ones, here and on the GPU.
    /// </summary>
    private (int W, int H, List<Region> Placed) PackPage(List<Region> regions)
    {
        int widest = 0;
        foreach (var r in regions) widest = Math.Max(widest, r.W + 2 * Padding);
        int bestW = 0;
        long bestArea = long.MaxValue;
        for (int w = 16; ; w = Math.Min(w * 2, MaxPageSize))
        {
            if (w >= widest && TryPack(regions, w, MaxPageSize, greedy: false) is { } all)
            {
                long area = (long)w * UsedHeight(all);
                if (area < bestArea) { bestArea = area; bestW = w; }
            }
            if (w >= MaxPageSize) break;
        }
        // Packing is deterministic: packing again at the best width sets the slots to that layout.
        var placed = bestW > 0 ? TryPack(regions, bestW, MaxPageSize, greedy: false)! : TryPack(regions, MaxPageSize, MaxPageSize, greedy: true)!;
        return (bestW > 0 ? bestW : MaxPageSize, UsedHeight(placed), placed);
    }

    private const int RowStep = 4;

    private int UsedHeight(List<Region> placed)
    {
        int bottom = 1;
        foreach (var r in placed) bottom = Math.Max(bottom, r.SlotY + r.H + 2 * Padding);
        return Math.Min(MaxPageSize, (bottom + RowStep - 1) / RowStep * RowStep);
    }

    private List<Region>? TryPack(List<Region> regions, int w, int h, bool greedy)
    {
        var packer = new ShelfPacker(w, h);
        var placed = new List<Region>(regions.Count);
        foreach (var r in regions)
        {
            if (packer.TryAllocate(r.W + 2 * Padding, r.H + 2 * Padding, out int x, out int y))
            {
                r.SlotX = x;
                r.SlotY = y;
                placed.Add(r);
            }
            else if (!greedy) return null;
        }
        return placed;
    }

    /// <summary>Copies a region into its slot, repeating the edge pixels into the padding.</summary>
    private void Copy(Region r, Texture2D page)
    {
        var src = r.Source.RawPixels;
        var dst = page.RawPixels;
        int srcTop = r.Source.height - (r.Y0 + r.H);
        int sw = r.Source.width, dw = page.width;
        int p = Padding;
        for (int row = -p; row < r.H + p; row++)
        {
            int sRow = (srcTop + Math.Clamp(row, 0, r.H - 1)) * sw + r.X0;
            int dRow = (r.SlotY + p + row) * dw + r.SlotX + p;
            src.Slice(sRow, r.W).CopyTo(dst.Slice(dRow, r.W));
            for (int k = 1; k <= p; k++)
            {
                dst[dRow - k] = src[sRow];
                dst[dRow + r.W - 1 + k] = src[sRow + r.W - 1];
            }
        }
    }
}
