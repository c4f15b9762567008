using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>
/// One canvas's meshes for a frame, mapped to screen pixels. Graphics are reordered only where that cannot
/// change the picture: each graphic goes one level above the highest earlier graphic it overlaps that uses a
/// different texture or clip, and within a level graphics sharing a texture and clip draw together. An atlased
/// canvas thus draws in a handful of calls even with texts between its images. Buffers are reused.
/// The built mesh is kept, already in draw order and merged into runs, while the runtime's
/// <see cref="EngineRuntime.UiVersion"/>, the camera of a world-space canvas and the plain fields of the groups and
/// masks it read stand, and no tint is fading: an unchanged canvas costs a copy a frame.
/// </summary>
internal sealed class CanvasBatch : CanvasWalker.IVisitor
{
    private struct Element
    {
        public Graphic Graphic;
        public Texture2D Texture;
        public int VertexStart, VertexCount, IndexStart, IndexCount;
        public float X0, Y0, X1, Y1;
        public bool HasClip;
        public Rect Clip;
        public int Key;
    }

    private struct KeyEntry
    {
        public Texture2D Texture;
        public bool HasClip;
        public Rect Clip;
    }

    private Vertex[] m_Vertices = new Vertex[1024];
    private int[] m_Indices = new int[1536];
    private int m_VertexCount, m_IndexCount;
    private Element[] m_Elements = new Element[128];
    private int m_Count;
    private readonly List<KeyEntry> m_Keys = new(8);
    private int[] m_Depth = new int[128];
    private long[] m_Order = new long[128];

    // The previous frame's layout of elements; when nothing moved, the order is reused.
    private Element[] m_Prev = new Element[128];
    private int m_PrevCount = -1;

    private struct Run
    {
        public Texture2D Texture;
        public bool HasClip;
        public Rect Clip;
        public int VertexStart, VertexCount, IndexStart, IndexCount, Meshes;
    }

    // The kept mesh: vertices in draw order, indices relative to their run's first vertex.
    private Vertex[] m_RunVertices = new Vertex[1024];
    private int[] m_RunIndices = new int[1536];
    private readonly List<Run> m_Runs = new(8);
    private readonly List<(Behaviour Source, bool Flag)> m_Watched = new();
    private bool m_Kept;
    private int m_KeptVersion;
    private bool m_KeptWorldSpace;
    private bool m_Fading;

    private bool m_WorldSpace;
    private Matrix4x4 m_WorldToScreen;

    public int LastBatchCount { get; private set; }

    public int ElementCount => m_Count;

    /// <summary>Walks and orders the canvas again (counts the builds, for tests and benchmarks).</summary>
    public int Builds { get; private set; }

    public void Build(Canvas canvas)
    {
        int version = canvas.gameObject.Runtime.UiVersion;
        bool worldSpace = !canvas.IsScreenSpace;
        var worldToScreen = worldSpace ? canvas.worldToScreenMatrix : Matrix4x4.Identity;
        if (m_Kept && version == m_KeptVersion && worldSpace == m_KeptWorldSpace && (!worldSpace || worldToScreen == m_WorldToScreen) && WatchedStand())
            return;

        m_WorldSpace = worldSpace;
        m_WorldToScreen = worldToScreen;
        m_VertexCount = m_IndexCount = m_Count = 0;
        m_Keys.Clear();
        m_Watched.Clear();
        m_Fading = false;
        CanvasWalker.Walk(canvas, this);
        Order();
        BuildRuns();
        Builds++;
        // A change made while building (a text asking for layout) shows in the version: build again next frame.
        m_KeptVersion = version;
        m_KeptWorldSpace = worldSpace;
        m_Kept = !m_Fading;
    }

    /// <summary>Forgets the kept mesh (the next build walks the canvas).</summary>
    public void Invalidate() => m_Kept = false;

    public void Watch(Behaviour source, bool flag) => m_Watched.Add((source, flag));

    private bool WatchedStand()
    {
        foreach (var (source, flag) in m_Watched)
        {
            bool now = source switch
            {
                CanvasGroup g => g.ignoreParentGroups,
                Mask m => m.showMaskGraphic,
                _ => flag,
            };
            if (now != flag) return false;
        }
        return true;
    }

