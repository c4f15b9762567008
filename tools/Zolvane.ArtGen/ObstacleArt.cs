/*
 * Paints the pictures that sit on board cells and hands them to the asset sink. Write is the entry
 * point: it passes painter methods to Art for rendering and saves the results under the board
 * items folder with a short description. The painters lay out their shapes on a cell of 120 by 120
 * units, twice as wide for the telescope, and work back to front, so the order of the calls
 * decides what covers what. They keep no state between calls and undo their own clips and
 * rotations, which lets ScreenArt reuse Reef on a much larger canvas.
 */
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>Obstacles and collectibles of the board: bubbles, reefs, crates, barrel, wine, gems, sea items, prison.</summary>
internal static class ObstacleArt
{
    /// <summary>
    /// Ends with a slash because Write joins file names straight onto it.
    /// </summary>
    private const string Dir = "art/board/items/";
    private const int S = BoardArt.PieceSize;

    /// <summary>
    /// States of one obstacle share a painter and differ only in its flags, so a change to Bubble,
    /// Reef or Crate alters the intact and the damaged picture together.
    /// </summary>
    public static void Write(AssetSink sink)
    {
        sink.Save("obstacles", Dir + "piqiu.png", Art.Square(S, c => Bubble(c, false, false)), "PIQIU: bubble, one hit");
        sink.Save("obstacles", Dir + "wangzhongpiqiu.png", Art.Square(S, c => Bubble(c, true, false)), "WANGZHONGPIQIU: bubble in a net, two hits");
        sink.Save("obstacles", Dir + "wangzhongpiqiu_damaged.png", Art.Square(S, c => Bubble(c, true, true)), "WANGZHONGPIQIU after the first hit (torn net)");
        sink.Save("obstacles", Dir + "jiaoshi.png", Art.Square(S, c => Reef(c, false, false)), "JIAOSHI: reef rock");
        sink.Save("obstacles", Dir + "shanhujiaoshi.png", Art.Square(S, c => Reef(c, true, false)), "SHANHUJIAOSHI: coral reef, two hits");
        sink.Save("obstacles", Dir + "shanhujiaoshi_damaged.png", Art.Square(S, c => Reef(c, true, true)), "SHANHUJIAOSHI after the first hit");
        sink.Save("obstacles", Dir + "muxiang.png", Art.Square(S, c => Crate(c, false, false)), "MUXIANG: wooden crate");
        sink.Save("obstacles", Dir + "tiexiang.png", Art.Square(S, c => Crate(c, true, false)), "TIEXIANG: iron crate, two hits");
        sink.Save("obstacles", Dir + "tiexiang_damaged.png", Art.Square(S, c => Crate(c, true, true)), "TIEXIANG after the first hit (dented)");
        sink.Save("obstacles", Dir + "jiutong.png", Art.Square(S, Barrel), "JIUTONG: barrel, never cleared, pours wine when hit");
        sink.Save("obstacles", Dir + "meijiu.png", Art.Square(S, Wine), "MEIJIU: cup of wine (barrel's item)");
        // The index serves as both the name lookup and the colour passed to Gem, so the count of 4
        // has to match the length of the Palette piece arrays.
        for (var i = 0; i < 4; i++)
        {
            // A for loop has one variable for all its rounds, and a lambda captures the variable,
            // not its value. The copy gives each lambda its own number, whenever it is run.
            var color = i;
            sink.Save("obstacles", $"{Dir}baoshi_{Palette.PieceNames[i]}.png", Art.Square(S, c => Gem(c, color)),
                $"BAOSHI_{Palette.PieceNames[i].ToUpperInvariant()}: gem");
        }
        // Gem treats a negative index as "all colours", so -1 never reaches the palette arrays.
        sink.Save("obstacles", Dir + "baoshi_duocai.png", Art.Square(S, c => Gem(c, -1)), "BAOSHI_DUOCAI: multicoloured gem");
        sink.Save("obstacles", Dir + "beike.png", Art.Square(S, Shell), "BEIKE: shell, collected at the bottom");
        sink.Save("obstacles", Dir + "hailuo.png", Art.Square(S, Conch), "HAILUO: conch, collected at the bottom");
        sink.Save("obstacles", Dir + "chuanduo.png", Art.Square(S, ShipWheel), "CHUANDUO: ship's wheel, collected at the bottom");
        sink.Save("obstacles", Dir + "haixing.png", Art.Square(S, Starfish), "HAIXING: starfish, collected at the bottom");
        // The canvas spans two cells, so the centre of the left one lies a quarter of the way
        // across: 0.25 * 2S = S / 2.
        sink.Save("obstacles", Dir + "wangyuanjing.png", Art.Render(2 * S, S, Telescope),
            "WANGYUANJING: telescope over two cells; pivot on the left cell's centre", pivot: [0.25f, 0.5f]);
        sink.Save("obstacles", Dir + "shuilao.png", Art.Square(S, WaterPrison), "SHUILAO: water prison drawn over a cell");
    }

