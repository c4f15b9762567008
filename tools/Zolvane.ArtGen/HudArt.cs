/*
 * Saves the HUD icons, the stars, the prop pictures and the shop item pictures, all in the "hud"
 * group. Write keeps three tables of name, description and drawing action, and loops over each
 * with its own folder and pixel size: 128 for icons, 160 for props and 200 for shop items. The
 * stars are saved one by one, since they differ in size and state. Nearly all the drawing is
 * borrowed from IconArt and BoardPropArt; lambdas pass options or move and scale the canvas to fit
 * a drawing into the square, and only Gift is drawn here.
 */
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>HUD icons, stars, the prop pictures under "Prefab/Prop/" and shop item icons.</summary>
internal static class HudArt
{
    private const string Dir = "art/hud/";

    public static void Write(AssetSink sink)
    {
        var hud = new (string Name, string What, Action<SKCanvas> Draw)[]
        {
            ("icon_coin", "coins (gold)", IconArt.Coin),
            ("icon_gem", "gems", IconArt.GemIcon),
            ("icon_spin", "slot spins", IconArt.Spin),
            ("icon_sail", "sailings", IconArt.Sail),
            ("icon_shield", "shields", IconArt.Shield),
            ("icon_challenge", "team challenges", IconArt.Challenge),
            ("icon_life", "lives", IconArt.Heart),
            ("icon_video", "rewarded video", IconArt.Play),
        };
        foreach (var (name, what, draw) in hud) sink.Save("hud", $"{Dir}{name}.png", Art.Square(128, draw), $"HUD icon: {what}");

        // The stars share one drawing; the flag picks the earned or unearned look, and only the
        // pixel size differs between uses.
        sink.Save("hud", Dir + "star_level_on.png", Art.Square(96, c => IconArt.StarIcon(c, true)), "level star, earned");
        sink.Save("hud", Dir + "star_level_off.png", Art.Square(96, c => IconArt.StarIcon(c, false)), "level star, not earned");
        sink.Save("hud", Dir + "star_building_on.png", Art.Square(48, c => IconArt.StarIcon(c, true)), "building level star, reached");
        sink.Save("hud", Dir + "star_building_off.png", Art.Square(48, c => IconArt.StarIcon(c, false)), "building level star, not reached");
        sink.Save("hud", Dir + "star_rate_on.png", Art.Square(120, c => IconArt.StarIcon(c, true)), "rate-us star, chosen");
        sink.Save("hud", Dir + "star_rate_off.png", Art.Square(120, c => IconArt.StarIcon(c, false)), "rate-us star, not chosen");
        sink.Save("hud", Dir + "star_bar_mark.png", Art.Square(64, c => IconArt.StarIcon(c, true)), "star mark on the board's score bar");

        // prop pictures loaded by "Prefab/Prop/" + prop name
        var props = new (string Name, string What, Action<SKCanvas> Draw)[]
        {
            ("钩爪", "hammer (board prop)", c => { c.Translate(0, 6); BoardPropArt.Hammer(c); }),
            ("鱼叉", "row sweep: shark (board prop)", c => { c.Translate(0, 30); c.Scale(0.5f); BoardPropArt.Shark(c); }),
            ("流星锤", "column sweep: weight (board prop)", c => BoardPropArt.Weight(c, false)),
            ("骰子", "dice (board prop)", c => BoardPropArt.Dice(c, 5, -12)),
            ("鞋子", "extra moves: flipper", IconArt.Flipper),
            ("沙漏", "extra seconds: hourglass", IconArt.Hourglass),
            ("铁链", "level-start item 0: chain", IconArt.Chain),
            ("齿轮", "level-start item 1: gear", IconArt.Gear),
            ("旋涡", "level-start item 2: whirlpool", IconArt.Whirlpool),
            ("火箭", "rocket prop", IconArt.Rocket),
            ("避雷针", "shield prize: lightning rod", IconArt.LightningRod),
            ("金币", "coins prize", c => IconArt.CoinPile(c, 3)),
            ("闪电风暴", "first-prize attack picture: lightning storm", c => IconArt.Cloud(c, true)),
            ("雷云", "lesser attack picture: thunder cloud", c => IconArt.Cloud(c, false)),
            ("彩蛋", "coloured egg prize", c => IconArt.Egg(c, false)),
            ("宝石", "gems prize", IconArt.GemIcon),
            ("老虎机次数", "spins prize", IconArt.Spin),
            ("出航次数", "sailings prize", IconArt.Sail),
        };
        // The name becomes the file name by which the picture is loaded, so it must stay exactly
        // as it is. ContactSheet labels names in such characters by the text after the last colon
        // of their description, so that part should say what the picture shows. The shark is 240 x
        // 120: halved and moved down 30, it fills the full width with equal space above and below.
        foreach (var (name, what, draw) in props)
            sink.Save("hud", $"Resources/Prefab/Prop/{name}.png", Art.Square(160, draw), $"prop picture: {what}");

        // shop items
        var shop = new (string Name, string What, Action<SKCanvas> Draw)[]
        {
            ("shop_gems_1", "gems, small pack", IconArt.GemIcon),
            ("shop_gems_2", "gems, pile", c => { c.Translate(-14, 10); c.Scale(0.7f); IconArt.GemIcon(c); c.Translate(44, -10); IconArt.GemIcon(c); }),
            ("shop_gems_3", "gems, chest", c => { IconArt.Chest(c); c.Translate(30, 0); c.Scale(0.5f); IconArt.GemIcon(c); }),
            ("shop_gold_1", "gold, small pack", c => IconArt.CoinPile(c, 1)),
            ("shop_gold_2", "gold, pile", c => IconArt.CoinPile(c, 3)),
            ("shop_gold_3", "gold, big pile", c => IconArt.CoinPile(c, 6)),
            ("shop_spins", "play chances: spins", IconArt.Spin),
            ("shop_sails", "play chances: sailings", IconArt.Sail),
            ("shop_gift", "gift pack", Gift),
            ("shop_props", "prop bundle", c => { c.Scale(0.6f); BoardPropArt.Hammer(c); c.Translate(70, 70); BoardPropArt.Dice(c, 3, 10); }),
        };
        // Several of these pictures combine drawings on one canvas, where a later Translate is
        // itself scaled. In the prop bundle the scale is 0.6, so moving by 70 shifts the die by 42
        // and it covers 42 to 114. This works because Hammer restores the canvas; a drawing that
        // left its own transform behind would displace the next one.
        foreach (var (name, what, draw) in shop) sink.Save("hud", $"art/shop/{name}.png", Art.Square(200, draw), $"shop item: {what}");
    }

    /// <summary>
    /// Painted from back to front: the ribbon crosses both lid and box, from y 36 to 108, so it has
    /// to follow them. The bow comes last, its two loops meeting at x 60, the middle of the ribbon,
    /// and hiding the ribbon's top end.
    /// </summary>
    public static void Gift(SKCanvas c)
    {
        using var box = Ink.RoundRect(new SKRect(18, 48, 102, 108), 8);
        Ink.Shadow(c, box, 4);
        Ink.Shape(c, box, Ink.Hex(0xD59BFF), Ink.Hex(0x7B2FD0), 4.5f);
        using var lid = Ink.RoundRect(new SKRect(12, 36, 108, 54), 6);
        Ink.Shape(c, lid, Ink.Hex(0xE2B8FF), Ink.Hex(0x8E44E0), 4.5f);
        using var ribbon = Ink.Fill(Palette.Gold);
        c.DrawRect(53, 36, 14, 72, ribbon);
        using var bow = Ink.Build(b => { b.AddOval(new SKRect(32, 16, 60, 38)); b.AddOval(new SKRect(60, 16, 88, 38)); });
        Ink.Shape(c, bow, Palette.Gold, Palette.GoldDark, 3.5f);
    }
}
