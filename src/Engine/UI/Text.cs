using System.Numerics;
using Zolvane.Engine.TextEngine;

namespace Zolvane.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// A UI text: shaped (any script the loaded fonts cover, right to left included), laid out in its rect and drawn as
/// one quad of a cached image rendered at the canvas's scale, so it stays crisp on screen. The images share atlas
/// pages, so the texts of a canvas draw together. Colour tags are baked into the image; otherwise the glyphs are
/// white and <see cref="Graphic.color"/> tints them.
/// </summary>
public class Text : Graphic
{
    private string m_Text = "";
    private string m_Font = "";
    private int m_FontSize = 32;
    private FontStyle m_FontStyle = FontStyle.Normal;
    private TextAnchor m_Alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode m_HorizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode m_VerticalOverflow = VerticalWrapMode.Truncate;
    private float m_LineSpacing = 1f;
    private bool m_SupportRichText = true;
    private bool m_BestFit;
    private int m_BestFitMin = 10;
    private int m_BestFitMax = 40;

    [NonCloned] private ShapedText? m_Shaped;
    [NonCloned] private string? m_ShapedSource;
    [NonCloned] private bool m_ShapedRich;
    [NonCloned] private FontLibrary? m_ShapedLibrary;
    [NonCloned] private TextTexture? m_TextTexture;
    [NonCloned] private TextTextureCache? m_HeldFrom;
    [NonCloned] private Texture2D? m_MeshTexture;
    [NonCloned] private int m_MeshPlacement;
    [NonCloned] private Vector2 m_SilhouetteUvOffset;
    [NonCloned] private float m_RenderedScale = 1f;
    [NonCloned] private Canvas? m_Canvas;
    [NonCloned] private int m_CanvasHierarchyVersion = -1;
    [NonCloned] private (ShapedText? Shaped, int Min, int Max, float W, float H, bool Wrap, float Spacing, int Size) m_Fit;
    [NonCloned] private (ShapedText? Shaped, int Size, float Width) m_PrefWidth;
    [NonCloned] private (ShapedText? Shaped, int Size, float Wrap, float Spacing, float Height) m_PrefHeight;

    public string text
    {
        get => m_Text;
        set { value ??= ""; if (m_Text != value) { m_Text = value; SetVerticesDirty(); } }
    }

    /// <summary>Font family name in the font library ("Noto Sans" when empty or not loaded).</summary>
    public string font
    {
        get => m_Font;
        set { value ??= ""; if (m_Font != value) { m_Font = value; SetVerticesDirty(); } }
    }

    /// <summary>Size in canvas units (design pixels).</summary>
    public int fontSize
    {
        get => m_FontSize;
        set { value = Math.Max(1, value); if (m_FontSize != value) { m_FontSize = value; SetVerticesDirty(); } }
    }

    /// <summary>Bold picks the family's bold face (emboldened regular when it has none); italic is drawn upright.</summary>
    public FontStyle fontStyle
    {
        get => m_FontStyle;
        set { if (m_FontStyle != value) { m_FontStyle = value; SetVerticesDirty(); } }
    }

    public TextAnchor alignment
    {
        get => m_Alignment;
        set { if (m_Alignment != value) { m_Alignment = value; SetVerticesDirty(); } }
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => m_HorizontalOverflow;
        set { if (m_HorizontalOverflow != value) { m_HorizontalOverflow = value; SetVerticesDirty(); } }
    }

    /// <summary>Truncate drops the lines that end below the rect (the first line is always shown).</summary>
    public VerticalWrapMode verticalOverflow
    {
        get => m_VerticalOverflow;
        set { if (m_VerticalOverflow != value) { m_VerticalOverflow = value; SetVerticesDirty(); } }
    }

    /// <summary>Multiplies the distance from one line to the next.</summary>
    public float lineSpacing
    {
        get => m_LineSpacing;
        set { if (!float.IsFinite(value)) value = 1f; if (m_LineSpacing != value) { m_LineSpacing = value; SetVerticesDirty(); } }
    }

    public bool supportRichText
    {
        get => m_SupportRichText;
        set { if (m_SupportRichText != value) { m_SupportRichText = value; SetVerticesDirty(); } }
    }

    /// <summary>Uses the largest size in [<see cref="resizeTextMinSize"/>, <see cref="resizeTextMaxSize"/>] at which the text fits the rect.</summary>
    public bool resizeTextForBestFit
    {
        get => m_BestFit;
        set { if (m_BestFit != value) { m_BestFit = value; SetVerticesDirty(); } }
    }

