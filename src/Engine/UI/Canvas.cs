using System.Numerics;

namespace Zolvane.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. A root canvas (or a nested one with its own sorting) draws its graphics in
/// hierarchy order as one render source. A screen-space root canvas is sized to the screen divided by its
/// scale factor and placed so that one canvas unit covers <see cref="scaleFactor"/> screen pixels, with the
/// canvas's lower-left corner at the screen's lower-left corner.
/// </summary>
public sealed class Canvas : Behaviour, IRenderSource
{
    private RenderMode m_RenderMode = RenderMode.ScreenSpaceOverlay;
    private bool m_OverrideSorting;
    private float m_ScaleFactor = 1f;

    public string sortingLayerName = "Default";
    public int sortingOrder;

    /// <summary>The camera a world-space canvas is seen through (the main camera when not set).</summary>
    public Camera? worldCamera;

    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels-per-unit of 100.</summary>
    public float referencePixelsPerUnit = 100f;

    [NonCloned] private UIState? m_State;
    [NonCloned] private Canvas? m_ParentCanvas;
    [NonCloned] private bool m_Registered;
    [NonCloned] private EngineRuntime? m_RegisteredWith;
    [NonCloned] private CanvasBatch? m_Batch;
    [NonCloned] internal int m_SortSerial;

    public RenderMode renderMode
    {
        get => m_RenderMode;
        set { if (m_RenderMode != value) { m_RenderMode = value; m_State?.CanvasesChanged(); if (IsAttached) gameObject.Runtime.UiChanged(); } }
    }

    /// <summary>A nested canvas with its own sorting layer and order draws itself instead of with its parent.</summary>
    public bool overrideSorting
    {
        get => m_OverrideSorting;
        set { if (m_OverrideSorting != value) { m_OverrideSorting = value; m_State?.CanvasesChanged(); } }
    }

