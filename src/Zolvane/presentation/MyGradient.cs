using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Presentation;

/// <summary>Shades the mesh of the UI graphic it sits on from <see cref="bottomColor"/> at the bottom to <see cref="topColor"/> at the top.</summary>
public sealed class MyGradient : Behaviour, IMeshModifier
{
    public Color32 topColor = Color32.White;
    public Color32 bottomColor = new(0, 0, 0, 255);

    [NonCloned] private readonly List<UIVertex> m_Stream = new();

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    private void Refresh() => GetComponent<Graphic>()?.SetVerticesDirty();

    public void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled) return;
        vh.GetUIVertexStream(m_Stream);
        ApplyGradient(m_Stream, 0, m_Stream.Count);
        vh.Clear();
        vh.AddUIVertexTriangleStream(m_Stream);
    }

    /// <summary>
    /// Colours the vertices <paramref name="start"/> to <paramref name="end"/> − 1 by their height within that
    /// range. When they all share one height they take <see cref="topColor"/>.
    /// </summary>
    public void ApplyGradient(List<UIVertex> vertexList, int start, int end)
    {
        ArgumentNullException.ThrowIfNull(vertexList);
        start = Math.Max(0, start);
        end = Math.Min(end, vertexList.Count);
        if (end <= start) return;

        float lowest = vertexList[start].position.Y, highest = lowest;
        for (int i = start; i < end; i++)
        {
            float y = vertexList[i].position.Y;
            if (y > highest) highest = y;
            else if (y < lowest) lowest = y;
        }

        float span = highest - lowest;
        for (int i = start; i < end; i++)
        {
            var v = vertexList[i];
            float t = span > 0f ? Math.Clamp((v.position.Y - lowest) / span, 0f, 1f) : 1f;
            v.color = new Color32(Blend(bottomColor.r, topColor.r, t), Blend(bottomColor.g, topColor.g, t),
                Blend(bottomColor.b, topColor.b, t), Blend(bottomColor.a, topColor.a, t));
            vertexList[i] = v;
        }
    }

    // The fraction is dropped, towards zero.
    private static byte Blend(byte from, byte to, float t) => (byte)(int)(from + (to - from) * t);
}
