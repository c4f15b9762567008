/*
 * Draws the interface pictures, such as panels, buttons, bars, toggles and avatars, and saves them
 * as PNG assets. Write lists the outputs: it renders a drawing method at a given size and hands it
 * to sink.Save, with border widths where the picture is stretched as a nine-slice. Drawings for
 * Art.Square use a 120-unit square centred on (60, 60), and those for Art.Render use the size
 * passed there. Round buttons share RoundButton as their base, and paired states such as on and
 * off go through one method with a flag, so both pictures keep the same outline.
 */
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>Nine-slice panels and buttons, small widgets and the default avatars.</summary>
internal static class UiArt
{
    private const string Dir = "art/ui/";

    public static void Write(AssetSink sink)
    {
        // A border has to contain the rounded corners, or stretching would distort them. The outer
        // corner ends at 4 + 44 = 48 and the inner one at 18 + 32 = 50, both within 64.
        sink.Save("ui", Dir + "panel.png", Art.Render(240, 240, c => Panel(c, 240, 240, Palette.Panel, Palette.PanelDark, Ink.Hex(0x8E5A22))), "panel body, cream with a wooden rim (9-slice)", border: [64, 64, 64, 64]);
        sink.Save("ui", Dir + "panel_blue.png", Art.Render(240, 240, c => Panel(c, 240, 240, Ink.Hex(0xDFF6FF), Ink.Hex(0x8CCBF0), Ink.Hex(0x1F5FC0))), "panel body, sea blue (9-slice)", border: [64, 64, 64, 64]);
        sink.Save("ui", Dir + "panel_inset.png", Art.Render(120, 120, Inset), "inset box inside panels: rows, slots (9-slice)", border: [28, 28, 28, 28]);
        // The tails end at x = 60 and the band's corner at 36 + 18 = 54, so a border of 100 keeps
        // the ribbon ends out of the stretched middle.
        sink.Save("ui", Dir + "panel_title.png", Art.Render(480, 120, Ribbon), "panel title ribbon (9-slice horizontally)", border: [100, 0, 100, 0]);
        // One flat translucent colour, so 8 by 8 pixels are enough and stretching changes nothing.
        sink.Save("ui", Dir + "dim.png", Art.Render(8, 8, c => c.Clear(new SKColor(8, 20, 48, 170))), "modal dimmer behind panels (stretch)");
        var buttons = new (string Name, uint Light, uint Dark)[]
        {
            ("green", 0x8EF07A, 0x1FA54A), ("blue", 0x7FD3FF, 0x1E6FD9), ("orange", 0xFFC06A, 0xF06A12),
            ("red", 0xFF8A7A, 0xD61F3C), ("purple", 0xD59BFF, 0x7B2FD0), ("grey", 0xD6DCE6, 0x8A94A8),
        };
        foreach (var (name, light, dark) in buttons)
            sink.Save("ui", $"{Dir}button_{name}.png", Art.Render(240, 120, c => Button(c, 240, 120, Ink.Hex(light), Ink.Hex(dark))), $"button, {name} (9-slice)", border: [48, 48, 48, 48]);
        sink.Save("ui", Dir + "button_close.png", Art.Square(120, Close), "close button (x)");
        sink.Save("ui", Dir + "button_back.png", Art.Square(120, Back), "back button (arrow)");
        sink.Save("ui", Dir + "button_settings.png", Art.Square(120, Settings), "settings button (gear)");
        sink.Save("ui", Dir + "button_plus.png", Art.Square(80, Plus), "small plus button beside HUD counters");
        sink.Save("ui", Dir + "button_question.png", Art.Square(96, Question), "help button");
        sink.Save("ui", Dir + "bar_bg.png", Art.Render(200, 48, c => Bar(c, false)), "progress bar track (9-slice)", border: [24, 0, 24, 0]);
        sink.Save("ui", Dir + "bar_fill.png", Art.Render(200, 48, c => Bar(c, true)), "progress bar fill (9-slice)", border: [24, 0, 24, 0]);
        sink.Save("ui", Dir + "counter_bg.png", Art.Render(240, 72, Counter), "HUD counter pill behind a number (9-slice)", border: [36, 0, 36, 0]);
        sink.Save("ui", Dir + "toggle_on.png", Art.Render(140, 72, c => Toggle(c, true)), "toggle switch, on");
        sink.Save("ui", Dir + "toggle_off.png", Art.Render(140, 72, c => Toggle(c, false)), "toggle switch, off");
        sink.Save("ui", Dir + "tab_on.png", Art.Render(200, 100, c => Tab(c, true)), "tab, selected (9-slice)", border: [40, 0, 40, 40]);
        sink.Save("ui", Dir + "tab_off.png", Art.Render(200, 100, c => Tab(c, false)), "tab, not selected (9-slice)", border: [40, 0, 40, 40]);
        sink.Save("ui", Dir + "multiple_on.png", Art.Square(96, c => Multiple(c, true)), "slot bet multiple toggle, on");
        sink.Save("ui", Dir + "multiple_off.png", Art.Square(96, c => Multiple(c, false)), "slot bet multiple toggle, off");
        sink.Save("ui", Dir + "input.png", Art.Render(160, 80, Input), "text input field (9-slice)", border: [24, 24, 24, 24]);
        sink.Save("ui", Dir + "avatar_frame.png", Art.Square(200, AvatarFrame), "avatar frame ring");
        for (var i = 0; i < 8; i++)
        {
            // The for loop shares one i between iterations, so the lambda captures this copy and
            // keeps its own avatar number.
            var k = i;
            sink.Save("ui", $"{Dir}avatar_{i}.png", Art.Square(200, c => Avatar(c, k)), $"default avatar {i}");
        }
        sink.Save("ui", Dir + "lock.png", Art.Square(96, Lock), "padlock for locked levels and islands");
        sink.Save("ui", Dir + "check.png", Art.Square(96, Check), "check mark (signed in, done)");
        sink.Save("ui", Dir + "level_node.png", Art.Square(160, c => Node(c, true)), "level map button, open");
        sink.Save("ui", Dir + "level_node_locked.png", Art.Square(160, c => Node(c, false)), "level map button, locked");
        // At 32 pixels a unit is about 0.27 pixel, so the outline of 10 units comes out under 3
        // pixels wide. A width as used on the bigger pictures would almost vanish.
        sink.Save("ui", Dir + "path_dot.png", Art.Square(32, c => { using var d = Ink.Circle(60, 60, 44); Ink.Shape(c, d, Palette.Cream, Palette.SandDark, 10, false); }), "dotted path between islands and levels");
    }