    /// <summary>Screen pixels per canvas unit (root screen-space canvases; a canvas scaler sets it).</summary>
    public float scaleFactor
    {
        get => m_ScaleFactor;
        set => m_ScaleFactor = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>No enabled canvas above this one.</summary>
    public bool isRootCanvas => m_ParentCanvas == null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            while (c.m_ParentCanvas != null) c = c.m_ParentCanvas;
            return c;
        }
    }

    /// <summary>Draws as its own render source (a root canvas, or nested with <see cref="overrideSorting"/>).</summary>
    internal bool DrawsItself => m_Registered;

    internal bool IsScreenSpace => rootCanvas.m_RenderMode != RenderMode.WorldSpace;

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        m_State = UIState.For(gameObject.Runtime);
        if (!m_State.Canvases.Contains(this)) m_State.Canvases.Add(this);
        m_State.CanvasesChanged();
        RefreshRootState();
        UpdateScreenPlacement();
    }

    protected override void OnDisable()
    {
        if (m_State == null) return;
        m_State.Canvases.Remove(this);
        m_State.CanvasesChanged();
        SetRegistered(false);
    }

    protected override void OnDestroy() => SetRegistered(false);

    protected override void LateUpdate() => m_State?.Prepare(PreparePhase.Late);

    /// <summary>Brings every canvas's placement and layout up to date now.</summary>
    public static void ForceUpdateCanvases() => UIState.Current?.Prepare(PreparePhase.Query);

    /// <summary>Works out whether this canvas is a root and registers it for drawing when it draws itself.</summary>
    internal void RefreshRootState()
    {
        m_ParentCanvas = null;
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null && c.isActiveAndEnabled) { m_ParentCanvas = c; break; }
        }
        SetRegistered(isActiveAndEnabled && (m_ParentCanvas == null || m_OverrideSorting));
    }

    private void SetRegistered(bool on)
    {
        if (on == m_Registered) return;
        m_Registered = on;
        gameObject.Runtime.UiChanged();
        if (on)
        {
            m_RegisteredWith = gameObject.Runtime;
            m_RegisteredWith.Rendering.Add(this);
        }
        else
        {
            m_RegisteredWith?.Rendering.Remove(this);
            m_RegisteredWith = null;
        }
    }

    /// <summary>Sizes and places a screen-space root canvas over the screen.</summary>
    internal void UpdateScreenPlacement()
    {
        if (m_ParentCanvas != null || m_RenderMode == RenderMode.WorldSpace || !isActiveAndEnabled) return;
        if (transform is not RectTransform rt) return;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null && scaler.isActiveAndEnabled) scaler.UpdateScale(this);
        var screen = gameObject.Runtime.ScreenSize;
        float s = m_ScaleFactor;
        var size = new Vector2(screen.X / s, screen.Y / s);

        var half = new Vector2(0.5f, 0.5f);
        if (rt.pivot != half) rt.pivot = half;
        var r = rt.rect;
        if (MathF.Abs(r.width - size.X) > 1e-3f) rt.SetSizeWithCurrentAnchors(true, size.X);
        if (MathF.Abs(r.height - size.Y) > 1e-3f) rt.SetSizeWithCurrentAnchors(false, size.Y);

        var parentScale = rt.parent?.lossyScale ?? Vector3.One;
        var wantScale = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (Vector3.DistanceSquared(rt.localScale, wantScale) > 1e-10f) rt.localScale = wantScale;
        if (rt.parent != null && rt.rotation != Quaternion.Identity) rt.rotation = Quaternion.Identity;
        else if (rt.parent == null && rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;

        var wantPos = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        if (Vector3.DistanceSquared(rt.position, wantPos) > 1e-8f) rt.position = wantPos;
    }

    private static float NonZero(float v) => v == 0 ? 1f : v;

    /// <summary>Screen pixels (lower-left origin) of a world point of this canvas's tree.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var root = rootCanvas;
        if (root.m_RenderMode != RenderMode.WorldSpace) return new Vector2(world.X, world.Y);
        var p = Vector3.Transform(world, root.worldToScreenMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The world point of this canvas's plane (z = 0 in screen space) under a screen point.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var root = rootCanvas;
        if (root.m_RenderMode != RenderMode.WorldSpace) return new Vector3(screen, 0f);
        if (!Matrix4x4.Invert(root.worldToScreenMatrix, out var toWorld)) return new Vector3(screen, 0f);
        // Where the screen ray meets the canvas plane.
        var plane = root.transform.localToWorldMatrix;
        var origin = plane.Translation;
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, plane));
        var a = Vector3.Transform(new Vector3(screen, 0f), toWorld);
        var b = Vector3.Transform(new Vector3(screen, 1f), toWorld);
        var d = b - a;
        float den = Vector3.Dot(d, normal);
        if (MathF.Abs(den) < 1e-8f) return a;
        return a + d * (Vector3.Dot(origin - a, normal) / den);
    }

    /// <summary>World to screen pixels for a world-space canvas: its camera's, else the main camera's, else identity.</summary>
    public Matrix4x4 worldToScreenMatrix
    {
        get
        {
            var root = rootCanvas;
            var cam = root.worldCamera != null && root.worldCamera.isActiveAndEnabled ? root.worldCamera : gameObject.Runtime.Rendering.MainCamera;
            return cam != null ? cam.worldToScreenMatrix : Matrix4x4.Identity;
        }
    }

    // ---- drawing ----

    public int SortingLayerValue => SortingLayer.GetLayerValueFromName(SortingSource.sortingLayerName);

    public int SortingOrder => SortingSource.sortingOrder;

    public bool IsOverlay => rootCanvas.m_RenderMode == RenderMode.ScreenSpaceOverlay;

    private Canvas SortingSource => m_ParentCanvas == null || m_OverrideSorting ? this : m_ParentCanvas.SortingSource;

    /// <summary>Draw calls this canvas produced at its last emit (after batching).</summary>
    public int LastBatchCount => m_Batch?.LastBatchCount ?? 0;

    /// <summary>How many times the mesh was built anew (it is kept while nothing under the canvas changed).</summary>
    public int MeshBuilds => m_Batch?.Builds ?? 0;

    /// <summary>Drops the kept mesh: the next draw walks the tree again (tests compare the two).</summary>
    internal void ForgetMesh() => m_Batch?.Invalidate();

    public void Emit(RenderContext context)
    {
        if (!isActiveAndEnabled) return;
        m_State?.Prepare(PreparePhase.Draw);
        m_Batch ??= new CanvasBatch();
        m_Batch.Build(this);
        m_Batch.Emit(context.DrawList);
    }
}
