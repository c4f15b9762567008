namespace Zolvane.Engine.TextEngine;

/// <summary>
/// Rasterised texts by key, their images packed in the cache's <see cref="Atlas"/>. Texts showing an image
/// hold it (<see cref="Retain"/> / <see cref="Release"/>); images no text holds are dropped least recently
/// used first once either bound (entries or bytes) is passed, and their atlas space is reused. An image in use
/// is never dropped, so the bounds can be passed while more texts are on screen than they allow.
/// </summary>
public sealed class TextTextureCache
{
    private readonly object m_Lock = new();
    private readonly Dictionary<TextTextureKey, TextTexture> m_Map = new();
    private readonly Dictionary<TextTexture, TextTextureKey> m_Keys = new(ReferenceEqualityComparer.Instance);

    // Images in the cache that no text holds, most recently used first.
    private readonly LinkedList<TextTexture> m_Idle = new();
    private long m_Bytes;

    public TextTextureCache(int maxEntries = 256, long maxBytes = 64L * 1024 * 1024, int pageSize = TextAtlas.DefaultPageSize,
        int pageHeight = 0)
    {
        if (maxEntries < 1) throw new ArgumentOutOfRangeException(nameof(maxEntries));
        if (maxBytes < 1) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        MaxEntries = maxEntries;
        MaxBytes = maxBytes;
        // Pages are square unless a height is given.
        Atlas = new TextAtlas(pageSize, pageHeight > 0 ? pageHeight : pageSize);
    }

    /// <summary>The cache texts draw from.</summary>
    public static TextTextureCache Shared { get; } = new(pageHeight: TextAtlas.DefaultPageHeight);

    /// <summary>Where this cache's images live.</summary>
    public TextAtlas Atlas { get; }

    public int MaxEntries { get; }
    public long MaxBytes { get; }

    public int Count { get { lock (m_Lock) return m_Map.Count; } }

    /// <summary>Bytes of the cached images' pixels (not of the pages around them).</summary>
    public long Bytes { get { lock (m_Lock) return m_Bytes; } }

    public bool TryGet(in TextTextureKey key, out TextTexture value)
    {
        lock (m_Lock)
        {
            if (m_Map.TryGetValue(key, out var found))
            {
                if (found.Users == 0 && found.Node.List != null && found.Node != m_Idle.First)
                {
                    m_Idle.Remove(found.Node);
                    m_Idle.AddFirst(found.Node);
                }
                value = found;
                return true;
            }
        }
        value = null!;
        return false;
    }

    /// <summary>Stores a rasterised text (made from this cache's <see cref="Atlas"/>) under its key.</summary>
    public void Add(in TextTextureKey key, TextTexture value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!ReferenceEquals(value.Atlas, Atlas)) throw new ArgumentException("The image lives in another atlas", nameof(value));
        lock (m_Lock)
        {
            if (value.InCache) throw new ArgumentException("The image is already cached", nameof(value));
            if (m_Map.TryGetValue(key, out var old)) Drop(old);
            m_Map[key] = value;
            m_Keys[value] = key;
            value.InCache = true;
            m_Bytes += value.Bytes;
            if (value.Users == 0) m_Idle.AddFirst(value.Node);
            Trim(keep: value);
        }
    }

    /// <summary>Marks an image as shown by one more text; it stays until every such text released it.</summary>
    public void Retain(TextTexture value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (m_Lock)
        {
            if (value.Users++ == 0 && value.Node.List != null) m_Idle.Remove(value.Node);
        }
    }

    /// <summary>
    /// One text no longer shows the image. Once none does, a cached image becomes the most recently used idle
    /// one; an image the cache already dropped gives its atlas space back.
    /// </summary>
    public void Release(TextTexture value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (m_Lock)
        {
            if (value.Users <= 0) return;
            if (--value.Users > 0) return;
            if (value.InCache)
            {
                m_Idle.AddFirst(value.Node);
                Trim(keep: null);
            }
            else Atlas.Free(value);
        }
    }

    /// <summary>Drops every image; those still shown stay in the atlas until released.</summary>
    public void Clear()
    {
        lock (m_Lock)
        {
            foreach (var v in m_Map.Values)
            {
                v.InCache = false;
                if (v.Users == 0) Atlas.Free(v);
            }
            m_Map.Clear();
            m_Keys.Clear();
            m_Idle.Clear();
            m_Bytes = 0;
        }
    }

    // The newest entry always stays, even when it alone is over the byte budget.
    private void Trim(TextTexture? keep)
    {
        while ((m_Map.Count > MaxEntries || m_Bytes > MaxBytes) && m_Idle.Last is { } last && !ReferenceEquals(last.Value, keep))
            Drop(last.Value);
    }

    private void Drop(TextTexture v)
    {
        if (m_Keys.Remove(v, out var key)) m_Map.Remove(key);
        v.InCache = false;
        m_Bytes -= v.Bytes;
        if (v.Node.List != null) m_Idle.Remove(v.Node);
        if (v.Users == 0) Atlas.Free(v);
    }
}
