/*
 * Paints game icons from hand-set coordinates centred near (60, 60), so their final size and place
 * depend on the transform already set on the canvas. A typical method builds a path through Ink,
 * lays down a shadow, fills and outlines the path with Ink.Shape, then adds details on top. Later
 * drawing covers earlier drawing, so the order of statements decides what is in front. Paths and
 * paints hold native memory and are released by using declarations. Where a method clips or
 * rotates the canvas, it pairs Save with Restore so that the next drawing is unaffected.
 */
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>Icon drawings shared by the HUD, the slot machine, the shop and the prop pictures (120-unit box).</summary>
internal static class IconArt
{
    /// <summary>
    /// Radius 46 leaves room for the rim's outline: that is 4.6 wide and half of it lies outside
    /// the path, so the coin reaches 48.3 units from the centre.
    /// </summary>
    public static void Coin(SKCanvas c) => Coin(c, 60, 60, 46);

    /// <summary>
    /// Each length is a fraction of r, outline widths and shadow offset included, so a small coin
    /// in a pile keeps the proportions of the large one.
    /// </summary>
    public static void Coin(SKCanvas c, float x, float y, float r)
    {
        using var rim = Ink.Circle(x, y, r);
        Ink.Shadow(c, rim, r * 0.08f);
        Ink.Shape(c, rim, Ink.Hex(0xFFE979), Palette.GoldDark, r * 0.1f);
        using var face = Ink.Circle(x, y, r * 0.72f);
        // The gradient runs dark to light, opposite to the rim's, which makes the face look sunk
        // into the coin.
        using (var p = Ink.Vertical(face.Bounds, Palette.GoldDark, Ink.Hex(0xFFD94A))) c.DrawPath(face, p);
        // A five-pointed star reaches 0.46r above its centre but its lower points reach just 0.37r
        // below it. Moving it down by 0.04r evens this out: about 0.42r above the coin's centre
        // and 0.41r below.
        using var star = Ink.Star(x, y + r * 0.04f, r * 0.46f, r * 0.2f);
        Ink.Shape(c, star, Ink.Hex(0xFFF6C0), Palette.Gold, r * 0.06f, false, Palette.GoldDark);
    }

    /// <summary>
    /// Draws the first n places of a fixed list, so n above 6 still gives six coins and zero or
    /// less gives none. Up to three coins get radius 30; from four on they shrink to 24 to fit the
    /// extra places.
    /// </summary>
    public static void CoinPile(SKCanvas c, int n)
    {
        // The lower coins come first because later coins overlap them; reordering the list changes
        // both the stacking and which places a small n fills.
        var pts = new[] { (40f, 84f), (80f, 84f), (60f, 60f), (30f, 56f), (90f, 56f), (60f, 34f) };
        for (var i = 0; i < Math.Min(n, pts.Length); i++) Coin(c, pts[i].Item1, pts[i].Item2, n > 3 ? 24 : 30);
    }

    public static void GemIcon(SKCanvas c)
    {
        using var gem = Ink.Polygon(new(30, 24), new(90, 24), new(112, 50), new(60, 108), new(8, 50));
        Ink.Shadow(c, gem, 4);
        Ink.Shape(c, gem, Ink.Hex(0x9FF0FF), Ink.Hex(0x1E88E5), 4.5f);
        using var facet = Ink.Stroke(SKColors.White.WithAlpha(170), 3);
        // The facet lines repeat corner coordinates of the gem polygon, such as (8, 50) and (60,
        // 108), so moving a corner means moving the lines that end there.
        c.DrawLine(8, 50, 112, 50, facet); c.DrawLine(42, 50, 60, 108, facet); c.DrawLine(78, 50, 60, 108, facet);
        c.DrawLine(30, 24, 42, 50, facet); c.DrawLine(90, 24, 78, 50, facet); c.DrawLine(60, 24, 42, 50, facet); c.DrawLine(60, 24, 78, 50, facet);
    }

