using System.Numerics;

namespace Zolvane.Engine;

/// <summary>
/// Draws a sprite at its object's transform, sorted with the other camera-space sources by sorting layer,
/// then order in layer, then the order the renderers were enabled.
/// </summary>
public class SpriteRenderer : Behaviour, IRenderSource, IHasColor, ISpriteHolder
{
    private Sprite? m_Sprite;
    private Color m_Color = Color.white;
    private string m_SortingLayerName = SortingLayer.DefaultName;
    private int m_SortingOrder;
    private SpriteDrawMode m_DrawMode;
    private Vector2 m_Size;
    [NonCloned] private int m_LayerValue;
    [NonCloned] private int m_LayerVersion = -1;

    // The last quad in screen pixels, kept while the transform, the view, the sprite and the look stand.
    [NonCloned] private Vertex m_Q0, m_Q1, m_Q2, m_Q3;
    [NonCloned] private bool m_QuadKept;
    [NonCloned] private int m_QuadTransformVersion, m_QuadViewVersion, m_QuadTextureWidth, m_QuadTextureHeight;
    [NonCloned] private bool m_QuadFlipX, m_QuadFlipY;

    // The clip above, looked up again when the hierarchy or the set of clips changes.
    [NonCloned] private SpriteClip? m_Clip;
    [NonCloned] private int m_ClipHierarchy = -1, m_ClipSet = -1;

    public bool flipX;
    public bool flipY;

    public Sprite? sprite
    {
        get => m_Sprite;
        set
        {
            m_Sprite = value;
            m_QuadKept = false;
            if (value != null && (m_DrawMode == SpriteDrawMode.Simple || m_Size == Vector2.Zero)) m_Size = value.worldSize;
        }
    }

    public Color color
    {
        get => m_Color;
        set { m_Color = value; m_QuadKept = false; }
    }

    /// <summary>The layer's name; a name that is not (yet) defined draws in "Default".</summary>
    public string sortingLayerName
    {
        get => m_SortingLayerName;
        set
        {
            m_SortingLayerName = string.IsNullOrEmpty(value) ? SortingLayer.DefaultName : value;
            m_LayerVersion = -1;
        }
    }

    public int sortingLayerID
    {
        get => SortingLayer.NameToID(m_SortingLayerName);
        set => sortingLayerName = SortingLayer.IDToName(value);
    }

    /// <summary>The draw position of the layer (higher draws later).</summary>
    public int sortingLayerValue
    {
        get
        {
            int v = SortingLayer.Version;
            if (m_LayerVersion != v)
            {
                m_LayerValue = SortingLayer.GetLayerValueFromName(m_SortingLayerName);
                m_LayerVersion = v;
            }
            return m_LayerValue;
        }
    }

    public int sortingOrder
    {
        get => m_SortingOrder;
        set => m_SortingOrder = value;
    }

    public SpriteDrawMode drawMode
    {
        get => m_DrawMode;
        set
        {
            m_DrawMode = value;
            m_QuadKept = false;
            if (value == SpriteDrawMode.Simple && m_Sprite != null) m_Size = m_Sprite.worldSize;
        }
    }

    /// <summary>The drawn size in local units: the sprite's own size in simple mode; in sliced mode the size set (the sprite's until then).</summary>
    public Vector2 size
    {
        get => m_Size;
        set { m_Size = new Vector2(MathF.Max(0, value.X), MathF.Max(0, value.Y)); m_QuadKept = false; }
    }

    /// <summary>The drawn rectangle's box in world space (centred on the object with zero size when there is no sprite).</summary>
    public Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            if (m_Sprite == null) return new Bounds(m.Translation, Vector3.Zero);
            var r = SpriteMesh.LocalRect(m_Sprite, m_DrawMode, m_Size);
            float sx = flipX ? -1f : 1f, sy = flipY ? -1f : 1f;
            var p0 = Vector3.Transform(new Vector3(r.xMin * sx, r.yMin * sy, 0), m);
            var b = new Bounds(p0, Vector3.Zero);
            b.Encapsulate(Vector3.Transform(new Vector3(r.xMin * sx, r.yMax * sy, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(r.xMax * sx, r.yMax * sy, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(r.xMax * sx, r.yMin * sy, 0), m));
            return b;
        }
    }

    int IRenderSource.SortingLayerValue => sortingLayerValue;
    int IRenderSource.SortingOrder => m_SortingOrder;
    bool IRenderSource.IsOverlay => false;

