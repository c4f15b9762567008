namespace Zolvane.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic builds its mesh in local space when marked dirty; the
/// canvas maps it to the screen in hierarchy order. Mesh modifiers on the same object run after the build.
/// </summary>
public abstract class Graphic : Behaviour, IHasColor
{
    [NonCloned] private readonly VertexHelper m_Mesh = new();
    [NonCloned] private bool m_MeshDirty = true;
    [NonCloned] private Rect m_BuiltRect;
    private Color m_Color = Color.white;

    // A tint the widgets fade (press colour, a toggle's check mark) without touching color.
    [NonCloned] private Color m_TintFrom = Color.white;
    [NonCloned] private Color m_TintTo = Color.white;
    [NonCloned] private float m_TintStart;
    [NonCloned] private float m_TintDuration;
    [NonCloned] private bool m_TintUnscaled;

    /// <summary>Takes part in pointer hit tests.</summary>
    public bool raycastTarget = true;

    public Color color
    {
        get => m_Color;
        set { if (m_Color != value) { m_Color = value; SetVerticesDirty(); } }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.isActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>The texture the mesh samples; null draws untextured (white).</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>Bumped whenever the mesh is rebuilt; canvases and tests read it.</summary>
    public int MeshVersion { get; private set; }

    public void SetVerticesDirty()
    {
        m_MeshDirty = true;
        if (IsAttached) gameObject.Runtime.UiChanged();
        // A text's preferred size follows its content.
        if (this is Text) SetLayoutDirty();
    }

    public virtual void SetAllDirty()
    {
        m_MeshDirty = true;
        if (IsAttached) gameObject.Runtime.UiChanged();
        SetLayoutDirty();
    }

    /// <summary>Asks the layout that contains this graphic to run again before the next hit test or draw.</summary>
    public void SetLayoutDirty()
    {
        if (!IsAttached || IsDestroyed || transform is not RectTransform rt) return;
        LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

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
            var comps = gameObject.m_Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IMeshModifier mod && comps[i] is not Behaviour { enabled: false }) mod.ModifyMesh(m_Mesh);
            MeshVersion++;
        }
        return m_Mesh;
    }

    /// <summary>Whether a point in the rect's local space hits this graphic (the rect by default; images may test alpha).</summary>
    public virtual bool Raycast(System.Numerics.Vector2 localPoint) => rectTransform.rect.Contains(localPoint);

    // ---- tint ----

    /// <summary>The widget tint now (colour and alpha), multiplied into the mesh when drawn.</summary>
    public Color currentTint
    {
        get
        {
            if (m_TintDuration <= 0) return m_TintTo;
            float t = (Now(m_TintUnscaled) - m_TintStart) / m_TintDuration;
            if (t >= 1f) { m_TintDuration = 0; return m_TintTo; }
            return Color.Lerp(m_TintFrom, m_TintTo, t);
        }
    }

    /// <summary>A tint fade is under way: the drawn colour changes from frame to frame.</summary>
    internal bool IsTintFading => m_TintDuration > 0;

    /// <summary>Fades the tint to <paramref name="targetColor"/> (its alpha too when <paramref name="useAlpha"/>).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var now = currentTint;
        var to = useAlpha ? targetColor : new Color(targetColor.r, targetColor.g, targetColor.b, m_TintTo.a);
        StartTint(now, to, duration, ignoreTimeScale);
    }

    /// <summary>Fades the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var now = currentTint;
        StartTint(now, new Color(m_TintTo.r, m_TintTo.g, m_TintTo.b, alpha), duration, ignoreTimeScale);
    }

    private void StartTint(Color from, Color to, float duration, bool unscaled)
    {
        m_TintFrom = from;
        m_TintTo = to;
        m_TintUnscaled = unscaled;
        m_TintDuration = duration > 0 && IsAttached ? duration : 0f;
        if (IsAttached) gameObject.Runtime.UiChanged();
        if (m_TintDuration > 0) m_TintStart = Now(unscaled);
    }

    private float Now(bool unscaled)
    {
        var ts = (EngineRuntime.Current ?? gameObject.Runtime).TimeState;
        return unscaled ? ts.unscaledTime : ts.time;
    }

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => SetAllDirty();

    protected override void OnDisable() => SetLayoutDirty();
}