    /// <summary>Spins: a slot lever on a small machine face.</summary>
    public static void Spin(SKCanvas c)
    {
        using var body = Ink.RoundRect(new SKRect(14, 26, 92, 106), 16);
        Ink.Shadow(c, body, 4);
        Ink.Shape(c, body, Palette.Roof, Palette.RoofDark, 4.5f);
        using var window = Ink.RoundRect(new SKRect(24, 44, 82, 82), 8);
        Ink.Shape(c, window, SKColors.White, Ink.Hex(0xD6E2F2), 3.5f, false);
        using var seven = Ink.Fill(Palette.RoofDark);
        // The digit 7 is drawn as a polygon, which avoids depending on a font.
        using var sev = Ink.Build(b => { b.MoveTo(36, 52); b.LineTo(70, 52); b.LineTo(54, 76); b.LineTo(46, 76); b.LineTo(58, 58); b.LineTo(36, 58); b.Close(); });
        c.DrawPath(sev, seven);
        using var lever = Ink.Stroke(Palette.IronDark, 7);
        // The lever ends at (104, 22), inside the knob's circle around (104, 20), so the knob
        // drawn next hides its round end.
        c.DrawLine(100, 78, 104, 22, lever);
        using var knob = Ink.Circle(104, 20, 10);
        Ink.Shape(c, knob, Palette.Gold, Palette.GoldDark, 3.5f);
    }

    /// <summary>Sailings: a sailing boat.</summary>
    public static void Sail(SKCanvas c)
    {
        // The hull is built first but painted after sails and mast, because the mast runs down to
        // y 80 and the hull, starting at 78, has to cover its foot.
        using var hull = Ink.Build(b => { b.MoveTo(10, 78); b.LineTo(110, 78); b.CubicTo(100, 100, 84, 106, 60, 106); b.CubicTo(36, 106, 20, 100, 10, 78); b.Close(); });
        using var sail = Ink.Polygon(new(62, 14), new(62, 70), new(104, 70));
        using var sail2 = Ink.Polygon(new(56, 24), new(56, 70), new(22, 70));
        Ink.Shape(c, sail, SKColors.White, Ink.Hex(0xC8DAF0), 4f);
        Ink.Shape(c, sail2, Ink.Hex(0xFFB36B), Ink.Hex(0xE8642A), 4f);
        using var mast = Ink.Stroke(Palette.WoodDark, 5);
        // The mast is 5 wide around x 59 and so fills the gap between the sails, whose upright
        // edges stand at 56 and 62.
        c.DrawLine(59, 10, 59, 80, mast);
        Ink.Shadow(c, hull, 4);
        Ink.Shape(c, hull, Palette.Wood, Palette.WoodDark, 4.5f);
        using var wave = Ink.Stroke(Ink.Hex(0x2A8FD8), 5);
        // Angles run clockwise from the right, so 200 plus a sweep of 140 traces the top of the
        // oval, from 200 to 340 degrees, as an open wave crest.
        c.DrawArc(new SKRect(4, 100, 44, 116), 200, 140, false, wave);
        c.DrawArc(new SKRect(76, 100, 116, 116), 200, 140, false, wave);
    }

    public static void Shield(SKCanvas c)
    {
        using var sh = Ink.Build(b => { b.MoveTo(60, 8); b.CubicTo(80, 18, 96, 20, 108, 20); b.CubicTo(108, 70, 92, 96, 60, 112); b.CubicTo(28, 96, 12, 70, 12, 20); b.CubicTo(24, 20, 40, 18, 60, 8); b.Close(); });
        Ink.Shadow(c, sh, 4);
        Ink.Shape(c, sh, Ink.Hex(0x8FD8FF), Ink.Hex(0x1F5FC0), 4.5f);
        // The inner line is set by hand and not derived from the outer path, so a change to the
        // shield's outline needs a matching change here.
        using var inner = Ink.Build(b => { b.MoveTo(60, 22); b.CubicTo(74, 30, 86, 32, 94, 32); b.CubicTo(92, 68, 80, 86, 60, 98); b.CubicTo(40, 86, 28, 68, 26, 32); b.CubicTo(34, 32, 46, 30, 60, 22); b.Close(); });
        using (var s = Ink.Stroke(SKColors.White.WithAlpha(200), 4)) c.DrawPath(inner, s);
        using var bolt = Ink.Polygon(new(66, 30), new(44, 64), new(58, 64), new(52, 90), new(76, 54), new(62, 54));
        Ink.Shape(c, bolt, Ink.Hex(0xFFF3A0), Palette.Gold, 3, false, Palette.GoldDark);
    }