    public int resizeTextMinSize
    {
        get => m_BestFitMin;
        set { if (m_BestFitMin != value) { m_BestFitMin = value; SetVerticesDirty(); } }
    }

    public int resizeTextMaxSize
    {
        get => m_BestFitMax;
        set { if (m_BestFitMax != value) { m_BestFitMax = value; SetVerticesDirty(); } }
    }

    /// <summary>Width of the widest line with no wrapping, at <see cref="fontSize"/>.</summary>
    public virtual float preferredWidth
    {
        get
        {
            var shaped = Shaped();
            if (m_PrefWidth.Shaped != shaped || m_PrefWidth.Size != m_FontSize)
                m_PrefWidth = (shaped, m_FontSize, TextLayoutEngine.Measure(shaped, new TextLayoutSettings(m_FontSize)).Width);
            return m_PrefWidth.Width;
        }
    }

    /// <summary>Height of all lines at <see cref="fontSize"/>, wrapped to the rect's width when wrapping.</summary>
    public virtual float preferredHeight
    {
        get
        {
            var shaped = Shaped();
            float wrap = m_HorizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0f, rectTransform.rect.width) : 0f;
            if (m_PrefHeight.Shaped != shaped || m_PrefHeight.Size != m_FontSize || m_PrefHeight.Wrap != wrap || m_PrefHeight.Spacing != m_LineSpacing)
            {
                float h = TextLayoutEngine.Measure(shaped, new TextLayoutSettings(m_FontSize, wrap, m_LineSpacing)).Height;
                m_PrefHeight = (shaped, m_FontSize, wrap, m_LineSpacing, h);
            }
            return m_PrefHeight.Height;
        }
    }

    /// <summary>The size the last mesh was laid out at (the best-fit result when best fit is on).</summary>
    public int fontSizeUsed { get; private set; }

    /// <summary>The atlas page the mesh was built on (the image may have moved since; the mesh follows next frame).</summary>
    public override Texture2D? mainTexture => m_MeshTexture;

    /// <summary>The image the mesh shows, for tests.</summary>
    internal TextTexture? TextImage => m_TextTexture;

    /// <summary>Where mesh effects find plain white glyphs in <see cref="mainTexture"/> (added to the UVs); zero when the text itself is white.</summary>
    internal Vector2 SilhouetteUvOffset => m_SilhouetteUvOffset;

    /// <summary>The cache this text draws from (tests swap it).</summary>
    internal TextTextureCache TextureCache { get; set; } = TextTextureCache.Shared;

    private static bool IsBold(FontStyle s) => s is FontStyle.Bold or FontStyle.BoldAndItalic;

    private string Family => string.IsNullOrEmpty(m_Font) ? FontLibrary.DefaultFamily : m_Font;

    /// <summary>The shaped text, shaped again only when the text, markup flag, font, weight or library changed.</summary>
    internal ShapedText Shaped()
    {
        var library = FontLibrary.Default;
        string family = Family;
        bool bold = IsBold(m_FontStyle);
        var s = m_Shaped;
        if (s == null || !ReferenceEquals(m_ShapedSource, m_Text) && m_ShapedSource != m_Text || m_ShapedRich != m_SupportRichText ||
            s.Family != family || s.Bold != bold || m_ShapedLibrary != library || s.LibraryVersion != library.Version)
        {
            var parsed = m_SupportRichText ? RichTextParser.Parse(m_Text) : ParsedText.Plain(m_Text);
            m_Shaped = s = TextShaper.Shape(parsed, family, bold, library);
            m_ShapedSource = m_Text;
            m_ShapedRich = m_SupportRichText;
            m_ShapedLibrary = library;
        }
        return s;
    }

    /// <summary>Screen pixels per canvas unit: the root screen-space canvas's scale factor, else 1.</summary>
    private float RenderScale()
    {
        int hv = gameObject.Runtime.HierarchyVersion;
        if (hv != m_CanvasHierarchyVersion)
        {
            m_Canvas = canvas;
            m_CanvasHierarchyVersion = hv;
        }
        if (m_Canvas == null || m_Canvas.IsDestroyed || !m_Canvas.isActiveAndEnabled || !m_Canvas.IsScreenSpace) return 1f;
        return Math.Clamp(m_Canvas.rootCanvas.scaleFactor, 0.05f, 16f);
    }

    // A canvas scaler changes the scale without touching this rect: render again at the new scale. An image
    // the atlas moved is picked up from its new place.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        var tt = m_TextTexture;
        if (tt != null && (RenderScale() != m_RenderedScale || tt.Placement != m_MeshPlacement)) SetVerticesDirty();
    }

    // A hidden text lets go of its image (it stays cached while the cache has room).
    protected override void OnDisable()
    {
        Hold(null, null);
        SetVerticesDirty();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Hold(null, null);
        base.OnDestroy();
    }

    private void Hold(TextTexture? image, TextTextureCache? cache)
    {
        if (ReferenceEquals(image, m_TextTexture)) return;
        if (image != null) cache!.Retain(image);
        if (m_TextTexture != null) m_HeldFrom!.Release(m_TextTexture);
        m_TextTexture = image;
        m_HeldFrom = image != null ? cache : null;
        if (image == null) m_MeshTexture = null;
    }

    private int UsedSize(ShapedText shaped, Rect r, bool wrap)
    {
        if (!m_BestFit) return m_FontSize;
        var f = m_Fit;
        if (f.Shaped != shaped || f.Min != m_BestFitMin || f.Max != m_BestFitMax || f.W != r.width || f.H != r.height ||
            f.Wrap != wrap || f.Spacing != m_LineSpacing)
        {
            int size = TextLayoutEngine.BestFitSize(shaped, m_BestFitMin, m_BestFitMax, r.width, r.height, wrap, m_LineSpacing);
            m_Fit = (shaped, m_BestFitMin, m_BestFitMax, r.width, r.height, wrap, m_LineSpacing, size);
        }
        return m_Fit.Size;
    }

    private static TextAlign HorizontalOf(TextAnchor a) => a switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => TextAlign.Center,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => TextAlign.Right,
        _ => TextAlign.Left,
    };

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        m_SilhouetteUvOffset = Vector2.Zero;
        var shaped = Shaped();
        if (shaped.Text.Length == 0 || shaped.Primary == null) { Hold(null, null); return; }

        var r = rectTransform.rect;
        float scale = RenderScale();
        m_RenderedScale = scale;
        bool wrap = m_HorizontalOverflow == HorizontalWrapMode.Wrap && r.width > 0;
        int size = UsedSize(shaped, r, wrap);
        fontSizeUsed = size;
        var align = HorizontalOf(m_Alignment);
        float wrapWidth = wrap ? r.width * scale : 0f;
        float maxHeight = m_VerticalOverflow == VerticalWrapMode.Truncate ? MathF.Max(0f, r.height) * scale : float.PositiveInfinity;
        bool colored = shaped.Parsed.HasColor;
        Color32 tint = color;
        var baseColor = colored ? new Color32(tint.r, tint.g, tint.b, 255) : Color32.White;

        var key = new TextTextureKey(m_Text, m_SupportRichText, shaped.Family, shaped.Bold, size * scale, scale, wrapWidth,
            maxHeight, m_LineSpacing, align, baseColor, shaped.LibraryVersion);
        var cache = TextureCache;
        if (!cache.TryGet(key, out var tt))
        {
            var layout = TextLayoutEngine.Layout(shaped, new TextLayoutSettings(size * scale, wrapWidth, m_LineSpacing, align, maxHeight, scale));
            var made = TextRasterizer.Rasterize(layout, baseColor, colored, cache.Atlas);
            if (made == null) { Hold(null, null); return; }
            cache.Add(key, made);
            tt = made;
        }
        Hold(tt, cache);
        m_MeshPlacement = cache.Atlas.Read(tt, out m_MeshTexture, out var uvMin, out var uvMax, out var silhouette);

        // Place the block in the rect by the anchor, on whole screen pixels relative to the rect.
        float w = tt.BlockWidth / scale, h = tt.BlockHeight / scale;
        float x0 = align switch
        {
            TextAlign.Center => r.center.X - w * 0.5f,
            TextAlign.Right => r.xMax - w,
            _ => r.xMin,
        };
        float top = m_Alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => r.center.Y + h * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.yMin + h,
            _ => r.yMax,
        };
        x0 = MathF.Round(x0 * scale) / scale;
        top = MathF.Round(top * scale) / scale;
        var box = tt.Box;
        float qx = x0 + box.x / scale, qTop = top - box.y / scale;
        var quad = Rect.MinMax(qx, qTop - box.height / scale, qx + box.width / scale, qTop);
        var vertexColor = colored ? new Color32(255, 255, 255, tint.a) : tint;
        // The quad's lower-left corner samples the image's bottom-left, its upper-right the top-right.
        vh.AddRect(quad, new Vector2(uvMin.X, uvMax.Y), new Vector2(uvMax.X, uvMin.Y), vertexColor);
        m_SilhouetteUvOffset = silhouette;
    }
}
