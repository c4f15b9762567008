/*
 * Draws the pictures for board effects and saves them through the sink: flipbook frames, stills,
 * small particles, mix banners and the two opening titles. Drawings made through Art.Square use
 * the 120-unit box whatever the picture size, while those made through Art.Render work in pixels
 * unless they scale the canvas themselves. Rockets, mines, orbs and bubbles come from the board
 * and obstacle drawings, so a change there also changes the effects that use them. Irregular
 * shapes come from generators with fixed seeds.
 */
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>Board effects: line-clear heads, blasts, colour-clear spins and beams, trails, particles, mix banners, ready-go.</summary>
internal static class BoardFxArt
{
    private const string Dir = "art/board/effects/";
    private const string PDir = "art/board/particles/";

    public static void Write(AssetSink sink)
    {
        // Giving a pivot makes the sink write a sidecar as well. 0.9 of 240 is x = 216, just
        // behind the rocket's tip at 222.
        sink.Save("effects", Dir + "line_head_right.png", Art.Render(240, 120, c => LineHead(c)), "row/column clear head: rocket with flame trail, nose right (rotate/flip for the other halves); pivot at the nose", pivot: [0.9f, 0.5f]);
        for (var f = 0; f < 4; f++)
        {
            // The lambda captures this copy because the loop variable is shared by all passes; the
            // same is done in the loops below.
            var k = f;
            sink.Save("effects", $"{Dir}bomb_blast_{f}.png", Art.Square(360, c => Blast(c, k, false)), $"bomb 3x3 blast, frame {f} of 4");
        }
        for (var f = 0; f < 4; f++)
        {
            var k = f;
            // The same drawing at 600 pixels instead of 360, with another seed and an added ring.
            sink.Save("effects", $"{Dir}big_bomb_blast_{f}.png", Art.Square(600, c => Blast(c, k, true)), $"two-bomb 5x5 blast, frame {f} of 4");
        }
        for (var i = 0; i < 4; i++)
        {
            var color = i;
            sink.Save("effects", $"{Dir}color_clear_spin_{Palette.PieceNames[i]}.png", Art.Square(240, c => Spin(c, color)), $"colour-clear spin of {Palette.PieceNames[i].ToUpperInvariant()}");
        }
        for (var f = 0; f < 4; f++)
        {
            var k = f;
            // Rendered at its pixel size, without the 120-unit scaling, so that the wave fits the
            // 256-pixel width exactly.
            sink.Save("effects", $"{Dir}beam_{f}.png", Art.Render(256, 64, c => Beam(c, k)), $"colour-clear beam texture (line flipbook), frame {f} of 4; tiles along x");
        }
        sink.Save("effects", Dir + "beam_hit.png", Art.Square(120, BeamHit), "beam hit flash on the target piece");
        sink.Save("effects", Dir + "trail.png", Art.Render(120, 120, Trail), "conversion trail spark (mix of colour clear)");
        sink.Save("effects", Dir + "compose.png", Art.Square(160, Compose), "special-piece spawn sparkle ring");
        sink.Save("effects", Dir + "lightning_bolt.png", Art.Render(64, 256, c => Bolt(c, 64, 256, 5)), "chain lightning segment (stretch between two points)");
        // The centre is 60 and not 64, because Square scales the 120-unit box up to 128 pixels.
        sink.Save("effects", Dir + "score_glow.png", Art.Square(128, c => Ink.Glow(c, new SKPoint(60, 60), 60, Ink.Hex(0xFFF3A0, 230))), "glow particle of the full star bar");

        // particles
        sink.Save("effects", PDir + "spark.png", Art.Square(48, c => { Ink.Glow(c, new(60, 60), 60, Ink.Hex(0xFFFFFF, 255)); }), "soft white spark");
        sink.Save("effects", PDir + "star.png", Art.Square(48, c => { using var s = Ink.Star(60, 62, 54, 24); Ink.Shape(c, s, Ink.Hex(0xFFF6A0), Palette.Gold, 8, false); }), "small gold star");
        sink.Save("effects", PDir + "bubble.png", Art.Square(48, c => ObstacleArt.Bubble(c, false, false)), "air bubble");
        sink.Save("effects", PDir + "droplet.png", Art.Square(48, c => { using var d = Ink.Drop(60, 60, 100); Ink.Shape(c, d, Ink.Hex(0xBFF3FF), Ink.Hex(0x2A8FD8), 8); }), "water droplet");
        for (var i = 0; i < 4; i++)
        {
            var color = i;
            sink.Save("effects", $"{PDir}shard_{Palette.PieceNames[i]}.png", Art.Square(48, c => Shard(c, Palette.PieceLight[color], Palette.PieceDark[color])),
                $"piece shard of {Palette.PieceNames[i].ToUpperInvariant()} (ParticleNORMAL{Palette.PieceNames[i].ToUpperInvariant()})");
        }
        sink.Save("effects", PDir + "chip_wood.png", Art.Square(48, c => Shard(c, Palette.Wood, Palette.WoodDark)), "wood splinter (crate, barrel)");
        sink.Save("effects", PDir + "chip_iron.png", Art.Square(48, c => Shard(c, Palette.Iron, Palette.IronDark)), "iron chip (iron crate)");
        sink.Save("effects", PDir + "chip_rock.png", Art.Square(48, c => Shard(c, Palette.Rock, Palette.RockDark)), "rock chip (reef)");
        sink.Save("effects", PDir + "chip_coral.png", Art.Square(48, c => Shard(c, Palette.Coral, Palette.CoralDark)), "coral chip (coral reef)");
        sink.Save("effects", PDir + "chip_net.png", Art.Square(48, c => { using var p = Ink.Stroke(Ink.Hex(0xC98A3E), 14); c.DrawLine(20, 20, 100, 100, p); c.DrawLine(100, 20, 20, 100, p); }), "net scrap (net bubble)");

        // mix banners, in the order of the banner pictures
        string[] banner = ["row", "column", "bomb", "color_green", "color_purple", "color_red", "color_yellow"];
        for (var i = 0; i < banner.Length; i++)
        {
            var k = i;
            sink.Save("effects", $"{Dir}mix_{i}_{banner[i]}.png", Art.Render(256, 256, c => MixBanner(c, k)), $"mix banner picture {i}: {banner[i].Replace('_', ' ')}");
        }
        sink.Save("effects", Dir + "ready.png", Art.Render(720, 300, c => Words.Title(c, "READY?", 720, 300, Ink.Hex(0x8FE3FF), Ink.Hex(0x1E6FD9))), "ready-go picture, first half");
        sink.Save("effects", Dir + "go.png", Art.Render(720, 300, c => Words.Title(c, "GO!", 720, 300, Ink.Hex(0xFFE86A), Ink.Hex(0xF05A1A))), "ready-go picture, second half");
    }

