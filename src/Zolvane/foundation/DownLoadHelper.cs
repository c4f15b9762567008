using System.Collections;
using System.Numerics;
using NLua;
using SkiaSharp;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;

namespace Zolvane.Foundation;

/// <summary>
/// Puts pictures from web addresses into UI images. Only http and https addresses are fetched; a body over
/// <see cref="MaxBytes"/> or a picture over <see cref="MaxPixels"/> is refused. Network failures are retried,
/// <see cref="MaxTries"/> requests in all, one second apart. Each image remembers only its latest request:
/// a download that is overtaken by a newer call for the same image is aborted and never shown. Downloaded
/// pictures are not cached, so a replaced picture is released with the image's reference to it.
/// </summary>
[LuaExpose]
public sealed class DownLoadHelper : MyMonoSingleton<DownLoadHelper>
{
    public const int MaxTries = 5;
    public const float RetryDelay = 1f;
    public const int MaxBytes = 4 * 1024 * 1024;
    public const int MaxPixels = 4096 * 4096;

    /// <summary>Pictures by address, shown without a download when present; the helper itself adds none.</summary>
    [LuaHide] public readonly Dictionary<string, Sprite> m_SpriteDic = new(StringComparer.Ordinal);

    /// <summary>Textures by address, shown without a download when present; the helper itself adds none.</summary>
    [LuaHide] public readonly Dictionary<string, Texture2D> m_TextureDic = new(StringComparer.Ordinal);

    /// <summary>Addresses shown as "no picture" without a request; the helper itself adds none.</summary>
    [LuaHide] public readonly HashSet<string> m_FailedUrls = new(StringComparer.Ordinal);

    // The serial of the latest download per image; an image without an entry has no download running.
    private readonly Dictionary<Graphic, int> m_Latest = new(ReferenceEqualityComparer.Instance);
    private int m_Serial;

    /// <summary>Downloads running and not yet overtaken.</summary>
    public int RunningDownloads => m_Latest.Count;

    /// <summary>Shows the picture at <paramref name="url"/> in <paramref name="img"/>; the download routine, or null when set at once.</summary>
    public Routine? UpdateImg(Image? img, string? url)
    {
        if (img == null) return null;
        url ??= "";
        if (url == "-1")
        {
            SetSprite(img, Avatar(random: true));
            return null;
        }
        if (IsNoPicture(url) || !IsAcceptedAddress(url))
        {
            SetSprite(img, Avatar(random: false));
            return null;
        }
        if (m_SpriteDic.TryGetValue(url, out var cached))
        {
            SetSprite(img, cached);
            Debuger.Log("字典里有图片");
            return null;
        }
        return StartCoroutine(Download(img, url, ++m_Serial, asSprite: true));
    }

    /// <summary>Shows the picture at <paramref name="url"/> in a raw image; the download routine, or null when set at once.</summary>
    public Routine? UpdateRawImg(RawImage? img, string? url)
    {
        if (img == null) return null;
        url ??= "";
        if (IsNoPicture(url) || !IsAcceptedAddress(url))
        {
            SetTexture(img, null);
            return null;
        }
        if (m_TextureDic.TryGetValue(url, out var cached))
        {
            SetTexture(img, cached);
            return null;
        }
        return StartCoroutine(Download(img, url, ++m_Serial, asSprite: false));
    }

