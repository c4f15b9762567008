/*
 * Supplies sprites in two ways: Load reads them from an art folder found on disk, while Disc and
 * RoundedSquare compute them pixel by pixel. Load returns null when no folder is found, so a
 * caller can chain a drawn shape after it with ??. Both drawing methods measure each pixel
 * centre's distance to the outline and derive the soft edge and the colour blend from it.
 */
using System.Numerics;
using System.Text.Json;
using Zolvane.Engine;

namespace Zolvane.Desktop.Demo;

/// <summary>Sprites for the demo scene: the art under data/art when it can be found, else drawn in code.</summary>
internal static class DemoArt
{
    /// <summary>
    /// The search runs once, on the first Load, and a null result is kept as well.
    /// </summary>
    private static readonly Lazy<string?> s_ArtFolder = new(FindArtFolder);

    /// <summary>A sprite from data/art (with its sidecar's pivot, border and scale), or null when absent.</summary>
    public static Sprite? Load(string relativePath)
    {
        var folder = s_ArtFolder.Value;
        return folder == null ? null : SpriteFile.Load(Path.Combine(folder, relativePath));
    }

    /// <summary>A shaded disc with a darker rim and a highlight, anti-aliased.</summary>
    public static Sprite Disc(int size, Color32 fill, Color32 rim, float pixelsPerUnit = 100f)
    {
        var tex = new Texture2D(size, size) { name = "disc" };
        // The radius stops one pixel short of the half size, leaving room for the soft edge: size
        // 96 gives 47.
        float r = size * 0.5f - 1f, c = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Opacity falls over one pixel across the outline: with radius 47, distance 46.5
                // gives 1, 47 gives 0.5 and 47.5 gives 0.
                float cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (cover <= 0) continue;
                // For size 96 the rim starts blending in at distance 39.32 and is solid from
                // 43.16.
                float rimMix = Math.Clamp((d - (r - size * 0.08f)) / (size * 0.04f), 0f, 1f);
                var col = Mix(fill, rim, rimMix);
                float hx = dx + r * 0.35f, hy = dy - r * 0.35f;
                float glow = Math.Clamp(1f - MathF.Sqrt(hx * hx + hy * hy) / (r * 0.45f), 0f, 1f);
                // Mix blends alpha too, so the highlight also makes a translucent fill more
                // opaque.
                col = Mix(col, new Color32(255, 255, 255, 255), glow * 0.55f);
                col.a = (byte)(col.a * cover);
                tex.SetPixel(x, y, col);
            }
        tex.Apply();
        return Sprite.Create(tex, pixelsPerUnit);
    }

    /// <summary>A rounded square with an edge line; with <paramref name="border"/> set it is a nine-slice panel.</summary>
    public static Sprite RoundedSquare(int size, int radius, Color32 fill, Color32 edge, int border = 0, float pixelsPerUnit = 100f)
    {
        var tex = new Texture2D(size, size) { name = "rounded" };
        float edgeWidth = MathF.Max(2f, size * 0.04f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded rectangle (negative inside).
                float px = MathF.Abs(x + 0.5f - size * 0.5f) - (size * 0.5f - radius);
                float py = MathF.Abs(y + 0.5f - size * 0.5f) - (size * 0.5f - radius);
                // The square root measures from the corner arc's centre; the Min term takes over
                // where both offsets are negative, so the inside stays below zero.
                float outside = MathF.Sqrt(MathF.Max(px, 0) * MathF.Max(px, 0) + MathF.Max(py, 0) * MathF.Max(py, 0))
                                + MathF.Min(MathF.Max(px, py), 0) - radius;
                float cover = Math.Clamp(0.5f - outside, 0f, 1f);
                if (cover <= 0) continue;
                var col = Mix(fill, edge, Math.Clamp((outside + edgeWidth) / 1.5f, 0f, 1f));
                col.a = (byte)(col.a * cover);
                tex.SetPixel(x, y, col);
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), pixelsPerUnit, new Vector4(border));
    }

    /// <summary>
    /// Expects t within 0 to 1, which the callers ensure by clamping; the casts drop fractions.
    /// </summary>
    private static Color32 Mix(Color32 a, Color32 b, float t) => new(
        (byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));

    private static string? FindArtFolder()
    {
        // Climbs from the program's folder to the root before trying the working directory; the
        // nearest match wins.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "data", "art");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }
}
