// The handle table's generations are checked directly by the tests: no script can reach a stale handle now.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Zolvane.Tests")]

namespace Zolvane.Foundation;

/// <summary>
/// The CLR objects that scripts hold, by handle. A handle lives as long as its userdata: the userdata's
/// finaliser frees it. One live handle per reference object, so the same object is the same Lua value.
/// A handle is its slot and the slot's generation: a freed slot is reused under a new generation, so a
/// stale handle (a userdata that outlived its finaliser) names nothing rather than another object.
/// </summary>
internal sealed class LuaObjectTable
{
    private readonly List<object?> m_Objects = new() { null };
    private readonly List<uint> m_Generations = new() { 0 };
    private readonly Stack<int> m_Free = new();
    private readonly Dictionary<object, long> m_Handles = new(ReferenceEqualityComparer.Instance);

    public int Count => m_Objects.Count - 1 - m_Free.Count;

    public bool TryGetHandle(object obj, out long handle) => m_Handles.TryGetValue(obj, out handle);

    public long Add(object obj)
    {
        int slot;
        if (m_Free.Count > 0) { slot = m_Free.Pop(); m_Objects[slot] = obj; }
        else
        {
            slot = m_Objects.Count;
            m_Objects.Add(obj);
            m_Generations.Add(0);
        }
        long h = Handle(slot, m_Generations[slot]);
        if (!obj.GetType().IsValueType) m_Handles[obj] = h;
        return h;
    }

    public object? Get(long handle) => SlotOf(handle) is int slot and > 0 ? m_Objects[slot] : null;

    public void Free(long handle)
    {
        if (SlotOf(handle) is not (int slot and > 0)) return;
        var obj = m_Objects[slot];
        if (obj == null) return;
        m_Objects[slot] = null;
        m_Generations[slot]++;
        m_Free.Push(slot);
        if (m_Handles.TryGetValue(obj, out long current) && current == handle) m_Handles.Remove(obj);
    }

    private static long Handle(int slot, uint generation) => ((long)generation << 32) | (uint)slot;

    // The slot of a handle that is current, or -1.
    private int SlotOf(long handle)
    {
        long slot = handle & 0xFFFFFFFFL;
        if (slot <= 0 || slot >= m_Objects.Count) return -1;
        return m_Generations[(int)slot] == (uint)((ulong)handle >> 32) ? (int)slot : -1;
    }
}