    public void Visit(Graphic graphic, in CanvasWalker.State state)
    {
        if (graphic.IsTintFading) m_Fading = true;
        var tint = graphic.currentTint;
        float alpha = state.Alpha * tint.a;
        // Invisible graphics (hit areas, hidden check marks, faded panels) cost no draw call.
        if (alpha * graphic.color.a <= 0.0005f) return;
        var mesh = graphic.GetMesh();
        var src = mesh.VertexSpan;
        var idx = mesh.IndexSpan;
        if (src.Length == 0 || idx.Length == 0) return;

        var m = graphic.rectTransform.localToWorldMatrix;
        if (m_WorldSpace) m *= m_WorldToScreen;

        EnsureVertices(m_VertexCount + src.Length);
        EnsureIndices(m_IndexCount + idx.Length);
        int vb = m_VertexCount;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool plain = tint.r >= 1f && tint.g >= 1f && tint.b >= 1f && alpha >= 1f;
        for (int i = 0; i < src.Length; i++)
        {
            ref readonly var v = ref src[i];
            var p = Vector3.Transform(v.position, m);
            var c = v.color;
            if (!plain)
            {
                c.r = Mul(c.r, tint.r);
                c.g = Mul(c.g, tint.g);
                c.b = Mul(c.b, tint.b);
                c.a = Mul(c.a, alpha);
            }
            m_Vertices[vb + i] = new Vertex(new Vector2(p.X, p.Y), v.uv0, c);
            if (p.X < x0) x0 = p.X;
            if (p.Y < y0) y0 = p.Y;
            if (p.X > x1) x1 = p.X;
            if (p.Y > y1) y1 = p.Y;
        }

        if (state.HasClip)
        {
            var clip = state.Clip;
            if (clip.width <= 0 || clip.height <= 0 || x1 <= clip.xMin || x0 >= clip.xMax || y1 <= clip.yMin || y0 >= clip.yMax) return;
            x0 = MathF.Max(x0, clip.xMin); y0 = MathF.Max(y0, clip.yMin);
            x1 = MathF.Min(x1, clip.xMax); y1 = MathF.Min(y1, clip.yMax);
        }

        idx.CopyTo(m_Indices.AsSpan(m_IndexCount));
        var tex = graphic.mainTexture ?? Texture2D.whiteTexture;
        if (m_Count == m_Elements.Length) Array.Resize(ref m_Elements, m_Count * 2);
        m_Elements[m_Count++] = new Element
        {
            Graphic = graphic,
            Texture = tex,
            VertexStart = vb,
            VertexCount = src.Length,
            IndexStart = m_IndexCount,
            IndexCount = idx.Length,
            X0 = x0,
            Y0 = y0,
            X1 = x1,
            Y1 = y1,
            HasClip = state.HasClip,
            Clip = state.Clip,
            Key = KeyOf(tex, state.HasClip, state.Clip),
        };
        m_VertexCount += src.Length;
        m_IndexCount += idx.Length;
    }

    private static byte Mul(byte c, float k) => (byte)(c * k + 0.5f);

    private int KeyOf(Texture2D tex, bool hasClip, Rect clip)
    {
        for (int i = 0; i < m_Keys.Count; i++)
        {
            var k = m_Keys[i];
            if (ReferenceEquals(k.Texture, tex) && k.HasClip == hasClip && (!hasClip || k.Clip == clip)) return i;
        }
        m_Keys.Add(new KeyEntry { Texture = tex, HasClip = hasClip, Clip = clip });
        return m_Keys.Count - 1;
    }

    private void Order()
    {
        int n = m_Count;
        if (m_Order.Length < n)
        {
            m_Order = new long[Math.Max(n, m_Order.Length * 2)];
            m_Depth = new int[m_Order.Length];
        }
        if (SameAsPrevious()) return;

        var e = m_Elements;
        if (m_Keys.Count <= 1)
        {
            for (int i = 0; i < n; i++) m_Order[i] = i;
        }
        else
        {
            int maxDepth = 0;
            for (int i = 0; i < n; i++)
            {
                int depth = 0;
                ref var a = ref e[i];
                // Nearest earlier graphics first: a hit at the top level ends the search.
                for (int j = i - 1; j >= 0; j--)
                {
                    ref var b = ref e[j];
                    if (b.X1 <= a.X0 || b.X0 >= a.X1 || b.Y1 <= a.Y0 || b.Y0 >= a.Y1) continue;
                    int d = m_Depth[j] + (b.Key == a.Key ? 0 : 1);
                    if (d > depth)
                    {
                        depth = d;
                        if (depth > maxDepth) break;
                    }
                }
                if (depth > maxDepth) maxDepth = depth;
                m_Depth[i] = depth;
                m_Order[i] = ((long)depth << 42) | ((long)a.Key << 21) | (long)i;
            }
        }
        Array.Sort(m_Order, 0, n);

        if (m_Prev.Length < n) m_Prev = new Element[m_Elements.Length];
        Array.Copy(m_Elements, m_Prev, n);
        m_PrevCount = n;
    }

