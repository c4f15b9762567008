/*
 * Draws an island building for a given name, level and colour set on a canvas the caller supplies.
 * Draw is the way in: it paints the ground pad, then either the empty plot for level 0 or the
 * building that matches the name, scaled by level, and adds a flag at the highest levels. House,
 * Field, Vault and Workshop work out their sizes from the level and add parts at set thresholds,
 * painting from back to front so that later shapes hide the joins of earlier ones. Flag, Windows
 * and Coins are shared helpers. The only shared state is the fixed table of colours.
 */
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>The four island buildings (house, field, vault, workshop) at levels 0 to 8, in two colour sets.</summary>
internal static class BuildingArt
{
    /// <summary>
    /// Draw has a case for the first three names and reaches the workshop through its default. A
    /// name added here without a case of its own would be drawn as a workshop.
    /// </summary>
    public static readonly string[] Names = ["house", "field", "vault", "workshop"];

    /// <summary>
    /// One colour scheme, in pairs of a main and a darker shade that mostly go together to
    /// Ink.Shape. The six values are positional and of one type, so two swapped arguments still
    /// compile.
    /// </summary>
    private sealed record Set(SKColor Roof, SKColor RoofDark, SKColor Wall, SKColor WallDark, SKColor Trim, SKColor TrimDark);

    private static readonly Set[] Sets =
    [
        new(Palette.Roof, Palette.RoofDark, Ink.Hex(0xFFF1D6), Ink.Hex(0xE8C48E), Palette.Gold, Palette.GoldDark),
        new(Ink.Hex(0x4FB3FF), Ink.Hex(0x1F5FC0), Ink.Hex(0xF2F6FF), Ink.Hex(0xB9C8E6), Ink.Hex(0xFFB36B), Ink.Hex(0xD8642A)),
    ];

    /// <summary>Draws one building in the 120-unit box (ground line at y 108). set is 0 or 1.</summary>
    public static void Draw(SKCanvas c, string name, int level, int set)
    {
        // A set other than 0 or 1 throws here, before anything is painted.
        var st = Sets[set];
        // ground pad
        using (var pad = Ink.Oval(new SKRect(8, 96, 112, 118)))
            Ink.Shape(c, pad, Ink.Hex(0x9BE36F), Ink.Hex(0x3FA34A), 2.5f, false);
        if (level == 0) { Plot(c, st); return; }
        // Level 1 gives 0.6675 and level 8 exactly 1, so the building methods lay out their shapes
        // at full level 8 size. A level 9 would come out larger than the design, at 1.0475.
        var scale = 0.62f + level * 0.0475f;
        c.Save();
        // Scaling about (60, 108) keeps the building centred and standing on the ground line.
        // Scaled about the origin, small levels would slide up and to the left.
        c.Translate(60, 108); c.Scale(scale); c.Translate(-60, -108);
        switch (name)
        {
            case "house": House(c, level, st); break;
            case "field": Field(c, level, st); break;
            case "vault": Vault(c, level, st); break;
            default: Workshop(c, level, st); break;
        }
        c.Restore();
        // Drawn after Restore, so the flag keeps the same size and place at levels 7 and 8.
        if (level >= 7) Flag(c, 96, 30, st);
    }

    /// <summary>
    /// Only the rope and the flag take their colours from the set, so these alone tell the two sets
    /// apart at level 0.
    /// </summary>
    private static void Plot(SKCanvas c, Set st)
    {
        using var mound = Ink.Build(b => { b.MoveTo(24, 106); b.CubicTo(34, 84, 86, 84, 96, 106); b.Close(); });
        Ink.Shape(c, mound, Palette.Sand, Palette.SandDark, 3f);
        using var stake = Ink.Stroke(Palette.WoodDark, 4);
        foreach (var x in new[] { 30f, 90f }) c.DrawLine(x, 108, x, 78, stake);
        using var rope = Ink.Stroke(st.Roof, 2.5f);
        c.DrawLine(30, 82, 90, 82, rope);
        Flag(c, 60, 62, st);
    }

    /// <summary>
    /// x and y give the top of the pole, which hangs 26 units down from there; the pennant points
    /// right.
    /// </summary>
    private static void Flag(SKCanvas c, float x, float y, Set st)
    {
        using var pole = Ink.Stroke(Palette.Outline, 3);
        c.DrawLine(x, y, x, y + 26, pole);
        using var flag = Ink.Polygon(new(x + 1, y), new(x + 18, y + 6), new(x + 1, y + 12));
        Ink.Shape(c, flag, st.Roof, st.RoofDark, 2.5f, false);
    }

