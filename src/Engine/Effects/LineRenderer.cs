using System.Numerics;

namespace Zolvane.Engine;

/// <summary>
/// A strip through points (world space by default) with a width and colour blended from start to end and a
/// texture stretched once along its length. The texture can be swapped at any time (flipbooks do).
/// </summary>
public sealed class LineRenderer : Behaviour, IRenderSource
{
    private const string DefaultLayer = "Default";

    private Vector3[] m_Positions = new Vector3[2];
    private int m_Count = 2;
    private string m_SortingLayerName = DefaultLayer;

    /// <summary>Points are world positions; false: local to the object.</summary>
    public bool useWorldSpace = true;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;

    /// <summary>The picture drawn along the line (white when null).</summary>
    public Texture2D? texture;

    public int sortingOrder;
    public BlendMode blendMode = BlendMode.Alpha;

    [NonCloned] private Vertex[] m_Vertices = [];
    [NonCloned] private int[] m_Indices = [];
    [NonCloned] private bool m_Registered;

    public string sortingLayerName
    {
        get => m_SortingLayerName;
        set => m_SortingLayerName = string.IsNullOrEmpty(value) ? DefaultLayer : value;
    }

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int positionCount
    {
        get => m_Count;
        set
        {
            int n = Math.Max(0, value);
            if (n > m_Positions.Length) Array.Resize(ref m_Positions, Math.Max(n, m_Positions.Length * 2));
            for (int i = m_Count; i < n; i++) m_Positions[i] = Vector3.Zero;
            m_Count = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of {m_Count}");
        m_Positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of {m_Count}");
        return m_Positions[index];
    }

    /// <summary>Sets every point; the count becomes the span's length.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(m_Positions);
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)(positions ?? []));

    /// <summary>Copies the points into <paramref name="positions"/>; returns how many were copied.</summary>
    public int GetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        int n = Math.Min(m_Count, positions.Length);
        Array.Copy(m_Positions, positions, n);
        return n;
    }

    protected override void OnEnable()
    {
        if (m_Registered) return;
        gameObject.Runtime.Rendering.Add(this);
        m_Registered = true;
    }

    protected override void OnDisable()
    {
        if (!m_Registered) return;
        gameObject.Runtime.Rendering.Remove(this);
        m_Registered = false;
    }

    // ---- drawing ----

    int IRenderSource.SortingLayerValue => SortingLayer.GetLayerValueFromName(m_SortingLayerName);
    int IRenderSource.SortingOrder => sortingOrder;
    bool IRenderSource.IsOverlay => false;

    /// <summary>Appends the strip: two vertices a point, two triangles a segment, in screen pixels.</summary>
    public void Emit(RenderContext context)
    {
        int n = m_Count;
        if (n < 2) return;
        if (m_Vertices.Length < n * 2) m_Vertices = new Vertex[n * 2];
        if (m_Indices.Length < (n - 1) * 6) m_Indices = new int[(n - 1) * 6];

        var toScreen = useWorldSpace ? context.WorldToScreen : transform.localToWorldMatrix * context.WorldToScreen;
        var pts = m_Positions;
        float total = 0f;
        for (int i = 1; i < n; i++) total += Vector3.Distance(pts[i - 1], pts[i]);

        float along = 0f;
        var lastDir = Vector2.UnitX;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) along += Vector3.Distance(pts[i - 1], pts[i]);
            var dir = Direction(pts, n, i, lastDir);
            lastDir = dir;
            float t = total > 0f ? along / total : i / (float)(n - 1);
            float half = Mathf.LerpUnclamped(startWidth, endWidth, t) * widthMultiplier * 0.5f;
            Color32 c = Color.Lerp(startColor, endColor, t);
            var offset = new Vector3(-dir.Y * half, dir.X * half, 0f);
            var p = pts[i];
            m_Vertices[2 * i] = new Vertex(ToScreen(p + offset, toScreen), new Vector2(t, 0f), c);
            m_Vertices[2 * i + 1] = new Vertex(ToScreen(p - offset, toScreen), new Vector2(t, 1f), c);
        }
        for (int s = 0; s < n - 1; s++)
        {
            int v = 2 * s, k = 6 * s;
            m_Indices[k] = v; m_Indices[k + 1] = v + 1; m_Indices[k + 2] = v + 2;
            m_Indices[k + 3] = v + 2; m_Indices[k + 4] = v + 1; m_Indices[k + 5] = v + 3;
        }

        var list = context.DrawList;
        var oldBlend = list.Blend;
        list.Blend = blendMode;
        list.AddMesh(texture, m_Vertices.AsSpan(0, 2 * n), m_Indices.AsSpan(0, 6 * (n - 1)));
        list.Blend = oldBlend;
    }

    // The strip's direction at a point in the XY plane: the mean of the segments either side of it.
    private static Vector2 Direction(Vector3[] pts, int n, int i, Vector2 fallback)
    {
        var d = Vector2.Zero;
        if (i > 0) d += Unit(pts[i] - pts[i - 1]);
        if (i < n - 1) d += Unit(pts[i + 1] - pts[i]);
        float len = d.Length();
        return len > 1e-6f ? d / len : fallback;
    }

    private static Vector2 Unit(Vector3 v)
    {
        var d = new Vector2(v.X, v.Y);
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector2.Zero;
    }

    private static Vector2 ToScreen(Vector3 p, in Matrix4x4 m)
    {
        var s = Vector3.Transform(p, m);
        return new Vector2(s.X, s.Y);
    }
}
