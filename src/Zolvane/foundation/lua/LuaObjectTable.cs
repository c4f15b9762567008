namespace Zolvane.Foundation;

/// <summary>
/// The CLR objects that scripts hold, by handle. A handle lives as long as its userdata: the userdata's
/// finaliser frees it. One live handle per reference object, so the same object is the same Lua value.
/// </summary>
internal sealed class LuaObjectTable
{
    private readonly List<object?> m_Objects = new() { null };
    private readonly Stack<int> m_Free = new();
    private readonly Dictionary<object, int> m_Handles = new(ReferenceEqualityComparer.Instance);

    public int Count => m_Objects.Count - 1 - m_Free.Count;

    public bool TryGetHandle(object obj, out int handle) => m_Handles.TryGetValue(obj, out handle);

    public int Add(object obj)
    {
        int h;
        if (m_Free.Count > 0) { h = m_Free.Pop(); m_Objects[h] = obj; }
        else { h = m_Objects.Count; m_Objects.Add(obj); }
        if (!obj.GetType().IsValueType) m_Handles[obj] = h;
        return h;
    }

    public object? Get(long handle) =>
        handle > 0 && handle < m_Objects.Count ? m_Objects[(int)handle] : null;

    public void Free(long handle)
    {
        if (handle <= 0 || handle >= m_Objects.Count) return;
        var obj = m_Objects[(int)handle];
        if (obj == null) return;
        m_Objects[(int)handle] = null;
        m_Free.Push((int)handle);
        if (m_Handles.TryGetValue(obj, out int current) && current == handle) m_Handles.Remove(obj);
    }
}
