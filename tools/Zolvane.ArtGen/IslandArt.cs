/*
 * Produces the island pictures and passes them to an AssetSink with a target path and a
 * description. Write is the entry point: it goes through the building sets and levels, then the
 * numbered backgrounds, then one small island for the map. Background paints a scene from back to
 * front, sky to flowers, with its variation taken from the island index. Palm is shared by the
 * backgrounds and the map island. The Plots positions decide where a background gets its building
 * pads.
 */
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>Island buildings under their resource paths and the island templates' backgrounds.</summary>
internal static class IslandArt
{
    public const int BuildingSize = 360;
    /// <summary>
    /// Also the divisor for the colour shift in Background, so a new count changes the tints of
    /// existing islands as well as the number of files.
    /// </summary>
    public const int IslandCount = 12;

    public static void Write(AssetSink sink)
    {
        for (var set = 1; set <= 2; set++)
            for (var level = 0; level <= 8; level++)
                foreach (var name in BuildingArt.Names)
                {
                    // Copies the loop variables because a for variable is shared by all passes,
                    // and a lambda run later would see its final value. The set also becomes
                    // zero-based for drawing while the path keeps 1 and 2: folder Lv2 is drawn
                    // with s = 1.
                    var (s, l, n) = (set - 1, level, name);
                    sink.Save("island", $"Resources/Sprite/Island/Lv{set}/lv{level}/{name}.png",
                        Art.Square(BuildingSize, c => BuildingArt.Draw(c, n, l, s)),
                        $"{name} level {level}, {(set == 1 ? "odd" : "even")} islands; pivot on the ground", pivot: [0.5f, 0.05f]);
                }
        for (var i = 1; i <= IslandCount; i++)
        {
            // A separate copy per pass, so that the drawing lambda keeps its own island number.
            var k = i;
            sink.Save("island", $"Resources/Sprite/Island/BG/island_bg_{i:00}.png", Art.Render(1080, 1920, c => Background(c, k)),
                $"background of island template 小岛{i} (sky, sea, island with four plots)");
        }
        sink.Save("island", "art/island/map_island.png", Art.Render(420, 300, MapIsland), "an island of the island map");
    }

    /// <summary>Plot centres on the island backgrounds (house, field, vault, workshop), in px of 1080 x 1920.</summary>
    public static readonly SKPoint[] Plots = [new(330, 900), new(760, 880), new(330, 1300), new(760, 1290)];

