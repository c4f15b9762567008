namespace Zolvane.Engine.TextEngine;

/// <summary>
/// A rasterised text block. <see cref="Box"/> is where the texture sits in the block (pixels from the block's
/// top-left, y down); it covers the glyphs' ink, which may reach outside the block. With a silhouette the texture
/// holds two layers of the same height: the coloured text on top, the same glyphs in plain white below it.
/// </summary>
public sealed class TextTexture
{
    internal TextTexture(Texture2D texture, Rect box, float blockWidth, float blockHeight, bool hasSilhouette)
    {
        Texture = texture;
        Box = box;
        BlockWidth = blockWidth;
        BlockHeight = blockHeight;
        HasSilhouette = hasSilhouette;
    }

    public Texture2D Texture { get; }
    public Rect Box { get; }
    public float BlockWidth { get; }
    public float BlockHeight { get; }
    public bool HasSilhouette { get; }

    public long Bytes => (long)Texture.width * Texture.height * 4;
}
