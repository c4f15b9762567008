namespace Zolvane.Engine;

/// <summary>
/// The behaviours one frame pass calls, in the order they went live. A behaviour that leaves leaves a hole
/// (the list is never shifted while a pass walks it); the holes are closed at the end of the frame.
/// </summary>
internal sealed class CallbackList
{
    private Behaviour?[] m_Items = new Behaviour?[256];
    private int m_Count;
    private int m_Holes;
    private readonly int m_Kind;

    public CallbackList(int kind) => m_Kind = kind;

    public int Count => m_Count;

    /// <summary>The slots up to <see cref="Count"/>; null where a behaviour left.</summary>
    public ReadOnlySpan<Behaviour?> Items => m_Items.AsSpan(0, m_Count);

    public void Add(Behaviour b)
    {
        if (m_Count == m_Items.Length) Array.Resize(ref m_Items, m_Count * 2);
        SlotOf(b) = m_Count;
        m_Items[m_Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref SlotOf(b);
        if (slot < 0) return;
        m_Items[slot] = null;
        slot = -1;
        m_Holes++;
    }

    public void Compact()
    {
        if (m_Holes == 0) return;
        int w = 0;
        for (int r = 0; r < m_Count; r++)
        {
            var b = m_Items[r];
            if (b == null) continue;
            SlotOf(b) = w;
            m_Items[w++] = b;
        }
        Array.Clear(m_Items, w, m_Count - w);
        m_Count = w;
        m_Holes = 0;
    }

    private ref int SlotOf(Behaviour b)
    {
        switch (m_Kind)
        {
            case CallbackOverrides.Update: return ref b.m_UpdateListSlot;
            case CallbackOverrides.FixedUpdate: return ref b.m_FixedSlot;
            default: return ref b.m_LateSlot;
        }
    }
}