    private static void Background(SKCanvas c, int index)
    {
        // The seed depends on the index alone, which gives each island its own layout. Values are
        // taken from rng in sequence, so adding, removing or reordering a Range call shifts
        // whatever is placed after it.
        var rng = new Rng(1000 + (uint)index);
        // Runs from 0 for island 1 to 11/12 for island 12.
        var hue = (index - 1) / (float)IslandCount;
        // The sine is mapped to 0 to 1 and then scaled to at most 0.45. Island 1 gets 0.225 of the
        // warm tone, island 4 the full 0.45 and island 10 none.
        var skyTop = Ink.Mix(Ink.Hex(0x6FD3FF), Ink.Hex(0xFFB38A), (float)(0.5 + 0.5 * Math.Sin(hue * Math.PI * 2)) * 0.45f);
        using (var sky = Ink.Vertical(new SKRect(0, 0, 1080, 560), skyTop, Ink.Hex(0xDDF7FF))) c.DrawRect(0, 0, 1080, 560, sky);
        // clouds
        using (var cloud = Ink.Fill(SKColors.White.WithAlpha(230)))
            for (var i = 0; i < 4; i++)
            {
                // Clouds may run past the left or right edge, but the lowest ends near y 514 (380
                // + 0.42 x 320), above the sea.
                var x = rng.Range(-60, 900); var y = rng.Range(60, 380); var w = rng.Range(200, 320);
                using var p = Ink.Cloud(new SKRect(x, y, x + w, y + w * 0.42f));
                c.DrawPath(p, cloud);
            }
        // The sea starts at 540, 20 px above the sky's lower end, so no gap can show at the
        // horizon.
        using (var sea = Ink.VerticalStops(new SKRect(0, 540, 1080, 1920), [Ink.Hex(0x5FE0F0), Ink.Hex(0x1FA2DA), Ink.Hex(0x0B5FA8)], [0, 0.4f, 1]))
            c.DrawRect(0, 540, 1080, 1380, sea);
        using (var wave = Ink.Stroke(SKColors.White.WithAlpha(90), 6))
            for (var i = 0; i < 14; i++)
            {
                // Waves are scattered over the whole sea; those that land under the island are
                // hidden when it is painted next.
                var x = rng.Range(0, 1000); var y = rng.Range(580, 1880);
                c.DrawArc(new SKRect(x, y, x + 70, y + 24), 200, 140, false, wave);
            }
        // island
        var wob = rng.Range(-40, 40);
        using var shore = Ink.Build(b =>
        {
            b.MoveTo(90, 1100 + wob); b.CubicTo(80, 720, 300, 640 - wob, 560, 660); b.CubicTo(860, 660, 1010, 760 + wob, 1000, 1080);
            b.CubicTo(1000, 1420, 880, 1560 - wob, 560, 1570); b.CubicTo(260, 1580, 100, 1460 + wob, 90, 1100 + wob); b.Close();
        });
        // Stroked before the sand, which covers the inner half of the 70 px line and leaves a ring
        // of shallow water about 35 px wide.
        using (var shallow = Ink.Stroke(Ink.Hex(0xA6F4F0, 200), 70)) c.DrawPath(shore, shallow);
        Ink.Shape(c, shore, Palette.Sand, Palette.SandDark, 8);
        using var grass = Ink.Build(b =>
        {
            // A hand-set inner version of the shore curve, 60 px further in at the left side; a
            // change to one needs a matching change to the other.
            b.MoveTo(150, 1090 + wob); b.CubicTo(150, 780, 320, 720 - wob, 560, 730); b.CubicTo(830, 730, 940, 810 + wob, 935, 1080);
            b.CubicTo(935, 1370, 830, 1490 - wob, 560, 1500); b.CubicTo(300, 1505, 160, 1400 + wob, 150, 1090 + wob); b.Close();
        });
        var grassLight = Ink.Mix(Palette.Leaf, Ink.Hex(0xC8F07A), hue * 0.6f);
        Ink.Shape(c, grass, grassLight, Palette.LeafDark, 7, false);
        // plots
        foreach (var p in Plots)
        {
            // The pad lies 60 to 150 px below the plot point, where a building's foot would be:
            // plot (330, 900) gets a pad from y 960 to 1050.
            using var pad = Ink.Oval(new SKRect(p.X - 150, p.Y + 60, p.X + 150, p.Y + 150));
            Ink.Shape(c, pad, Ink.Hex(0xFFEBB8), Palette.SandDark, 5, false);
        }
        // palms and rocks
        for (var i = 0; i < 3 + index % 3; i++)
        {
            // Alternates left and right edges so palms stay away from the middle. The count is 3
            // to 5 by index: island 1 has four, two on each side.
            var side = i % 2 == 0;
            var x = side ? rng.Range(110, 200) : rng.Range(880, 980);
            var y = rng.Range(760, 1450);
            Palm(c, x, y, rng.Range(0.8f, 1.15f));
        }
        for (var i = 0; i < 2 + index % 2; i++)
        {
            // Rocks start at y 1640, below the shore's lowest point near 1570, so they stand in
            // open water.
            var x = rng.Range(80, 1000); var y = rng.Range(1640, 1860);
            using var rock = Ink.Oval(new SKRect(x, y, x + rng.Range(60, 110), y + rng.Range(40, 60)));
            Ink.Shape(c, rock, Palette.Rock, Palette.RockDark, 5);
        }
        // a jetty with a moored sailing boat, and flowers where no building stands
        c.Save();
        // The jetty is drawn along its own x axis from this shore point. Turned by 36 degrees, its
        // 230 px deck ends near (1036, 1590).
        c.Translate(850, 1455);
        c.RotateDegrees(36);
        using (var deck = Ink.Build(b => b.AddRect(new SKRect(0, -26, 230, 26)))) Ink.Shape(c, deck, Palette.Wood, Palette.WoodDark, 5, false);
        using (var seam = Ink.Stroke(Palette.WoodDark, 3))
            for (var x = 30; x < 230; x += 32) c.DrawLine(x, -24, x, 24, seam);
        using (var post = Ink.Fill(Palette.WoodDark))
        {
            c.DrawRect(200, 22, 14, 40, post);
            c.DrawRect(110, 22, 14, 34, post);
        }
        c.Restore();
        // The boat uses plain canvas coordinates, after the jetty's transform is undone, so hull,
        // mast and sail have to be moved together.
        using (var hull = Ink.Build(b => { b.MoveTo(905, 1655); b.LineTo(1065, 1655); b.CubicTo(1050, 1705, 1000, 1718, 960, 1712); b.CubicTo(930, 1708, 915, 1690, 905, 1655); b.Close(); }))
            Ink.Shape(c, hull, Ink.Hex(0xE8553D), Palette.WoodDark, 5, false);
        using (var mast = Ink.Stroke(Palette.WoodDark, 6)) c.DrawLine(985, 1655, 985, 1520, mast);
        using (var sail = Ink.Build(b => { b.MoveTo(992, 1528); b.LineTo(1052, 1640); b.LineTo(992, 1640); b.Close(); }))
            Ink.Shape(c, sail, SKColors.White, Ink.Hex(0x6A7A90), 4, false);
        var petals = new[] { Ink.Hex(0xFF7AA8), Ink.Hex(0xFFE066), Ink.Hex(0xFFFFFF), Ink.Hex(0xB58CFF) };
        SKPoint[] beds = [new(545, 800), new(560, 1010), new(540, 1180), new(250, 1500), new(560, 1480), new(830, 1470), new(200, 1180), new(900, 1150)];
        for (var i = 0; i < beds.Length; i++)
            for (var f = 0; f < 3; f++)
            {
                var x = beds[i].X + rng.Range(-38, 38); var y = beds[i].Y + rng.Range(-22, 22);
                // Adding f gives the three flowers of a bed different colours, and adding i
                // changes the set between neighbouring beds: bed 0 uses colours 0, 1, 2 and bed 3
                // uses 3, 0, 1.
                using var petal = Ink.Fill(petals[(i + f) % petals.Length]);
                using var heart = Ink.Fill(Ink.Hex(0xF2A516));
                // 1.2566 radians is a fifth of a full turn, so five petals sit evenly at distance
                // 9; the centre is drawn last to cover where they meet.
                for (var k = 0; k < 5; k++)
                    c.DrawCircle(x + 9 * (float)Math.Cos(k * 1.2566), y + 9 * (float)Math.Sin(k * 1.2566), 7, petal);
                c.DrawCircle(x, y, 5, heart);
            }
    }