    /// <summary>
    /// Stacks a shadow, the rim plate, the inner panel and a highlight. Insets are measured from w
    /// and h, so other sizes keep the same rim width, but both need to stay well above the corner
    /// radii.
    /// </summary>
    public static void Panel(SKCanvas c, float w, float h, SKColor light, SKColor dark, SKColor rim)
    {
        using var outer = Ink.RoundRect(new SKRect(4, 4, w - 4, h - 6), 44);
        Ink.Shadow(c, outer, 5, 90);
        Ink.Shape(c, outer, Ink.Lighten(rim, 0.35f), rim, 4, false, Ink.Darken(rim, 0.5f));
        using var inner = Ink.RoundRect(new SKRect(18, 18, w - 18, h - 22), 32);
        // The lower colour is half way between light and dark, which keeps the panel body pale
        // enough for content on top.
        using (var p = Ink.Vertical(inner.Bounds, light, Ink.Mix(light, dark, 0.5f))) c.DrawPath(inner, p);
        using (var s = Ink.Stroke(Ink.Darken(rim, 0.3f), 3)) c.DrawPath(inner, s);
        // The arc runs from 200 to 340 degrees, over the top, so the shine stays on the upper
        // edge.
        using (var hi = Ink.Stroke(SKColors.White.WithAlpha(120), 3)) c.DrawArc(new SKRect(24, 24, w - 24, h - 28), 200, 140, false, hi);
    }

