/*
 * Draws the board's props and their effect frames and saves them as PNG files in the "props"
 * group. Write hands a drawing method to Art.Square or Art.Render with a pixel size and passes the
 * picture on to the sink. The drawing methods use fixed design units, 120 wide except for the
 * 240-wide Shark, so they know nothing of the final size. Hammer, Shark, Weight and Dice are also
 * called by HudArt, so a change to one shows in the prop and shop pictures too. The methods share
 * no fields; only the canvas links them, and those that move, turn or clip it restore it before
 * returning.
 */
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>The four board props (hammer, row sweep shark, column sweep weight, dice) and their effect frames.</summary>
internal static class BoardPropArt
{
    private const string Dir = "art/board/props/";

    public static void Write(AssetSink sink)
    {
        sink.Save("props", Dir + "hammer.png", Art.Square(180, Hammer), "hammer prop; pivot at the handle's end for the swing",
            pivot: [0.5f, 0.08f]);
        for (var f = 0; f < 3; f++)
        {
            // A for loop has one f for all its rounds, so a lambda run later would see a later
            // value. The copy gives each lambda its own frame number; the strings can use f
            // because they are built at once.
            var k = f;
            sink.Save("props", $"{Dir}hammer_hit_{f}.png", Art.Square(160, c => Impact(c, k)), $"hammer strike burst, frame {f} of 3");
        }
        sink.Save("props", Dir + "shark.png", Art.Render(240, 120, Shark), "row sweep: shark rocket swimming right (flip for left)");
        // With the chain the weight fills the lower 120 of 240 units, its middle at y 180. That is
        // 60 units, or 0.25 of the height, above the bottom edge, so the pivot lands on the weight
        // when read upward from the bottom.
        sink.Save("props", Dir + "weight.png", Art.Render(120, 240, c => { c.Scale(1f); Weight(c, true); }),
            "column sweep: iron weight on its chain falling down; pivot at the weight", pivot: [0.5f, 0.25f]);
        for (var f = 0; f < 3; f++)
        {
            var k = f;
            sink.Save("props", $"{Dir}sweep_splash_{f}.png", Art.Square(120, c => Splash(c, k)), $"sweep wake splash, frame {f} of 3");
        }
        for (var face = 1; face <= 6; face++)
        {
            var k = face;
            sink.Save("props", $"{Dir}dice_{face}.png", Art.Square(120, c => Dice(c, k, 0)), $"dice showing {face} (shuffle frames)");
        }
        sink.Save("props", Dir + "dice_roll.png", Art.Square(120, c => Dice(c, 5, 20)), "dice tumbling (tilted)");
        sink.Save("props", Dir + "prop_use_ring.png", Art.Square(160, TargetRing), "armed-prop target ring shown over the chosen piece");
    }

    /// <summary>
    /// The hammer is laid out upright, then shrunk to 0.82 and turned 30 degrees anticlockwise
    /// about (60, 64), which stays in place. The calls act on a point in reverse order: to the
    /// origin, turn, scale, back. The handle's end at (60, 114) lands near (80.5, 99.5). Save and
    /// Restore matter because HudArt draws a die on the same canvas straight afterwards.
    /// </summary>
    public static void Hammer(SKCanvas c)
    {
        c.Save();
        c.Translate(60, 64);
        c.Scale(0.82f);
        c.RotateDegrees(-30);
        c.Translate(-60, -64);
        using var handle = Ink.RoundRect(new SKRect(54, 40, 66, 114), 6);
        Ink.Shape(c, handle, Palette.Wood, Palette.WoodDark, 3.5f);
        using var grip = Ink.RoundRect(new SKRect(52, 92, 68, 114), 6);
        Ink.Shape(c, grip, Palette.Roof, Palette.RoofDark, 3f, false);
        using var head = Ink.RoundRect(new SKRect(22, 14, 98, 48), 12);
        Ink.Shadow(c, head, 4);
        Ink.Shape(c, head, Palette.Iron, Palette.IronDark, 4f);
        // The gold faces cap both ends of the head, which runs from x 22 to 98: the second starts
        // at 86 and is 12 wide. They are drawn last and stand 4 units above and below it.
        foreach (var x in new[] { 22f, 86f })
        {
            using var face = Ink.RoundRect(new SKRect(x, 10, x + 12, 52), 5);
            Ink.Shape(c, face, Palette.Gold, Palette.GoldDark, 3.5f, false);
        }
        c.Restore();
    }

