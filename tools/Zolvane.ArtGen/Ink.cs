/*
 * Provides stateless building blocks for drawing with SkiaSharp: colour arithmetic, paints, path
 * outlines and routines that paint a path. Shape ties them together by filling with a Vertical
 * gradient, adding Highlight and stroking with a colour from OutlineOf. The bitmaps, paints and
 * paths returned are new objects that the caller has to dispose. Routines that clip or move the
 * canvas restore it before they return. Shadow paints beneath a shape and so has to be called
 * before it.
 */
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>Shared drawing helpers: the house look is a gradient-filled shape, a thin dark outline and a soft highlight.</summary>
internal static class Ink
{
    /// <summary>
    /// The erase gives drawing a fully transparent start, so whatever is not painted stays
    /// see-through.
    /// </summary>
    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    /// <summary>
    /// The casts keep the low eight bits of each shifted value, so 0xFFE979 becomes red 255, green
    /// 233, blue 121. Bits above the lowest 24 are ignored; opacity comes from a alone.
    /// </summary>
    public static SKColor Hex(uint rgb, byte a = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    /// <summary>
    /// Blends each channel, alpha included, from a at t = 0 to b at t = 1 and cuts off the
    /// fraction: 100 and 200 at 0.25 give 125. t is not clamped, so keep it between 0 and 1 or a
    /// channel can leave the byte range.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t),
        (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t),
        (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// The white target takes the alpha of c, so blending changes the brightness and leaves the
    /// opacity as it was. Darken does the same with black.
    /// </summary>
    public static SKColor Lighten(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static SKColor Darken(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);

    public static SKColor Alpha(SKColor c, byte a) => c.WithAlpha(a);

    /// <summary>The outline colour used for a fill: a deep, slightly blue shade of it.</summary>
    public static SKColor OutlineOf(SKColor c) => Mix(Darken(c, 0.62f), Hex(0x10183a), 0.35f);

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    /// <summary>
    /// A stroke is centred on its path, so half of w falls outside the shape. Round caps also
    /// lengthen open lines by half of w at both ends.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float w) => new()
    {
        IsAntialias = true,
        Color = c,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = w,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>
    /// The gradient is fixed to the coordinates of r and not to what is painted, so r should match
    /// the shape's bounds. Outside r, Clamp continues the end colours.
    /// </summary>
    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom),
            [top, bottom], null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// colors and stops are matched by index and need equal lengths, with stops rising from 0 to 1.
    /// </summary>
    public static SKPaint VerticalStops(SKRect r, SKColor[] colors, float[] stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom),
            colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint c, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, radius, [inner, outer], null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The house shape: vertical gradient from <paramref name="light"/> to <paramref name="dark"/>, a
    /// highlight over the upper part and an outline. Outline width 0 skips it.
    /// </summary>
    public static void Shape(SKCanvas c, SKPath path, SKColor light, SKColor dark, float outline = 4f,
        bool highlight = true, SKColor? outlineColor = null)
    {
        // Skia's bounds include the control points of curves, so on a curved path the gradient and
        // gloss may be laid out over a box larger than the visible shape.
        var b = path.Bounds;
        using (var p = Vertical(b, light, dark)) c.DrawPath(path, p);
        // The gloss goes between fill and outline, so the outline stays crisp on top of it.
        if (highlight) Highlight(c, path);
        if (outline > 0)
        {
            // Without an explicit colour the outline follows dark, not light. A red channel of 200
            // is first darkened to 76 and then pulled towards 16, ending near 55.
            using var s = Stroke(outlineColor ?? OutlineOf(dark), outline);
            c.DrawPath(path, s);
        }
    }

    /// <summary>A soft white gloss over the upper part of a shape, clipped to it.</summary>
    public static void Highlight(SKCanvas c, SKPath path, float strength = 1f)
    {
        var b = path.Bounds;
        c.Save();
        // The gloss ovals are sized from the bounding box and would spill over the edge of stars
        // or polygons without this clip.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // On a 100 by 100 shape the gloss spans x 12 to 88 and y 5 to 48, and the small bright dot
        // x 16 to 30 and y 12 to 24.
        var gloss = new SKRect(b.Left + b.Width * 0.12f, b.Top + b.Height * 0.05f, b.Right - b.Width * 0.12f, b.Top + b.Height * 0.48f);
        using (var p = Vertical(gloss, SKColors.White.WithAlpha((byte)(150 * strength)), SKColors.White.WithAlpha(0)))
            c.DrawOval(gloss, p);
        var dot = new SKRect(b.Left + b.Width * 0.16f, b.Top + b.Height * 0.12f, b.Left + b.Width * 0.30f, b.Top + b.Height * 0.24f);
        // 200 times strength has to fit in a byte, so strength must not exceed 1.275.
        using (var p = Fill(SKColors.White.WithAlpha((byte)(200 * strength)))) c.DrawOval(dot, p);
        c.Restore();
    }

    /// <summary>A soft drop shadow below a shape.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dy = 4f, byte alpha = 70)
    {
        using var p = new SKPaint
        {
            IsAntialias = true,
            Color = new SKColor(10, 20, 50, alpha),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f),
        };
        c.Save();
        c.Translate(0, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    public static void Glow(SKCanvas c, SKPoint center, float radius, SKColor color)
    {
        // The outer colour is the same hue at alpha 0, so the glow fades out without a visible rim
        // at the radius.
        using var p = Radial(center, radius, color, color.WithAlpha(0));
        c.DrawCircle(center, radius, p);
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var p = new SKPathBuilder();
        p.AddRoundRect(r, radius, radius);
        return p.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPathBuilder();
        p.AddCircle(cx, cy, r);
        return p.Detach();
    }

    public static SKPath Oval(SKRect r)
    {
        var p = new SKPathBuilder();
        p.AddOval(r);
        return p.Detach();
    }

    /// <summary>
    /// The contour is closed here, so callers list each corner once, in order, without repeating
    /// the first.
    /// </summary>
    public static SKPath Polygon(params SKPoint[] pts)
    {
        var p = new SKPathBuilder();
        p.AddPoly(pts, true);
        return p.Detach();
    }

    /// <summary>A star with rounded joins; rotation in degrees, 0 = point up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = 0)
    {
        var p = new SKPathBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Corners are 180 / points degrees apart, and the -90 puts the first one at the top
            // because y grows downwards. With five points, corner 0 is at -90 and corner 1, an
            // inner one, at -54.
            var a = (rotation - 90 + i * 180.0 / points) * Math.PI / 180;
            var pt = new SKPoint(cx + (float)(Math.Cos(a) * r), cy + (float)(Math.Sin(a) * r));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p.Detach();
    }

    /// <summary>A star whose points are rounded (for starfish and soft stars).</summary>
    public static SKPath SoftStar(float cx, float cy, float outer, float inner, int points = 5, float rotation = 0)
    {
        var p = new SKPathBuilder();
        var n = points * 2;
        SKPoint At(int i)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (rotation - 90 + i * 180.0 / points) * Math.PI / 180;
            return new SKPoint(cx + (float)(Math.Cos(a) * r), cy + (float)(Math.Sin(a) * r));
        }
        SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) / 2, (a.Y + b.Y) / 2);
        p.MoveTo(Mid(At(n - 1), At(0)));
        // Corners act as control points while the curve passes through the middles of the edges,
        // so neighbouring pieces meet without a kink. The tips therefore fall short of outer:
        // radii 54 and 25 reach about 45.6. The modulo brings the last piece back to the starting
        // point.
        for (var i = 0; i < n; i++) p.QuadTo(At(i), Mid(At(i), At((i + 1) % n)));
        p.Close();
        return p.Detach();
    }

    public static SKPath Heart(float cx, float cy, float size)
    {
        var s = size / 2;
        var p = new SKPathBuilder();
        p.MoveTo(cx, cy + s * 0.95f);
        // The two curves mirror each other about cx, so their offsets must change in pairs; they
        // meet in the notch 0.45 s above the centre.
        p.CubicTo(cx - s * 1.25f, cy + s * 0.05f, cx - s * 1.0f, cy - s * 1.05f, cx, cy - s * 0.45f);
        p.CubicTo(cx + s * 1.0f, cy - s * 1.05f, cx + s * 1.25f, cy + s * 0.05f, cx, cy + s * 0.95f);
        p.Close();
        return p.Detach();
    }

    public static SKPath Diamond(float cx, float cy, float w, float h) => Polygon(
        new SKPoint(cx, cy - h / 2), new SKPoint(cx + w / 2, cy), new SKPoint(cx, cy + h / 2), new SKPoint(cx - w / 2, cy));

    /// <summary>A leaf pointing up-right, with rounded belly.</summary>
    public static SKPath Leaf(float cx, float cy, float size)
    {
        var s = size / 2;
        var p = new SKPathBuilder();
        p.MoveTo(cx - s * 0.8f, cy + s * 0.8f);
        p.CubicTo(cx - s * 1.0f, cy - s * 0.4f, cx - s * 0.1f, cy - s * 0.95f, cx + s * 0.85f, cy - s * 0.85f);
        p.CubicTo(cx + s * 0.95f, cy + s * 0.1f, cx + s * 0.4f, cy + s * 1.0f, cx - s * 0.8f, cy + s * 0.8f);
        p.Close();
        return p.Detach();
    }

    public static SKPath Drop(float cx, float cy, float size)
    {
        var s = size / 2;
        var p = new SKPathBuilder();
        p.MoveTo(cx, cy - s);
        p.CubicTo(cx + s * 0.35f, cy - s * 0.4f, cx + s * 0.75f, cy + s * 0.05f, cx + s * 0.75f, cy + s * 0.35f);
        // The half circle begins at cy + 0.35 s, the middle of its box, exactly where the curve
        // before it ends. If the two differ, ArcTo bridges them with a straight line.
        p.ArcTo(new SKRect(cx - s * 0.75f, cy - s * 0.4f, cx + s * 0.75f, cy + s * 1.1f), 0, 180, false);
        p.CubicTo(cx - s * 0.75f, cy + s * 0.05f, cx - s * 0.35f, cy - s * 0.4f, cx, cy - s);
        p.Close();
        return p.Detach();
    }

    /// <summary>A double-headed arrow along the x axis, centred on (cx, cy).</summary>
    public static SKPath DoubleArrow(float cx, float cy, float length, float thickness)
    {
        // Heads are 1.1 thicknesses long, so length should exceed 2.2 thicknesses or they run into
        // each other. Length 100 and thickness 20 give heads of 22 and a shaft from -28 to 28
        // around cx.
        var h = length / 2; var t = thickness / 2; var head = thickness * 1.1f; var hw = thickness * 1.05f;
        return Polygon(
            new SKPoint(cx - h, cy), new SKPoint(cx - h + head, cy - hw), new SKPoint(cx - h + head, cy - t),
            new SKPoint(cx + h - head, cy - t), new SKPoint(cx + h - head, cy - hw), new SKPoint(cx + h, cy),
            new SKPoint(cx + h - head, cy + hw), new SKPoint(cx + h - head, cy + t), new SKPoint(cx - h + head, cy + t),
            new SKPoint(cx - h + head, cy + hw));
    }

    public static SKPath Rotated(SKPath path, float degrees, float px, float py)
    {
        // Works on a copy, so the path passed in stays unrotated and still belongs to the caller.
        var p = new SKPath(path);
        var m = SKMatrix.CreateRotationDegrees(degrees, px, py);
        p.Transform(in m);
        return p;
    }

    /// <summary>
    /// The callback decides whether the contour is closed; without a Close call the path stays
    /// open, which suits lines that are just stroked.
    /// </summary>
    public static SKPath Build(Action<SKPathBuilder> draw)
    {
        var b = new SKPathBuilder();
        draw(b);
        return b.Detach();
    }

    /// <summary>A cloud made of overlapping circles on a flat base.</summary>
    public static SKPath Cloud(SKRect r)
    {
        var p = new SKPathBuilder();
        var h = r.Height;
        // Positions across follow the width but radii follow the height, so a much wider box pulls
        // the puffs apart. The middle puff's radius equals its depth, 0.38 of the height, so it
        // touches the top of r.
        p.AddRoundRect(new SKRect(r.Left, r.Top + h * 0.45f, r.Right, r.Bottom), h * 0.28f, h * 0.28f);
        p.AddCircle(r.Left + r.Width * 0.28f, r.Top + h * 0.52f, h * 0.32f);
        p.AddCircle(r.Left + r.Width * 0.52f, r.Top + h * 0.38f, h * 0.38f);
        p.AddCircle(r.Left + r.Width * 0.74f, r.Top + h * 0.55f, h * 0.28f);
        using var raw = p.Detach();
        // Simplify merges the overlapping pieces into one contour; otherwise an outline would show
        // every circle inside the cloud. It returns null on failure, and then a copy is needed
        // because raw is disposed on return.
        return raw.Simplify() ?? new SKPath(raw);
    }
}