    private static void Inset(SKCanvas c)
    {
        using var r = Ink.RoundRect(new SKRect(4, 4, 116, 116), 22);
        // The darker tone is at the top and the lighter one below, the reverse of the raised
        // panels, so the box looks sunk in.
        using (var p = Ink.Vertical(r.Bounds, Ink.Hex(0xE8C48E, 200), Ink.Hex(0xF7E2B8, 200))) c.DrawPath(r, p);
        using var s = Ink.Stroke(Ink.Hex(0xB07A3A), 3);
        c.DrawPath(r, s);
    }

    private static void Ribbon(SKCanvas c)
    {
        // Two separate contours in one path, mirrored about x = 240, each with a notch cut in to x
        // = 22 or 458. They are painted before the band, which starts at x = 36 and hides their
        // inner ends.
        using var tails = Ink.Build(b =>
        {
            b.MoveTo(0, 40); b.LineTo(60, 40); b.LineTo(60, 104); b.LineTo(0, 104); b.LineTo(22, 72); b.Close();
            b.MoveTo(480, 40); b.LineTo(420, 40); b.LineTo(420, 104); b.LineTo(480, 104); b.LineTo(458, 72); b.Close();
        });
        Ink.Shape(c, tails, Palette.RoofDark, Ink.Darken(Palette.RoofDark, 0.25f), 4, false);
        using var band = Ink.RoundRect(new SKRect(36, 16, 444, 92), 18);
        Ink.Shadow(c, band, 5);
        Ink.Shape(c, band, Palette.Roof, Palette.RoofDark, 5);
    }

    /// <summary>
    /// Builds a raised button from a dark base and a lighter face on top. With h = 120 the base
    /// ends at y = 116 and the face at 106, so a lip of 10 units shows below the face.
    /// </summary>
    public static void Button(SKCanvas c, float w, float h, SKColor light, SKColor dark)
    {
        using var baseShape = Ink.RoundRect(new SKRect(4, 10, w - 4, h - 4), 40);
        using (var p = Ink.Fill(Ink.Darken(dark, 0.3f))) c.DrawPath(baseShape, p);
        using var face = Ink.RoundRect(new SKRect(4, 4, w - 4, h - 14), 40);
        Ink.Shape(c, face, light, dark, 0);
        // The outline spans from the top of the face to the bottom of the base, so one line
        // encloses both. The face is therefore drawn with an outline width of 0.
        using var outline = Ink.RoundRect(new SKRect(4, 4, w - 4, h - 4), 40);
        using var s = Ink.Stroke(Ink.OutlineOf(dark), 4.5f);
        c.DrawPath(outline, s);
    }

    /// <summary>
    /// Common base of the round buttons. It has to be called before the symbol is drawn, because it
    /// paints over the middle of the canvas.
    /// </summary>
    private static void RoundButton(SKCanvas c, SKColor light, SKColor dark)
    {
        using var b = Ink.Circle(60, 60, 50);
        Ink.Shadow(c, b, 5);
        Ink.Shape(c, b, light, dark, 5);
    }

    private static void Close(SKCanvas c)
    {
        RoundButton(c, Ink.Hex(0xFF8A7A), Ink.Hex(0xD61F3C));
        using var x = Ink.Stroke(Ink.Darken(Palette.RoofDark, 0.4f), 20);
        using var xw = Ink.Stroke(SKColors.White, 12);
        // Both bars are drawn dark before either is drawn white, so the white cross stays unbroken
        // at its centre and keeps a rim of (20 - 12) / 2 = 4 units.
        foreach (var p in new[] { x, xw }) { c.DrawLine(40, 40, 80, 80, p); c.DrawLine(80, 40, 40, 80, p); }
    }

    private static void Back(SKCanvas c)
    {
        RoundButton(c, Ink.Hex(0x7FD3FF), Ink.Hex(0x1E6FD9));
        using var arrow = Ink.Polygon(new(32, 60), new(60, 34), new(60, 50), new(88, 50), new(88, 70), new(60, 70), new(60, 86));
        Ink.Shape(c, arrow, SKColors.White, Ink.Hex(0xDDEFFF), 4, false, Ink.Hex(0x0E3E7A));
    }

