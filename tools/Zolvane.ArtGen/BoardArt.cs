/*
 * Draws the board pieces with Skia and saves them through the sink as 27 pictures: five for each
 * of four colours, three colourless specials and four colour orbs. Write passes drawing callbacks
 * to Art.Square, and each one draws in a 120-unit box. Shapes are painted back to front, so the
 * order of calls within a method decides what covers what. Piece is the base of the plain, hinted
 * and fixed pictures, and Symbol is shared by pieces and orbs. One colour index, 0 to 3, selects
 * the name, shades and symbol, so the palette arrays must keep the same order.
 */
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>The coloured pieces, their hint sprites and the four special pieces.</summary>
internal static class BoardArt
{
    /// <summary>
    /// Equal to the drawing box, so here one unit is one pixel.
    /// </summary>
    public const int PieceSize = 120;
    private const string Dir = "art/board/pieces/";

    public static void Write(AssetSink sink)
    {
        for (var i = 0; i < 4; i++)
        {
            var n = Palette.PieceNames[i];
            // A for loop shares one variable between its iterations, so the lambdas capture this
            // copy, which keeps the colour of its own pass.
            var color = i;
            sink.Save("board", $"{Dir}normal_{n}.png", Art.Square(PieceSize, c => Piece(c, color)),
                $"{n.ToUpperInvariant()} piece, plain (hint 0)");
            // The badge goes on after the whole piece, so it covers the block's lower right corner
            // and the lit rim there.
            sink.Save("board", $"{Dir}normal_{n}_hint_line.png", Art.Square(PieceSize, c => { Piece(c, color, true); Badge(c, BadgeLine); }),
                $"{n.ToUpperInvariant()} piece, row/column hint (hint 1)");
            sink.Save("board", $"{Dir}normal_{n}_hint_bomb.png", Art.Square(PieceSize, c => { Piece(c, color, true); Badge(c, BadgeBomb); }),
                $"{n.ToUpperInvariant()} piece, bomb hint (hint 2)");
            sink.Save("board", $"{Dir}normal_{n}_hint_color.png", Art.Square(PieceSize, c => { Piece(c, color, true); Badge(c, BadgeColor); }),
                $"{n.ToUpperInvariant()} piece, colour-clear hint (hint 3)");
            sink.Save("board", $"{Dir}fixed_{n}.png", Art.Square(PieceSize, c => Fixed(c, color)),
                $"fixed {n.ToUpperInvariant()} piece (codes 03-06): bolted in a steel frame, never grouped or recoloured");
        }
        // The names are easily swapped: hang_clear is the horizontal rocket that clears a row,
        // lie_clear the one turned upright for a column.
        sink.Save("board", $"{Dir}hang_clear.png", Art.Square(PieceSize, c => Rocket(c, false)), "HANG_CLEAR: row rocket");
        sink.Save("board", $"{Dir}lie_clear.png", Art.Square(PieceSize, c => Rocket(c, true)), "LIE_CLEAR: column rocket");
        sink.Save("board", $"{Dir}bomb.png", Art.Square(PieceSize, Mine), "BOMB: sea mine");
        for (var i = 0; i < 4; i++)
        {
            var color = i;
            sink.Save("board", $"{Dir}color_clear_{Palette.PieceNames[i]}.png", Art.Square(PieceSize, c => ColorOrb(c, color)),
                $"COLORCLEAR of {Palette.PieceNames[i].ToUpperInvariant()}");
        }
    }