    /// <summary>
    /// The torn flag matters only together with net, because a plain bubble returns before the
    /// ropes are drawn.
    /// </summary>
    public static void Bubble(SKCanvas c, bool net, bool torn)
    {
        using var ball = Ink.Circle(60, 60, 48);
        using (var p = Ink.Radial(new SKPoint(60, 66), 52, Ink.Hex(0xC8F6FF, 90), Ink.Hex(0x4FC3F7, 200))) c.DrawPath(ball, p);
        using (var rim = Ink.Stroke(Ink.Hex(0x1E7FB8), 4)) c.DrawPath(ball, rim);
        // Angles run clockwise from three o'clock, so 200 plus a sweep of 70 ends at 270, the top:
        // the gleam hugs the upper left, 10 units inside the edge.
        using (var inner = Ink.Stroke(SKColors.White.WithAlpha(160), 3)) c.DrawArc(new SKRect(22, 22, 98, 98), 200, 70, false, inner);
        using (var gl = Ink.Fill(SKColors.White.WithAlpha(230))) c.DrawOval(new SKRect(34, 28, 52, 40), gl);
        using (var gl2 = Ink.Fill(SKColors.White.WithAlpha(180))) c.DrawCircle(80, 82, 5, gl2);
        if (!net) return;
        c.Save();
        // The ropes below run from y 0 to 120, well past the ball; the clip trims them to its
        // outline.
        c.ClipPath(ball, SKClipOperation.Intersect, true);
        using var rope = Ink.Stroke(Ink.Hex(0xC98A3E), 5);
        using var ropeDark = Ink.Stroke(Ink.Hex(0x6B3F16), 8);
        // Lays two crossing sets of slanted ropes, 22 units apart. Offsets run from -66 to 66,
        // enough for the slanted lines to cover the ball from side to side.
        for (var k = -3; k <= 3; k++)
        {
            // Tearing drops both ropes at k 0 and 2, and further down just the mirrored one at k
            // -1, so 9 of the 14 ropes remain and the hole looks uneven.
            if (torn && (k == 0 || k == 2)) continue;
            var o = k * 22f;
            // The dark stroke goes first: 8 wide under 5 leaves a dark border of 1.5 units on
            // either side of the rope.
            foreach (var pp in new[] { ropeDark, rope })
            {
                c.DrawLine(o + 10, 0, o + 110, 120, pp);
                // Mirror image of the line above about x = 60: 120 - (o + 10) gives 110 - o, and
                // 120 - (o + 110) gives 10 - o.
                if (!(torn && k == -1)) c.DrawLine(110 - o, 0, 10 - o, 120, pp);
            }
        }
        // The clip has to end before the knot is drawn. The knot is centred on the ball's top edge
        // at y 12, so its upper half would be cut away.
        c.Restore();
        using (var knot = Ink.Fill(Ink.Hex(0x8E5A22))) c.DrawCircle(60, 12, 6, knot);
    }

