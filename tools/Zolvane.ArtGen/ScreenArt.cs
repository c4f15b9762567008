/*
 * Paints the full-screen backgrounds and transition overlays, laid out for a canvas of 1080 by
 * 1920. Write pairs each file with a painter and saves it through the sink. Painters that scatter
 * details create their own Rng from a fixed seed, so a rerun gives the same layout. The values
 * come from one running sequence, so adding, removing or reordering a call to it moves everything
 * scattered after that point in the same picture.
 */
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>Full-screen pictures: loading and first-login backgrounds, cloud curtain halves, wipe overlay, level map.</summary>
internal static class ScreenArt
{
    private const string Dir = "art/screens/";

    public static void Write(AssetSink sink)
    {
        sink.Save("screens", Dir + "loading_bg.png", Art.Render(1080, 1920, c => Seascape(c, 7, true)), "loading screen background (logo area top third left clear)");
        sink.Save("screens", Dir + "first_login_bg.png", Art.Render(1080, 1920, c => Seascape(c, 11, false)), "first-login background");
        sink.Save("screens", Dir + "cloud_left.png", Art.Render(1080, 1920, c => Curtain(c, true)), "cloud curtain, left half (covers the screen from the left edge to just past the middle)");
        sink.Save("screens", Dir + "cloud_right.png", Art.Render(1080, 1920, c => Curtain(c, false)), "cloud curtain, right half");
        sink.Save("screens", Dir + "wipe.png", Art.Render(1080, 1920, Wipe), "side wipe transition overlay: a wave front on its right edge");
        // Transforms reach a point in reverse order: scaling swaps the proportions to 1920 by
        // 1080, the shift centres the result on (540, 960), and the quarter turn stands it
        // upright. A point (x, y) lands at (1080 - y * 9/16, x * 16/9), so the wave front from the
        // right edge ends up at the bottom.
        sink.Save("screens", Dir + "wipe_up.png", Art.Render(1080, 1920, c => { c.RotateDegrees(90, 540, 960); c.Translate(-420, 420); c.Scale(1920f / 1080, 1080f / 1920); Wipe(c); }), "vertical wipe transition overlay");
        sink.Save("screens", Dir + "level_map_bg.png", Art.Render(1080, 1920, LevelMap), "level map background (tiles vertically)");
        sink.Save("screens", Dir + "board_bg.png", Art.Render(1080, 1920, Underwater), "puzzle board background: under the sea");
        sink.Save("screens", Dir + "slot_bg.png", Art.Render(1080, 1920, SlotBg), "slot machine screen background");
    }

    /// <summary>
    /// The sunrise flag changes only the top colour of the sky; the seed decides where clouds and
    /// waves fall.
    /// </summary>
    private static void Seascape(SKCanvas c, uint seed, bool sunrise)
    {
        var rng = new Rng(seed);
        using (var sky = Ink.VerticalStops(new SKRect(0, 0, 1080, 1100), [sunrise ? Ink.Hex(0xFFB38A) : Ink.Hex(0x6FD3FF), Ink.Hex(0xFFE3B0), Ink.Hex(0xDDF7FF)], [0, 0.6f, 1]))
            c.DrawRect(0, 0, 1080, 1100, sky);
        Ink.Glow(c, new(780, 760), 260, Ink.Hex(0xFFF6C0, 220));
        using (var sun = Ink.Fill(Ink.Hex(0xFFF1A0))) c.DrawCircle(780, 760, 110, sun);
        using (var cloud = Ink.Fill(SKColors.White.WithAlpha(235)))
            for (var i = 0; i < 5; i++)
            {
                var x = rng.Range(-80, 900); var y = rng.Range(120, 800); var w = rng.Range(220, 380);
                // The height is tied to the width, so a cloud 300 wide is 126 high. Clouds may run
                // past the side edges and may cover the sun, which is painted earlier.
                using var p = Ink.Cloud(new SKRect(x, y, x + w, y + w * 0.42f));
                c.DrawPath(p, cloud);
            }
        // The sea begins at y 1040, over a sky that reaches down to 1100, so no gap shows at the
        // horizon.
        using (var sea = Ink.VerticalStops(new SKRect(0, 1040, 1080, 1920), [Ink.Hex(0x5FE0F0), Ink.Hex(0x1FA2DA), Ink.Hex(0x0B3A75)], [0, 0.35f, 1]))
            c.DrawRect(0, 1040, 1080, 880, sea);
        using var isle = Ink.Build(b => { b.MoveTo(80, 1110); b.CubicTo(200, 980, 460, 960, 620, 1110); b.Close(); });
        Ink.Shape(c, isle, Palette.Leaf, Palette.LeafDark, 6, false);
        using (var wave = Ink.Stroke(SKColors.White.WithAlpha(110), 7))
            for (var i = 0; i < 16; i++)
            {
                var x = rng.Range(0, 1000); var y = rng.Range(1120, 1880);
                c.DrawArc(new SKRect(x, y, x + 80, y + 26), 200, 140, false, wave);
            }
        // a sailing boat
        c.Save(); c.Translate(640, 1180); c.Scale(2.2f);
        // The shift was applied before the scaling, so the boat's origin lies at exactly (640,
        // 1180) and only its size grows by 2.2.
        IconArt.Sail(c);
        c.Restore();
    }

