/*
 * Renders the two checker tiles, the backing of the board and the border overlays, and saves them
 * through an AssetSink. Write builds each overlay from an edge and the kinds of its two ends,
 * which gives 4 * 3 * 3 = 36 combinations, and derives the file name from the same three values.
 * Border draws the line once as a top edge and lets a matrix move it to the other sides.
 */
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>Board cell tiles and the 36 tile border overlays, named as the tiles' border setters build them.</summary>
internal static class TileArt
{
    private const string Dir = "art/board/tiles/";
    private const int S = BoardArt.PieceSize;
    private static readonly SKColor Line = Ink.Hex(0xFFF6E0);
    private static readonly SKColor LineDark = Ink.Hex(0x1A3F7A);

    private enum End { Bevel, Straight, Corner }

    public static void Write(AssetSink sink)
    {
        sink.Save("tiles", Dir + "tile_light.png", Art.Square(S, c => Tile(c, Ink.Hex(0x2F7FC8, 215), Ink.Hex(0x2468B0, 215))), "board cell tile, light (checker)");
        sink.Save("tiles", Dir + "tile_dark.png", Art.Square(S, c => Tile(c, Ink.Hex(0x23609F, 215), Ink.Hex(0x1B4F88, 215))), "board cell tile, dark (checker)");
        sink.Save("tiles", Dir + "board_frame.png", Art.Render(1000, 1000, BoardFrame), "sea-glass backing behind the 9x9 board (9-slice)", border: [60, 60, 60, 60]);
        var ends = new[] { End.Bevel, End.Straight, End.Corner };
        foreach (var edge in new[] { "top", "bottom", "left", "right" })
        {
            var (startSide, endSide) = edge is "top" or "bottom" ? ("left", "right") : ("top", "bottom");
            foreach (var a in ends)
                foreach (var b in ends)
                {
                    // A straight end repeats the edge name, while the others name the side they
                    // touch. Top with a straight start and a corner end gives
                    // top_top_right_corner, and two straight ends give top_top_top.
                    var first = a switch { End.Bevel => startSide + "_bevel_", End.Corner => startSide + "_corner_", _ => edge + "_" };
                    var second = b switch { End.Bevel => endSide + "_bevel", End.Corner => endSide + "_corner", _ => edge };
                    var name = edge + "_" + first + second;
                    var (ea, eb, e) = (a, b, edge);
                    sink.Save("tiles", $"{Dir}{name}.png", Art.Square(S, c => Border(c, e, ea, eb)),
                        $"tile border overlay, {edge} edge ({a} / {b} ends); same rect as the tile");
                }
        }
    }

    private static void Tile(SKCanvas c, SKColor top, SKColor bottom)
    {
        using var r = Ink.RoundRect(new SKRect(1, 1, 119, 119), 10);
        using var p = Ink.Vertical(r.Bounds, top, bottom);
        c.DrawPath(r, p);
        using var hi = Ink.Stroke(SKColors.White.WithAlpha(40), 2);
        c.DrawPath(r, hi);
    }

    private static void BoardFrame(SKCanvas c)
    {
        using var r = Ink.RoundRect(new SKRect(6, 6, 994, 994), 48);
        Ink.Shadow(c, r, 8, 90);
        using (var p = Ink.Vertical(r.Bounds, Ink.Hex(0x0F4C8F, 235), Ink.Hex(0x0A3568, 235))) c.DrawPath(r, p);
        using (var s = Ink.Stroke(Ink.Hex(0xFFF6E0), 8)) c.DrawPath(r, s);
        using (var s2 = Ink.Stroke(Ink.Hex(0x0A2A55), 4))
        {
            // Radius 52 at inset 2 and radius 48 at inset 6 share the corner centre (54, 54), so
            // the dark line runs parallel to the cream one around the corners.
            using var outer = Ink.RoundRect(new SKRect(2, 2, 998, 998), 52);
            c.DrawPath(outer, s2);
        }
    }

    /// <summary>Draws an edge in "top" space, then maps it onto the wanted side.</summary>
    private static void Border(SKCanvas c, string edge, End start, End end)
    {
        c.Save();
        // Bottom mirrors y, left swaps x and y, and right swaps them and mirrors x. The point (0,
        // 3) goes to (3, 0) on the left and (S - 3, 0) on the right, so the start of a vertical
        // edge is its top end, as the names in Write expect.
        var m = edge switch
        {
            "bottom" => new SKMatrix(1, 0, 0, 0, -1, S, 0, 0, 1),
            "left" => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
            "right" => new SKMatrix(0, -1, S, 1, 0, 0, 0, 0, 1),
            _ => SKMatrix.Identity,
        };
        c.Concat(in m);
        using var path = Ink.Build(b =>
        {
            const float y = 3f; const float r = 18f;
            // The start sets the current point and the end draws the long run from it, so the
            // start has to come first. Straight and bevel ends overshoot the tile by 2 units to
            // meet the neighbouring tile without a gap, while a corner bends round and runs
            // halfway along the adjoining side.
            switch (start)
            {
                case End.Corner: b.MoveTo(y, S / 2f); b.LineTo(y, y + r); b.QuadTo(y, y, y + r, y); break;
                case End.Bevel: b.MoveTo(-2, -6); b.LineTo(6, y); break;
                default: b.MoveTo(-2, y); break;
            }
            switch (end)
            {
                case End.Corner: b.LineTo(S - y - r, y); b.QuadTo(S - y, y, S - y, y + r); b.LineTo(S - y, S / 2f); break;
                case End.Bevel: b.LineTo(S - 6, y); b.LineTo(S + 2, -6); break;
                default: b.LineTo(S + 2, y); break;
            }
        });
        // The same path is stroked wide and then narrow, leaving (9 - 5) / 2 = 2 units of dark rim
        // on both sides of the light line.
        using (var dark = Ink.Stroke(LineDark, 9)) c.DrawPath(path, dark);
        using (var light = Ink.Stroke(Line, 5)) c.DrawPath(path, light);
        c.Restore();
    }
}
