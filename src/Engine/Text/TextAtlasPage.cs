namespace Zolvane.Engine.TextEngine;

/// <summary>One texture of a text atlas, with the shelves that place images in it and the images it holds.</summary>
internal sealed class TextAtlasPage
{
    public TextAtlasPage(int width, int height, int serial) : this(new ShelfPacker(width, height), serial) { }

    /// <summary>A page the size of <paramref name="packer"/>'s area, placing with it (a grown page keeps its predecessor's places).</summary>
    public TextAtlasPage(ShelfPacker packer, int serial)
    {
        Texture = new Texture2D(packer.Width, packer.Height) { name = $"text atlas {serial}", filterMode = FilterMode.Bilinear, wrapMode = WrapMode.Clamp };
        Packer = packer;
    }

    public Texture2D Texture { get; }
    public ShelfPacker Packer { get; }
    public List<TextTexture> Entries { get; } = new();

    public int Width => Texture.width;
    public int Height => Texture.height;

    /// <summary>Made for one image too big for a standard page; dropped as soon as it is empty.</summary>
    public bool Oversize { get; init; }
}