    /// <summary>A coloured block with its colour's symbol.</summary>
    public static void Piece(SKCanvas c, int color, bool lit = false)
    {
        var light = Palette.PieceLight[color];
        var dark = Palette.PieceDark[color];
        using var body = Ink.RoundRect(new SKRect(7, 7, 113, 113), 28);
        Ink.Shadow(c, body, 4);
        Ink.Shape(c, body, light, dark, 4.5f);
        // inner bevel line
        using (var bevel = Ink.RoundRect(new SKRect(14, 14, 106, 106), 22))
        using (var p = Ink.Stroke(Ink.Lighten(light, 0.45f).WithAlpha(120), 2.5f))
            c.DrawPath(bevel, p);
        if (lit)
        {
            using var rim = Ink.RoundRect(new SKRect(10, 10, 110, 110), 25);
            using var p = Ink.Stroke(SKColors.White.WithAlpha(230), 5f);
            c.DrawPath(rim, p);
        }
        using var sym = Symbol(color, 60, 62, 60);
        Ink.Shadow(c, sym, 3, 60);
        Ink.Shape(c, sym, SKColors.White, Ink.Lighten(light, 0.35f), 3.5f, false, Ink.Darken(dark, 0.35f));
    }

    /// <summary>A coloured block bolted into a steel frame: it keeps its colour and joins no group.</summary>
    public static void Fixed(SKCanvas c, int color)
    {
        Piece(c, color);
        // Both strokes follow the same path. The dark one is 11 wide and the light one 6, which
        // leaves (11 - 6) / 2 = 2.5 units of dark edge on either side. The wide stroke spans 3.5
        // to 14.5 from the box edge and so hides the block's own border at 7.
        using (var frame = Ink.RoundRect(new SKRect(9, 9, 111, 111), 26))
        {
            using var outer = Ink.Stroke(Ink.Hex(0x2B3950), 11f);
            c.DrawPath(frame, outer);
            using var inner = Ink.Stroke(Ink.Hex(0xB9C7D8), 6f);
            c.DrawPath(frame, inner);
        }
        // The bolts sit 38 units from the centre on both axes, over the inner edge of the frame's
        // corners, and are drawn last to lie on top of it.
        foreach (var (x, y) in new[] { (22f, 22f), (98f, 22f), (22f, 98f), (98f, 98f) })
        {
            using var bolt = Ink.Circle(x, y, 8);
            Ink.Shape(c, bolt, Ink.Hex(0xE8EEF5), Ink.Hex(0x6D7C90), 3f, false, Ink.Hex(0x2B3950));
        }
    }

    /// <summary>The symbol that tells a colour apart without its hue: star, heart, diamond, leaf.</summary>
    public static SKPath Symbol(int color, float cx, float cy, float size) => color switch
    {
        0 => Ink.Star(cx, cy, size * 0.55f, size * 0.25f),
        1 => Ink.Heart(cx, cy, size * 0.98f),
        2 => Ink.Diamond(cx, cy, size * 0.78f, size * 1.02f),
        _ => Ink.Leaf(cx, cy, size * 0.95f),
    };

    /// <summary>
    /// Draws the white disc in the lower right corner and then the glyph over it. The canvas is not
    /// moved, so a glyph must place itself around (92, 92) and stay within 21 units of it.
    /// </summary>
    private static void Badge(SKCanvas c, Action<SKCanvas> glyph)
    {
        using var disc = Ink.Circle(92, 92, 21);
        Ink.Shadow(c, disc, 2);
        Ink.Shape(c, disc, SKColors.White, Ink.Hex(0xDDE8F5), 3.5f, false, Palette.Outline);
        glyph(c);
    }

    private static void BadgeLine(SKCanvas c)
    {
        using var h = Ink.DoubleArrow(92, 92, 30, 6);
        // The same arrow turned a quarter about the disc's centre makes a cross, since this hint
        // stands for a row or a column.
        using var v = Ink.Rotated(h, 90, 92, 92);
        using var p = Ink.Fill(Ink.Hex(0x1E6FD9));
        c.DrawPath(h, p);
        c.DrawPath(v, p);
    }

    private static void BadgeBomb(SKCanvas c)
    {
        using var ball = Ink.Circle(92, 94, 10);
        using var p = Ink.Fill(Ink.Hex(0x24305E));
        c.DrawPath(ball, p);
        // Eight dots, 45 degrees apart at distance 12 with radius 3, stick out from the ball of
        // radius 10 and reach 15 units, still inside the disc.
        for (var i = 0; i < 8; i++)
        {
            var a = i * Math.PI / 4;
            c.DrawCircle(92 + (float)Math.Cos(a) * 12, 94 + (float)Math.Sin(a) * 12, 3f, p);
        }
        using var glint = Ink.Fill(SKColors.White);
        c.DrawCircle(89, 91, 2.5f, glint);
    }

