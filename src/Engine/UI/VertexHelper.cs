using System.Numerics;
using System.Runtime.InteropServices;

namespace Zolvane.Engine.UI;

/// <summary>Builds a graphic's mesh; mesh effects (outline, gradient) read and rewrite it.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> m_Vertices = new(64);
    private readonly List<int> m_Indices = new(96);

    public int currentVertCount => m_Vertices.Count;
    public int currentIndexCount => m_Indices.Count;

    public IReadOnlyList<UIVertex> Vertices => m_Vertices;
    public IReadOnlyList<int> Indices => m_Indices;

    internal ReadOnlySpan<UIVertex> VertexSpan => CollectionsMarshal.AsSpan(m_Vertices);
    internal ReadOnlySpan<int> IndexSpan => CollectionsMarshal.AsSpan(m_Indices);

    public void Clear() { m_Vertices.Clear(); m_Indices.Clear(); }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv) => m_Vertices.Add(new UIVertex(position, uv, color));

    public void AddVert(UIVertex v) => m_Vertices.Add(v);

    public void AddTriangle(int a, int b, int c) { m_Indices.Add(a); m_Indices.Add(b); m_Indices.Add(c); }

    /// <summary>Four corners (lower-left, upper-left, upper-right, lower-right) as two triangles.</summary>
    public void AddQuad(UIVertex v0, UIVertex v1, UIVertex v2, UIVertex v3)
    {
        int b = m_Vertices.Count;
        m_Vertices.Add(v0); m_Vertices.Add(v1); m_Vertices.Add(v2); m_Vertices.Add(v3);
        AddTriangle(b, b + 1, b + 2);
        AddTriangle(b + 2, b + 3, b);
    }

    /// <summary>An axis-aligned quad from a local rect and UV corners (top-left UV origin: uvMin is the lower-left corner's UV).</summary>
    public void AddRect(Rect r, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        AddQuad(new UIVertex(new Vector3(r.xMin, r.yMin, 0), new Vector2(uvMin.X, uvMin.Y), color),
                new UIVertex(new Vector3(r.xMin, r.yMax, 0), new Vector2(uvMin.X, uvMax.Y), color),
                new UIVertex(new Vector3(r.xMax, r.yMax, 0), new Vector2(uvMax.X, uvMax.Y), color),
                new UIVertex(new Vector3(r.xMax, r.yMin, 0), new Vector2(uvMax.X, uvMin.Y), color));
    }

    public UIVertex GetVertex(int i) => m_Vertices[i];

    public void SetVertex(int i, UIVertex v) => m_Vertices[i] = v;

    /// <summary>Copies the current mesh out, for effects that rebuild it (an outline draws copies under the original).</summary>
    public void GetVertices(List<UIVertex> vertices, List<int> indices)
    {
        vertices.Clear(); vertices.AddRange(m_Vertices);
        indices.Clear(); indices.AddRange(m_Indices);
    }

    public void SetVertices(List<UIVertex> vertices, List<int> indices)
    {
        m_Vertices.Clear(); m_Vertices.AddRange(vertices);
        m_Indices.Clear(); m_Indices.AddRange(indices);
    }

    /// <summary>The mesh as a triangle list: three vertices a triangle, shared vertices repeated.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        for (int i = 0; i < m_Indices.Count; i++) stream.Add(m_Vertices[m_Indices[i]]);
    }

    /// <summary>Adds a triangle list (three vertices a triangle).</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        int b = m_Vertices.Count;
        int n = stream.Count - stream.Count % 3;
        for (int i = 0; i < n; i++)
        {
            m_Vertices.Add(stream[i]);
            m_Indices.Add(b + i);
        }
    }
}