    /// <summary>
    /// The burst grows while it fades: frames 0, 1 and 2 give r 20, 30, 40 and alpha 255, 185, 115.
    /// At frame 2 the ring's radius is 60, the edge of the 120-unit box. Alpha must stay within a
    /// byte: frame 4 would give -25, which the cast wraps to 231.
    /// </summary>
    private static void Impact(SKCanvas c, int frame)
    {
        var r = 20 + frame * 10; var a = (byte)(255 - frame * 70);
        using var burst = Ink.Star(60, 60, r + 14, r * 0.5f, 8, frame * 10);
        using var p = Ink.Fill(Ink.Hex(0xFFF3A0, a));
        c.DrawPath(burst, p);
        using var s = Ink.Stroke(Ink.Hex(0xF29A12, a), 3);
        c.DrawPath(burst, s);
        using var core = Ink.Fill(SKColors.White.WithAlpha(a));
        c.DrawCircle(60, 60, r * 0.45f, core);
        using var ring = Ink.Stroke(SKColors.White.WithAlpha((byte)(a / 2)), 4);
        c.DrawCircle(60, 60, r + 20, ring);
    }

    /// <summary>A friendly blue shark, 240 x 120, nose to the right.</summary>
    public static void Shark(SKCanvas c)
    {
        var light = Ink.Hex(0x8FC4FF); var dark = Ink.Hex(0x2C63C8);
        // Tail and fin go down before the body, which then hides their bases.
        using var tail = Ink.Polygon(new(40, 60), new(6, 22), new(16, 60), new(6, 98));
        Ink.Shape(c, tail, light, dark, 4f, false);
        using var fin = Ink.Polygon(new(112, 38), new(136, 6), new(150, 40));
        Ink.Shape(c, fin, light, dark, 4f, false);
        using var body = Ink.Build(b =>
        {
            b.MoveTo(30, 60); b.CubicTo(60, 30, 130, 28, 180, 36); b.CubicTo(214, 42, 234, 54, 236, 62);
            b.CubicTo(226, 80, 190, 92, 150, 92); b.CubicTo(100, 92, 56, 82, 30, 60); b.Close();
        });
        Ink.Shadow(c, body, 4);
        Ink.Shape(c, body, light, dark, 4.5f);
        using var belly = Ink.Build(b => { b.MoveTo(70, 76); b.CubicTo(120, 96, 190, 94, 228, 70); b.CubicTo(190, 84, 120, 86, 70, 76); b.Close(); });
        c.Save();
        // The oval reaches y 110, well below the body's lowest edge near 92, so the clip keeps the
        // pale belly inside the shark.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var w = Ink.Fill(Ink.Hex(0xEAF6FF))) { c.DrawPath(belly, w); c.DrawOval(new SKRect(120, 66, 240, 110), w); }
        c.Restore();
        // The belly covers the inner half of the body's outline, so the line is drawn again. It
        // must follow Restore, as the clip would cut off its outer half.
        using (var s = Ink.Stroke(Ink.OutlineOf(dark), 4.5f)) c.DrawPath(body, s);
        using var flipper = Ink.Polygon(new(130, 78), new(112, 104), new(150, 86));
        Ink.Shape(c, flipper, light, dark, 3.5f, false);
        using var eye = Ink.Fill(Palette.Outline);
        c.DrawCircle(196, 52, 6, eye);
        using var glint = Ink.Fill(SKColors.White);
        c.DrawCircle(198, 50, 2, glint);
        using var smile = Ink.Stroke(Palette.Outline, 3);
        c.DrawArc(new SKRect(196, 56, 226, 76), 20, 110, false, smile);
        using var gill = Ink.Stroke(Ink.Darken(dark, 0.2f), 2.5f);
        for (var i = 0; i < 3; i++) c.DrawLine(168 + i * 7, 52, 164 + i * 7, 70, gill);
        // rocket flame
        using var flame = Ink.Polygon(new(18, 52), new(0, 60), new(18, 68));
        using var fp = Ink.Fill(Ink.Hex(0xFFB13B));
        c.DrawPath(flame, fp);
    }