    private static void BadgeColor(SKCanvas c)
    {
        var box = new SKRect(78, 78, 106, 106);
        for (var i = 0; i < 4; i++)
        {
            using var p = Ink.Fill(Palette.PieceDark[i]);
            // Skia measures angles clockwise from three o'clock, so -90 starts the first wedge at
            // the top and each colour takes the next quarter. Passing true joins the arc to the
            // centre; without it the fill would be a segment and not a slice.
            c.DrawArc(box, -90 + i * 90, 90, true, p);
        }
        using var w = Ink.Fill(SKColors.White);
        c.DrawCircle(92, 92, 5, w);
    }

    /// <summary>The line-clear rocket: a two-nosed capsule, horizontal for a row, vertical for a column.</summary>
    public static void Rocket(SKCanvas c, bool vertical)
    {
        c.Save();
        // Turning about the box centre keeps the rocket inside the box. The Save above and the
        // last Restore confine the turn to this drawing, which matters when a caller draws on the
        // same canvas afterwards.
        if (vertical) c.RotateDegrees(90, 60, 60);
        // speed streaks
        using (var streak = Ink.Stroke(Ink.Hex(0x9FE6FF, 200), 5))
        {
            c.DrawLine(10, 30, 34, 30, streak);
            c.DrawLine(86, 90, 110, 90, streak);
        }
        // fins
        using (var fin = Ink.Polygon(new(46, 44), new(74, 44), new(84, 22), new(60, 28), new(36, 22)))
        using (var fin2 = Ink.Polygon(new(46, 76), new(74, 76), new(84, 98), new(60, 92), new(36, 98)))
        {
            Ink.Shape(c, fin, Ink.Hex(0xFF8A5C), Ink.Hex(0xD8343C), 3.5f, false);
            Ink.Shape(c, fin2, Ink.Hex(0xFF8A5C), Ink.Hex(0xD8343C), 3.5f, false);
        }
        using var body = Ink.Build(b =>
        {
            b.MoveTo(8, 60);
            b.CubicTo(18, 40, 30, 38, 42, 38);
            b.LineTo(78, 38);
            b.CubicTo(90, 38, 102, 40, 112, 60);
            b.CubicTo(102, 80, 90, 82, 78, 82);
            b.LineTo(42, 82);
            b.CubicTo(30, 82, 18, 80, 8, 60);
            b.Close();
        });
        Ink.Shadow(c, body, 4);
        Ink.Shape(c, body, Ink.Hex(0xFFFFFF), Ink.Hex(0xA9C6E8), 4f);
        // red noses
        c.Save();
        // The noses are plain rectangles over the outer 30 units at each end; clipping them to the
        // hull gives them its curve.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var nose = Ink.Vertical(new SKRect(0, 38, 120, 82), Ink.Hex(0xFF6B5A), Ink.Hex(0xC8203A)))
        {
            c.DrawRect(0, 30, 30, 60, nose);
            c.DrawRect(90, 30, 30, 60, nose);
        }
        c.Restore();
        // Stroked again after the clip is lifted, because the noses have painted over the inner
        // half of the outline.
        using (var s = Ink.Stroke(Ink.OutlineOf(Ink.Hex(0xA9C6E8)), 4f)) c.DrawPath(body, s);
        // porthole
        using var port = Ink.Circle(60, 60, 12);
        Ink.Shape(c, port, Ink.Hex(0x8FF3FF), Ink.Hex(0x1E7FD8), 3.5f);
        c.Restore();
    }