    /// <summary>Team challenges: two crossed swords... as crossed harpoons over a buoy.</summary>
    public static void Challenge(SKCanvas c)
    {
        // The inner circle runs the other way round, so under the winding fill rule the two cancel
        // and leave a hole. With equal directions the buoy would be a solid disc.
        using var buoy = Ink.Build(b => { b.AddCircle(60, 64, 40); b.AddCircle(60, 64, 20, SKPathDirection.CounterClockwise); });
        Ink.Shadow(c, buoy, 4);
        Ink.Shape(c, buoy, SKColors.White, Ink.Hex(0xD6E2F2), 4.5f, true, Palette.Outline);
        c.Save();
        // The wedges below are full pie slices from the centre; this clip confines them to the
        // ring and keeps the hole open.
        c.ClipPath(buoy, SKClipOperation.Intersect, true);
        // The loop runs for i = 0 and 2, giving 90 degree wedges from 45 and from 225 degrees,
        // which are the bottom and top quarters.
        using (var red = Ink.Fill(Palette.Roof))
            for (var i = 0; i < 4; i += 2) c.DrawArc(new SKRect(10, 14, 110, 114), i * 90 + 45, 90, true, red);
        c.Restore();
        // The red wedges painted over the inner half of the outline, so it is stroked again once
        // the clip is gone.
        using (var s = Ink.Stroke(Palette.Outline, 4.5f)) c.DrawPath(buoy, s);
        using var star = Ink.Star(60, 64, 16, 7);
        Ink.Shape(c, star, Palette.Gold, Palette.GoldDark, 3);
    }

    public static void Heart(SKCanvas c)
    {
        using var h = Ink.Heart(60, 62, 100);
        Ink.Shadow(c, h, 4);
        Ink.Shape(c, h, Ink.Hex(0xFF8A8A), Ink.Hex(0xE0203A), 4.5f);
    }

    /// <summary>
    /// Both states share one path and shadow, so switching between them does not move the star. The
    /// unlit one also drops the gloss, which keeps it dull.
    /// </summary>
    public static void StarIcon(SKCanvas c, bool lit)
    {
        using var s = Ink.SoftStar(60, 64, 54, 25);
        Ink.Shadow(c, s, 4);
        if (lit) Ink.Shape(c, s, Ink.Hex(0xFFF27A), Ink.Hex(0xF29A12), 4.5f);
        else Ink.Shape(c, s, Ink.Hex(0x8B95B5), Ink.Hex(0x4A5478), 4.5f, false);
    }

    public static void Hourglass(SKCanvas c)
    {
        // The layers go from back to front: pale glass, sand, glass outline, then the wooden caps.
        // Filling the glass after the sand would veil the sand.
        using var glass = Ink.Build(b => { b.MoveTo(32, 22); b.LineTo(88, 22); b.CubicTo(88, 50, 66, 56, 66, 60); b.CubicTo(66, 64, 88, 70, 88, 98); b.LineTo(32, 98); b.CubicTo(32, 70, 54, 64, 54, 60); b.CubicTo(54, 56, 32, 50, 32, 22); b.Close(); });
        using (var p = Ink.Fill(Ink.Hex(0xE9F8FF, 230))) c.DrawPath(glass, p);
        using var sand = Ink.Polygon(new(40, 96), new(80, 96), new(60, 72));
        using var sandTop = Ink.Polygon(new(42, 34), new(78, 34), new(60, 54));
        using (var sp = Ink.Fill(Palette.Gold)) { c.DrawPath(sand, sp); c.DrawPath(sandTop, sp); }
        using (var s = Ink.Stroke(Palette.Outline, 4)) c.DrawPath(glass, s);
        // The caps cover y 12 to 24 and 96 to 108, hiding the ends of the glass at 22 and 98.
        foreach (var y in new[] { 12f, 96f })
        {
            using var cap = Ink.RoundRect(new SKRect(24, y, 96, y + 12), 5);
            Ink.Shape(c, cap, Palette.Wood, Palette.WoodDark, 3.5f);
        }
    }

