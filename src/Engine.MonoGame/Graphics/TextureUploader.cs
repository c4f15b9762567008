using System.Runtime;
using Microsoft.Xna.Framework.Graphics;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Zolvane.Engine.MonoGame;

/// <summary>
/// Uploads engine textures to the GPU on first use and again when their version changes (only the changed
/// block when the texture tracked one, as text atlas pages do); frees the GPU copy of textures that are no
/// longer referenced anywhere. Textures marked to let their pixels go after the upload do so, and once
/// <see cref="CollectAfterReleasedBytes"/> or more were let go a full collection gives them back at once: the
/// arrays sit in the large object heap, which only a full collection frees, and nothing else may start one for a
/// long while. Collecting page by page (in a scene's first frame) keeps the pages' two copies, here and on the
/// GPU, from adding up; the first collection also takes what the scene's build decoded and dropped, and what is
/// left at the end of the frame (<see cref="CollectLeftoverBytes"/> or more) goes then.
/// </summary>
public sealed class TextureUploader : IDisposable
{
    private const int SweepInterval = 300;

    /// <summary>Pixel bytes let go after uploads that make a full collection at once.</summary>
    public const long CollectAfterReleasedBytes = 2L << 20;

    /// <summary>Pixel bytes let go in a frame and not yet collected that make a full collection at its end.</summary>
    public const long CollectLeftoverBytes = 1L << 20;

    private readonly GraphicsDevice m_Device;
    private readonly List<GpuTexture> m_Live = new(256);
    private int m_SinceSweep;
    private long m_ReleasedBytes;
    private Color32[] m_Scratch = new Color32[4096];

    public TextureUploader(GraphicsDevice device) => m_Device = device ?? throw new ArgumentNullException(nameof(device));

    /// <summary>GPU textures currently held.</summary>
    public int Count => m_Live.Count;

    /// <summary>Uploads made so far (first uploads and re-uploads).</summary>
    public int Uploads { get; private set; }

    /// <summary>Re-uploads that sent only the changed block of a texture.</summary>
    public int PartialUploads { get; private set; }

    /// <summary>Bytes of pixels sent by first uploads and re-uploads so far.</summary>
    public long UploadedBytes { get; private set; }

    /// <summary>Bytes of the GPU textures held now (4 a pixel).</summary>
    public long HeldBytes
    {
        get
        {
            long n = 0;
            foreach (var g in m_Live) n += (long)g.Texture.Width * g.Texture.Height * 4;
            return n;
        }
    }

    /// <summary>Bytes of pixels let go after their upload so far.</summary>
    public long ReleasedBytes { get; private set; }

    /// <summary>Full collections started here to give let-go pixels back.</summary>
    public int Collections { get; private set; }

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
                UploadedBytes += (long)texture.width * texture.height * 4;
            }
            else if (texture.TryGetDirtyRegion(g.Version, out int x, out int y, out int w, out int h) && w * h < texture.width * texture.height)
            {
                UploadRegion(g.Texture, texture, x, y, w, h);
                PartialUploads++;
                UploadedBytes += (long)w * h * 4;
            }
            else
            {
                g.Texture.SetData(texture.PixelArray);
                UploadedBytes += (long)texture.width * texture.height * 4;
            }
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
        long bytes = (long)texture.width * texture.height * 4;
        UploadedBytes += bytes;
        if (texture.releasePixelsAfterUpload)
        {
            texture.ReleasePixels();
            ReleasedBytes += bytes;
            m_ReleasedBytes += bytes;
            if (m_ReleasedBytes >= CollectAfterReleasedBytes) Collect();
        }
        return gpu.Texture;
    }

    private void Collect()
    {
        m_ReleasedBytes = 0;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
        Collections++;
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

    /// <summary>
    /// Called once a frame: collects what the frame let go of since its last collection when that is
    /// <see cref="CollectLeftoverBytes"/> or more; now and then frees GPU copies whose engine texture was collected.
    /// </summary>
    public void EndFrame()
    {
        if (m_ReleasedBytes >= CollectLeftoverBytes) Collect();
        m_ReleasedBytes = 0;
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
