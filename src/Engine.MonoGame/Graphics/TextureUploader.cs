using Microsoft.Xna.Framework.Graphics;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Zolvane.Engine.MonoGame;

/// <summary>
/// Uploads engine textures to the GPU on first use and again when their version changes (only the changed
/// block when the texture tracked one, as text atlas pages do); frees the GPU copy of textures that are no
/// longer referenced anywhere.
/// </summary>
public sealed class TextureUploader : IDisposable
{
    private const int SweepInterval = 300;

    private readonly GraphicsDevice m_Device;
    private readonly List<GpuTexture> m_Live = new(256);
    private int m_SinceSweep;
    private Color32[] m_Scratch = new Color32[4096];

    public TextureUploader(GraphicsDevice device) => m_Device = device ?? throw new ArgumentNullException(nameof(device));

    /// <summary>GPU textures currently held.</summary>
    public int Count => m_Live.Count;

    /// <summary>Uploads made so far (first uploads and re-uploads).</summary>
    public int Uploads { get; private set; }

    /// <summary>Re-uploads that sent only the changed block of a texture.</summary>
    public int PartialUploads { get; private set; }

    /// <summary>The GPU texture for <paramref name="texture"/>, uploading it when new or changed.</summary>
    public XnaTexture Get(Texture2D texture)
    {
        if (texture.BackendHandle is GpuTexture g && ReferenceEquals(g.Owner, this))
        {
            // A texture whose pixels were let go keeps the copy it was uploaded with.
            if (g.Version == texture.Version || !texture.isReadable) return g.Texture;
            if (g.Texture.Width != texture.width || g.Texture.Height != texture.height)
            {
                g.Texture.Dispose();
                g.Texture = Create(texture);
                g.Texture.SetData(texture.PixelArray);
            }
            else if (texture.TryGetDirtyRegion(g.Version, out int x, out int y, out int w, out int h) && w * h < texture.width * texture.height)
            {
                UploadRegion(g.Texture, texture, x, y, w, h);
                PartialUploads++;
            }
            else g.Texture.SetData(texture.PixelArray);
            g.Version = texture.Version;
            texture.MarkUploaded();
            Uploads++;
            return g.Texture;
        }

        var gpu = new GpuTexture(this, texture, Create(texture));
        gpu.Texture.SetData(texture.PixelArray);
        gpu.Version = texture.Version;
        texture.MarkUploaded();
        texture.BackendHandle = gpu;
        m_Live.Add(gpu);
        Uploads++;
        texture.ReleasePixels();
        return gpu.Texture;
    }

    // Full-width blocks are contiguous in the pixel array; others go through a reused buffer.
    private void UploadRegion(XnaTexture target, Texture2D texture, int x, int y, int w, int h)
    {
        var pixels = texture.PixelArray;
        var rect = new Microsoft.Xna.Framework.Rectangle(x, y, w, h);
        if (w == texture.width)
        {
            target.SetData(0, rect, pixels, y * w, w * h);
            return;
        }
        if (m_Scratch.Length < w * h) m_Scratch = new Color32[Math.Max(w * h, m_Scratch.Length * 2)];
        for (int row = 0; row < h; row++)
            Array.Copy(pixels, (y + row) * texture.width + x, m_Scratch, row * w, w);
        target.SetData(0, rect, m_Scratch, 0, w * h);
    }

    private XnaTexture Create(Texture2D texture) =>
        new(m_Device, texture.width, texture.height, false, SurfaceFormat.Color) { Name = texture.name };

    /// <summary>Called once a frame; now and then frees GPU copies whose engine texture was collected.</summary>
    public void EndFrame()
    {
        if (++m_SinceSweep < SweepInterval) return;
        m_SinceSweep = 0;
        for (int i = m_Live.Count - 1; i >= 0; i--)
        {
            if (m_Live[i].Source.TryGetTarget(out _)) continue;
            m_Live[i].Texture.Dispose();
            m_Live[i] = m_Live[^1];
            m_Live.RemoveAt(m_Live.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (var g in m_Live)
        {
            g.Texture.Dispose();
            if (g.Source.TryGetTarget(out var t) && ReferenceEquals(t.BackendHandle, g)) t.BackendHandle = null;
        }
        m_Live.Clear();
    }
}