    /// <summary>Extra moves: a flipper (swim fin).</summary>
    public static void Flipper(SKCanvas c)
    {
        using var fin = Ink.Build(b => { b.MoveTo(44, 18); b.CubicTo(60, 10, 76, 18, 76, 34); b.LineTo(100, 96); b.CubicTo(90, 110, 30, 110, 20, 96); b.LineTo(44, 34); b.Close(); });
        Ink.Shadow(c, fin, 4);
        Ink.Shape(c, fin, Ink.Hex(0x8EF07A), Ink.Hex(0x1FA54A), 4.5f);
        using var rib = Ink.Stroke(Ink.Hex(0x1F7A3A), 3);
        // The ribs start at y 50, just under the strap that ends at 44, and spread outwards with
        // the blade.
        c.DrawLine(52, 50, 44, 100, rib); c.DrawLine(60, 50, 60, 102, rib); c.DrawLine(68, 50, 76, 100, rib);
        using var strap = Ink.RoundRect(new SKRect(40, 28, 80, 44), 6);
        Ink.Shape(c, strap, Palette.Roof, Palette.RoofDark, 3);
    }

    public static void Chain(SKCanvas c)
    {
        for (var i = 0; i < 4; i++)
        {
            // Link centres step by (24, 18), a slope of about 37 degrees, close to the 35 degree
            // turn given to each link. The step is 30 long and a link 36, so neighbours overlap by
            // roughly 6.
            var x = 22 + i * 24f; var y = 34 + i * 18f;
            // The opposite direction of the inner rounded rectangle cuts the opening of the link.
            using var link = Ink.Build(b => { b.AddRoundRect(new SKRect(x - 18, y - 12, x + 18, y + 12), 12, 12); b.AddRoundRect(new SKRect(x - 9, y - 4, x + 9, y + 4), 4, 4, SKPathDirection.CounterClockwise); });
            using var rot = Ink.Rotated(link, 35, x, y);
            Ink.Shape(c, rot, Palette.Iron, Palette.IronDark, 3.5f);
        }
    }

    public static void Gear(SKCanvas c)
    {
        using var g = Ink.Build(b =>
        {
            // Twenty steps of 18 degrees alternate between radius 50 and 40 and so form ten teeth.
            // Each step adds two points at one radius; the next step starts at the same angle with
            // the other radius, which draws the tooth's flank. Step 0 ends at 18 degrees on radius
            // 50, and step 1 begins at 18 degrees on radius 40.
            for (var i = 0; i < 20; i++)
            {
                var a = i * Math.PI / 10; var r = i % 2 == 0 ? 50 : 40;
                var a2 = a + Math.PI / 10;
                var p1 = new SKPoint(60 + (float)Math.Cos(a) * r, 60 + (float)Math.Sin(a) * r);
                var p2 = new SKPoint(60 + (float)Math.Cos(a2) * r, 60 + (float)Math.Sin(a2) * r);
                if (i == 0) b.MoveTo(p1); else b.LineTo(p1);
                b.LineTo(p2);
            }
            b.Close();
            // The outer contour runs clockwise on the canvas, so a counter-clockwise circle is
            // needed to leave the axle hole empty.
            b.AddCircle(60, 60, 16, SKPathDirection.CounterClockwise);
        });
        Ink.Shadow(c, g, 4);
        Ink.Shape(c, g, Ink.Hex(0xFFD98A), Ink.Hex(0xD98A0B), 4.5f);
    }