    /// <summary>An iron weight on a chain (column sweep), 120 x 240; without the chain it fits 120 x 120.</summary>
    public static void Weight(SKCanvas c, bool chain)
    {
        // The body's coordinates are all relative to top, so the same weight is drawn with the
        // chain above it or alone in a 120 x 120 box.
        var top = chain ? 120f : 0f;
        if (chain)
        {
            using var link = Ink.Stroke(Palette.IronDark, 6);
            using var linkIn = Ink.Stroke(Palette.Iron, 3);
            // Seven links start at y 0 to 108. Multiples of 36 are 16 wide and the others 6, as if
            // seen edge-on. Each is 22 tall on a step of 18, so neighbours overlap by 4, and the
            // last ends at 130, over the ring's top at 126.
            for (var y = 0; y < 124; y += 18)
            {
                var r = y % 36 == 0 ? new SKRect(52, y, 68, y + 22) : new SKRect(57, y, 63, y + 22);
                c.DrawOval(r, link); c.DrawOval(r, linkIn);
            }
        }
        using var ring = Ink.Stroke(Palette.IronDark, 9);
        c.DrawArc(new SKRect(40, top + 6, 80, top + 46), 180, 180, false, ring);
        using var body = Ink.Build(b =>
        {
            b.MoveTo(30, top + 32); b.LineTo(90, top + 32); b.LineTo(110, top + 104); b.CubicTo(110, top + 112, 106, top + 114, 100, top + 114);
            b.LineTo(20, top + 114); b.CubicTo(14, top + 114, 10, top + 112, 10, top + 104); b.Close();
        });
        Ink.Shadow(c, body, 4);
        Ink.Shape(c, body, Ink.Hex(0x8A96B0), Ink.Hex(0x2E3650), 4.5f);
        using var band = Ink.RoundRect(new SKRect(26, top + 60, 94, top + 84), 6);
        Ink.Shape(c, band, Palette.Gold, Palette.GoldDark, 3f, false);
        using var arrow = Ink.Polygon(new(60, top + 82), new(50, top + 66), new(56, top + 66), new(56, top + 62), new(64, top + 62), new(64, top + 66), new(70, top + 66));
        using var ap = Ink.Fill(Palette.Outline);
        c.DrawPath(arrow, ap);
    }

    /// <summary>
    /// Over frames 0 to 2 the drops fly apart by 1, 1.35 and 1.7, shrink by the same factor and
    /// fade from alpha 230 to 110. The seed depends on the frame alone.
    /// </summary>
    private static void Splash(SKCanvas c, int frame)
    {
        var a = (byte)(230 - frame * 60); var spread = 1 + frame * 0.35f;
        var rng = new Rng(77 + (uint)frame);
        using var p = Ink.Fill(Ink.Hex(0xBFF3FF, a));
        using var s = Ink.Stroke(Ink.Hex(0x2A8FD8, a), 2.5f);
        for (var i = 0; i < 9; i++)
        {
            // Position and size come from one random sequence, so reordering or adding Range calls
            // rearranges the drops.
            var x = 60 + rng.Range(-40, 40) * spread; var y = 60 + rng.Range(-30, 30) * spread; var r = rng.Range(6, 14) / spread;
            using var drop = Ink.Drop(x, y, r * 2);
            c.DrawPath(drop, p); c.DrawPath(drop, s);
        }
    }

    public static void Dice(SKCanvas c, int face, float tilt)
    {
        c.Save();
        c.RotateDegrees(tilt, 60, 60);
        using var cube = Ink.RoundRect(new SKRect(12, 12, 108, 108), 22);
        Ink.Shadow(c, cube, 4);
        Ink.Shape(c, cube, SKColors.White, Ink.Hex(0xD6E2F2), 4.5f, true, Palette.Outline);
        // The last arm serves 6 and also any number outside 1 to 5, so a wrong face shows six pips
        // instead of failing.
        var pips = face switch
        {
            1 => new[] { (60f, 60f) },
            2 => [(38f, 38f), (82f, 82f)],
            3 => [(36f, 36f), (60f, 60f), (84f, 84f)],
            4 => [(38f, 38f), (82f, 38f), (38f, 82f), (82f, 82f)],
            5 => [(36f, 36f), (84f, 36f), (60f, 60f), (36f, 84f), (84f, 84f)],
            _ => [(38f, 34f), (82f, 34f), (38f, 60f), (82f, 60f), (38f, 86f), (82f, 86f)],
        };
        using var pip = Ink.Fill(face == 1 ? Ink.Hex(0xE8283E) : Ink.Hex(0x1F3B8A));
        foreach (var (x, y) in pips) c.DrawCircle(x, y, face == 1 ? 13 : 9, pip);
        c.Restore();
    }

    /// <summary>
    /// The arcs start at 15, 105, 195 and 285 degrees and span 60, which leaves 30-degree gaps
    /// centred on the right, bottom, left and top. The dark stroke is 11 wide and goes first, so 2
    /// units of it rim the bright 7-wide one.
    /// </summary>
    private static void TargetRing(SKCanvas c)
    {
        using var ring = Ink.Stroke(Ink.Hex(0xFFE86A), 7);
        using var dark = Ink.Stroke(Ink.Hex(0xB35C00), 11);
        for (var i = 0; i < 4; i++)
        {
            c.DrawArc(new SKRect(10, 10, 110, 110), i * 90 + 15, 60, false, dark);
            c.DrawArc(new SKRect(10, 10, 110, 110), i * 90 + 15, 60, false, ring);
        }
    }
}
