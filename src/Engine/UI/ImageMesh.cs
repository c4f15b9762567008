using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>The mesh shapes of an image: a plain quad, nine slices, tiles, and the fill shapes.</summary>
internal static class ImageMesh
{
    private const int MaxTiles = 4096;

    /// <summary>A quad over <paramref name="r"/> showing the UV rectangle from <paramref name="uvMin"/> (lower-left) to <paramref name="uvMax"/>.</summary>
    public static void Simple(VertexHelper vh, Rect r, Vector2 uvMin, Vector2 uvMax, Color32 c) => vh.AddRect(r, uvMin, uvMax, c);

    /// <summary>Nine slices: corners keep their size, edges stretch one way, the centre both.</summary>
    public static void Sliced(VertexHelper vh, Rect r, Sprite sprite, float pixelsPerUnit, bool fillCenter, Color32 c)
    {
        var b = sprite.border; // left, bottom, right, top in sprite pixels
        float l = b.X / pixelsPerUnit, bo = b.Y / pixelsPerUnit, ri = b.Z / pixelsPerUnit, t = b.W / pixelsPerUnit;
        // A rect smaller than its borders shrinks them in proportion.
        if (l + ri > r.width && l + ri > 0) { float k = r.width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.height && bo + t > 0) { float k = r.height / (bo + t); bo *= k; t *= k; }

        Span<float> xs = stackalloc float[4] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[4] { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        var sr = sprite.rect;
        Span<float> us = stackalloc float[4]
        {
            sprite.UvOf(0, 0).X, sprite.UvOf(b.X, 0).X, sprite.UvOf(sr.width - b.Z, 0).X, sprite.UvOf(sr.width, 0).X,
        };
        Span<float> vs = stackalloc float[4]
        {
            sprite.UvOf(0, 0).Y, sprite.UvOf(0, b.Y).Y, sprite.UvOf(0, sr.height - b.W).Y, sprite.UvOf(0, sr.height).Y,
        };
        for (int yi = 0; yi < 3; yi++)
        {
            for (int xi = 0; xi < 3; xi++)
            {
                if (!fillCenter && xi == 1 && yi == 1) continue;
                if (xs[xi + 1] - xs[xi] <= 0 || ys[yi + 1] - ys[yi] <= 0) continue;
                vh.AddRect(Rect.MinMax(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]),
                    new Vector2(us[xi], vs[yi]), new Vector2(us[xi + 1], vs[yi + 1]), c);
            }
        }
    }

    /// <summary>The sprite repeated at its own size from the lower-left corner; the last row and column are cut.</summary>
    public static void Tiled(VertexHelper vh, Rect r, Sprite sprite, float pixelsPerUnit, Color32 c)
    {
        float tw = sprite.rect.width / pixelsPerUnit, th = sprite.rect.height / pixelsPerUnit;
        if (tw <= 0 || th <= 0 || r.width <= 0 || r.height <= 0) return;
        int nx = (int)MathF.Ceiling(r.width / tw - 1e-4f), ny = (int)MathF.Ceiling(r.height / th - 1e-4f);
        if ((long)nx * ny > MaxTiles)
        {
            // Too many tiles to be meant: stretch once instead.
            vh.AddRect(r, sprite.uvMin, sprite.uvMax, c);
            return;
        }
        var uv0 = sprite.uvMin;
        var uv1 = sprite.uvMax;
        for (int y = 0; y < ny; y++)
        {
            float y0 = r.yMin + y * th, y1 = MathF.Min(y0 + th, r.yMax);
            float fy = (y1 - y0) / th;
            for (int x = 0; x < nx; x++)
            {
                float x0 = r.xMin + x * tw, x1 = MathF.Min(x0 + tw, r.xMax);
                float fx = (x1 - x0) / tw;
                var max = new Vector2(uv0.X + (uv1.X - uv0.X) * fx, uv0.Y + (uv1.Y - uv0.Y) * fy);
                vh.AddRect(Rect.MinMax(x0, y0, x1, y1), uv0, max, c);
            }
        }
    }