    public static void Whirlpool(SKCanvas c)
    {
        using var disc = Ink.Circle(60, 60, 50);
        Ink.Shape(c, disc, Ink.Hex(0x7FE3FF), Ink.Hex(0x1469B8), 4.5f);
        using var swirl = Ink.Stroke(SKColors.White.WithAlpha(220), 6);
        // The box shrinks by 10 on each side per pass, giving radii 42, 32, 22 and 12, while the
        // start angle advances by 80 degrees; the staggered gaps suggest rotation.
        for (var k = 0; k < 4; k++) c.DrawArc(new SKRect(18 + k * 10, 18 + k * 10, 102 - k * 10, 102 - k * 10), k * 80, 200, false, swirl);
    }

    /// <summary>
    /// The large bolt belongs to both versions. A storm darkens the cloud and adds two smaller
    /// bolts after the early return.
    /// </summary>
    public static void Cloud(SKCanvas c, bool storm)
    {
        using var cl = Ink.Cloud(new SKRect(8, 14, 112, 74));
        Ink.Shadow(c, cl, 4);
        Ink.Shape(c, cl, storm ? Ink.Hex(0x9AA6C8) : SKColors.White, storm ? Ink.Hex(0x4A5478) : Ink.Hex(0xC8DAF0), 4.5f);
        // The bolts start above the cloud's lower edge at y 74 and are drawn after it, so they
        // overlap it without a gap.
        using var bolt = Ink.Polygon(new(66, 56), new(42, 90), new(58, 90), new(48, 118), new(80, 80), new(64, 80), new(74, 56));
        Ink.Shape(c, bolt, Ink.Hex(0xFFF3A0), Palette.Gold, 3.5f, false, Palette.GoldDark);
        if (!storm) return;
        using var bolt2 = Ink.Polygon(new(28, 60), new(16, 80), new(26, 80), new(20, 98), new(38, 74), new(28, 74), new(34, 60));
        Ink.Shape(c, bolt2, Ink.Hex(0xFFF3A0), Palette.Gold, 3, false, Palette.GoldDark);
        using var bolt3 = Ink.Polygon(new(96, 60), new(86, 78), new(96, 78), new(90, 96), new(106, 72), new(98, 72), new(104, 60));
        Ink.Shape(c, bolt3, Ink.Hex(0xFFF3A0), Palette.Gold, 3, false, Palette.GoldDark);
    }

    /// <summary>The lightning rod (shield prize): a rod with a ball on a little roof.</summary>
    public static void LightningRod(SKCanvas c)
    {
        using var roof = Ink.Polygon(new(12, 108), new(60, 70), new(108, 108));
        Ink.Shape(c, roof, Palette.Roof, Palette.RoofDark, 4);
        using var rod = Ink.RoundRect(new SKRect(55, 14, 65, 86), 4);
        Ink.Shape(c, rod, Palette.Iron, Palette.IronDark, 3.5f);
        using var ball = Ink.Circle(60, 18, 12);
        Ink.Shape(c, ball, Palette.Gold, Palette.GoldDark, 3.5f);
        using var spark = Ink.Stroke(Ink.Hex(0x5FB8FF), 4);
        // The two sparks mirror each other about the vertical: they leave 20 degrees free on
        // either side of the top, which is at 270.
        c.DrawArc(new SKRect(30, 0, 90, 40), 200, 50, false, spark);
        c.DrawArc(new SKRect(30, 0, 90, 40), 290, 50, false, spark);
    }

