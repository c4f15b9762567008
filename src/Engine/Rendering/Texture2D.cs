using SkiaSharp;

namespace Zolvane.Engine;

public enum FilterMode { Point, Bilinear }

public enum WrapMode { Clamp, Repeat }

/// <summary>
/// A texture whose pixels live on the CPU. Rows are stored top row first; the pixel accessors use the
/// lower-left origin that game code expects. The drawing backend uploads it lazily and again after
/// <see cref="Apply"/> (tracked by <see cref="Version"/>).
/// </summary>
public sealed class Texture2D
{
    private Color32[] m_Pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height}");
        this.width = width;
        this.height = height;
        m_Pixels = new Color32[width * height];
    }

    public string name { get; set; } = "";
    public int width { get; private set; }
    public int height { get; private set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public WrapMode wrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>Bumped by <see cref="Apply"/> and resizes; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; } = 1;

    // Pixels changed since the version the backend last uploaded (m_DirtySince), in RawPixels
    // coordinates (x from the left, rows from the top); empty when x1 <= x0.
    private int m_DirtyX0, m_DirtyY0, m_DirtyX1, m_DirtyY1;
    private int m_DirtySince = 1;

    /// <summary>The backend's GPU object (owned by the backend).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The pixels, top row first.</summary>
    public Span<Color32> RawPixels => Pixels;

    /// <summary>The pixel array itself (top row first), for the backend's upload.</summary>
    internal Color32[] PixelArray => Pixels;

    // The pixels, read back from their source first when they were let go and can be.
    private Color32[] Pixels
    {
        get
        {
            if (m_Released && m_Reload != null) Reload();
            return m_Pixels;
        }
    }

    // Reads the pixels from where they came from (a picture's file); a source that no longer gives this size is dropped.
    private void Reload()
    {
        var reload = m_Reload!;
        Color32[]? pixels = null;
        try { pixels = reload(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (pixels == null || pixels.Length != width * height)
        {
            m_Reload = null;
            return;
        }
        m_Pixels = pixels;
        m_Released = false;
    }

    /// <summary>
    /// Set on textures nothing reads or changes once loaded (packed sprite pages) or that can read their pixels
    /// again (<see cref="SetPixelSource"/>): after the backend has uploaded one, its pixels here are let go, so it
    /// is held once (on the GPU) instead of twice. From then on one without a source reads as opaque white and
    /// ignores changes; one with a source reads its pixels back on the first access. Headless, nothing uploads,
    /// so nothing is let go.
    /// </summary>
    public bool releasePixelsAfterUpload { get; set; }

    /// <summary>False once the pixels were let go after the upload and cannot be read back.</summary>
    public bool isReadable => !m_Released || m_Reload != null;

    private bool m_Released;
    private Func<Color32[]?>? m_Reload;

    /// <summary>
    /// Where the pixels can be read again (top row first, this texture's size) once they were let go: a picture
    /// loaded from a file decodes it again. Marks the texture to let its pixels go after the upload.
    /// </summary>
    internal void SetPixelSource(Func<Color32[]?> source)
    {
        m_Reload = source ?? throw new ArgumentNullException(nameof(source));
        releasePixelsAfterUpload = true;
    }

    /// <summary>Called by the backend after the first upload of a texture marked <see cref="releasePixelsAfterUpload"/>.</summary>
    internal void ReleasePixels()
    {
        if (!releasePixelsAfterUpload || m_Released) return;
        m_Pixels = Array.Empty<Color32>();
        m_Released = true;
    }

    /// <summary>The pixel array of a texture just decoded (for a pixel source).</summary>
    internal Color32[] TakePixels() => m_Pixels;

    public Color32 GetPixel(int x, int y)
    {
        if (!isReadable) return Color32.White;
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        var pixels = Pixels;
        return pixels.Length == 0 ? Color32.White : pixels[(height - 1 - y) * width + x];
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || !isReadable) return;
        var pixels = Pixels;
        if (pixels.Length != 0) pixels[(height - 1 - y) * width + x] = c;
    }

    /// <summary>All pixels, bottom row first.</summary>
    public Color32[] GetPixels32()
    {
        if (!isReadable)
        {
            var white = new Color32[width * height];
            Array.Fill(white, Color32.White);
            return white;
        }
        var src = Pixels;
        var result = new Color32[width * height];
        if (src.Length == 0) { Array.Fill(result, Color32.White); return result; }
        for (int row = 0; row < height; row++)
            Array.Copy(src, (height - 1 - row) * width, result, row * width, width);
        return result;
    }

    /// <summary>Sets all pixels from an array in bottom-row-first order.</summary>
    public void SetPixels32(Color32[] pixels)
    {
        if (!isReadable) return;
        var dst = Pixels;
        if (pixels.Length != width * height) throw new ArgumentException($"Expected {width * height} pixels, got {pixels.Length}");
        if (dst.Length == 0) return;
        for (int row = 0; row < height; row++)
            Array.Copy(pixels, row * width, dst, (height - 1 - row) * width, width);
    }

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    public void Resize(int w, int h)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w));
        width = w; height = h;
        m_Pixels = new Color32[w * h];
        m_Released = false;
        m_Reload = null;
        Apply();
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => ApplyRegion(0, 0, width, height);

    /// <summary>
    /// Marks one block of pixels changed, so the backend can upload just that block. <paramref name="top"/>
    /// counts rows from the top edge, as <see cref="RawPixels"/> stores them. Blocks marked before the next
    /// upload add up to the rectangle around them all.
    /// </summary>
    public void ApplyRegion(int x, int top, int width, int height)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, top);
        int x1 = Math.Min(this.width, x + width), y1 = Math.Min(this.height, top + height);
        Version++;
        if (x1 <= x0 || y1 <= y0) return;
        if (m_DirtyX1 <= m_DirtyX0)
        {
            m_DirtyX0 = x0; m_DirtyY0 = y0; m_DirtyX1 = x1; m_DirtyY1 = y1;
            return;
        }
        m_DirtyX0 = Math.Min(m_DirtyX0, x0); m_DirtyY0 = Math.Min(m_DirtyY0, y0);
        m_DirtyX1 = Math.Max(m_DirtyX1, x1); m_DirtyY1 = Math.Max(m_DirtyY1, y1);
    }

    /// <summary>
    /// The block (RawPixels coordinates) to upload to bring a GPU copy made at <paramref name="uploadedVersion"/>
    /// up to date; false when the whole texture must go (the copy is older than the tracked changes).
    /// </summary>
    internal bool TryGetDirtyRegion(int uploadedVersion, out int x, out int top, out int w, out int h)
    {
        x = m_DirtyX0; top = m_DirtyY0; w = m_DirtyX1 - m_DirtyX0; h = m_DirtyY1 - m_DirtyY0;
        return uploadedVersion == m_DirtySince && uploadedVersion != Version && w > 0 && h > 0;
    }

    /// <summary>Called by the backend after uploading: later changes are tracked from the current version.</summary>
    internal void MarkUploaded()
    {
        m_DirtySince = Version;
        m_DirtyX0 = m_DirtyY0 = m_DirtyX1 = m_DirtyY1 = 0;
    }

    /// <summary>Decodes PNG or JPEG bytes; null (and the reason) when they are not an image.</summary>
    public static Texture2D? Decode(ReadOnlySpan<byte> data, out string? error)
    {
        error = null;
        try
        {
            if (DecodeInto(data) is { } direct) return direct;
            using var bitmap = SKBitmap.Decode(data.ToArray());
            if (bitmap == null) { error = "not a PNG or JPEG image"; return null; }
            using var rgba = bitmap.ColorType == SKColorType.Rgba8888 && bitmap.AlphaType == SKAlphaType.Unpremul
                ? bitmap.Copy()
                : ConvertToRgba(bitmap);
            var tex = new Texture2D(rgba.Width, rgba.Height);
            var src = rgba.GetPixelSpan();
            var dst = System.Runtime.InteropServices.MemoryMarshal.AsBytes(tex.m_Pixels.AsSpan());
            src[..dst.Length].CopyTo(dst);
            return tex;
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The size of the picture in a PNG or JPEG file from its header, without decoding it; null when it cannot be read.</summary>
    internal static (int Width, int Height)? ReadSize(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var codec = SKCodec.Create(stream);
            if (codec == null) return null;
            var info = codec.Info;
            return info.Width > 0 && info.Height > 0 ? (info.Width, info.Height) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Decodes straight into a new texture's pixel array (RGBA, unpremultiplied, top row first), without the
    /// decoder's bitmap and its converted copy; null when the codec cannot (the caller then takes the long way).
    /// </summary>
    private static Texture2D? DecodeInto(ReadOnlySpan<byte> data)
    {
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData);
        if (codec == null) return null;
        var size = codec.Info;
        if (size.Width <= 0 || size.Height <= 0) return null;
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var tex = new Texture2D(size.Width, size.Height);
        var pin = System.Runtime.InteropServices.GCHandle.Alloc(tex.m_Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, pin.AddrOfPinnedObject(), info.RowBytes, new SKCodecOptions(0));
            return result == SKCodecResult.Success ? tex : null;
        }
        finally { pin.Free(); }
    }

    private static SKBitmap ConvertToRgba(SKBitmap src)
    {
        var info = new SKImageInfo(src.Width, src.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var dst = new SKBitmap(info);
        if (!src.CopyTo(dst, SKColorType.Rgba8888))
        {
            using var canvas = new SKCanvas(dst);
            using var image = SKImage.FromBitmap(src);
            canvas.Clear(SKColors.Transparent);
            canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), null);
        }
        return dst;
    }

    public static Texture2D? LoadFile(string path, out string? error)
    {
        // Decoded ahead by a prefetch (the start-up's pictures), or here.
        if (PicturePrefetch.TryTake(path, out var early, out error)) return early;
        try { return Decode(File.ReadAllBytes(path), out error); }
        catch (Exception e) { error = e.Message; return null; }
    }

    /// <summary>Encodes the pixels as PNG.</summary>
    public byte[] EncodeToPNG()
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var dst = bitmap.GetPixelSpan();
        var pixels = Pixels.Length == width * height ? Pixels : GetPixels32();
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).CopyTo(dst);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A shared 4 × 4 white texture for untextured drawing.</summary>
    public static Texture2D whiteTexture => s_White ??= MakeWhite();
    private static Texture2D? s_White;

    private static Texture2D MakeWhite()
    {
        var t = new Texture2D(4, 4) { name = "white" };
        t.Fill(Color32.White);
        return t;
    }
}