    /// <summary>A small island of the island map: sand, grass, a palm and a hut.</summary>
    private static void MapIsland(SKCanvas c)
    {
        using (var shallow = Ink.Fill(Ink.Hex(0xA6F4F0, 170))) c.DrawOval(new SKRect(10, 120, 410, 295), shallow);
        using (var sand = Ink.Oval(new SKRect(30, 130, 390, 280))) Ink.Shape(c, sand, Palette.Sand, Palette.SandDark, 6);
        using (var grass = Ink.Oval(new SKRect(70, 140, 350, 250))) Ink.Shape(c, grass, Palette.Leaf, Palette.LeafDark, 5, false);
        Palm(c, 110, 215, 0.75f);
        using (var wall = Ink.Build(b => b.AddRect(new SKRect(210, 150, 300, 215)))) Ink.Shape(c, wall, Ink.Hex(0xFFE9C2), Palette.WoodDark, 5, false);
        // The roof overhangs the wall by 15 on both sides and reaches 5 below its top edge, so no
        // gap shows. Its peak at x 255 is also the middle of the door.
        using (var roof = Ink.Build(b => { b.MoveTo(195, 155); b.LineTo(255, 105); b.LineTo(315, 155); b.Close(); })) Ink.Shape(c, roof, Ink.Hex(0xE8553D), Palette.WoodDark, 5, false);
        using (var door = Ink.Build(b => b.AddRect(new SKRect(243, 180, 267, 215)))) Ink.Shape(c, door, Palette.Wood, Palette.WoodDark, 3, false);
    }

    /// <summary>
    /// (x, y) is the foot of the trunk, and the crown sits about 188 s above and 27 s to the right.
    /// Outline widths do not scale with s, so small palms look more heavily outlined.
    /// </summary>
    private static void Palm(SKCanvas c, float x, float y, float s)
    {
        using var trunk = Ink.Build(b => { b.MoveTo(x - 10 * s, y); b.CubicTo(x - 14 * s, y - 80 * s, x + 4 * s, y - 150 * s, x + 20 * s, y - 190 * s); b.LineTo(x + 34 * s, y - 184 * s); b.CubicTo(x + 16 * s, y - 140 * s, x + 8 * s, y - 80 * s, x + 12 * s, y); b.Close(); });
        Ink.Shape(c, trunk, Palette.Wood, Palette.WoodDark, 5, false);
        for (var i = 0; i < 5; i++)
        {
            // With the 60 added below, the five leaves turn to -100, -60, -20, 20 and 60 degrees,
            // fanning from almost upright to drooping on the right.
            var ang = -160 + i * 40;
            using var leaf = Ink.Build(b =>
            {
                b.MoveTo(0, 0); b.CubicTo(30 * s, -30 * s, 80 * s, -24 * s, 110 * s, 10 * s); b.CubicTo(70 * s, -6 * s, 30 * s, 0, 0, 0); b.Close();
            });
            c.Save();
            // The leaf is built with its base at the origin, so moving first and rotating second
            // swings it around the top of the trunk.
            c.Translate(x + 27 * s, y - 188 * s);
            c.RotateDegrees(ang + 60);
            Ink.Shape(c, leaf, Palette.Leaf, Palette.LeafDark, 4, false);
            c.Restore();
        }
        // The nuts come last so that they cover the point where the leaves join.
        using var nut = Ink.Fill(Palette.WoodDark);
        c.DrawCircle(x + 22 * s, y - 180 * s, 8 * s, nut);
        c.DrawCircle(x + 34 * s, y - 178 * s, 8 * s, nut);
    }
}