    public static void Egg(SKCanvas c, bool cracked)
    {
        using var egg = Ink.Build(b => { b.MoveTo(60, 8); b.CubicTo(92, 8, 108, 64, 104, 84); b.CubicTo(100, 106, 82, 114, 60, 114); b.CubicTo(38, 114, 20, 106, 16, 84); b.CubicTo(12, 64, 28, 8, 60, 8); b.Close(); });
        Ink.Shadow(c, egg, 4);
        Ink.Shape(c, egg, Ink.Hex(0xFFF0C8), Ink.Hex(0xF0B860), 4.5f);
        c.Save();
        // The bands span the full width from 0 to 120, so the clip is what gives them the egg's
        // contour.
        c.ClipPath(egg, SKClipOperation.Intersect, true);
        for (var i = 0; i < 4; i++)
        {
            // Reads entries 0 to 3 of the palette array, which therefore needs at least four
            // colours.
            using var band = Ink.Fill(Palette.PieceDark[i].WithAlpha(220));
            using var zig = Ink.Build(b =>
            {
                var y = 36 + i * 18f; b.MoveTo(0, y);
                // Integer division counts the 12-unit steps: an even count stays at y and an odd
                // one drops by 8, so x = 0 gives y, x = 12 gives y + 8 and x = 24 gives y again.
                for (var x = 0; x <= 120; x += 12) b.LineTo(x, y + (x / 12 % 2 == 0 ? 0 : 8));
                b.LineTo(120, y + 6); b.LineTo(0, y + 6); b.Close();
            });
            c.DrawPath(zig, band);
        }
        using var dots = Ink.Fill(SKColors.White.WithAlpha(200));
        foreach (var (x, y) in new[] { (40f, 28f), (76f, 30f), (60f, 104f), (30f, 96f), (92f, 96f) }) c.DrawCircle(x, y, 4, dots);
        c.Restore();
        // The bands and dots hid the gloss that Shape had drawn, so a weaker one goes over them,
        // followed by a fresh outline.
        Ink.Highlight(c, egg, 0.8f);
        using (var s = Ink.Stroke(Ink.Hex(0x7A4A10), 4.5f)) c.DrawPath(egg, s);
        if (!cracked) return;
        using var crack = Ink.Stroke(Ink.Hex(0x4A2A08), 4);
        // The crack is left open, without Close, so the stroke does not join its two ends across
        // the egg.
        using var cp = Ink.Build(b => { b.MoveTo(16, 62); b.LineTo(32, 52); b.LineTo(44, 66); b.LineTo(58, 50); b.LineTo(72, 66); b.LineTo(86, 52); b.LineTo(104, 62); });
        c.DrawPath(cp, crack);
    }

    public static void Rocket(SKCanvas c)
    {
        c.Save();
        // With y pointing down, a negative angle turns counter-clockwise, so what points right in
        // the board drawing points up and right here.
        c.RotateDegrees(-45, 60, 60);
        BoardArt.Rocket(c, false);
        c.Restore();
    }

    public static void Chest(SKCanvas c)
    {
        using var chest = Ink.RoundRect(new SKRect(14, 52, 106, 108), 8);
        Ink.Shadow(c, chest, 4);
        Ink.Shape(c, chest, Palette.Wood, Palette.WoodDark, 4.5f);
        // The lid reaches down to y 60 while the box starts at 52, so the lid must be drawn second
        // to hide the box's top edge.
        using var lid = Ink.Build(b => { b.MoveTo(12, 60); b.CubicTo(14, 22, 106, 22, 108, 60); b.Close(); });
        Ink.Shape(c, lid, Palette.Wood, Palette.WoodDark, 4.5f);
        using var band = Ink.Stroke(Palette.GoldDark, 7);
        // The level band at y 62 covers the seam under the lid, and the lock goes over it last.
        c.DrawLine(14, 62, 106, 62, band); c.DrawLine(38, 30, 38, 106, band); c.DrawLine(82, 30, 82, 106, band);
        using var lockp = Ink.RoundRect(new SKRect(50, 54, 70, 76), 4);
        Ink.Shape(c, lockp, Palette.Gold, Palette.GoldDark, 3);
    }

    public static void Play(SKCanvas c)
    {
        using var disc = Ink.Circle(60, 60, 48);
        Ink.Shadow(c, disc, 4);
        Ink.Shape(c, disc, Ink.Hex(0xFF9A5A), Ink.Hex(0xE8402A), 4.5f);
        // The corners average to x 60.7, near the disc's centre at 60. Centring the triangle's
        // bounding box instead would make it look shifted to the left.
        using var tri = Ink.Polygon(new(48, 36), new(86, 60), new(48, 84));
        Ink.Shape(c, tri, SKColors.White, Ink.Hex(0xFFE0D0), 3, false, Ink.Hex(0x8A2010));
    }
}
