namespace Zolvane.Engine.TextEngine;

/// <summary>One texture of a text atlas, with the shelves that place images in it and the images it holds.</summary>
internal sealed class TextAtlasPage
{
    public TextAtlasPage(int width, int height, int serial)
    {
        Texture = new Texture2D(width, height) { name = $"text atlas {serial}", filterMode = FilterMode.Bilinear, wrapMode = WrapMode.Clamp };
        Packer = new ShelfPacker(width, height);
    }

    public Texture2D Texture { get; }
    public ShelfPacker Packer { get; }
    public List<TextTexture> Entries { get; } = new();

    public int Width => Texture.width;
    public int Height => Texture.height;

    /// <summary>Made for one image too big for a standard page; dropped as soon as it is empty.</summary>
    public bool Oversize { get; init; }
}
