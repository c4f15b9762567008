/*
 * Paints the slot machine pictures with SkiaSharp and hands them to an AssetSink as PNG assets.
 * Write is the entry point: it pairs a drawing method with an output size and passes the result to
 * sink.Save with a group, a path and a description. Drawings run through Art.Square are laid out
 * on a 120-unit square centred on (60, 60) whatever the output size, while those run through
 * Art.Render use the width and height given there. The drawing methods keep no state between
 * calls, and the paint order inside them decides what covers what.
 */
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>Slot machine: the six symbol kinds, the two fruit sets, egg, lightning, shield and the daily wheel.</summary>
internal static class SlotArt
{
    private const string Dir = "art/slots/";
    private const int S = 200;

    public static void Write(AssetSink sink)
    {
        // Name goes straight into the output path, so renaming an entry renames its file. The
        // lambdas fit drawings that need an extra argument to the one-argument delegate.
        var symbols = new (string Name, string What, Action<SKCanvas> Draw)[]
        {
            ("symbol_null", "Null: anchor (no prize)", Anchor),
            ("symbol_attack", "Attack: lightning cloud", c => IconArt.Cloud(c, true)),
            ("symbol_defend", "Defend: shield", IconArt.Shield),
            ("symbol_eggs", "Eggs: coloured egg", c => IconArt.Egg(c, false)),
            ("symbol_gold", "Gold: coins", c => IconArt.CoinPile(c, 3)),
            ("symbol_sneak", "Sneak: pirate mask", Mask),
        };
        foreach (var (name, what, draw) in symbols) sink.Save("slots", $"{Dir}{name}.png", Art.Square(S, c => Tile(c, draw)), $"slot symbol {what}");

        var fruits = new (string Name, Action<SKCanvas> Draw)[] { ("cherry", Cherry), ("lemon", Lemon), ("melon", Melon), ("grape", Grape), ("orange", Orange) };
        // The index is part of both file names, so reordering the table renumbers the files: lemon
        // at index 1 gives fruit1_1_lemon.png and fruit2_1_lemon.png. Both pictures come from the
        // same draw delegate, which keeps the sharp and the blurred fruit aligned.
        for (var i = 0; i < fruits.Length; i++)
        {
            var draw = fruits[i].Draw;
            sink.Save("slots", $"{Dir}fruit1_{i}_{fruits[i].Name}.png", Art.Square(S, c => Tile(c, draw)), $"fruit set 1 #{i}: {fruits[i].Name} (rows above/below the result)");
            sink.Save("slots", $"{Dir}fruit2_{i}_{fruits[i].Name}.png", Blurred(S, c => Tile(c, draw)), $"fruit set 2 #{i}: {fruits[i].Name}, motion-blurred (spinning reels)");
        }
        sink.Save("slots", Dir + "egg.png", Art.Square(240, c => IconArt.Egg(c, false)), "coloured egg, whole");
        sink.Save("slots", Dir + "egg_cracked.png", Art.Square(240, c => IconArt.Egg(c, true)), "coloured egg, cracked");
        sink.Save("slots", Dir + "egg_top.png", Art.Square(240, c => EggHalf(c, true)), "coloured egg, top half flying off");
        sink.Save("slots", Dir + "egg_bottom.png", Art.Square(240, c => EggHalf(c, false)), "coloured egg, bottom half");
        for (var f = 0; f < 4; f++)
        {
            // A for loop shares one f between its iterations, so the lambda captures this copy
            // instead. Being uint, it makes the last argument of Bolt run from 900u to 903u, a
            // different value for each frame.
            var k = (uint)f;
            sink.Save("slots", $"{Dir}lightning_{f}.png", Art.Render(256, 1024, c => BoardFxArt.Bolt(c, 256, 1024, 900 + k)), $"attack lightning bolt, frame {f} of 4");
        }
        sink.Save("slots", Dir + "shield_big.png", Art.Square(360, IconArt.Shield), "big shield (defence animation)");
        sink.Save("slots", Dir + "shield_bubble.png", Art.Square(720, ShieldBubble), "shield dome over a defended island");
        sink.Save("slots", Dir + "wheel_disc.png", Art.Square(900, Wheel), "daily wheel disc, 8 sectors (prize pictures go on top)");
        sink.Save("slots", Dir + "wheel_pointer.png", Art.Render(120, 160, Pointer), "daily wheel pointer, tip down", pivot: [0.5f, 0.1f]);
        sink.Save("slots", Dir + "wheel_button.png", Art.Square(240, WheelButton), "daily wheel centre spin button");
        sink.Save("slots", Dir + "win_rays.png", Art.Square(512, WinRays), "win light: a sunburst of soft rays, turned behind a prize");
        sink.Save("slots", Dir + "win_glow.png", Art.Square(256, WinGlow), "win light: a round golden glow");
        sink.Save("slots", Dir + "reel_frame.png", Art.Render(300, 300, ReelFrame), "slot reel window frame (9-slice)", border: [40, 40, 40, 40]);
    }