    /// <summary>
    /// Draws the bare rock first and adds coral on top. The damaged flag shows only with coral,
    /// since the method returns early without it.
    /// </summary>
    public static void Reef(SKCanvas c, bool coral, bool damaged)
    {
        using var rock = Ink.Build(b =>
        {
            b.MoveTo(10, 100); b.CubicTo(6, 70, 18, 46, 36, 42); b.CubicTo(44, 22, 74, 18, 86, 36);
            b.CubicTo(104, 40, 116, 66, 110, 100); b.CubicTo(80, 110, 40, 110, 10, 100); b.Close();
        });
        Ink.Shadow(c, rock, 4);
        Ink.Shape(c, rock, Palette.Rock, Palette.RockDark, 4.5f);
        using (var crack = Ink.Stroke(Ink.Darken(Palette.RockDark, 0.3f), 3))
        {
            c.DrawLine(40, 70, 52, 84, crack);
            c.DrawLine(76, 62, 88, 76, crack);
        }
        using (var spot = Ink.Fill(Ink.Lighten(Palette.Rock, 0.35f))) { c.DrawCircle(30, 84, 5, spot); c.DrawCircle(92, 90, 4, spot); }
        if (!coral) return;
        // Pairs of x position and height factor. Damage keeps just the branch at x 40; the chips
        // drawn at the end lie near the feet of the two missing ones.
        var branches = damaged ? new[] { (40f, 1.0f) } : new[] { (40f, 1.0f), (64f, 1.25f), (86f, 0.9f) };
        foreach (var (x, h) in branches)
        {
            using var br = Ink.Build(b =>
            {
                // The foot stays at y 62, on the face of the rock, whatever the factor; h
                // stretches only what rises above it. The left tip sits at 36 - 30 * h, so y 6 for
                // a factor of 1 and y 9 for 0.9.
                b.MoveTo(x - 6, 62); b.LineTo(x - 5, 62 - 26 * h); b.CubicTo(x - 14, 56 - 34 * h, x - 14, 40 - 30 * h, x - 9, 36 - 30 * h);
                b.CubicTo(x - 4, 40 - 32 * h, x - 2, 46 - 30 * h, x, 52 - 30 * h); b.CubicTo(x + 2, 36 - 36 * h, x + 10, 34 - 34 * h, x + 12, 40 - 32 * h);
                b.CubicTo(x + 12, 48 - 28 * h, x + 8, 56 - 26 * h, x + 6, 62 - 24 * h); b.LineTo(x + 6, 62); b.Close();
            });
            Ink.Shape(c, br, Palette.Coral, Palette.CoralDark, 3.5f);
        }
        if (damaged)
            using (var chip = Ink.Fill(Palette.CoralDark)) { c.DrawCircle(68, 56, 4, chip); c.DrawCircle(84, 58, 3, chip); }
    }

