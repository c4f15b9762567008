/*
 * Turns a finished layout into one image cropped to its ink. Rasterize groups neighbouring glyphs
 * that share font and colour, measures their ink, draws the groups into a premultiplied bitmap,
 * converts that into a pooled buffer and hands the pixels to the atlas. When a silhouette is asked
 * for, a white copy of the text is drawn below the first in the same bitmap. Fonts come from
 * FontFor, live for one call and are disposed at its end.
 */
using System.Buffers;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Zolvane.Engine.TextEngine;

/// <summary>
/// Draws a layout's glyphs with Skia into an atlas page (unpremultiplied RGBA). Glyphs without a colour of their own
/// take <c>baseColor</c>; white glyphs let the vertex colour tint the whole text.
/// </summary>
public static class TextRasterizer
{
    /// <summary>Transparent border around the ink, so bilinear sampling fades out inside the texture.</summary>
    public const int Padding = 2;

    /// <summary>Largest texture side; ink beyond it is cut off.</summary>
    public const int MaxSide = 4096;

    /// <summary>The image, placed in <paramref name="atlas"/>, or null when nothing visible was laid out.</summary>
    public static TextTexture? Rasterize(TextLayout layout, Color32 baseColor, bool silhouette, TextAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        var glyphs = layout.GlyphArray;
        if (glyphs.Length == 0) return null;
        var spans = layout.Shaped.Parsed.Spans;

        // Each group is a slice of the glyph array, so ids, widths, bounds and points can be
        // passed to Skia as slices at the same indexes.
        var groups = new List<(int Start, int Count, SKFont Font, Color32 Color)>();
        var fonts = new List<(FontFace Face, float Size, bool Bold, SKFont Font)>();
        try
        {
            for (int i = 0; i < glyphs.Length;)
            {
                var g = glyphs[i];
                var color = ColorOf(spans, g.SpanIndex, baseColor);
                int j = i + 1;
                // Colours are compared after the fallback to baseColor, so a span border that
                // changes nothing visible does not split a group.
                while (j < glyphs.Length && glyphs[j].Face == g.Face && glyphs[j].Size == g.Size &&
                       glyphs[j].SyntheticBold == g.SyntheticBold && ColorOf(spans, glyphs[j].SpanIndex, baseColor) == color) j++;
                groups.Add((i, j - i, FontFor(fonts, g), color));
                i = j;
            }

            // Ink bounds of every glyph, in block pixels.
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            var ids = new ushort[glyphs.Length];
            for (int i = 0; i < glyphs.Length; i++) ids[i] = glyphs[i].GlyphId;
            var widths = new float[glyphs.Length];
            var bounds = new SKRect[glyphs.Length];
            foreach (var (start, count, font, _) in groups)
            {
                font.GetGlyphWidths(ids.AsSpan(start, count), widths.AsSpan(start, count), bounds.AsSpan(start, count), null);
                for (int k = start; k < start + count; k++)
                {
                    var b = bounds[k];
                    // Glyphs without ink, such as spaces, must not widen the image.
                    if (b.Width <= 0 || b.Height <= 0) continue;
                    minX = MathF.Min(minX, glyphs[k].X + b.Left);
                    maxX = MathF.Max(maxX, glyphs[k].X + b.Right);
                    minY = MathF.Min(minY, glyphs[k].Y + b.Top);
                    maxY = MathF.Max(maxY, glyphs[k].Y + b.Bottom);
                }
            }
            // The limits still hold their starting values when no glyph had ink, which leaves minX
            // above maxX.
            if (minX > maxX) return null;

            // Rounds outward to whole pixels, then adds the border. Ink from 3.4 to 20.2 gives
            // left 1 and width 21 + 2 - 1 = 22. Left and top may be negative and are kept in the
            // entry's rectangle.
            int left = (int)MathF.Floor(minX) - Padding, top = (int)MathF.Floor(minY) - Padding;
            int width = Math.Min((int)MathF.Ceiling(maxX) + Padding - left, MaxSide);
            int layers = silhouette ? 2 : 1;
            // Height is that of one layer; with a silhouette each layer gets at most 2048, so both
            // together stay within MaxSide.
            int height = Math.Min((int)MathF.Ceiling(maxY) + Padding - top, MaxSide / layers);

            var info = new SKImageInfo(width, height * layers, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(info);
            using (var canvas = new SKCanvas(bitmap))
            using (var paint = new SKPaint { IsAntialias = true })
            {
                canvas.Clear(SKColors.Transparent);
                var points = new SKPoint[glyphs.Length];
                for (int layer = 0; layer < layers; layer++)
                {
                    // The second layer has the same glyph positions, moved down by exactly one
                    // layer height.
                    float dy = layer * height;
                    foreach (var (start, count, font, color) in groups)
                    {
                        for (int k = start; k < start + count; k++) points[k] = new SKPoint(glyphs[k].X - left, glyphs[k].Y - top + dy);
                        using var builder = new SKTextBlobBuilder();
                        builder.AddPositionedRun(ids.AsSpan(start, count), font, points.AsSpan(start, count));
                        using var blob = builder.Build();
                        if (blob == null) continue;
                        // The silhouette ignores the colours in the text, including their alpha,
                        // so it can be tinted as a whole.
                        var c = layer == 0 ? color : Color32.White;
                        paint.Color = new SKColor(c.r, c.g, c.b, c.a);
                        canvas.DrawText(blob, 0, 0, paint);
                    }
                }
                canvas.Flush();
            }

            int pixelCount = width * height * layers;
            // A rented array may be longer than asked for, so later uses slice it to pixelCount.
            var buffer = ArrayPool<Color32>.Shared.Rent(pixelCount);
            try
            {
                var dstInfo = new SKImageInfo(width, height * layers, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                using (var pixmap = bitmap.PeekPixels())
                {
                    var bytes = MemoryMarshal.AsBytes(buffer.AsSpan(0, pixelCount));
                    unsafe
                    {
                        // Reading with dstInfo converts to unpremultiplied alpha. Rows are packed
                        // without gaps at four bytes a pixel, which relies on Color32 being four
                        // bytes in r, g, b, a order.
                        fixed (byte* dst = bytes) pixmap.ReadPixels(dstInfo, (IntPtr)dst, width * 4);
                    }
                }
                // The entry gets the size of one layer, while the buffer holds layers times as
                // many rows; the silhouette flag tells the two cases apart.
                var entry = new TextTexture(new Rect(left, top, width, height), width, height, layout.Width, layout.Height, silhouette);
                // The pixels are valid only during this call, since the buffer goes back to the
                // pool right after.
                atlas.Place(entry, buffer.AsSpan(0, pixelCount));
                return entry;
            }
            finally
            {
                ArrayPool<Color32>.Shared.Return(buffer);
            }
        }
        finally
        {
            // Also reached by the early return for text without ink and by exceptions, so the
            // native fonts are released on those paths too.
            foreach (var f in fonts) f.Font.Dispose();
        }
    }

    /// <summary>
    /// An index past the last span counts as unstyled.
    /// </summary>
    private static Color32 ColorOf(IReadOnlyList<StyleSpan> spans, int span, Color32 baseColor) =>
        span < spans.Count && spans[span].Color is Color32 c ? c : baseColor;

    /// <summary>
    /// The list owns the fonts, so callers must not dispose the result. Unhinted outlines and
    /// linear metrics keep glyphs proportional to their size, in step with the em-based advances of
    /// the layout.
    /// </summary>
    private static SKFont FontFor(List<(FontFace Face, float Size, bool Bold, SKFont Font)> fonts, in LayoutGlyph g)
    {
        foreach (var f in fonts)
            if (f.Face == g.Face && f.Size == g.Size && f.Bold == g.SyntheticBold) return f.Font;
        var font = new SKFont(g.Face.Typeface, g.Size)
        {
            Subpixel = true,
            LinearMetrics = true,
            Hinting = SKFontHinting.None,
            Edging = SKFontEdging.Antialias,
            Embolden = g.SyntheticBold,
        };
        fonts.Add((g.Face, g.Size, g.SyntheticBold, font));
        return font;
    }
}