    private static void Curtain(SKCanvas c, bool left)
    {
        // The right half is drawn as a left half and mirrored, x becoming 1080 - x, so the body
        // spans 520 to 1080. Both halves pass the middle at 540 and overlap when closed.
        if (!left) { c.Translate(1080, 0); c.Scale(-1, 1); }
        // Separate seeds keep the two halves from being exact mirror images.
        var rng = new Rng(left ? 61u : 62u);
        using var body = Ink.Fill(Ink.Hex(0xF4FAFF));
        c.DrawRect(0, 0, 560, 1920, body);
        // Places 14 puffs from y -60 to 1890. With steps of 150 and radii of at least 120,
        // neighbours overlap and the edge has no holes.
        for (var y = -60; y < 1980; y += 150)
        {
            var r = rng.Range(120, 190);
            using var puff = Ink.Circle(560 + rng.Range(-30, 50), y, r);
            using var p = Ink.Radial(new(500, y), r + 80, Ink.Hex(0xFFFFFF), Ink.Hex(0xD8E8F8));
            c.DrawPath(puff, p);
            using var s = Ink.Stroke(Ink.Hex(0xB8CCE4), 5);
            c.DrawPath(puff, s);
        }
        // Repaints the inside so that of the outlined puffs only the part beyond x 540 remains as
        // a billowing edge.
        c.DrawRect(0, 0, 540, 1920, body);
        using var shade = Ink.Fill(Ink.Hex(0xE3EEF9));
        for (var i = 0; i < 10; i++) c.DrawCircle(rng.Range(60, 480), rng.Range(0, 1920), rng.Range(60, 130), shade);
    }

    private static void Wipe(SKCanvas c)
    {
        using var water = Ink.Vertical(new SKRect(0, 0, 1080, 1920), Ink.Hex(0x3FC8F0), Ink.Hex(0x0B5FA8));
        using var front = Ink.Build(b =>
        {
            b.MoveTo(0, 0); b.LineTo(940, 0);
            // Each step adds one bulge that peaks at x 1010, halfway to its control point. The
            // last one starts at y 1920 and ends below the canvas, so the front runs on to the
            // bottom edge.
            for (var y = 0; y <= 1920; y += 160) b.QuadTo(1080, y + 80, 940, y + 160);
            b.LineTo(0, 1920); b.Close();
        });
        c.DrawPath(front, water);
        using var foam = Ink.Stroke(SKColors.White, 26);
        c.DrawPath(front, foam);
    }