    /// <summary>
    /// Both materials share the box and inner frame and differ in colours and fittings. The damage
    /// mark is independent of the material and is tinted from whichever dark colour was chosen.
    /// </summary>
    public static void Crate(SKCanvas c, bool iron, bool damaged)
    {
        var light = iron ? Palette.Iron : Palette.Wood;
        var dark = iron ? Palette.IronDark : Palette.WoodDark;
        using var box = Ink.RoundRect(new SKRect(9, 9, 111, 111), 12);
        Ink.Shadow(c, box, 4);
        Ink.Shape(c, box, light, dark, 4.5f);
        using var frame = Ink.Stroke(Ink.Darken(dark, 0.15f), 5);
        using var inner = Ink.RoundRect(new SKRect(21, 21, 99, 99), 6);
        c.DrawPath(inner, frame);
        if (iron)
        {
            using var bolt = Ink.Fill(Ink.Lighten(light, 0.5f));
            using var boltRim = Ink.Stroke(dark, 2);
            // The bolts sit on the corners of the inner frame, at 21 and 99, so they must move
            // with that rectangle.
            foreach (var (x, y) in new[] { (21f, 21f), (99f, 21f), (21f, 99f), (99f, 99f) })
            {
                c.DrawCircle(x, y, 6, bolt); c.DrawCircle(x, y, 6, boltRim);
            }
            using var plate = Ink.Stroke(Ink.Darken(dark, 0.1f), 6);
            c.DrawLine(30, 60, 90, 60, plate);
            c.DrawLine(60, 30, 60, 90, plate);
        }
        else
        {
            using var plank = Ink.Stroke(Ink.Darken(dark, 0.1f), 3);
            // Gives three plank seams, at y 40, 60 and 80.
            for (var y = 40; y <= 80; y += 20) c.DrawLine(24, y, 96, y, plank);
            using var brace = Ink.Stroke(Ink.Darken(dark, 0.15f), 7);
            c.DrawLine(26, 94, 94, 26, brace);
            using var brace2 = Ink.Stroke(Ink.Lighten(light, 0.2f), 3);
            // The light stripe lies on x + y = 118 while the brace lies on 120, which shifts it
            // about 1.4 units to the upper left, so it reads as a lit edge.
            c.DrawLine(27, 91, 91, 27, brace2);
        }
        if (damaged)
        {
            // A jagged crack running down from the top edge. It is painted last so that it cuts
            // across the fittings instead of disappearing under them.
            using var dent = Ink.Build(b => { b.MoveTo(70, 10); b.LineTo(62, 36); b.LineTo(76, 44); b.LineTo(64, 70); b.LineTo(84, 50); b.LineTo(72, 42); b.LineTo(84, 14); b.Close(); });
            using var dp = Ink.Fill(Ink.Darken(dark, 0.45f));
            c.DrawPath(dent, dp);
        }
    }

    public static void Barrel(SKCanvas c)
    {
        using var body = Ink.Build(b =>
        {
            // The sides bulge through their control points: the curve reaches x 102 at mid height,
            // not the 106 of the controls, because a cubic covers three quarters of that distance.
            b.MoveTo(30, 12); b.LineTo(90, 12); b.CubicTo(106, 40, 106, 80, 90, 108); b.LineTo(30, 108);
            b.CubicTo(14, 80, 14, 40, 30, 12); b.Close();
        });
        Ink.Shadow(c, body, 4);
        Ink.Shape(c, body, Palette.Wood, Palette.WoodDark, 4.5f);
        using var stave = Ink.Stroke(Ink.Darken(Palette.WoodDark, 0.1f), 2.5f);
        c.DrawLine(46, 14, 42, 106, stave); c.DrawLine(74, 14, 78, 106, stave); c.DrawLine(60, 14, 60, 106, stave);
        foreach (var y in new[] { 30f, 90f })
        {
            // At these heights the body's right edge is near x 98, so hoops ending at 19 and 101
            // stand out a little beyond the wood on both sides.
            using var hoop = Ink.RoundRect(new SKRect(19, y - 6, 101, y + 6), 5);
            Ink.Shape(c, hoop, Palette.Iron, Palette.IronDark, 3f, false);
        }
        using var tap = Ink.RoundRect(new SKRect(52, 52, 68, 68), 4);
        Ink.Shape(c, tap, Palette.Gold, Palette.GoldDark, 3f, false);
    }

    public static void Wine(SKCanvas c)
    {
        using var cup = Ink.Build(b =>
        {
            b.MoveTo(28, 20); b.LineTo(92, 20); b.CubicTo(92, 58, 80, 72, 60, 72); b.CubicTo(40, 72, 28, 58, 28, 20); b.Close();
        });
        // The stem starts at y 68, above the cup's lowest point at 72, and ends inside the foot.
        // Cup and foot are painted over it, which hides both joints.
        using var stem = Ink.RoundRect(new SKRect(55, 68, 65, 96), 3);
        using var foot = Ink.Oval(new SKRect(36, 90, 84, 106));
        Ink.Shape(c, stem, Palette.Gold, Palette.GoldDark, 3f, false);
        Ink.Shape(c, foot, Palette.Gold, Palette.GoldDark, 3.5f);
        c.Save();
        // Wine is filled as a plain rectangle from y 34 down, so the clip is what gives it the
        // curved sides of the cup and leaves a strip of empty glass on top.
        c.ClipPath(cup, SKClipOperation.Intersect, true);
        using (var glass = Ink.Fill(Ink.Hex(0xE9F8FF, 200))) c.DrawPath(cup, glass);
        using (var wine = Ink.Vertical(new SKRect(0, 34, 120, 72), Ink.Hex(0xE8436B), Ink.Hex(0x8E1240))) c.DrawRect(0, 34, 120, 40, wine);
        c.Restore();
        Ink.Highlight(c, cup);
        // Stroked after the clip is lifted; inside it, the outer half of the line would be lost.
        using (var s = Ink.Stroke(Ink.Hex(0x5A1030), 4)) c.DrawPath(cup, s);
        using (var gl = Ink.Fill(SKColors.White.WithAlpha(200))) c.DrawOval(new SKRect(36, 26, 44, 48), gl);
    }