    private static void Settings(SKCanvas c)
    {
        RoundButton(c, Ink.Hex(0xD6DCE6), Ink.Hex(0x6A7488));
        // Shrinks the gear to 60 percent about the centre, so the 120-unit drawing area spans 24
        // to 96 and fits on the disc of radius 50.
        c.Save(); c.Translate(60, 60); c.Scale(0.6f); c.Translate(-60, -60);
        IconArt.Gear(c);
        c.Restore();
    }

    private static void Plus(SKCanvas c)
    {
        RoundButton(c, Ink.Hex(0x8EF07A), Ink.Hex(0x1FA54A));
        using var p = Ink.Stroke(Ink.Hex(0x0E5A24), 22);
        using var pw = Ink.Stroke(SKColors.White, 13);
        // Same two passes as in Close, here leaving a rim of (22 - 13) / 2 = 4.5 units around the
        // plus.
        foreach (var q in new[] { p, pw }) { c.DrawLine(60, 34, 60, 86, q); c.DrawLine(34, 60, 86, 60, q); }
    }

    private static void Question(SKCanvas c)
    {
        RoundButton(c, Ink.Hex(0xFFE86A), Ink.Hex(0xF29A12));
        using var q = Ink.Stroke(Ink.Hex(0x7A4A00), 12);
        // The hook starts at the left, sweeps 240 degrees clockwise over the top and ends at the
        // lower right, near (69, 62), just beside the short stem.
        c.DrawArc(new SKRect(42, 30, 78, 64), 180, 240, false, q);
        c.DrawLine(60, 64, 60, 72, q);
        using var dot = Ink.Fill(Ink.Hex(0x7A4A00));
        c.DrawCircle(60, 88, 7, dot);
    }

    /// <summary>
    /// Track and fill use the same rounded rectangle, so the fill covers the track exactly when one
    /// is laid over the other. Radius 21 is half the height of 42, which makes the ends round, and
    /// they finish at 3 + 21 = 24, the border set in Write.
    /// </summary>
    private static void Bar(SKCanvas c, bool fill)
    {
        using var r = Ink.RoundRect(new SKRect(3, 3, 197, 45), 21);
        if (fill) Ink.Shape(c, r, Ink.Hex(0xFFE86A), Ink.Hex(0xF29A12), 3);
        else
        {
            using var p = Ink.Vertical(r.Bounds, Ink.Hex(0x0B2A55), Ink.Hex(0x1F4F88));
            c.DrawPath(r, p);
            using var s = Ink.Stroke(Palette.Outline, 3);
            c.DrawPath(r, s);
        }
    }

    private static void Counter(SKCanvas c)
    {
        using var r = Ink.RoundRect(new SKRect(3, 6, 237, 66), 30);
        using (var p = Ink.Vertical(r.Bounds, Ink.Hex(0x0B2A55, 220), Ink.Hex(0x17457E, 220))) c.DrawPath(r, p);
        using (var s = Ink.Stroke(Ink.Hex(0xFFF6E0, 200), 3)) c.DrawPath(r, s);
    }

    private static void Toggle(SKCanvas c, bool on)
    {
        using var track = Ink.RoundRect(new SKRect(4, 8, 136, 64), 28);
        Ink.Shape(c, track, on ? Ink.Hex(0x8EF07A) : Ink.Hex(0xC8CED8), on ? Ink.Hex(0x1FA54A) : Ink.Hex(0x7A8498), 4);
        // The knob centres lie 34 units either side of the middle at x = 70, so the two states
        // mirror each other.
        using var knob = Ink.Circle(on ? 104 : 36, 36, 24);
        Ink.Shape(c, knob, SKColors.White, Ink.Hex(0xD6E2F2), 4, true, Palette.Outline);
    }

    private static void Tab(SKCanvas c, bool on)
    {
        // The shape is 30 units taller than the picture. Its lower corners begin to curve at 130 -
        // 30 = 100, right where the clip cuts, so the sides run straight to the bottom and no
        // outline closes the tab there. Changing the height or radius has to keep this match.
        using var t = Ink.Build(b => { b.AddRoundRect(new SKRect(4, 4, 196, 130), 30, 30); });
        c.Save(); c.ClipRect(new SKRect(0, 0, 200, 100));
        Ink.Shape(c, t, on ? Palette.Panel : Ink.Hex(0xC8A46A), on ? Palette.PanelDark : Ink.Hex(0x9A7040), 4, on, Ink.Hex(0x6B3F16));
        c.Restore();
    }

