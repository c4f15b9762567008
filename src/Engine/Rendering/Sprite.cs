using System.Numerics;

namespace Zolvane.Engine;

/// <summary>
/// A rectangle of a texture with a pivot and a pixels-per-unit scale. The rect uses the texture's lower-left
/// origin in pixels; the border (left, bottom, right, top, in pixels) marks the nine-slice edges.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float ppu, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        pixelsPerUnit = ppu <= 0 ? 100f : ppu;
        this.border = border;
    }

    public string name { get; set; } = "";
    public Texture2D texture { get; }
    public Rect rect { get; }

    /// <summary>Normalised pivot (0..1 of the rect).</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public Vector4 border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border) { name = texture.name };
    }

    /// <summary>The whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>Texture coordinates of a point given in the sprite rect's pixels (lower-left origin), top-left UV origin.</summary>
    public Vector2 UvOf(float px, float py) =>
        new((rect.x + px) / texture.width, 1f - (rect.y + py) / texture.height);

    public Vector2 uvMin => UvOf(0, 0);
    public Vector2 uvMax => UvOf(rect.width, rect.height);

    // The rect's corner UVs, kept for the texture size they were worked out at.
    private Vector2 m_UvLowerLeft, m_UvUpperRight;
    private int m_UvWidth, m_UvHeight;

    /// <summary>UVs of the rect's lower-left and upper-right corners (as <see cref="UvOf"/> gives them), without dividing each time.</summary>
    internal void CornerUvs(out Vector2 lowerLeft, out Vector2 upperRight)
    {
        if (m_UvWidth != texture.width || m_UvHeight != texture.height)
        {
            m_UvLowerLeft = UvOf(0, 0);
            m_UvUpperRight = UvOf(rect.width, rect.height);
            m_UvWidth = texture.width;
            m_UvHeight = texture.height;
        }
        lowerLeft = m_UvLowerLeft;
        upperRight = m_UvUpperRight;
    }
}
