using System.Runtime.InteropServices;

namespace Zolvane.Engine;

public enum BlendMode { Alpha, Additive }

/// <summary>One run of triangles that share a texture, a clip rectangle and a blend mode.</summary>
public struct DrawCommand
{
    public Texture2D Texture;
    public int IndexStart;
    public int IndexCount;

    /// <summary>Screen-pixel scissor (lower-left origin), or null for none.</summary>
    public Rect? Clip;
    public BlendMode Blend;
}

/// <summary>
/// The frame's triangles in draw order. Sources append meshes; consecutive meshes with the same texture,
/// clip and blend merge into one command, so an atlased UI draws in a few calls. Reused frame after frame
/// without allocating once its arrays have grown.
/// </summary>
public sealed class DrawList
{
    private Vertex[] m_Vertices = new Vertex[4096];
    private int[] m_Indices = new int[6144];
    private readonly List<DrawCommand> m_Commands = new(64);
    private readonly Stack<Rect?> m_ClipStack = new();
    private Rect? m_Clip;

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public ReadOnlySpan<Vertex> Vertices => m_Vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => m_Indices.AsSpan(0, IndexCount);
    public IReadOnlyList<DrawCommand> Commands => m_Commands;

    /// <summary>Meshes appended this frame (before merging), for tests and benchmarks.</summary>
    public int MeshCount { get; private set; }

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    public Rect? CurrentClip => m_Clip;

    /// <summary>The backing arrays (valid up to the counts), for the backend's upload.</summary>
    internal Vertex[] VertexArray => m_Vertices;
    internal int[] IndexArray => m_Indices;

    /// <summary>Drops any clip a source left pushed and restores the alpha blend.</summary>
    internal void ResetState()
    {
        m_ClipStack.Clear();
        m_Clip = null;
        Blend = BlendMode.Alpha;
    }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        MeshCount = 0;
        m_Commands.Clear();
        m_ClipStack.Clear();
        m_Clip = null;
        Blend = BlendMode.Alpha;
    }

    /// <summary>Clips what follows to the intersection of the current clip and <paramref name="screenRect"/>.</summary>
    public void PushClip(Rect screenRect)
    {
        m_ClipStack.Push(m_Clip);
        m_Clip = m_Clip is { } c ? Rect.Intersect(c, screenRect) : screenRect;
    }

    public void PopClip() => m_Clip = m_ClipStack.Count > 0 ? m_ClipStack.Pop() : null;

    /// <summary>A quad from four corners in order (lower-left, upper-left, upper-right, lower-right).</summary>
    public void AddQuad(Texture2D? texture, in Vertex v0, in Vertex v1, in Vertex v2, in Vertex v3)
    {
        int b = Reserve(texture, 4, 6);
        m_Vertices[b] = v0; m_Vertices[b + 1] = v1; m_Vertices[b + 2] = v2; m_Vertices[b + 3] = v3;
        int i = IndexCount;
        m_Indices[i] = b; m_Indices[i + 1] = b + 1; m_Indices[i + 2] = b + 2;
        m_Indices[i + 3] = b + 2; m_Indices[i + 4] = b + 3; m_Indices[i + 5] = b;
        IndexCount += 6;
    }

    /// <summary>Triangles; <paramref name="indices"/> index into <paramref name="vertices"/>.</summary>
    public void AddMesh(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices) => AddMeshes(texture, vertices, indices, 1);

    /// <summary>Several meshes already joined into one (a canvas's run of one texture), counted as <paramref name="meshes"/>.</summary>
    internal void AddMeshes(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, int meshes)
    {
        if (vertices.Length == 0 || indices.Length == 0) return;
        int b = Reserve(texture, vertices.Length, indices.Length);
        MeshCount += meshes - 1;
        vertices.CopyTo(m_Vertices.AsSpan(b));
        for (int k = 0; k < indices.Length; k++) m_Indices[IndexCount + k] = b + indices[k];
        IndexCount += indices.Length;
    }

    private int Reserve(Texture2D? texture, int vertexCount, int indexCount)
    {
        texture ??= Texture2D.whiteTexture;
        if (VertexCount + vertexCount > m_Vertices.Length) Array.Resize(ref m_Vertices, Math.Max(m_Vertices.Length * 2, VertexCount + vertexCount));
        if (IndexCount + indexCount > m_Indices.Length) Array.Resize(ref m_Indices, Math.Max(m_Indices.Length * 2, IndexCount + indexCount));
        MeshCount++;
        int baseVertex = VertexCount;
        VertexCount += vertexCount;
        var commands = CollectionsMarshal.AsSpan(m_Commands);
        if (commands.Length > 0)
        {
            ref var cmd = ref commands[^1];
            if (ReferenceEquals(cmd.Texture, texture) && cmd.Blend == Blend && cmd.Clip == m_Clip)
            {
                cmd.IndexCount += indexCount;
                return baseVertex;
            }
        }
        m_Commands.Add(new DrawCommand { Texture = texture, IndexStart = IndexCount, IndexCount = indexCount, Clip = m_Clip, Blend = Blend });
        return baseVertex;
    }
}
