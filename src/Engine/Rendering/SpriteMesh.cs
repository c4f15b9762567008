using System.Numerics;

namespace Zolvane.Engine;

/// <summary>
/// The local-space mesh of a sprite in world units, pivot at the origin: one quad (lower-left, upper-left,
/// upper-right, lower-right) or a nine-slice grid of 4 × 4 vertices, row by row from the bottom.
/// </summary>
internal static class SpriteMesh
{
    public const int MaxVertices = 16;

    public static readonly int[] QuadIndices = { 0, 1, 2, 2, 3, 0 };

    public static readonly int[] SlicedIndices = BuildSlicedIndices();

    private static int[] BuildSlicedIndices()
    {
        var list = new int[54];
        int k = 0;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                int v0 = row * 4 + col, v1 = v0 + 4, v2 = v0 + 5, v3 = v0 + 1;
                list[k++] = v0; list[k++] = v1; list[k++] = v2;
                list[k++] = v2; list[k++] = v3; list[k++] = v0;
            }
        return list;
    }

    /// <summary>The outer rectangle in local units before flipping: the sprite's size (simple) or <paramref name="size"/> (sliced).</summary>
    public static Rect LocalRect(Sprite sprite, SpriteDrawMode mode, Vector2 size)
    {
        var s = mode == SpriteDrawMode.Sliced ? size : sprite.worldSize;
        return new Rect(-sprite.pivot.X * s.X, -sprite.pivot.Y * s.Y, s.X, s.Y);
    }

    public static bool IsSliced(Sprite sprite, SpriteDrawMode mode) => mode == SpriteDrawMode.Sliced && sprite.border != Vector4.Zero;

    /// <summary>Fills positions and UVs; returns the vertex count and the indices to use.</summary>
    public static int Build(Sprite sprite, SpriteDrawMode mode, Vector2 size, bool flipX, bool flipY,
        Span<Vector2> positions, Span<Vector2> uvs, out int[] indices)
    {
        var r = LocalRect(sprite, mode, size);
        float sx = flipX ? -1f : 1f, sy = flipY ? -1f : 1f;
        float w = sprite.rect.width, h = sprite.rect.height;

        if (!IsSliced(sprite, mode))
        {
            positions[0] = new Vector2(r.xMin * sx, r.yMin * sy);
            positions[1] = new Vector2(r.xMin * sx, r.yMax * sy);
            positions[2] = new Vector2(r.xMax * sx, r.yMax * sy);
            positions[3] = new Vector2(r.xMax * sx, r.yMin * sy);
            uvs[0] = sprite.UvOf(0, 0);
            uvs[1] = sprite.UvOf(0, h);
            uvs[2] = sprite.UvOf(w, h);
            uvs[3] = sprite.UvOf(w, 0);
            indices = QuadIndices;
            return 4;
        }

        // Borders in local units, shrunk together when the size cannot hold both of a pair.
        var b = sprite.border; // left, bottom, right, top in pixels
        float ppu = sprite.pixelsPerUnit;
        float left = b.X / ppu, bottom = b.Y / ppu, right = b.Z / ppu, top = b.W / ppu;
        float fitX = left + right > r.width && left + right > 0 ? r.width / (left + right) : 1f;
        float fitY = bottom + top > r.height && bottom + top > 0 ? r.height / (bottom + top) : 1f;
        left *= fitX; right *= fitX; bottom *= fitY; top *= fitY;

        Span<float> xs = stackalloc float[4] { r.xMin, r.xMin + left, r.xMax - right, r.xMax };
        Span<float> ys = stackalloc float[4] { r.yMin, r.yMin + bottom, r.yMax - top, r.yMax };
        Span<float> us = stackalloc float[4] { 0, b.X, w - b.Z, w };
        Span<float> vs = stackalloc float[4] { 0, b.Y, h - b.W, h };
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
            {
                int i = row * 4 + col;
                positions[i] = new Vector2(xs[col] * sx, ys[row] * sy);
                uvs[i] = sprite.UvOf(us[col], vs[row]);
            }
        indices = SlicedIndices;
        return 16;
    }
}
