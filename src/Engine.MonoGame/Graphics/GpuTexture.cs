using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Zolvane.Engine.MonoGame;

/// <summary>The GPU copy of an engine texture, kept in the texture's backend slot.</summary>
internal sealed class GpuTexture
{
    public GpuTexture(TextureUploader owner, Texture2D source, XnaTexture texture)
    {
        Owner = owner;
        Source = new WeakReference<Texture2D>(source);
        Texture = texture;
    }

    public TextureUploader Owner { get; }
    public WeakReference<Texture2D> Source { get; }
    public XnaTexture Texture { get; set; }

    /// <summary>The engine texture's version the GPU copy was made from.</summary>
    public int Version { get; set; }
}
