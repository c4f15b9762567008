/*
 * Turns a sprite or plain colour into mesh data, and answers hit tests and layout size queries
 * from the same sprite. Property setters skip unchanged values and otherwise mark the graphic
 * dirty; the base class's GetMesh later calls OnPopulateMesh, which picks an ImageMesh builder by
 * type and hands partial fills to PopulateFilled. DrawRect serves both the mesh and Raycast, so
 * alpha tests line up with the pixels drawn. The pixelsPerUnit scale links sprite pixels to canvas
 * units for borders, tiles, native size and layout.
 */
using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>
/// A sprite (or a plain colour) over its rect: stretched, nine-sliced, tiled, or filled part-way along an
/// axis or round a centre. Sprites from one atlas texture batch together.
/// </summary>
public class Image : Graphic, ILayoutElement, ISpriteHolder
{
    public enum Type { Simple, Sliced, Tiled, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    /// <summary>
    /// Origins are stored as a plain int, so member order in these enums is the value: 1 means
    /// Right here, Top for vertical, TopLeft for Radial90 and Left for Radial180.
    /// </summary>
    public enum OriginHorizontal { Left, Right }

    public enum OriginVertical { Bottom, Top }

    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }

    public enum Origin180 { Bottom, Left, Top, Right }

    public enum Origin360 { Bottom, Right, Top, Left }

    private Sprite? m_Sprite;
    private Type m_Type = Type.Simple;
    private bool m_PreserveAspect;
    private bool m_FillCenter = true;
    private FillMethod m_FillMethod = FillMethod.Radial360;
    private float m_FillAmount = 1f;
    private bool m_FillClockwise = true;
    private int m_FillOrigin;
    private float m_PixelsPerUnitMultiplier = 1f;

    /// <summary>Hits only where the sprite's alpha reaches this value (0: the whole rect).</summary>
    public float alphaHitTestMinimumThreshold;

    public Sprite? sprite
    {
        get => m_Sprite;
        set
        {
            if (ReferenceEquals(m_Sprite, value)) return;
            m_Sprite = value;
            // The sprite's size and borders feed the layout sizes below, so layout has to run
            // again along with the mesh.
            SetAllDirty();
        }
    }

    /// <summary>
    /// Borders count towards the minimum size only for sliced and tiled images, so a type change
    /// dirties layout too.
    /// </summary>
    public Type type { get => m_Type; set { if (m_Type != value) { m_Type = value; SetAllDirty(); } } }
    public bool preserveAspect { get => m_PreserveAspect; set { if (m_PreserveAspect != value) { m_PreserveAspect = value; SetVerticesDirty(); } } }
    public bool fillCenter { get => m_FillCenter; set { if (m_FillCenter != value) { m_FillCenter = value; SetVerticesDirty(); } } }
    /// <summary>
    /// Resets the origin, because the same number names a different edge under another method; set
    /// fillMethod first, then fillOrigin.
    /// </summary>
    public FillMethod fillMethod { get => m_FillMethod; set { if (m_FillMethod != value) { m_FillMethod = value; m_FillOrigin = 0; SetVerticesDirty(); } } }

    public float fillAmount
    {
        get => m_FillAmount;
        set
        {
            // NaN becomes 0: it would slip past both range checks in PopulateFilled, and since it
            // never equals itself it would dirty the mesh on each set.
            float v = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            if (m_FillAmount != v) { m_FillAmount = v; SetVerticesDirty(); }
        }
    }

    public bool fillClockwise { get => m_FillClockwise; set { if (m_FillClockwise != value) { m_FillClockwise = value; SetVerticesDirty(); } } }

    /// <summary>The edge or corner the fill starts from, as the value of the origin enum of <see cref="fillMethod"/>.</summary>
    public int fillOrigin { get => m_FillOrigin; set { if (m_FillOrigin != value) { m_FillOrigin = value; SetVerticesDirty(); } } }

    public float pixelsPerUnitMultiplier
    {
        get => m_PixelsPerUnitMultiplier;
        // The floor of 0.01 keeps a zero or negative multiplier from giving infinite or negative
        // sizes where pixelsPerUnit is the divisor.
        set { float v = MathF.Max(0.01f, value); if (m_PixelsPerUnitMultiplier != v) { m_PixelsPerUnitMultiplier = v; SetAllDirty(); } }
    }