    /// <summary>The bomb: a round sea mine with knobs and a warning light.</summary>
    public static void Mine(SKCanvas c)
    {
        var dark = Ink.Hex(0x22305C);
        using var knobs = Ink.Build(b =>
        {
            for (var i = 0; i < 8; i++)
            {
                // The added eighth of pi turns the ring by 22.5 degrees, so no knob points
                // straight up, down or sideways.
                var a = i * Math.PI / 4 + Math.PI / 8;
                // The knobs are centred 44 units out, just beyond the ball's radius of 40. The
                // ball, drawn next, hides their inner parts and leaves stubs.
                var x = 60 + (float)Math.Cos(a) * 44; var y = 64 + (float)Math.Sin(a) * 44;
                b.AddRoundRect(new SKRect(x - 8, y - 8, x + 8, y + 8), 5, 5);
            }
        });
        Ink.Shape(c, knobs, Ink.Hex(0xF7C948), Ink.Hex(0xD98A0B), 3.5f, false);
        using var ball = Ink.Circle(60, 64, 40);
        Ink.Shadow(c, ball, 4);
        Ink.Shape(c, ball, Ink.Hex(0x5A6FB0), dark, 4.5f);
        using var band = Ink.RoundRect(new SKRect(22, 58, 98, 70), 6);
        c.Save();
        c.ClipPath(ball, SKClipOperation.Intersect, true);
        using (var p = Ink.Fill(Ink.Hex(0x2E3E74))) c.DrawPath(band, p);
        c.Restore();
        Ink.Highlight(c, ball, 0.8f);
        using var lamp = Ink.Circle(60, 64, 11);
        // The glow goes under the lamp so that it shows as a halo and does not wash out the lens.
        Ink.Glow(c, new SKPoint(60, 64), 24, Ink.Hex(0xFF5040, 150));
        Ink.Shape(c, lamp, Ink.Hex(0xFFB199), Ink.Hex(0xE8202E), 3f);
    }

    /// <summary>The colour clear: a glowing pearl in the colour, with its symbol and a swirl.</summary>
    public static void ColorOrb(SKCanvas c, int color)
    {
        var light = Palette.PieceLight[color];
        var dark = Palette.PieceDark[color];
        Ink.Glow(c, new SKPoint(60, 60), 60, light.WithAlpha(170));
        using var orb = Ink.Circle(60, 60, 44);
        Ink.Shadow(c, orb, 4);
        // The gradient is centred up and to the left of the orb's middle, so the pearl looks lit
        // from that side and darkens toward the lower right.
        using (var p = Ink.Radial(new SKPoint(48, 44), 60, Ink.Lighten(light, 0.6f), dark)) c.DrawPath(orb, p);
        c.Save();
        c.ClipPath(orb, SKClipOperation.Intersect, true);
        using (var swirl = Ink.Stroke(SKColors.White.WithAlpha(110), 6))
        {
            for (var k = 0; k < 3; k++)
            {
                // Each pass shrinks the box by 6 a side and starts 120 degrees further on: radii
                // 36, 30 and 24. Sweeps of 150 degrees overlap by 30, which makes the arcs read as
                // a spiral.
                c.DrawArc(new SKRect(24 + k * 6, 24 + k * 6, 96 - k * 6, 96 - k * 6), k * 120, 150, false, swirl);
            }
        }
        c.Restore();
        Ink.Highlight(c, orb);
        // The outline comes after the swirl and the highlight, so neither dulls the rim.
        using (var s = Ink.Stroke(Ink.OutlineOf(dark), 4.5f)) c.DrawPath(orb, s);
        using var sym = Symbol(color, 60, 62, 46);
        Ink.Shape(c, sym, SKColors.White, Ink.Lighten(light, 0.5f), 3f, false, Ink.Darken(dark, 0.3f));
        // Both sparks are centred nearly 54 units from the middle, outside the orb's radius of 44,
        // so they sit over the glow.
        using var spark = Ink.Star(98, 22, 12, 4, 4);
        using var sp = Ink.Fill(SKColors.White);
        c.DrawPath(spark, sp);
        using var spark2 = Ink.Star(20, 96, 8, 3, 4);
        c.DrawPath(spark2, sp);
    }
}