    private static void Multiple(SKCanvas c, bool on)
    {
        using var d = Ink.RoundRect(new SKRect(8, 8, 112, 112), 26);
        Ink.Shadow(c, d, 4);
        Ink.Shape(c, d, on ? Ink.Hex(0xFFE86A) : Ink.Hex(0xD6DCE6), on ? Ink.Hex(0xF29A12) : Ink.Hex(0x8A94A8), 5);
    }

    private static void Input(SKCanvas c)
    {
        using var r = Ink.RoundRect(new SKRect(3, 3, 157, 77), 20);
        using (var p = Ink.Fill(SKColors.White)) c.DrawPath(r, p);
        using (var s = Ink.Stroke(Ink.Hex(0xB07A3A), 4)) c.DrawPath(r, s);
    }

    private static void AvatarFrame(SKCanvas c)
    {
        // The inner circle runs the other way, so the middle stays empty and the avatar shows
        // through. The ring covers radii 47 to 56 and so hides the avatar's own edge at 54.
        using var ring = Ink.Build(b => { b.AddCircle(60, 60, 56); b.AddCircle(60, 60, 47, SKPathDirection.CounterClockwise); });
        Ink.Shape(c, ring, Palette.Gold, Palette.GoldDark, 3);
    }

    /// <summary>A round sea-creature face on a coloured disc.</summary>
    public static void Avatar(SKCanvas c, int k)
    {
        // Both colour tables have eight entries, so k must lie between 0 and 7; any other value
        // throws on indexing.
        SKColor[] bg = [Ink.Hex(0x7FD3FF), Ink.Hex(0xFFC06A), Ink.Hex(0x8EF07A), Ink.Hex(0xD59BFF), Ink.Hex(0xFF8A7A), Ink.Hex(0xFFE86A), Ink.Hex(0x9FE6FF), Ink.Hex(0xFFB7C8)];
        using var disc = Ink.Circle(60, 60, 54);
        Ink.Shape(c, disc, Ink.Lighten(bg[k], 0.4f), bg[k], 4);
        c.Save();
        // Keeps the creature within the disc: the turtle's shell reaches y = 126 and the octopus
        // arms y = 120, while the disc ends at 114.
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        SKColor[] skin = [Ink.Hex(0xFF9A7A), Ink.Hex(0x8FC4FF), Ink.Hex(0xFFD98A), Ink.Hex(0xFFB7C8), Ink.Hex(0x9AE6C8), Ink.Hex(0xFF8A5A), Ink.Hex(0xC8B4FF), Ink.Hex(0xA8E06A)];
        var col = skin[k]; var dark = Ink.Darken(col, 0.35f);
        // The shape repeats after four avatars and the colours tell the pairs apart: 1 and 5 are
        // both fish, with different skin and background.
        switch (k % 4)
        {
            case 0: // crab
                using (var claw = Ink.Circle(24, 52, 14)) Ink.Shape(c, claw, col, dark, 3.5f);
                using (var claw2 = Ink.Circle(96, 52, 14)) Ink.Shape(c, claw2, col, dark, 3.5f);
                using (var body = Ink.Oval(new SKRect(26, 56, 94, 110))) Ink.Shape(c, body, col, dark, 4);
                break;
            case 1: // fish
                using (var tail = Ink.Polygon(new(88, 76), new(116, 56), new(116, 100))) Ink.Shape(c, tail, col, dark, 3.5f, false);
                using (var body = Ink.Oval(new SKRect(14, 44, 96, 108))) Ink.Shape(c, body, col, dark, 4);
                break;
            case 2: // turtle
                // The head has fixed greens, so the skin colour of this creature shows on the
                // shell alone.
                using (var head = Ink.Circle(60, 58, 22)) Ink.Shape(c, head, Ink.Hex(0x9AE6C8), Ink.Hex(0x2E9A6A), 3.5f);
                using (var shell = Ink.Oval(new SKRect(14, 74, 106, 126))) Ink.Shape(c, shell, col, dark, 4);
                break;
            default: // octopus
                using (var head = Ink.Oval(new SKRect(24, 30, 96, 104))) Ink.Shape(c, head, col, dark, 4);
                // The arm tops are 17 units apart and the ends 20, so the arms spread slightly
                // outwards.
                using (var arm = Ink.Stroke(dark, 9)) for (var i = 0; i < 4; i++) c.DrawLine(34 + i * 17, 100, 30 + i * 20, 120, arm);
                break;
        }
        // Moves the face to where the head is: up to y = 54 for the turtle, whose head is centred
        // at 58, and left to x = 44 for the fish, away from its tail. Eyes, pupils and smile are
        // placed relative to this point.
        var ey = k % 4 == 2 ? 54f : 72f; var ex = k % 4 == 1 ? 44f : 60f;
        using var eye = Ink.Fill(SKColors.White);
        using var pupil = Ink.Fill(Palette.Outline);
        c.DrawCircle(ex - 12, ey, 8, eye); c.DrawCircle(ex + 12, ey, 8, eye);
        c.DrawCircle(ex - 11, ey + 1, 4, pupil); c.DrawCircle(ex + 13, ey + 1, 4, pupil);
        using var smile = Ink.Stroke(Palette.Outline, 3);
        c.DrawArc(new SKRect(ex - 10, ey + 4, ex + 10, ey + 18), 20, 140, false, smile);
        c.Restore();
        // The disc outline is drawn again after the clip is removed, because the creature may have
        // covered parts of the first one.
        using var s = Ink.Stroke(Palette.Outline, 4);
        c.DrawCircle(60, 60, 54, s);
    }