    /// <summary>
    /// Draws 16 thin triangles from the centre, filled with one shared radial gradient. The
    /// gradient reaches alpha 0 at radius 60 while the triangles run to 62, so their straight outer
    /// edges fall where nothing is visible any more.
    /// </summary>
    private static void WinRays(SKCanvas c)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(60, 60), 60,
            [new SKColor(255, 250, 210, 230), new SKColor(255, 215, 90, 150), new SKColor(255, 190, 40, 0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        const int rays = 16;
        for (var i = 0; i < rays; i++)
        {
            // Rays start 22.5 degrees apart. Each is 180 / 16 * 0.8 = 9 degrees wide, which leaves
            // a gap of 13.5 degrees: ray 1 covers 22.5 to 31.5 degrees.
            var a0 = (float)(i * 2 * Math.PI / rays);
            var a1 = a0 + (float)(Math.PI / rays * 0.8);
            var builder = new SKPathBuilder();
            builder.MoveTo(60, 60);
            builder.LineTo(60 + 62 * MathF.Cos(a0), 60 + 62 * MathF.Sin(a0));
            builder.LineTo(60 + 62 * MathF.Cos(a1), 60 + 62 * MathF.Sin(a1));
            builder.Close();
            using var path = builder.Detach();
            c.DrawPath(path, paint);
        }
    }

    /// <summary>
    /// The circle's radius equals the gradient's, so the colour has faded to alpha 0 exactly at the
    /// rim and the glow shows no edge.
    /// </summary>
    private static void WinGlow(SKCanvas c)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(60, 60), 60,
            [new SKColor(255, 245, 200, 220), new SKColor(255, 200, 60, 110), new SKColor(255, 170, 30, 0)], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawCircle(60, 60, 60, paint);
    }

    /// <summary>
    /// Shrinks a drawing to 86 percent about the centre to leave a margin: x = 0 lands on 60 - 51.6
    /// = 8.4 and x = 120 on 111.6. The translations must surround the scale in this order, or the
    /// drawing would shrink towards the top left corner. Restore gives the caller its matrix back.
    /// </summary>
    private static void Tile(SKCanvas c, Action<SKCanvas> draw)
    {
        c.Save(); c.Translate(60, 60); c.Scale(0.86f); c.Translate(-60, -60); draw(c); c.Restore();
    }