    /// <summary>
    /// Splits x0 to x1 into equal cells and gives each window the middle half of its cell. For a
    /// level 1 house the span is 36.5 to 83.5 with two cells of 23.5, so the first window runs from
    /// about 42.4 to 54.1. Rows are a fixed 16 apart, whatever the wall's height.
    /// </summary>
    private static void Windows(SKCanvas c, float x0, float x1, float y0, int rows, int cols, Set st)
    {
        var w = (x1 - x0) / cols;
        for (var r = 0; r < rows; r++)
            for (var k = 0; k < cols; k++)
            {
                using var win = Ink.RoundRect(new SKRect(x0 + k * w + w * 0.25f, y0 + r * 16, x0 + k * w + w * 0.75f, y0 + r * 16 + 10), 2.5f);
                Ink.Shape(c, win, Ink.Hex(0xBFF3FF), Ink.Hex(0x3AA0D8), 2f, false);
            }
    }

    private static void House(SKCanvas c, int level, Set st)
    {
        // Integer division gives one floor at levels 1 to 3, two at 4 to 6 and three at 7 and 8.
        // At level 4 the house is 70 wide, from x 25 to 95, with its wall top at 62 and its roof
        // peak at 28.
        var floors = 1 + (level - 1) / 3;
        var w = 50 + level * 5f;
        var x0 = 60 - w / 2; var x1 = 60 + w / 2;
        var top = 106 - floors * 22f;
        // The towers come before the wall, which covers the 4 units by which each one reaches into
        // the house.
        if (level >= 5)
        {
            // side towers
            foreach (var tx in new[] { x0 - 12, x1 - 4 })
            {
                using var tower = Ink.RoundRect(new SKRect(tx, top - 8, tx + 16, 106), 3);
                Ink.Shape(c, tower, st.Wall, st.WallDark, 3f);
                using var cone = Ink.Polygon(new(tx - 3, top - 8), new(tx + 8, top - 28), new(tx + 19, top - 8));
                Ink.Shape(c, cone, st.Roof, st.RoofDark, 3f);
            }
        }
        using var wall = Ink.RoundRect(new SKRect(x0, top, x1, 106), 4);
        Ink.Shape(c, wall, st.Wall, st.WallDark, 3.5f);
        Windows(c, x0 + 4, x1 - 4, top + 6, floors, level >= 4 ? 3 : 2, st);
        // The door must follow the windows. With three columns the middle one stands right above
        // it, and at level 4 that column's lower window ends at y 94 while the door starts at 90.
        using var door = Ink.RoundRect(new SKRect(54, 90, 66, 106), 5);
        Ink.Shape(c, door, Palette.Wood, Palette.WoodDark, 2.5f, false);
        using var roof = Ink.Polygon(new(x0 - 8, top + 2), new(60, top - 26 - level * 2), new(x1 + 8, top + 2));
        Ink.Shape(c, roof, st.Roof, st.RoofDark, 3.5f);
        if (level >= 3)
        {
            using var chimney = Ink.RoundRect(new SKRect(x1 - 18, top - 22, x1 - 10, top - 6), 2);
            Ink.Shape(c, chimney, st.WallDark, Ink.Darken(st.WallDark, 0.3f), 2.5f, false);
        }
        if (level >= 6)
        {
            // The centre repeats the roof's peak formula, so the two must change together or the
            // ball leaves the tip.
            using var dome = Ink.Circle(60, top - 26 - level * 2, 6);
            Ink.Shape(c, dome, st.Trim, st.TrimDark, 2.5f);
        }
    }