    private bool SameAsPrevious()
    {
        if (m_PrevCount != m_Count) return false;
        for (int i = 0; i < m_Count; i++)
        {
            ref var a = ref m_Elements[i];
            ref var b = ref m_Prev[i];
            if (!ReferenceEquals(a.Graphic, b.Graphic) || a.Key != b.Key || a.X0 != b.X0 || a.Y0 != b.Y0 || a.X1 != b.X1 || a.Y1 != b.Y1)
                return false;
        }
        return true;
    }

    /// <summary>Lays the ordered elements out as runs of one texture and clip, ready to copy.</summary>
    private void BuildRuns()
    {
        m_Runs.Clear();
        if (m_RunVertices.Length < m_VertexCount) m_RunVertices = new Vertex[Math.Max(m_VertexCount, m_RunVertices.Length * 2)];
        if (m_RunIndices.Length < m_IndexCount) m_RunIndices = new int[Math.Max(m_IndexCount, m_RunIndices.Length * 2)];
        int batches = 0, lastKey = -1, vw = 0, iw = 0;
        for (int k = 0; k < m_Count; k++)
        {
            int i = (int)(m_Order[k] & 0x1FFFFF);
            ref var e = ref m_Elements[i];
            if (e.Key != lastKey)
            {
                batches++;
                lastKey = e.Key;
            }
            // Elements of one key share their clip too, so a key change is where a run may end.
            bool sameRun = m_Runs.Count > 0 && k > 0 && e.Key == m_Elements[(int)(m_Order[k - 1] & 0x1FFFFF)].Key;
            if (!sameRun)
                m_Runs.Add(new Run { Texture = e.Texture, HasClip = e.HasClip, Clip = e.Clip, VertexStart = vw, IndexStart = iw });
            var run = m_Runs[^1];
            int rebase = vw - run.VertexStart;
            m_Vertices.AsSpan(e.VertexStart, e.VertexCount).CopyTo(m_RunVertices.AsSpan(vw));
            for (int j = 0; j < e.IndexCount; j++) m_RunIndices[iw + j] = m_Indices[e.IndexStart + j] + rebase;
            vw += e.VertexCount;
            iw += e.IndexCount;
            run.VertexCount += e.VertexCount;
            run.IndexCount += e.IndexCount;
            run.Meshes++;
            m_Runs[^1] = run;
        }
        LastBatchCount = batches;
    }

    public void Emit(DrawList list)
    {
        for (int r = 0; r < m_Runs.Count; r++)
        {
            var run = m_Runs[r];
            if (run.HasClip) list.PushClip(run.Clip);
            list.AddMeshes(run.Texture, m_RunVertices.AsSpan(run.VertexStart, run.VertexCount), m_RunIndices.AsSpan(run.IndexStart, run.IndexCount), run.Meshes);
            if (run.HasClip) list.PopClip();
        }
    }

    private void EnsureVertices(int n)
    {
        if (n > m_Vertices.Length) Array.Resize(ref m_Vertices, Math.Max(n, m_Vertices.Length * 2));
    }

    private void EnsureIndices(int n)
    {
        if (n > m_Indices.Length) Array.Resize(ref m_Indices, Math.Max(n, m_Indices.Length * 2));
    }

    /// <summary>For tests: the graphics in the order they were emitted.</summary>
    internal void CopyEmitOrder(List<Graphic> into)
    {
        into.Clear();
        for (int k = 0; k < m_Count; k++) into.Add(m_Elements[(int)(m_Order[k] & 0x1FFFFF)].Graphic);
    }
}