    /// <summary>A new <paramref name="width"/> × <paramref name="height"/> texture holding <paramref name="tex"/> stretched over it (bilinear).</summary>
    public static Texture2D ReSetTextureSize(Texture2D tex, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(tex);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height}");
        var result = new Texture2D(width, height) { name = tex.name };
        var src = tex.RawPixels;
        var dst = result.RawPixels;
        int sw = tex.width, sh = tex.height;
        for (int y = 0; y < height; y++)
        {
            float sy = (y + 0.5f) * sh / height - 0.5f;
            int y0 = Math.Clamp((int)MathF.Floor(sy), 0, sh - 1), y1 = Math.Min(y0 + 1, sh - 1);
            float fy = Math.Clamp(sy - y0, 0f, 1f);
            for (int x = 0; x < width; x++)
            {
                float sx = (x + 0.5f) * sw / width - 0.5f;
                int x0 = Math.Clamp((int)MathF.Floor(sx), 0, sw - 1), x1 = Math.Min(x0 + 1, sw - 1);
                float fx = Math.Clamp(sx - x0, 0f, 1f);
                dst[y * width + x] = Blend(
                    Blend(src[y0 * sw + x0], src[y0 * sw + x1], fx),
                    Blend(src[y1 * sw + x0], src[y1 * sw + x1], fx), fy);
            }
        }
        result.Apply();
        return result;
    }

    /// <summary>True for an address that may be fetched: absolute http or https.</summary>
    public static bool IsAllowedUrl(string? url) =>
        !string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase);

    private static bool IsNoPicture(string url) => url.Length == 0 || url == "/0";

    private bool IsAcceptedAddress(string url)
    {
        if (m_FailedUrls.Contains(url)) return false;
        if (IsAllowedUrl(url)) return true;
        Debuger.LogError("Refused picture address (only http and https are fetched): " + url);
        return false;
    }

    private static Sprite? Avatar(bool random)
    {
        var panel = UIFirstLogin.Instance;
        var sprite = panel == null ? null : random ? panel.GetRandomHeadSprite() : panel.GetDefaultSprite();
        if (sprite == null) Debuger.LogWarning("No default avatar available; the picture is cleared");
        return sprite;
    }

    // A picture set at once overtakes any download still running for the image.
    private void SetSprite(Image img, Sprite? sprite)
    {
        m_Latest.Remove(img);
        img.sprite = sprite;
    }

    private void SetTexture(RawImage img, Texture2D? texture)
    {
        m_Latest.Remove(img);
        img.texture = texture;
        // A picture shown before may have been a part of an atlas; a whole picture takes the whole rectangle.
        img.uvRect = new Rect(0, 0, 1, 1);
    }

    private bool IsLatest(Graphic img, int serial) => m_Latest.TryGetValue(img, out int s) && s == serial;

    private IEnumerator Download(Graphic img, string url, int serial, bool asSprite)
    {
        m_Latest[img] = serial;
        try
        {
            for (int tries = 0; ;)
            {
                var req = EngineRuntime.Require().Http.Get(url);
                while (!req.IsDone)
                {
                    if (img == null || !IsLatest(img, serial))
                    {
                        req.Abort();
                        yield break;
                    }
                    yield return WaitForEndOfFrame.Instance;
                }
                if (img == null || !IsLatest(img, serial)) yield break;

                if (req.Result != WebRequestResult.ConnectionError)
                {
                    Show(img, url, req.Bytes, asSprite);
                    yield break;
                }

                tries++;
                Debuger.LogError(req.Error + "     url : " + url);
                if (tries >= MaxTries) yield break;
                yield return new WaitForSeconds(RetryDelay);
                if (img == null || !IsLatest(img, serial)) yield break;
            }
        }
        finally
        {
            if (img is not null && IsLatest(img, serial)) m_Latest.Remove(img);
        }
    }

    private static void Show(Graphic img, string url, byte[]? bytes, bool asSprite)
    {
        var tex = DecodePicture(bytes, out string? error);
        if (tex == null)
        {
            Debuger.LogError("Error   " + url + "      " + error);
            return;
        }
        tex.name = url;
        if (asSprite)
            ((Image)img).sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
        else
        {
            var raw = (RawImage)img;
            raw.texture = tex;
            raw.uvRect = new Rect(0, 0, 1, 1);
        }
    }

    private static Texture2D? DecodePicture(byte[]? bytes, out string? error)
    {
        if (bytes == null || bytes.Length == 0) { error = "empty reply"; return null; }
        if (bytes.Length > MaxBytes) { error = $"reply of {bytes.Length} bytes is over the limit of {MaxBytes}"; return null; }
        // The size is read from the header first, so a small file cannot ask for a huge picture.
        using (var data = SKData.CreateCopy(bytes))
        using (var codec = SKCodec.Create(data))
        {
            if (codec == null) { error = "not a PNG or JPEG image"; return null; }
            long pixels = (long)codec.Info.Width * codec.Info.Height;
            if (pixels > MaxPixels) { error = $"picture of {codec.Info.Width}x{codec.Info.Height} is over the limit of {MaxPixels} pixels"; return null; }
        }
        return Texture2D.Decode(bytes, out error);
    }

    private static Color32 Blend(Color32 a, Color32 b, float t) => new(
        (byte)(a.r + (b.r - a.r) * t + 0.5f),
        (byte)(a.g + (b.g - a.g) * t + 0.5f),
        (byte)(a.b + (b.b - a.b) * t + 0.5f),
        (byte)(a.a + (b.a - a.a) * t + 0.5f));
}