    private static void Lock(SKCanvas c)
    {
        using var shackle = Ink.Stroke(Palette.IronDark, 12);
        c.DrawArc(new SKRect(34, 14, 86, 66), 180, 180, false, shackle);
        using var sh2 = Ink.Stroke(Palette.Iron, 6);
        // Retraces the shackle's half circle with half the width, which leaves a dark rim of 3
        // units on either side.
        c.DrawArc(new SKRect(34, 14, 86, 66), 180, 180, false, sh2);
        using var body = Ink.RoundRect(new SKRect(22, 46, 98, 108), 12);
        Ink.Shape(c, body, Palette.Gold, Palette.GoldDark, 4.5f);
        using var hole = Ink.Fill(Ink.Hex(0x7A4A00));
        c.DrawCircle(60, 72, 8, hole); c.DrawRect(56, 72, 8, 18, hole);
    }

    private static void Check(SKCanvas c)
    {
        using var dark = Ink.Stroke(Ink.Hex(0x0E5A24), 26);
        using var light = Ink.Stroke(Ink.Hex(0x8EF07A), 14);
        // The full tick is laid down dark before the light pass, so its corner at (50, 90) stays
        // clean and the rim is (26 - 14) / 2 = 6 units.
        foreach (var p in new[] { dark, light }) { c.DrawLine(22, 62, 50, 90, p); c.DrawLine(50, 90, 98, 32, p); }
    }

    private static void Node(SKCanvas c, bool open)
    {
        using var b = Ink.Circle(60, 56, 46);
        using var baseC = Ink.Oval(new SKRect(16, 70, 104, 112));
        // The base goes down first and the disc covers most of it. The disc ends at y = 102 and
        // the base at 112, so 10 units of darker edge show below and give the button thickness.
        Ink.Shape(c, baseC, Ink.Darken(open ? Ink.Hex(0x1E6FD9) : Ink.Hex(0x6A7488), 0.3f), Ink.Darken(open ? Ink.Hex(0x1E6FD9) : Ink.Hex(0x6A7488), 0.5f), 4, false);
        Ink.Shape(c, b, open ? Ink.Hex(0x7FD3FF) : Ink.Hex(0xD6DCE6), open ? Ink.Hex(0x1E6FD9) : Ink.Hex(0x8A94A8), 5);
        using var ring = Ink.Stroke(SKColors.White.WithAlpha(160), 4);
        c.DrawCircle(60, 56, 36, ring);
    }
}