    /// <summary>A faceted gem; color -1 is the multicoloured one.</summary>
    public static void Gem(SKCanvas c, int color)
    {
        // The index must be negative or valid for the Palette piece arrays. For the multicoloured
        // gem, the dark colour chosen here still tints the outline further down.
        var light = color < 0 ? Ink.Hex(0xFFFFFF) : Palette.PieceLight[color];
        var dark = color < 0 ? Ink.Hex(0x8A7CF0) : Palette.PieceDark[color];
        using var gem = Ink.Polygon(new(32, 22), new(88, 22), new(110, 48), new(60, 106), new(10, 48));
        Ink.Shadow(c, gem, 4);
        if (color < 0)
        {
            c.Save();
            c.ClipPath(gem, SKClipOperation.Intersect, true);
            for (var i = 0; i < 4; i++)
            {
                using var p = Ink.Vertical(new SKRect(0, 20, 120, 106), Palette.PieceLight[i], Palette.PieceDark[i]);
                // Four strips of 25 units start at x 10, 35, 60 and 85 and so fill the gem's width
                // from 10 to 110 exactly. The clip cuts them to the gem's shape.
                c.DrawRect(10 + i * 25, 0, 25, 120, p);
            }
            c.Restore();
        }
        else
        {
            using var p = Ink.Vertical(gem.Bounds, light, dark);
            c.DrawPath(gem, p);
        }
        using var facet = Ink.Stroke(SKColors.White.WithAlpha(150), 2.5f);
        c.DrawLine(10, 48, 110, 48, facet);
        // These two lines meet at the bottom tip (60, 106). The facet ends repeat corner
        // coordinates of the polygon, so reshaping the gem means changing them too.
        c.DrawLine(44, 48, 60, 106, facet); c.DrawLine(76, 48, 60, 106, facet);
        c.DrawLine(32, 22, 44, 48, facet); c.DrawLine(88, 22, 76, 48, facet); c.DrawLine(60, 22, 44, 48, facet); c.DrawLine(60, 22, 76, 48, facet);
        using (var table = Ink.Polygon(new(32, 22), new(88, 22), new(76, 48), new(44, 48)))
        using (var tp = Ink.Fill(SKColors.White.WithAlpha(90)))
            c.DrawPath(table, tp);
        // Comes after the facets so that the outline covers their loose ends.
        using (var s = Ink.Stroke(Ink.OutlineOf(dark), 4.5f)) c.DrawPath(gem, s);
        // The multicoloured gem belongs to no single piece colour, so it carries no symbol.
        if (color >= 0)
        {
            using var sym = BoardArt.Symbol(color, 60, 68, 26);
            Ink.Shape(c, sym, SKColors.White, Ink.Lighten(light, 0.4f), 2.5f, false, Ink.Darken(dark, 0.3f));
        }
        using var spark = Ink.Star(94, 24, 11, 3.5f, 4);
        using var sp = Ink.Fill(SKColors.White);
        c.DrawPath(spark, sp);
    }