    private static void LevelMap(SKCanvas c)
    {
        using (var sea = Ink.Vertical(new SKRect(0, 0, 1080, 1920), Ink.Hex(0x3FC8F0), Ink.Hex(0x1B86C8))) c.DrawRect(0, 0, 1080, 1920, sea);
        var rng = new Rng(71);
        using var wave = Ink.Stroke(SKColors.White.WithAlpha(90), 6);
        for (var i = 0; i < 30; i++)
        {
            var x = rng.Range(0, 1000); var y = rng.Range(0, 1900);
            c.DrawArc(new SKRect(x, y, x + 70, y + 24), 200, 140, false, wave);
        }
        for (var i = 0; i < 6; i++)
        {
            // Islands alternate between the left and right margins, 310 units apart from y 160 to
            // 1710. Even with the shallow ring the middle from about x 245 to 795 stays clear.
            var x = i % 2 == 0 ? rng.Range(40, 160) : rng.Range(880, 1000); var y = 160 + i * 310f;
            using var isle = Ink.Oval(new SKRect(x - 70, y - 30, x + 70, y + 30));
            // Half of this 30 unit stroke falls inside the oval and is hidden by the sand; the
            // outer 15 units remain as shallow water.
            using (var shallow = Ink.Stroke(Ink.Hex(0xA6F4F0, 200), 30)) c.DrawPath(isle, shallow);
            Ink.Shape(c, isle, Palette.Sand, Palette.SandDark, 5);
        }
    }

    private static void Underwater(SKCanvas c)
    {
        using (var sea = Ink.VerticalStops(new SKRect(0, 0, 1080, 1920), [Ink.Hex(0x3FC8F0), Ink.Hex(0x1480C8), Ink.Hex(0x0B3A75)], [0, 0.5f, 1]))
            c.DrawRect(0, 0, 1080, 1920, sea);
        var rng = new Rng(81);
        using var ray = Ink.Fill(SKColors.White.WithAlpha(28));
        for (var i = 0; i < 5; i++)
        {
            var x = rng.Range(0, 1000);
            // A ray widens from 120 units at the surface to 200 at y 1400 while leaning right. The
            // fill is faint, and overlapping rays add up to brighter bands.
            using var r = Ink.Polygon(new(x, 0), new(x + 120, 0), new(x + 360, 1400), new(x + 160, 1400));
            c.DrawPath(r, ray);
        }
        using var sand = Ink.Build(b => { b.MoveTo(0, 1700); b.CubicTo(300, 1640, 700, 1760, 1080, 1680); b.LineTo(1080, 1920); b.LineTo(0, 1920); b.Close(); });
        Ink.Shape(c, sand, Palette.Sand, Palette.SandDark, 0, false);
        for (var i = 0; i < 6; i++)
        {
            var x = rng.Range(40, 1000); var y = rng.Range(1700, 1860);
            c.Save(); c.Translate(x - 60, y - 100); c.Scale(1.2f);
            // Reef draws in its own 120 unit cell. After the shift and the scale its base point
            // (60, 100) lands at (x + 12, y + 20). Even rounds get coral, and the restore keeps
            // the transforms from piling up.
            ObstacleArt.Reef(c, i % 2 == 0, false);
            c.Restore();
        }
        using var bub = Ink.Stroke(SKColors.White.WithAlpha(120), 3);
        for (var i = 0; i < 24; i++) c.DrawCircle(rng.Range(0, 1080), rng.Range(0, 1700), rng.Range(6, 18), bub);
    }

    private static void SlotBg(SKCanvas c)
    {
        using (var bg = Ink.VerticalStops(new SKRect(0, 0, 1080, 1920), [Ink.Hex(0x5A2FA0), Ink.Hex(0x2B1B6A), Ink.Hex(0x120C3A)], [0, 0.5f, 1]))
            c.DrawRect(0, 0, 1080, 1920, bg);
        using var ray = Ink.Fill(SKColors.White.WithAlpha(18));
        for (var i = 0; i < 16; i++)
        {
            // Rays start every 22.5 degrees and are 11.25 wide, so light and gap are equal. Their
            // length of 2000 exceeds the roughly 1280 units to the farthest corner, which keeps
            // the outer ends off the canvas.
            var a0 = i * Math.PI / 8; var a1 = a0 + Math.PI / 16;
            using var r = Ink.Polygon(new(540, 760), new(540 + 2000 * (float)Math.Cos(a0), 760 + 2000 * (float)Math.Sin(a0)), new(540 + 2000 * (float)Math.Cos(a1), 760 + 2000 * (float)Math.Sin(a1)));
            c.DrawPath(r, ray);
        }
        var rng = new Rng(91);
        using var bulb = Ink.Fill(Ink.Hex(0xFFF3A0, 200));
        for (var i = 0; i < 40; i++) c.DrawCircle(rng.Range(0, 1080), rng.Range(0, 1920), rng.Range(2, 5), bulb);
    }
}