    private static void Field(SKCanvas c, int level, Set st)
    {
        using var soil = Ink.Build(b => { b.MoveTo(10, 106); b.LineTo(26, 78); b.LineTo(94, 78); b.LineTo(110, 106); b.Close(); });
        Ink.Shape(c, soil, Ink.Hex(0xC98A4E), Ink.Hex(0x8E5A2A), 3f, false);
        // One row at level 1, two at 2 and 3, three at 4 and 5, and four from 6 on. The cap keeps
        // the last row at y 102, on the soil that ends at 106.
        var rows = Math.Min(4, 1 + level / 2);
        for (var r = 0; r < rows; r++)
        {
            var y = 84 + r * 6f;
            for (var k = 0; k < 6; k++)
            {
                // Each nearer row shifts 2 units left, following the slanted left edge of the
                // soil.
                var x = 26 + k * 13.5f - r * 2;
                using var crop = Ink.Leaf(x, y - 4, 11);
                Ink.Shape(c, crop, level >= 4 && k % 2 == 0 ? Palette.Gold : Palette.Leaf, level >= 4 && k % 2 == 0 ? Palette.GoldDark : Palette.LeafDark, 1.8f, false);
            }
        }
        // barn grows with level
        var bw = 22 + level * 3f;
        // The left edge stays at 64 while the barn grows to the right and upward: bw is 25 at
        // level 1 and 46 at level 8, where the right edge reaches 110. The roof and brace are
        // measured from the same bw.
        using var barn = Ink.RoundRect(new SKRect(64, 78 - bw * 0.8f, 64 + bw, 80), 3);
        Ink.Shape(c, barn, st.Roof, st.RoofDark, 3f);
        using var barnRoof = Ink.Polygon(new(60, 80 - bw * 0.8f), new(64 + bw / 2, 62 - bw * 0.9f), new(68 + bw, 80 - bw * 0.8f));
        Ink.Shape(c, barnRoof, st.Wall, st.WallDark, 3f);
        using var brace = Ink.Stroke(st.Wall, 2.5f);
        c.DrawLine(68, 78, 60 + bw, 82 - bw * 0.8f, brace);
        if (level >= 3)
        {
            // windmill
            using var mill = Ink.Polygon(new(22, 80), new(28, 30), new(36, 30), new(42, 80));
            Ink.Shape(c, mill, st.Wall, st.WallDark, 3f);
            using var blade = Ink.Stroke(Palette.WoodDark, 5);
            using var bladeIn = Ink.Stroke(Palette.Cream, 3);
            for (var i = 0; i < 4; i++)
            {
                // The blades are a quarter turn apart; the extra 0.4 radians, about 23 degrees,
                // tilts the cross. Their length grows with the level, from 19 at level 3 to 24 at
                // level 8.
                var a = i * Math.PI / 2 + 0.4;
                var ex = 32 + (float)Math.Cos(a) * (16 + level); var ey = 32 + (float)Math.Sin(a) * (16 + level);
                c.DrawLine(32, 32, ex, ey, blade); c.DrawLine(32, 32, ex, ey, bladeIn);
            }
            using var hub = Ink.Circle(32, 32, 4);
            Ink.Shape(c, hub, st.Trim, st.TrimDark, 2f, false);
        }
    }

    private static void Vault(SKCanvas c, int level, Set st)
    {
        // The vault has two forms: a wooden chest up to level 2, which returns early, and a
        // columned building from level 3. The sizes below are therefore never used with a level
        // under 3.
        if (level <= 2)
        {
            using var chest = Ink.RoundRect(new SKRect(28, 66, 92, 106), 6);
            Ink.Shape(c, chest, Palette.Wood, Palette.WoodDark, 3.5f);
            using var lid = Ink.Build(b => { b.MoveTo(26, 72); b.CubicTo(28, 46, 92, 46, 94, 72); b.Close(); });
            Ink.Shape(c, lid, Palette.Wood, Palette.WoodDark, 3.5f);
            using var band = Ink.Stroke(st.TrimDark, 5);
            c.DrawLine(28, 74, 92, 74, band);
            using var lockp = Ink.RoundRect(new SKRect(54, 68, 66, 84), 3);
            Ink.Shape(c, lockp, Palette.Gold, Palette.GoldDark, 2.5f, false);
            if (level == 2) Coins(c, 60, 58, 3);
            return;
        }
        var w = 58 + level * 4f; var x0 = 60 - w / 2; var x1 = 60 + w / 2;
        var top = 62 - level * 2f;
        using var steps = Ink.RoundRect(new SKRect(x0 - 6, 98, x1 + 6, 108), 2);
        Ink.Shape(c, steps, st.WallDark, Ink.Darken(st.WallDark, 0.25f), 2.5f, false);
        using var body = Ink.RoundRect(new SKRect(x0, top, x1, 100), 3);
        Ink.Shape(c, body, st.Wall, st.WallDark, 3.5f);
        var cols = level >= 6 ? 5 : 4;
        for (var i = 0; i < cols; i++)
        {
            // Spreads the column centres evenly from x0 + 6 to x1 - 6. At level 3 they fall at 31,
            // 50.3, 69.7 and 89. The division needs at least two columns.
            var cx = x0 + 6 + i * (w - 12) / (cols - 1);
            using var col = Ink.RoundRect(new SKRect(cx - 3.5f, top + 8, cx + 3.5f, 98), 2);
            Ink.Shape(c, col, Palette.White, st.WallDark, 2f, false);
        }
        using var roof = Ink.Polygon(new(x0 - 8, top + 2), new(60, top - 22), new(x1 + 8, top + 2));
        Ink.Shape(c, roof, st.Trim, st.TrimDark, 3.5f);
        using var coin = Ink.Circle(60, top - 6, 6 + level * 0.4f);
        Ink.Shape(c, coin, Ink.Hex(0xFFF0A0), Palette.GoldDark, 2.5f);
        if (level >= 5) Coins(c, x1 - 2, 100, level - 3);
    }

