namespace Zolvane.Engine.TextEngine;

/// <summary>
/// Rasterised texts by key, least recently used dropped first once either bound (entries or bytes) is passed.
/// A text keeps the texture it got even after the cache drops it.
/// </summary>
public sealed class TextTextureCache
{
    private readonly object m_Lock = new();
    private readonly Dictionary<TextTextureKey, LinkedListNode<(TextTextureKey Key, TextTexture Value)>> m_Map = new();
    private readonly LinkedList<(TextTextureKey Key, TextTexture Value)> m_Order = new();
    private long m_Bytes;

    public TextTextureCache(int maxEntries = 256, long maxBytes = 64L * 1024 * 1024)
    {
        if (maxEntries < 1) throw new ArgumentOutOfRangeException(nameof(maxEntries));
        if (maxBytes < 1) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        MaxEntries = maxEntries;
        MaxBytes = maxBytes;
    }

    /// <summary>The cache texts draw from.</summary>
    public static TextTextureCache Shared { get; } = new();

    public int MaxEntries { get; }
    public long MaxBytes { get; }

    public int Count { get { lock (m_Lock) return m_Map.Count; } }

    public long Bytes { get { lock (m_Lock) return m_Bytes; } }

    public bool TryGet(in TextTextureKey key, out TextTexture value)
    {
        lock (m_Lock)
        {
            if (m_Map.TryGetValue(key, out var node))
            {
                if (node != m_Order.First)
                {
                    m_Order.Remove(node);
                    m_Order.AddFirst(node);
                }
                value = node.Value.Value;
                return true;
            }
        }
        value = null!;
        return false;
    }

    public void Add(in TextTextureKey key, TextTexture value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (m_Lock)
        {
            if (m_Map.TryGetValue(key, out var old))
            {
                m_Order.Remove(old);
                m_Bytes -= old.Value.Value.Bytes;
            }
            var node = m_Order.AddFirst((key, value));
            m_Map[key] = node;
            m_Bytes += value.Bytes;
            // The newest entry always stays, even when it alone is over the byte budget.
            while (m_Order.Count > 1 && (m_Order.Count > MaxEntries || m_Bytes > MaxBytes))
            {
                var last = m_Order.Last!;
                m_Order.RemoveLast();
                m_Map.Remove(last.Value.Key);
                m_Bytes -= last.Value.Value.Bytes;
            }
        }
    }

    public void Clear()
    {
        lock (m_Lock)
        {
            m_Map.Clear();
            m_Order.Clear();
            m_Bytes = 0;
        }
    }
}