    /// <summary>Appends the sprite's quad (or nine-slice mesh) in screen pixels.</summary>
    public void Emit(RenderContext context)
    {
        var sp = m_Sprite;
        if (sp == null) return;
        Color32 tint = m_Color;
        if (tint.a == 0) return;

        var rendering = gameObject.Runtime.Rendering;
        var clip = rendering.SpriteClips > 0 ? ClipAbove(rendering) : null;
        if (clip == null)
        {
            EmitMesh(context, sp, tint);
            return;
        }
        context.DrawList.PushClip(clip.ScreenRect(context));
        EmitMesh(context, sp, tint);
        context.DrawList.PopClip();
    }

    private SpriteClip? ClipAbove(RenderRegistry rendering)
    {
        int hierarchy = gameObject.Runtime.HierarchyVersion;
        if (hierarchy != m_ClipHierarchy || rendering.SpriteClipVersion != m_ClipSet)
        {
            m_Clip = SpriteClip.Above(transform);
            m_ClipHierarchy = hierarchy;
            m_ClipSet = rendering.SpriteClipVersion;
        }
        return m_Clip;
    }

    private void EmitMesh(RenderContext context, Sprite sp, Color32 tint)
    {
        if (!SpriteMesh.IsSliced(sp, m_DrawMode))
        {
            var t = transform;
            var tex = sp.texture;
            // A sprite that did not move under an unchanged view draws its last quad again.
            if (m_QuadKept && t.m_Version == m_QuadTransformVersion && context.ViewVersion == m_QuadViewVersion && flipX == m_QuadFlipX &&
                flipY == m_QuadFlipY && tex.width == m_QuadTextureWidth && tex.height == m_QuadTextureHeight)
            {
                context.DrawList.AddQuad(tex, m_Q0, m_Q1, m_Q2, m_Q3);
                return;
            }
            // The common case, without the general mesh's buffers: the same corners and UVs as SpriteMesh.Build.
            var toScreen = t.localToWorldMatrix * context.WorldToScreen;
            var r = SpriteMesh.LocalRect(sp, m_DrawMode, m_Size);
            float sx = flipX ? -1f : 1f, sy = flipY ? -1f : 1f;
            float x0 = r.xMin * sx, x1 = r.xMax * sx, y0 = r.yMin * sy, y1 = r.yMax * sy;
            sp.CornerUvs(out var uv0, out var uv1);
            m_Q0 = new Vertex(Vector2.Transform(new Vector2(x0, y0), toScreen), uv0, tint);
            m_Q1 = new Vertex(Vector2.Transform(new Vector2(x0, y1), toScreen), new Vector2(uv0.X, uv1.Y), tint);
            m_Q2 = new Vertex(Vector2.Transform(new Vector2(x1, y1), toScreen), uv1, tint);
            m_Q3 = new Vertex(Vector2.Transform(new Vector2(x1, y0), toScreen), new Vector2(uv1.X, uv0.Y), tint);
            // Read after the matrix: the version of a transform that is up to date.
            m_QuadTransformVersion = t.m_Version;
            m_QuadViewVersion = context.ViewVersion;
            m_QuadFlipX = flipX;
            m_QuadFlipY = flipY;
            m_QuadTextureWidth = tex.width;
            m_QuadTextureHeight = tex.height;
            m_QuadKept = true;
            context.DrawList.AddQuad(tex, m_Q0, m_Q1, m_Q2, m_Q3);
            return;
        }

        var toScreenSliced = transform.localToWorldMatrix * context.WorldToScreen;

        Span<Vector2> positions = stackalloc Vector2[SpriteMesh.MaxVertices];
        Span<Vector2> uvs = stackalloc Vector2[SpriteMesh.MaxVertices];
        int n = SpriteMesh.Build(sp, m_DrawMode, m_Size, flipX, flipY, positions, uvs, out var indices);

        Span<Vertex> vertices = stackalloc Vertex[SpriteMesh.MaxVertices];
        for (int i = 0; i < n; i++)
            vertices[i] = new Vertex(Vector2.Transform(positions[i], toScreenSliced), uvs[i], tint);
        context.DrawList.AddMesh(sp.texture, vertices[..n], indices);
    }

    protected override void OnEnable() => gameObject.Runtime.Rendering.Add(this);

    protected override void OnDisable() => gameObject.Runtime.Rendering.Remove(this);

    protected override void OnDestroy() => gameObject.Runtime.Rendering.Remove(this);
}
