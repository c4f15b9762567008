namespace Zolvane.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic builds its mesh in local space when marked dirty; the
/// canvas maps it to the screen in hierarchy order. Mesh modifiers on the same object run after the build.
/// </summary>
public abstract class Graphic : Behaviour, IHasColor
{
    [NonCloned] private readonly VertexHelper m_Mesh = new();
    [NonCloned] private bool m_MeshDirty = true;
    private Color m_Color = Color.white;

    /// <summary>Takes part in pointer hit tests.</summary>
    public bool raycastTarget = true;

    public Color color
    {
        get => m_Color;
        set { if (m_Color != value) { m_Color = value; SetVerticesDirty(); } }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The texture the mesh samples; null draws untextured (white).</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>Bumped whenever the mesh is rebuilt; canvases and tests read it.</summary>
    public int MeshVersion { get; private set; }

    public void SetVerticesDirty() => m_MeshDirty = true;

    public virtual void SetAllDirty() => m_MeshDirty = true;

    public void SetNativeSizeIfSupported() => SetNativeSize();

    public virtual void SetNativeSize() { }

    /// <summary>Builds the mesh in the rect's local space (pivot at the origin).</summary>
    protected abstract void OnPopulateMesh(VertexHelper vh);

    /// <summary>The mesh, rebuilt when dirty (or when the rect changed size since the last build).</summary>
    public VertexHelper GetMesh()
    {
        var r = rectTransform.rect;
        if (m_MeshDirty || r != m_BuiltRect)
        {
            m_MeshDirty = false;
            m_BuiltRect = r;
            m_Mesh.Clear();
            OnPopulateMesh(m_Mesh);
            foreach (var c in gameObject.Components)
                if (c is IMeshModifier mod && c is not Behaviour { enabled: false }) mod.ModifyMesh(m_Mesh);
            MeshVersion++;
        }
        return m_Mesh;
    }

    [NonCloned] private Rect m_BuiltRect;

    /// <summary>Whether a screen point hits this graphic (the rect by default; images may test alpha).</summary>
    public virtual bool Raycast(System.Numerics.Vector2 localPoint) => rectTransform.rect.Contains(localPoint);

    protected override void OnEnable() => SetAllDirty();
}