    public static void Shell(SKCanvas c)
    {
        using var shell = Ink.Build(b =>
        {
            b.MoveTo(60, 100); b.CubicTo(30, 100, 8, 70, 14, 48); b.CubicTo(20, 22, 44, 12, 60, 12);
            b.CubicTo(76, 12, 100, 22, 106, 48); b.CubicTo(112, 70, 90, 100, 60, 100); b.Close();
        });
        // Painted before the shell, whose lower edge at y 100 then covers the top 4 units of the
        // hinge.
        using var hinge = Ink.Polygon(new(44, 96), new(76, 96), new(84, 112), new(36, 112));
        Ink.Shape(c, hinge, Ink.Hex(0xFFC9A8), Ink.Hex(0xE07A5A), 3.5f, false);
        Ink.Shadow(c, shell, 4);
        Ink.Shape(c, shell, Ink.Hex(0xFFD7C2), Ink.Hex(0xF08A6A), 4.5f);
        using var rib = Ink.Stroke(Ink.Hex(0xD0603F), 3);
        // Ribs fan out from one point near the hinge. Their ends are at x 20, 40, 60, 80, 100 and
        // y 38, 30, 22, 30, 38, which follows the rounded top edge.
        for (var i = -2; i <= 2; i++) c.DrawLine(60, 98, 60 + i * 20, 22 + Math.Abs(i) * 8, rib);
    }

    public static void Conch(SKCanvas c)
    {
        using var body = Ink.Build(b =>
        {
            b.MoveTo(20, 92); b.CubicTo(14, 60, 40, 30, 76, 14); b.LineTo(84, 22); b.CubicTo(108, 40, 110, 78, 92, 96);
            b.CubicTo(70, 112, 40, 110, 20, 92); b.Close();
        });
        Ink.Shadow(c, body, 4);
        Ink.Shape(c, body, Ink.Hex(0xFFE3B0), Ink.Hex(0xE8A04E), 4.5f);
        using var spiral = Ink.Stroke(Ink.Hex(0xB86A2A), 3.5f);
        // Two open arcs, the smaller nested in the larger with its centre slightly shifted,
        // suggest a spiral without a spiral path being computed.
        c.DrawArc(new SKRect(40, 40, 96, 96), 200, 250, false, spiral);
        c.DrawArc(new SKRect(54, 50, 86, 82), 180, 260, false, spiral);
        using var lip = Ink.Oval(new SKRect(18, 70, 56, 100));
        Ink.Shape(c, lip, Ink.Hex(0xFFB7C8), Ink.Hex(0xE86A8E), 3.5f, false);
    }

    public static void ShipWheel(SKCanvas c)
    {
        using var spoke = Ink.Stroke(Palette.WoodDark, 12);
        using var spokeIn = Ink.Stroke(Palette.Wood, 7);
        for (var i = 0; i < 8; i++)
        {
            // Eight spokes, 45 degrees apart. For i = 1 the end is 60 + 54 * 0.707, about (98,
            // 98), which is lower right because y grows downwards.
            var a = i * Math.PI / 4;
            var x = 60 + (float)Math.Cos(a) * 54; var y = 60 + (float)Math.Sin(a) * 54;
            c.DrawLine(60, 60, x, y, spoke); c.DrawLine(60, 60, x, y, spokeIn);
        }
        // The inner circle runs the opposite way, so under the winding fill rule the two cancel
        // out and the middle stays open. Spokes reach 54, leaving 14 units beyond the ring as
        // handles.
        using var ring = Ink.Build(b => { b.AddCircle(60, 60, 40); b.AddCircle(60, 60, 29, SKPathDirection.CounterClockwise); });
        Ink.Shadow(c, ring, 3);
        Ink.Shape(c, ring, Palette.Wood, Palette.WoodDark, 4f);
        using var hub = Ink.Circle(60, 60, 13);
        Ink.Shape(c, hub, Palette.Gold, Palette.GoldDark, 3.5f);
    }

