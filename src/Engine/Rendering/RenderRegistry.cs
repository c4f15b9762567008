namespace Zolvane.Engine;

/// <summary>The live render sources of a runtime, and the frame's collection into a draw list.</summary>
public sealed class RenderRegistry
{
    private readonly List<IRenderSource> m_Sources = new(256);
    private readonly Dictionary<IRenderSource, int> m_Serial = new(ReferenceEqualityComparer.Instance);
    private int m_NextSerial;

    public int Count => m_Sources.Count;

    public void Add(IRenderSource source)
    {
        if (m_Serial.ContainsKey(source)) return;
        m_Serial[source] = m_NextSerial++;
        m_Sources.Add(source);
    }

    public void Remove(IRenderSource source)
    {
        if (m_Serial.Remove(source)) m_Sources.Remove(source);
    }

    public IReadOnlyList<IRenderSource> Sources => m_Sources;

    internal int SerialOf(IRenderSource s) => m_Serial.TryGetValue(s, out var n) ? n : int.MaxValue;
}