    /// <summary>
    /// Renders the sharp picture first, then draws it as an image through a blur filter, so the
    /// blur works on the finished picture and not on separate shapes. The bitmap and image are
    /// disposed on return, so the callback has to run before Art.Render returns.
    /// </summary>
    private static SKBitmap Blurred(int size, Action<SKCanvas> draw)
    {
        using var sharp = Art.Square(size, draw);
        using var img = SKImage.FromBitmap(sharp);
        return Art.Render(size, size, c =>
        {
            // Horizontal sigma is 0, so the smear is purely vertical. It grows with the picture:
            // size 200 gives a sigma of 9.
            using var p = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(0, size * 0.045f) };
            c.DrawImage(img, 0, 0, SKSamplingOptions.Default, p);
        });
    }

    private static void Anchor(SKCanvas c)
    {
        using var dark = Ink.Stroke(Palette.Outline, 16);
        using var light = Ink.Stroke(Ink.Hex(0x7FA7E8), 9);
        // The whole anchor is drawn in the wide dark stroke before the narrow light one. This
        // leaves a rim of (16 - 9) / 2 = 3.5 units and keeps dark lines from crossing the light
        // parts where shank, stock and arms meet.
        foreach (var p in new[] { dark, light })
        {
            c.DrawLine(60, 30, 60, 104, p);
            c.DrawLine(40, 44, 80, 44, p);
            c.DrawArc(new SKRect(22, 54, 98, 108), 10, 160, false, p);
        }
        // The inner circle runs against the outer one, so the winding fill leaves a hole of radius
        // 5 in the ring.
        using var ring = Ink.Build(b => { b.AddCircle(60, 20, 12); b.AddCircle(60, 20, 5, SKPathDirection.CounterClockwise); });
        Ink.Shape(c, ring, Palette.Gold, Palette.GoldDark, 3.5f);
    }

    private static void Mask(SKCanvas c)
    {
        using var mask = Ink.Build(b => { b.MoveTo(8, 50); b.CubicTo(30, 34, 90, 34, 112, 50); b.CubicTo(112, 80, 90, 88, 72, 80); b.CubicTo(66, 72, 54, 72, 48, 80); b.CubicTo(30, 88, 8, 80, 8, 50); b.Close(); });
        Ink.Shadow(c, mask, 4);
        Ink.Shape(c, mask, Ink.Hex(0x5A6FB0), Ink.Hex(0x1B2347), 4.5f);
        using var eye = Ink.Fill(SKColors.White);
        c.DrawOval(new SKRect(26, 52, 50, 66), eye); c.DrawOval(new SKRect(70, 52, 94, 66), eye);
        using var pupil = Ink.Fill(Palette.Outline);
        // The pupils sit 4 units right of the eye centres at x = 38 and 82, which makes the mask
        // look sideways.
        c.DrawCircle(42, 59, 5, pupil); c.DrawCircle(86, 59, 5, pupil);
        using var bag = Ink.Build(b => { b.MoveTo(78, 90); b.CubicTo(64, 92, 62, 118, 86, 118); b.CubicTo(110, 118, 108, 92, 94, 90); b.Close(); });
        Ink.Shape(c, bag, Ink.Hex(0xE8C48E), Ink.Hex(0xB07A3A), 3.5f);
        IconArt.Coin(c, 86, 106, 8);
    }

    private static void Cherry(SKCanvas c)
    {
        using var stem = Ink.Stroke(Palette.LeafDark, 5);
        // The stems share their top point (66, 18) and end inside the fruits, which are painted
        // later and cover the lower ends.
        c.DrawLine(40, 80, 66, 18, stem); c.DrawLine(84, 84, 66, 18, stem);
        using var leaf = Ink.Leaf(80, 24, 30);
        Ink.Shape(c, leaf, Palette.Leaf, Palette.LeafDark, 3);
        foreach (var (x, y) in new[] { (38f, 84f), (84f, 88f) })
        {
            using var ch = Ink.Circle(x, y, 24);
            Ink.Shape(c, ch, Ink.Hex(0xFF6B7A), Ink.Hex(0xC8102E), 4);
        }
    }

    private static void Lemon(SKCanvas c)
    {
        using var l = Ink.Oval(new SKRect(12, 30, 108, 96));
        // (60, 63) is the centre of the oval, so the turn tilts the lemon without moving it.
        using var rot = Ink.Rotated(l, -20, 60, 63);
        Ink.Shadow(c, rot, 4);
        Ink.Shape(c, rot, Ink.Hex(0xFFF27A), Ink.Hex(0xF2C012), 4.5f);
        using var leaf = Ink.Leaf(84, 26, 26);
        Ink.Shape(c, leaf, Palette.Leaf, Palette.LeafDark, 3);
    }

    private static void Melon(SKCanvas c)
    {
        // The negative sweep runs from the left point through the bottom to the right, giving the
        // lower half of a circle centred on (60, 44). The half turn about (60, 60) then flips it
        // into a dome with its flat side at y = 76 and its top at y = 26.
        using var slice = Ink.Build(b => { b.MoveTo(10, 44); b.ArcTo(new SKRect(10, -6, 110, 94), 180, -180, false); b.Close(); });
        using var rot = Ink.Rotated(slice, 180, 60, 60);
        Ink.Shadow(c, rot, 4);
        Ink.Shape(c, rot, Ink.Hex(0x8EF07A), Ink.Hex(0x1FA54A), 4.5f);
        using var flesh = Ink.Build(b => { b.MoveTo(18, 76); b.ArcTo(new SKRect(18, 34, 102, 110), 180, -180, false); b.Close(); });
        // The half turn takes the arc's lowest point (60, 110) to (60, 50), and the shift by -6
        // lifts it to y = 44, leaving 18 units of rind above the flesh.
        using var rf = Ink.Rotated(flesh, 180, 60, 80);
        c.Save(); c.Translate(0, -6);
        Ink.Shape(c, rf, Ink.Hex(0xFF8A9A), Ink.Hex(0xE8283E), 0, true);
        c.Restore();
        using var seed = Ink.Fill(Palette.Outline);
        // Seeds are drawn after Restore, so their positions are final and do not take part in the
        // lift of the flesh.
        foreach (var (x, y) in new[] { (44f, 60f), (60f, 70f), (76f, 60f), (52f, 50f), (68f, 50f) }) c.DrawOval(new SKRect(x - 3, y - 5, x + 3, y + 5), seed);
    }

    private static void Grape(SKCanvas c)
    {
        // Rows of three, two and one. Neighbours in a row are 22 units apart with radius 16, so
        // they overlap by 10, and a later grape covers part of an earlier one.
        var pts = new[] { (40f, 40f), (62f, 40f), (84f, 40f), (50f, 62f), (72f, 62f), (60f, 84f) };
        foreach (var (x, y) in pts)
        {
            using var g = Ink.Circle(x, y, 16);
            Ink.Shape(c, g, Ink.Hex(0xD59BFF), Ink.Hex(0x7B2FD0), 3.5f);
        }
        using var leaf = Ink.Leaf(70, 16, 28);
        Ink.Shape(c, leaf, Palette.Leaf, Palette.LeafDark, 3);
    }

    private static void Orange(SKCanvas c)
    {
        using var o = Ink.Circle(60, 64, 44);
        Ink.Shadow(c, o, 4);
        Ink.Shape(c, o, Ink.Hex(0xFFC06A), Ink.Hex(0xF07A12), 4.5f);
        using var leaf = Ink.Leaf(70, 20, 28);
        Ink.Shape(c, leaf, Palette.Leaf, Palette.LeafDark, 3);
        using var dot = Ink.Fill(Ink.Hex(0xE06A10, 140));
        foreach (var (x, y) in new[] { (44f, 80f), (76f, 84f), (60f, 96f) }) c.DrawCircle(x, y, 2.5f, dot);
    }

    /// <summary>
    /// Clips a whole egg to the area above or below a zigzag crack. Both halves build the zigzag
    /// with the same loop, so their broken edges match before the top one is turned.
    /// </summary>
    private static void EggHalf(SKCanvas c, bool top)
    {
        c.Save();
        using var clip = Ink.Build(b =>
        {
            if (top) { b.MoveTo(0, 0); b.LineTo(120, 0); b.LineTo(120, 62); } else { b.MoveTo(0, 120); b.LineTo(120, 120); b.LineTo(120, 62); }
            // Walks the crack from right to left in steps of 12, with y at 56 for even steps and
            // 68 for odd ones: x = 120 is step 10 and gives 56, x = 108 is step 9 and gives 68.
            for (var x = 120; x >= 0; x -= 12) b.LineTo(x, 56 + (x / 12 % 2 == 0 ? 0 : 12));
            b.Close();
        });
        // The clip is set before the rotation, so it stays level while the egg beneath it turns 18
        // degrees counterclockwise. Swapping the two steps would tilt the crack as well.
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        if (top) { c.Translate(60, 40); c.RotateDegrees(-18); c.Translate(-60, -40); }
        IconArt.Egg(c, false);
        c.Restore();
    }

    private static void ShieldBubble(SKCanvas c)
    {
        using var dome = Ink.Circle(60, 60, 57);
        using (var p = Ink.Radial(new(60, 60), 58, Ink.Hex(0x9FE6FF, 30), Ink.Hex(0x5FB8FF, 170))) c.DrawPath(dome, p);
        using (var s = Ink.Stroke(Ink.Hex(0xDFF6FF, 230), 2.5f)) c.DrawPath(dome, s);
        using var hex = Ink.Stroke(SKColors.White.WithAlpha(60), 1.2f);
        // Hexagon centres are 14 units apart. The integer division alternates between 0 and 1 from
        // row to row (8 / 12 = 0, 20 / 12 = 1), which shifts every other row by 7, half a step,
        // into a honeycomb.
        for (var y = 8; y < 116; y += 12)
            for (var x = 4 + (y / 12 % 2) * 7; x < 116; x += 14)
            {
                using var h = Ink.Polygon(Enumerable.Range(0, 6).Select(i => new SKPoint(x + 6 * (float)Math.Cos(i * Math.PI / 3), y + 6 * (float)Math.Sin(i * Math.PI / 3))).ToArray());
                // Clipping to the dome cuts the hexagons at its rim, and Restore removes the clip
                // so that it does not affect the gloss spot drawn last.
                c.Save(); c.ClipPath(dome, SKClipOperation.Intersect, true); c.DrawPath(h, hex); c.Restore();
            }
        using var gl = Ink.Fill(SKColors.White.WithAlpha(150));
        c.DrawOval(new SKRect(24, 14, 52, 28), gl);
    }

    /// <summary>
    /// Paints from the rim inwards and then back out: gold disc, sectors up to radius 50, dividers,
    /// and bulbs at radius 54 in the middle of the gold band between 50 and 58.
    /// </summary>
    private static void Wheel(SKCanvas c)
    {
        using var rim = Ink.Circle(60, 60, 58);
        Ink.Shape(c, rim, Palette.Gold, Palette.GoldDark, 2f);
        SKColor[] sector = [Ink.Hex(0xFF6B5A), Ink.Hex(0xFFF1D6), Ink.Hex(0x4FB3FF), Ink.Hex(0xFFF1D6), Ink.Hex(0x8EF07A), Ink.Hex(0xFFF1D6), Ink.Hex(0xD59BFF), Ink.Hex(0xFFF1D6)];
        var box = new SKRect(10, 10, 110, 110);
        for (var i = 0; i < 8; i++)
        {
            using var p = Ink.Radial(new(60, 60), 50, Ink.Lighten(sector[i], 0.3f), sector[i]);
            // The extra -22.5 centres sector 0 on the top of the wheel, from -112.5 to -67.5
            // degrees. Sectors follow clockwise, so sector 2 is centred on the right. Whatever
            // places prizes or stops the wheel has to use the same layout.
            c.DrawArc(box, -90 - 22.5f + i * 45, 45, true, p);
        }
        using var line = Ink.Stroke(Palette.GoldDark, 1.5f);
        for (var i = 0; i < 8; i++)
        {
            // The same start angles as the sectors, in radians, so the dividers fall on the colour
            // borders. The two formulas have to change together.
            var a = (-90 - 22.5 + i * 45) * Math.PI / 180;
            c.DrawLine(60, 60, 60 + 50 * (float)Math.Cos(a), 60 + 50 * (float)Math.Sin(a), line);
        }
        using var edge = Ink.Stroke(Palette.Outline, 1.5f);
        c.DrawCircle(60, 60, 50, edge);
        using var bulb = Ink.Fill(Ink.Hex(0xFFFBE0));
        for (var i = 0; i < 16; i++)
        {
            var a = i * Math.PI / 8;
            c.DrawCircle(60 + 54 * (float)Math.Cos(a), 60 + 54 * (float)Math.Sin(a), 2.2f, bulb);
        }
        using var outer = Ink.Stroke(Palette.Outline, 1.5f);
        c.DrawCircle(60, 60, 58, outer);
    }

    private static void Pointer(SKCanvas c)
    {
        // The tip is at (60, 150) in the 120 by 160 picture, and the curve closes the rounded head
        // at the top.
        using var p = Ink.Build(b => { b.MoveTo(60, 150); b.LineTo(24, 60); b.CubicTo(16, 20, 104, 20, 96, 60); b.Close(); });
        Ink.Shadow(c, p, 5);
        Ink.Shape(c, p, Palette.Roof, Palette.RoofDark, 5);
        using var gem = Ink.Circle(60, 50, 14);
        Ink.Shape(c, gem, Palette.Gold, Palette.GoldDark, 4);
    }

    private static void WheelButton(SKCanvas c)
    {
        using var b = Ink.Circle(60, 60, 50);
        Ink.Shadow(c, b, 5);
        Ink.Shape(c, b, Ink.Hex(0xFFE86A), Ink.Hex(0xF07A12), 5);
        using var star = Ink.Star(60, 62, 28, 12);
        Ink.Shape(c, star, SKColors.White, Ink.Hex(0xFFF3C0), 3.5f, false, Ink.Hex(0xB35C00));
    }

    /// <summary>
    /// Works in the pixels of the 300 by 300 picture. The inner panel is painted over the gold
    /// plate and starts 20 units further in, which leaves a gold band of that width.
    /// </summary>
    private static void ReelFrame(SKCanvas c)
    {
        using var outer = Ink.RoundRect(new SKRect(6, 6, 294, 294), 34);
        Ink.Shape(c, outer, Palette.Gold, Palette.GoldDark, 5);
        using var inner = Ink.RoundRect(new SKRect(26, 26, 274, 274), 18);
        using (var p = Ink.Vertical(inner.Bounds, Ink.Hex(0xFFFFFF), Ink.Hex(0xE4ECF7))) c.DrawPath(inner, p);
        using (var s = Ink.Stroke(Palette.GoldDark, 4)) c.DrawPath(inner, s);
    }
}