    private static void LineHead(SKCanvas c)
    {
        using var flame = Ink.Build(b => { b.MoveTo(0, 60); b.CubicTo(60, 36, 120, 34, 160, 40); b.LineTo(160, 80); b.CubicTo(120, 86, 60, 84, 0, 60); b.Close(); });
        using (var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new(0, 60), new(160, 60), [Ink.Hex(0xFF5A1A, 0), Ink.Hex(0xFFB13B, 220), Ink.Hex(0xFFF3A0, 255)], [0, 0.7f, 1], SKShaderTileMode.Clamp),
        })
            c.DrawPath(flame, p);
        c.Save();
        // Moves the rocket's 120-unit box right, so its tip at 112 lands on x = 222 of the
        // 240-pixel picture.
        c.Translate(110, 0);
        BoardArt.Rocket(c, false);
        c.Restore();
    }

    /// <summary>
    /// One frame of an explosion that grows and fades: for frames 0 to 3, r is 18, 30, 42 and 54,
    /// and the alpha 255, 200, 145 and 90. A fifth frame would have an alpha of 35, and a sixth
    /// would fall below zero and wrap in the cast to byte.
    /// </summary>
    private static void Blast(SKCanvas c, int frame, bool big)
    {
        var r = 18 + frame * 12f; var a = (byte)(255 - frame * 55);
        // Capped at 60 to stay within the box: frame 2 would otherwise reach 42 + 22 = 64.
        Ink.Glow(c, new(60, 60), Math.Min(60, r + 22), Ink.Hex(0xFFB13B, a));
        // Starting again from the same seed gives each puff the same angle and proportions in all
        // frames, so the cloud grows instead of jumping about. This also needs the three draws
        // below to keep their order.
        var rng = new Rng(big ? 501u : 500u);
        using var puff = Ink.Fill(Ink.Hex(frame < 2 ? 0xFFE26Au : 0xF7F1E6u, a));
        using var puffRim = Ink.Stroke(Ink.Hex(0xE8642A, a), 2.5f);
        for (var i = 0; i < 9; i++)
        {
            var ang = i * Math.PI * 2 / 9 + rng.Range(-0.2f, 0.2f);
            var d = r * rng.Range(0.35f, 0.6f);
            // With the distance above, a puff reaches at most 0.6r + 0.42r = 1.02r, about 55 units
            // in the last frame, so it is not cut off by the box.
            var pr = r * rng.Range(0.3f, 0.42f);
            var x = 60 + (float)Math.Cos(ang) * d; var y = 60 + (float)Math.Sin(ang) * d;
            c.DrawCircle(x, y, pr, puff); c.DrawCircle(x, y, pr, puffRim);
        }
        using var core = Ink.Fill(SKColors.White.WithAlpha(a));
        c.DrawCircle(60, 60, r * 0.45f, core);
        if (big)
        {
            using var ring = Ink.Stroke(Ink.Hex(0xFFF3A0, a), 4);
            // The cap of 58 plus half the 4-unit line ends exactly at the edge of the box.
            c.DrawCircle(60, 60, Math.Min(58, r + 14), ring);
        }
    }

    private static void Spin(SKCanvas c, int color)
    {
        var light = Palette.PieceLight[color]; var dark = Palette.PieceDark[color];
        Ink.Glow(c, new(60, 60), 60, light.WithAlpha(200));
        for (var i = 0; i < 6; i++)
        {
            using var arm = Ink.Build(b =>
            {
                b.MoveTo(60, 60); b.CubicTo(80, 40, 100, 40, 110, 56); b.CubicTo(96, 50, 80, 54, 60, 60); b.Close();
            });
            // One arm is turned in steps of 60 degrees about the centre, where all six meet; the
            // core drawn afterwards hides the join.
            using var rot = Ink.Rotated(arm, i * 60, 60, 60);
            Ink.Shape(c, rot, SKColors.White, light, 2.5f, false, dark);
        }
        using var core = Ink.Circle(60, 60, 16);
        Ink.Shape(c, core, SKColors.White, light, 3, false, dark);
    }

    private static void Beam(SKCanvas c, int frame)
    {
        using (var glow = Ink.VerticalStops(new SKRect(0, 0, 256, 64),
            [Ink.Hex(0x7FE3FF, 0), Ink.Hex(0x7FE3FF, 200), Ink.Hex(0xFFFFFF, 255), Ink.Hex(0x7FE3FF, 200), Ink.Hex(0x7FE3FF, 0)], [0, 0.3f, 0.5f, 0.7f, 1]))
            c.DrawRect(0, 8, 256, 48, glow);
        using var wave = Ink.Stroke(SKColors.White.WithAlpha(220), 4);
        using var path = Ink.Build(b =>
        {
            for (var x = 0; x <= 256; x += 4)
            {
                // The width holds four whole waves of 64 pixels, so the height at x = 256 equals
                // that at x = 0 and copies join without a step. Each frame shifts the phase by a
                // quarter wave, 16 pixels, so a fifth frame would equal the first and the flipbook
                // loops. The line stays between y = 20 and 44.
                var y = 32 + (float)Math.Sin((x / 256.0 * 4 + frame / 4.0) * Math.PI * 2) * 12;
                if (x == 0) b.MoveTo(x, y); else b.LineTo(x, y);
            }
        });
        c.DrawPath(path, wave);
    }

    private static void BeamHit(SKCanvas c)
    {
        Ink.Glow(c, new(60, 60), 60, Ink.Hex(0xBFF3FF, 230));
        using var s = Ink.Star(60, 60, 50, 10, 4);
        using var p = Ink.Fill(SKColors.White);
        c.DrawPath(s, p);
        using var s2 = Ink.Star(60, 60, 30, 6, 4, 45);
        c.DrawPath(s2, p);
    }

    private static void Trail(SKCanvas c)
    {
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new(0, 60), new(100, 60), [Ink.Hex(0xFFFFFF, 0), Ink.Hex(0xFFF3A0, 255)], null, SKShaderTileMode.Clamp),
        };
        using var tail = Ink.Polygon(new(0, 56), new(96, 44), new(96, 76), new(0, 64));
        c.DrawPath(tail, p);
        // A glow of radius 22 covers the tail's blunt end, which is 32 units high at x = 96, and
        // gives the spark a round head.
        Ink.Glow(c, new(96, 60), 22, Ink.Hex(0xFFFFFF, 255));
    }

    private static void Compose(SKCanvas c)
    {
        using var ring = Ink.Stroke(Ink.Hex(0xFFF3A0, 220), 6);
        c.DrawCircle(60, 60, 44, ring);
        using var sp = Ink.Fill(SKColors.White);
        for (var i = 0; i < 8; i++)
        {
            var a = i * Math.PI / 4;
            // Stars alternate between 13 and 8 along the ring. The larger reach 44 + 13 = 57
            // units, just inside the box.
            using var s = Ink.Star(60 + (float)Math.Cos(a) * 44, 60 + (float)Math.Sin(a) * 44, i % 2 == 0 ? 13 : 8, 3, 4);
            c.DrawPath(s, sp);
        }
    }

    /// <summary>
    /// Draws a jagged line down a w by h area in the canvas's own units, not in the 120-unit box.
    /// The same seed gives the same bolt.
    /// </summary>
    public static void Bolt(SKCanvas c, float w, float h, uint seed)
    {
        var rng = new Rng(seed);
        using var path = Ink.Build(b =>
        {
            b.MoveTo(w / 2, 0);
            // Eight steps lead from the fixed start at the top to the lower edge; for h = 256 they
            // are exactly 32 each, so the last point falls on 256. Each point strays up to 0.35w
            // from the middle, the last one included.
            for (var y = h / 8; y <= h; y += h / 8) b.LineTo(w / 2 + rng.Range(-w * 0.35f, w * 0.35f), y);
        });
        using var glow = Ink.Stroke(Ink.Hex(0x9FE6FF, 120), w * 0.35f);
        using var core = Ink.Stroke(SKColors.White, w * 0.12f);
        using var edge = Ink.Stroke(Ink.Hex(0x5FB8FF), w * 0.2f);
        // The widest stroke goes first, so the narrower ones stay visible on top: for w = 64 the
        // widths are 22.4, 12.8 and about 7.7.
        c.DrawPath(path, glow); c.DrawPath(path, edge); c.DrawPath(path, core);
    }

    private static void Shard(SKCanvas c, SKColor light, SKColor dark)
    {
        using var s = Ink.Polygon(new(30, 20), new(100, 40), new(84, 100), new(20, 86));
        Ink.Shape(c, s, light, dark, 8, false);
    }

    /// <summary>A mix banner: the special on a sunburst disc.</summary>
    private static void MixBanner(SKCanvas c, int index)
    {
        // This picture comes from Art.Render, so the scaling from the 120-unit box to 256 pixels
        // is done here.
        c.Scale(256 / 120f);
        // Banners 3 to 6 run green, purple, red, yellow, the reverse of the colour indexes, so
        // banner 3 takes colour 3 and banner 6 colour 0. The orb below uses the same table and
        // must match, or the rays and the orb would differ in colour.
        var burst = index >= 3 ? Palette.PieceLight[new[] { 3, 2, 1, 0 }[index - 3]] : Ink.Hex(0x9FE6FF);
        Ink.Glow(c, new(60, 60), 60, burst.WithAlpha(230));
        using var rays = Ink.Fill(SKColors.White.WithAlpha(110));
        for (var i = 0; i < 12; i++)
        {
            // Twelve wedges stand 30 degrees apart, each 0.24 radians or about 14 degrees wide, so
            // the gaps are slightly wider than the rays.
            using var ray = Ink.Polygon(new(60, 60), new(60 + 62 * (float)Math.Cos(i * Math.PI / 6 - 0.12), 60 + 62 * (float)Math.Sin(i * Math.PI / 6 - 0.12)),
                new(60 + 62 * (float)Math.Cos(i * Math.PI / 6 + 0.12), 60 + 62 * (float)Math.Sin(i * Math.PI / 6 + 0.12)));
            c.DrawPath(ray, rays);
        }
        c.Save();
        // Shrinks the special to 82 percent about the box centre: (60, 60) stays put and the
        // corner (0, 0) moves to (10.8, 10.8), which leaves the rays showing around it.
        c.Translate(60, 60); c.Scale(0.82f); c.Translate(-60, -60);
        switch (index)
        {
            case 0: BoardArt.Rocket(c, false); break;
            case 1: BoardArt.Rocket(c, true); break;
            case 2: BoardArt.Mine(c); break;
            default: BoardArt.ColorOrb(c, new[] { 3, 2, 1, 0 }[index - 3]); break;
        }
        c.Restore();
    }
}