    public static void Starfish(SKCanvas c)
    {
        using var star = Ink.SoftStar(60, 64, 54, 24, 5, 8);
        Ink.Shadow(c, star, 4);
        Ink.Shape(c, star, Ink.Hex(0xFFB36B), Ink.Hex(0xF0603A), 4.5f);
        using var dot = Ink.Fill(Ink.Hex(0xFFE3C0));
        for (var i = 0; i < 5; i++)
        {
            // The -90 points the first arm upwards and the 8 tilts it. Centre, arm count and the 8
            // repeat the arguments given to SoftStar, so change them together. For i = 0 the dots
            // fall near (62, 50) and (64, 36).
            var a = (8 - 90 + i * 72) * Math.PI / 180;
            for (var k = 1; k <= 2; k++)
                c.DrawCircle(60 + (float)Math.Cos(a) * 14 * k, 64 + (float)Math.Sin(a) * 14 * k, 3.5f, dot);
        }
    }

    public static void Telescope(SKCanvas c)
    {
        c.Save();
        // Turns about the middle of the double cell; a negative angle is anticlockwise, so the
        // narrow end rises.
        c.RotateDegrees(-12, 120, 60);
        // Start, end and half height of the tubes. Neighbours overlap by 2 to 4 units so that no
        // gap opens between them, and the narrower tube is painted over the wider.
        var segs = new[] { (14f, 44f, 30f), (42f, 110f, 24f), (106f, 176f, 19f), (172f, 222f, 14f) };
        for (var i = 0; i < segs.Length; i++)
        {
            var (x0, x1, r) = segs[i];
            using var tube = Ink.RoundRect(new SKRect(x0, 60 - r, x1, 60 + r), 7);
            // Only the first tube casts a shadow; one from a later tube would be painted onto the
            // tube before it.
            if (i == 0) Ink.Shadow(c, tube, 4);
            Ink.Shape(c, tube, i % 2 == 0 ? Palette.Gold : Ink.Hex(0x7FA7E8), i % 2 == 0 ? Palette.GoldDark : Ink.Hex(0x2C4FA0), 4f);
        }
        using var lens = Ink.Oval(new SKRect(6, 28, 24, 92));
        Ink.Shape(c, lens, Ink.Hex(0xB9F4FF), Ink.Hex(0x3AA0D8), 3.5f);
        c.Restore();
    }

    public static void WaterPrison(SKCanvas c)
    {
        using var cage = Ink.RoundRect(new SKRect(4, 4, 116, 116), 20);
        // Both gradient colours are translucent, so whatever occupies the cell stays visible
        // through the water.
        using (var water = Ink.Vertical(cage.Bounds, Ink.Hex(0x7FE3FF, 110), Ink.Hex(0x1E88E5, 150))) c.DrawPath(cage, water);
        c.Save();
        c.ClipPath(cage, SKClipOperation.Intersect, true);
        using (var wave = Ink.Stroke(SKColors.White.WithAlpha(120), 3))
            for (var y = 24; y < 120; y += 30)
                c.DrawArc(new SKRect(-10, y, 130, y + 30), 200, 140, false, wave);
        using var barDark = Ink.Stroke(Ink.Hex(0x0E3E7A), 9);
        using var bar = Ink.Stroke(Ink.Hex(0xBFE9FF), 4.5f);
        // Bars at x 28, 60 and 92, evenly spaced about the centre. The dark stroke is twice as
        // wide as the light one and leaves a border of 2.25 units on either side.
        for (var x = 28; x <= 92; x += 32) { c.DrawLine(x, 0, x, 120, barDark); c.DrawLine(x, 0, x, 120, bar); }
        c.Restore();
        // The clip is already lifted here, so the rim keeps its full width on the outside of the
        // cage.
        using (var rim = Ink.Stroke(Ink.Hex(0x0E3E7A), 5)) c.DrawPath(cage, rim);
        using (var rimIn = Ink.Stroke(Ink.Hex(0xBFE9FF), 2.5f)) c.DrawPath(cage, rimIn);
        using (var gl = Ink.Fill(SKColors.White.WithAlpha(200))) c.DrawOval(new SKRect(14, 12, 34, 22), gl);
    }
}