    public bool hasBorder => m_Sprite != null && m_Sprite.border != Vector4.Zero;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            float ppu = m_Sprite?.pixelsPerUnit ?? 100f;
            float reference = canvas?.referencePixelsPerUnit ?? 100f;
            // A 200-per-unit sprite on a canvas with reference 100 gives 2, so 64 sprite pixels
            // cover 32 units. A missing sprite or canvas, or a reference of zero or less, counts
            // as 100.
            return ppu / (reference <= 0 ? 100f : reference) * m_PixelsPerUnitMultiplier;
        }
    }

    public override Texture2D? mainTexture => m_Sprite?.texture;

    /// <summary>Sizes the rect to the sprite's pixels (at the canvas's reference pixels per unit).</summary>
    public override void SetNativeSize()
    {
        if (m_Sprite == null) return;
        float ppu = pixelsPerUnit;
        var rt = rectTransform;
        // Bringing the anchors together makes sizeDelta the size itself instead of an amount added
        // to a stretched span.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(m_Sprite.rect.width / ppu, m_Sprite.rect.height / ppu);
    }

    // ---- mesh ----

    /// <summary>The rect drawn for simple and filled images: the whole rect, or the sprite's shape fitted inside it.</summary>
    private Rect DrawRect()
    {
        var r = rectTransform.rect;
        // Besides the plain case, this returns early for empty sizes, since both heights are
        // divisors below.
        if (!m_PreserveAspect || m_Sprite == null || m_Sprite.rect.height <= 0 || r.height <= 0 || r.width <= 0) return r;
        float spriteRatio = m_Sprite.rect.width / m_Sprite.rect.height;
        float rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        // A sprite wider than the rect keeps the full width and loses height, and the pivot shares
        // out the slack: 200x100 in a 100x100 rect gives h = 50, raised by 25 at pivot 0.5.
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        float w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Color32 c = color;
        var uvMin = m_Sprite?.uvMin ?? new Vector2(0, 1);
        var uvMax = m_Sprite?.uvMax ?? new Vector2(1, 0);
        switch (m_Type)
        {
            case Type.Sliced when m_Sprite != null && hasBorder:
                ImageMesh.Sliced(vh, rectTransform.rect, m_Sprite, pixelsPerUnit, m_FillCenter, c);
                break;
            case Type.Tiled when m_Sprite != null:
                ImageMesh.Tiled(vh, rectTransform.rect, m_Sprite, pixelsPerUnit, c);
                break;
            case Type.Filled:
                PopulateFilled(vh, DrawRect(), uvMin, uvMax, c);
                break;
            // Reached by sliced images lacking a sprite or border and tiled ones lacking a sprite:
            // one stretched quad over the full rect, with preserveAspect not applied.
            case Type.Sliced:
            case Type.Tiled:
                ImageMesh.Simple(vh, rectTransform.rect, uvMin, uvMax, c);
                break;
            default:
                ImageMesh.Simple(vh, DrawRect(), uvMin, uvMax, c);
                break;
        }
    }

    private void PopulateFilled(VertexHelper vh, Rect r, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        float amount = m_FillAmount;
        if (amount <= 0f) return;
        // A full fill is the plain quad, so the bar and radial builders only get amounts strictly
        // between 0 and 1.
        if (amount >= 1f) { ImageMesh.Simple(vh, r, uvMin, uvMax, c); return; }
        int origin = m_FillOrigin;
        // Angles are in degrees, 0 pointing right and growing counter-clockwise, so a clockwise
        // sweep is negative.
        float cw = m_FillClockwise ? -1f : 1f;
        switch (m_FillMethod)
        {
            case FillMethod.Horizontal:
                ImageMesh.Bar(vh, r, uvMin, uvMax, c, 0, origin == (int)OriginHorizontal.Right, amount);
                break;
            case FillMethod.Vertical:
                ImageMesh.Bar(vh, r, uvMin, uvMax, c, 1, origin == (int)OriginVertical.Top, amount);
                break;
            case FillMethod.Radial90:
            {
                // The centre is the origin corner; the sweep covers the quarter between its two edges.
                var (centre, bisector) = (Origin90)(origin & 3) switch
                {
                    Origin90.TopLeft => (new Vector2(0, 1), -45f),
                    Origin90.TopRight => (new Vector2(1, 1), -135f),
                    Origin90.BottomRight => (new Vector2(1, 0), 135f),
                    _ => (new Vector2(0, 0), 45f),
                };
                // BottomLeft clockwise starts at 45 + 45 = 90, straight up, and at amount 0.5
                // sweeps -45 to end on the diagonal. The mask with 3 above wraps any stored origin
                // into the four corners.
                ImageMesh.Radial(vh, r, uvMin, uvMax, c, centre, bisector - cw * 45f, cw * 90f * amount);
                break;
            }
            case FillMethod.Radial180:
            {
                // The centre is the middle of the origin edge; the sweep covers the half-disc over it.
                var (centre, inward) = (Origin180)(origin & 3) switch
                {
                    Origin180.Left => (new Vector2(0, 0.5f), 0f),
                    Origin180.Top => (new Vector2(0.5f, 1), -90f),
                    Origin180.Right => (new Vector2(1, 0.5f), 180f),
                    _ => (new Vector2(0.5f, 0), 90f),
                };
                // Bottom clockwise starts at 90 + 90 = 180, the left end of the edge; amount 0.25
                // sweeps -45 and stops at 135.
                ImageMesh.Radial(vh, r, uvMin, uvMax, c, centre, inward - cw * 90f, cw * 180f * amount);
                break;
            }
            default:
            {
                float start = (Origin360)(origin & 3) switch
                {
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    Origin360.Left => 180f,
                    _ => -90f,
                };
                // Top clockwise at 0.25 runs from 90 to 0, showing the upper right quarter.
                ImageMesh.Radial(vh, r, uvMin, uvMax, c, new Vector2(0.5f, 0.5f), start, cw * 360f * amount);
                break;
            }
        }
    }

    // ---- hits ----

    public override bool Raycast(Vector2 localPoint)
    {
        if (!rectTransform.rect.Contains(localPoint)) return false;
        if (alphaHitTestMinimumThreshold <= 0f || m_Sprite == null) return true;
        // Needed because the half-step slack in the last line would let alpha 255 pass a threshold
        // just above 1.
        if (alphaHitTestMinimumThreshold > 1f) return false;
        // Uses the rect the mesh was built on, so the empty bands left by preserveAspect miss. The
        // fill amount plays no part in hits.
        var r = m_Type is Type.Simple or Type.Filled ? DrawRect() : rectTransform.rect;
        if (r.width <= 0 || r.height <= 0 || !r.Contains(localPoint)) return false;
        float fx = (localPoint.X - r.x) / r.width, fy = (localPoint.Y - r.y) / r.height;
        var sr = m_Sprite.rect;
        // Offsets by the sprite's place in its texture: a quarter across a 64-pixel sprite at x
        // 128 reads column 144.
        int px = (int)MathF.Floor(sr.x + fx * sr.width), py = (int)MathF.Floor(sr.y + fy * sr.height);
        // Alpha runs from 0 to 255 here, and the half step absorbs rounding: threshold 0.5 gives
        // 127.5 - 0.5, so alpha 127 hits.
        return m_Sprite.texture.GetPixel(px, py).a >= alphaHitTestMinimumThreshold * 255f - 0.5f;
    }

    // ---- layout ----

    public void CalculateLayoutInputHorizontal() { }
    /// <summary>
    /// Both passes are empty because the sizes below are worked out from the sprite at each read.
    /// </summary>
    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Room for the two side borders: 12 + 12 pixels at a pixelsPerUnit of 2 need 12 units.
    /// </summary>
    public float minWidth => m_Type is Type.Sliced or Type.Tiled && m_Sprite != null ? (m_Sprite.border.X + m_Sprite.border.Z) / pixelsPerUnit : 0f;
    public float minHeight => m_Type is Type.Sliced or Type.Tiled && m_Sprite != null ? (m_Sprite.border.Y + m_Sprite.border.W) / pixelsPerUnit : 0f;
    /// <summary>
    /// Matches the width SetNativeSize would apply, whatever the image type.
    /// </summary>
    public float preferredWidth => m_Sprite == null ? 0f : m_Sprite.rect.width / pixelsPerUnit;
    public float preferredHeight => m_Sprite == null ? 0f : m_Sprite.rect.height / pixelsPerUnit;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;
}