    /// <summary>A bar from one edge covering <paramref name="amount"/> of the rect along an axis.</summary>
    public static void Bar(VertexHelper vh, Rect r, Vector2 uvMin, Vector2 uvMax, Color32 c, int axis, bool fromMax, float amount)
    {
        float a0 = fromMax ? 1f - amount : 0f, a1 = fromMax ? 1f : amount;
        var n0 = axis == 0 ? new Vector2(a0, 0) : new Vector2(0, a0);
        var n1 = axis == 0 ? new Vector2(a1, 1) : new Vector2(1, a1);
        var p0 = r.min + n0 * r.size;
        var p1 = r.min + n1 * r.size;
        vh.AddRect(Rect.MinMax(p0.X, p0.Y, p1.X, p1.Y), uvMin + n0 * (uvMax - uvMin), uvMin + n1 * (uvMax - uvMin), c);
    }

    /// <summary>
    /// The part of the rect swept by a ray turning about <paramref name="centre"/> (fractions of the rect)
    /// from <paramref name="startDeg"/> through <paramref name="sweepDeg"/> (negative: clockwise). Angles are
    /// measured in the rect's fractional space, so a corner of a wide rect still lies at 45 degrees.
    /// </summary>
    public static void Radial(VertexHelper vh, Rect r, Vector2 uvMin, Vector2 uvMax, Color32 c, Vector2 centre, float startDeg, float sweepDeg)
    {
        float sweep = MathF.Abs(sweepDeg);
        if (sweep <= 0) return;
        float dir = sweepDeg < 0 ? -1f : 1f;
        Span<Vector2> points = stackalloc Vector2[7];
        Span<float> rel = stackalloc float[4];
        int n = 0;
        points[n++] = RayHit(centre, startDeg);

        // Corners strictly inside the sweep, in sweep order.
        Span<Vector2> corners = stackalloc Vector2[4] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        int k = 0;
        Span<Vector2> inside = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - centre;
            if (d.LengthSquared() < 1e-10f) continue;
            float ang = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            float rd = Norm360((ang - startDeg) * dir);
            if (rd <= 1e-3f || rd >= sweep - 1e-3f) continue;
            int j = k++;
            while (j > 0 && rel[j - 1] > rd) { rel[j] = rel[j - 1]; inside[j] = inside[j - 1]; j--; }
            rel[j] = rd;
            inside[j] = corners[i];
        }
        for (int i = 0; i < k; i++) points[n++] = inside[i];
        points[n++] = RayHit(centre, startDeg + sweepDeg);

        int b = vh.currentVertCount;
        vh.AddVert(Map(r, uvMin, uvMax, centre, c));
        for (int i = 0; i < n; i++) vh.AddVert(Map(r, uvMin, uvMax, points[i], c));
        for (int i = 0; i < n - 1; i++) vh.AddTriangle(b, b + 1 + i, b + 2 + i);
    }

    private static UIVertex Map(Rect r, Vector2 uvMin, Vector2 uvMax, Vector2 f, Color32 c) =>
        new(new Vector3(r.xMin + f.X * r.width, r.yMin + f.Y * r.height, 0), uvMin + f * (uvMax - uvMin), c);

    private static Vector2 RayHit(Vector2 c, float deg)
    {
        float rad = deg * Mathf.Deg2Rad;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        if (MathF.Abs(dx) < 1e-6f) dx = 0;
        if (MathF.Abs(dy) < 1e-6f) dy = 0;
        float tx = dx > 0 ? (1 - c.X) / dx : dx < 0 ? -c.X / dx : float.MaxValue;
        float ty = dy > 0 ? (1 - c.Y) / dy : dy < 0 ? -c.Y / dy : float.MaxValue;
        float t = MathF.Min(tx, ty);
        var p = new Vector2(c.X + dx * t, c.Y + dy * t);
        return new Vector2(Math.Clamp(p.X, 0, 1), Math.Clamp(p.Y, 0, 1));
    }

    private static float Norm360(float d)
    {
        d %= 360f;
        return d < 0 ? d + 360f : d;
    }
}