    /// <summary>
    /// Piles coins upward from (x, y), each 4 higher than the last and the odd ones 6 to the left,
    /// so later coins overlap earlier ones. For (60, 58, 3) the tops lie at y 52, 48 and 44. A
    /// count of zero draws nothing.
    /// </summary>
    private static void Coins(SKCanvas c, float x, float y, int n)
    {
        for (var i = 0; i < n; i++)
        {
            using var coin = Ink.Oval(new SKRect(x - 8 - (i % 2) * 6, y - 6 - i * 4, x + 8 - (i % 2) * 6, y + 2 - i * 4));
            Ink.Shape(c, coin, Palette.Gold, Palette.GoldDark, 2f, false);
        }
    }

    private static void Workshop(SKCanvas c, int level, Set st)
    {
        var w = 52 + level * 4f; var x0 = 60 - w / 2; var x1 = 60 + w / 2;
        var top = 78 - level * 3f;
        // The stack is painted before the shed and roof, so they hide its foot, which reaches 4
        // units below the wall top.
        if (level >= 3)
        {
            using var stack = Ink.RoundRect(new SKRect(x0 + 6, top - 30 - level * 2, x0 + 16, top + 4), 2);
            Ink.Shape(c, stack, Palette.Rock, Palette.RockDark, 2.5f, false);
            using var smoke = Ink.Fill(Ink.Hex(0xFFFFFF, 200));
            c.DrawCircle(x0 + 12, top - 38 - level * 2, 5, smoke);
            c.DrawCircle(x0 + 20, top - 46 - level * 2, 4, smoke);
        }
        using var shed = Ink.RoundRect(new SKRect(x0, top, x1, 106), 3);
        Ink.Shape(c, shed, level >= 4 ? st.Wall : Palette.Wood, level >= 4 ? st.WallDark : Palette.WoodDark, 3.5f);
        using var saw = Ink.Build(b =>
        {
            // The teeth share the shed's width plus 4 units of overhang on each side. At level 4
            // there are four, 19 wide, running from x 22 to 98; each rises straight up on its left
            // and slopes down to the right.
            var n = 2 + level / 2; var step = (x1 - x0 + 8) / n;
            b.MoveTo(x0 - 4, top + 4);
            for (var i = 0; i < n; i++) { b.LineTo(x0 - 4 + i * step, top - 14); b.LineTo(x0 - 4 + (i + 1) * step, top + 4); }
            b.Close();
        });
        Ink.Shape(c, saw, st.Roof, st.RoofDark, 3f);
        using var doorway = Ink.RoundRect(new SKRect(64, 86, 82, 106), 2);
        Ink.Shape(c, doorway, Palette.Iron, Palette.IronDark, 2.5f, false);
        // The windows stop at x 62 to leave room for the doorway at 64; a second row comes with
        // level 6.
        if (level >= 2) Windows(c, x0 + 2, 62, top + 8, 1 + (level >= 6 ? 1 : 0), 2, st);
        // gear sign
        var gr = 9 + level * 1.2f;
        // The gear grows from radius 10.2 to 18.6 around a centre fixed to the left wall. It goes
        // on after the windows and at high levels covers part of them.
        using var gear = Ink.Star(x0 + 14, 94, gr, gr * 0.72f, 8);
        Ink.Shape(c, gear, st.Trim, st.TrimDark, 2.5f);
        using var hole = Ink.Fill(st.TrimDark);
        c.DrawCircle(x0 + 14, 94, gr * 0.3f, hole);
    }
}
