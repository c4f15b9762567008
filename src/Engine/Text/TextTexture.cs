using System.Numerics;

namespace Zolvane.Engine.TextEngine;

/// <summary>
/// A rasterised text block: an image of <see cref="Width"/> × <see cref="Height"/> pixels at
/// (<see cref="X"/>, <see cref="Y"/>) of a shared atlas page (<see cref="Texture"/>, y down from the page's top).
/// <see cref="Box"/> is where the image sits in the block (pixels from the block's top-left, y down); it covers
/// the glyphs' ink, which may reach outside the block. With a silhouette the image holds two layers of
/// <see cref="LayerHeight"/>: the coloured text on top, the same glyphs in plain white below it.
/// When the atlas repacks a page the image moves to a new page and <see cref="Placement"/> changes; the old
/// page keeps its pixels, so whatever was built from the old place still draws correctly until rebuilt.
/// </summary>
public sealed class TextTexture
{
    internal TextTexture(Rect box, int width, int layerHeight, float blockWidth, float blockHeight, bool hasSilhouette)
    {
        Box = box;
        Width = width;
        LayerHeight = layerHeight;
        Height = hasSilhouette ? 2 * layerHeight : layerHeight;
        BlockWidth = blockWidth;
        BlockHeight = blockHeight;
        HasSilhouette = hasSilhouette;
        Node = new LinkedListNode<TextTexture>(this);
    }

    /// <summary>The atlas page holding the image (null once the image was freed).</summary>
    public Texture2D? Texture => Page?.Texture;

    /// <summary>Left edge of the image in the page, in pixels.</summary>
    public int X { get; internal set; }

    /// <summary>Top edge of the image in the page, in pixels from the page's top.</summary>
    public int Y { get; internal set; }

    public int Width { get; }

    /// <summary>Height of the whole image (both layers with a silhouette).</summary>
    public int Height { get; }

    /// <summary>Height of one layer: the coloured text, and the silhouette below it when there is one.</summary>
    public int LayerHeight { get; }

    public Rect Box { get; }
    public float BlockWidth { get; }
    public float BlockHeight { get; }
    public bool HasSilhouette { get; }

    /// <summary>Changes whenever the image moves to another place.</summary>
    public int Placement { get; internal set; }

    /// <summary>Bytes of the image's pixels.</summary>
    public long Bytes => (long)Width * Height * 4;

    /// <summary>Texture coordinates (top-left origin) of the coloured layer's top-left corner in its page.</summary>
    public Vector2 UvMin => Page is { } p ? new Vector2((float)X / p.Width, (float)Y / p.Height) : Vector2.Zero;

    /// <summary>Texture coordinates (top-left origin) of the coloured layer's bottom-right corner in its page.</summary>
    public Vector2 UvMax => Page is { } p ? new Vector2((float)(X + Width) / p.Width, (float)(Y + LayerHeight) / p.Height) : Vector2.Zero;

    /// <summary>What to add to the coloured layer's texture coordinates to reach the silhouette; zero without one.</summary>
    public Vector2 SilhouetteUvOffset => HasSilhouette && Page is { } p ? new Vector2(0f, (float)LayerHeight / p.Height) : Vector2.Zero;

    // ---- kept by the atlas and the cache ----

    internal TextAtlasPage? Page;
    internal TextAtlas? Atlas;

    /// <summary>Texts showing this image; the cache never drops an image in use.</summary>
    internal int Users;

    internal bool InCache;

    /// <summary>Its place in the cache's list of images no text shows.</summary>
    internal readonly LinkedListNode<TextTexture> Node;
}
