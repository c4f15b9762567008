using System.Numerics;

namespace Zolvane.Engine;

/// <summary>
/// Builds a frame's draw list: camera-space sources by sorting layer, order in layer and registration, then
/// overlay sources by their order and registration. Reuses its buffers, so a steady frame allocates nothing.
/// </summary>
public sealed class FrameRenderer
{
    private readonly struct SortKey
    {
        public readonly int Group, Layer, Order, Index;

        public SortKey(int group, int layer, int order, int index) { Group = group; Layer = layer; Order = order; Index = index; }

        public bool SortsLike(in SortKey o) => Group == o.Group && Layer == o.Layer && Order == o.Order;
    }

    private static readonly Comparison<SortKey> s_Compare = static (a, b) =>
    {
        if (a.Group != b.Group) return a.Group < b.Group ? -1 : 1;
        if (a.Layer != b.Layer) return a.Layer < b.Layer ? -1 : 1;
        if (a.Order != b.Order) return a.Order < b.Order ? -1 : 1;
        return a.Index.CompareTo(b.Index);
    };

    private readonly EngineRuntime m_Runtime;
    private IRenderSource[] m_Snapshot = new IRenderSource[256];
    private SortKey[] m_Keys = new SortKey[256];
    private SortKey[] m_Read = new SortKey[256];
    private int m_SnapshotCount;
    private readonly HashSet<IRenderSource> m_Faulted = new(ReferenceEqualityComparer.Instance);

    public FrameRenderer(EngineRuntime runtime)
    {
        m_Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
    }

    /// <summary>The frame's context; its draw list holds the last rendered frame.</summary>
    public RenderContext Context { get; } = new();

    public DrawList DrawList => Context.DrawList;

    /// <summary>The camera the last frame was seen through (null: world units are screen pixels).</summary>
    public Camera? Camera { get; private set; }

    /// <summary>What the backend clears the screen with: the camera's background, else black.</summary>
    public Color ClearColor { get; private set; } = Color.black;

    /// <summary>Sources that emitted in the last frame.</summary>
    public int SourceCount { get; private set; }

    /// <summary>Draw commands (texture/clip/blend runs) of the last frame.</summary>
    public int CommandCount => Context.DrawList.Commands.Count;

    /// <summary>Meshes appended in the last frame, before merging.</summary>
    public int MeshCount => Context.DrawList.MeshCount;

    public int VertexCount => Context.DrawList.VertexCount;

    /// <summary>Makes this renderer the runtime's drawing step.</summary>
    public void Attach() => m_Runtime.Render = Render;

    /// <summary>Collects, sorts and emits every registered source into <see cref="Context"/>.</summary>
    public void Render()
    {
        var sources = m_Runtime.Rendering.Sources;
        int n = sources.Count;
        if (m_Snapshot.Length < n)
        {
            int cap = Math.Max(n, m_Snapshot.Length * 2);
            Array.Resize(ref m_Snapshot, cap);
            Array.Resize(ref m_Keys, cap);
            Array.Resize(ref m_Read, cap);
        }
        // The last frame's order stands when the same sources come with the same keys.
        bool same = n == m_SnapshotCount;
        for (int i = 0; i < n; i++)
        {
            var s = sources[i];
            var key = ReadKey(s, i);
            if (same && (!ReferenceEquals(m_Snapshot[i], s) || !m_Read[i].SortsLike(key))) same = false;
            m_Snapshot[i] = s;
            m_Read[i] = key;
        }
        if (m_SnapshotCount > n) Array.Clear(m_Snapshot, n, m_SnapshotCount - n);
        m_SnapshotCount = n;
        if (!same)
        {
            m_Read.AsSpan(0, n).CopyTo(m_Keys);
            m_Keys.AsSpan(0, n).Sort(s_Compare);
        }

        var camera = m_Runtime.Rendering.MainCamera;
        Camera = camera;
        ClearColor = camera != null ? camera.backgroundColor : Color.black;
        var ctx = Context;
        ctx.ScreenSize = m_Runtime.ScreenSize;
        ctx.WorldToScreen = camera != null ? camera.worldToScreenMatrix : Matrix4x4.Identity;
        var list = ctx.DrawList;
        list.Clear();

        int emitted = 0;
        for (int k = 0; k < n; k++)
        {
            var s = m_Snapshot[m_Keys[k].Index];
            try
            {
                s.Emit(ctx);
                emitted++;
            }
            catch (Exception e)
            {
                if (m_Faulted.Add(s)) m_Runtime.Log.Exception($"Drawing {s.GetType().Name}", e);
            }
            list.ResetState();
        }
        SourceCount = emitted;
    }

    private SortKey ReadKey(IRenderSource s, int index)
    {
        try
        {
            return s.IsOverlay ? new SortKey(1, 0, s.SortingOrder, index) : new SortKey(0, s.SortingLayerValue, s.SortingOrder, index);
        }
        catch (Exception e)
        {
            if (m_Faulted.Add(s)) m_Runtime.Log.Exception($"Sorting {s.GetType().Name}", e);
            return new SortKey(0, 0, 0, index);
        }
    }
}
