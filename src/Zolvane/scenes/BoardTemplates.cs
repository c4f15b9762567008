/*
 * Makes the objects that the board copies during play: pieces, obstacles, the prison barrier,
 * bursts and target icons. Build is the entry point; it walks the tables at the top, calls one
 * builder per row and stores the results in the controller's arrays, keyed by type. What a piece
 * can do depends on which components its builder adds: MovedSweet for moving, a clear component
 * for being cleared, ColorSweet for having a colour. The piece builders add BaseItem last, when
 * the others are already on the object.
 */
using System.Numerics;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Scenes;

/// <summary>
/// The board's templates built in code: one piece template per placeable type with the components its type
/// needs, the water prison, clear particles, target icons and the small effect objects. They live under an
/// inactive root so they never wake themselves; the pool copies them.
/// </summary>
public static class BoardTemplates
{
    /// <summary>
    /// Drawn over a piece at 1 and its bg glow at 10, so a caged piece shows behind the prison,
    /// while bursts at 50 still appear on top of it.
    /// </summary>
    public const int PrisonOrder = 12;
    public const int ParticleOrder = 50;

    /// <summary>
    /// Pairs each colour with the word used in picture names. The normal, fixed, gem and
    /// colour-clear templates are all derived from it, so a new row needs pictures for all four
    /// kinds and a case in both colour switches.
    /// </summary>
    private static readonly (ColorType Colour, string Name)[] s_Colours =
    {
        (ColorType.YELLOW, "yellow"), (ColorType.RED, "red"), (ColorType.PURPLE, "purple"), (ColorType.GREEN, "green"),
    };

    /// <summary>Obstacles and collectibles: type, picture, hits (0: no clear component), moves, damaged picture.</summary>
    private static readonly (ItemType Type, string Art, int Hits, bool Moves, string? Damaged)[] s_Items =
    {
        (ItemType.PIQIU, "items/piqiu", 1, false, null),
        (ItemType.WANGZHONGPIQIU, "items/wangzhongpiqiu", 2, false, "items/wangzhongpiqiu_damaged"),
        (ItemType.JIAOSHI, "items/jiaoshi", 1, false, null),
        (ItemType.SHANHUJIAOSHI, "items/shanhujiaoshi", 2, false, "items/shanhujiaoshi_damaged"),
        (ItemType.MUXIANG, "items/muxiang", 1, false, null),
        (ItemType.TIEXIANG, "items/tiexiang", 2, false, "items/tiexiang_damaged"),
        (ItemType.JIUTONG, "items/jiutong", 1, false, null),
        (ItemType.SHUILAO, "items/shuilao", 1, false, null),
        (ItemType.MEIJIU, "items/meijiu", 1, true, null),
        (ItemType.BAOSHI_DUOCAI, "items/baoshi_duocai", 1, true, null),
        (ItemType.BEIKE, "items/beike", 0, true, null),
        (ItemType.HAILUO, "items/hailuo", 0, true, null),
        (ItemType.CHUANDUO, "items/chuanduo", 0, true, null),
        (ItemType.HAIXING, "items/haixing", 0, true, null),
    };

    /// <summary>
    /// Types may share a picture, as the three line and bomb types share the spark and the five
    /// gems the star, yet each row still gets its own template, because the controller's array is
    /// keyed by type.
    /// </summary>
    private static readonly (ItemType Type, string Art)[] s_Particles =
    {
        (ItemType.NORMAL_RED, "particles/shard_red"), (ItemType.NORMAL_GREEN, "particles/shard_green"),
        (ItemType.NORMAL_YELLOW, "particles/shard_yellow"), (ItemType.NORMAL_PURPLE, "particles/shard_purple"),
        (ItemType.PIQIU, "particles/bubble"), (ItemType.WANGZHONGPIQIU, "particles/chip_net"),
        (ItemType.JIAOSHI, "particles/chip_rock"), (ItemType.SHANHUJIAOSHI, "particles/chip_coral"),
        (ItemType.MUXIANG, "particles/chip_wood"), (ItemType.TIEXIANG, "particles/chip_iron"),
        (ItemType.SHUILAO, "particles/droplet"), (ItemType.HANG_CLEAR, "particles/spark"),
        (ItemType.LIE_CLEAR, "particles/spark"), (ItemType.BOMB, "particles/spark"),
        (ItemType.BAOSHI_RED, "particles/star"), (ItemType.BAOSHI_GREEN, "particles/star"),
        (ItemType.BAOSHI_YELLOW, "particles/star"), (ItemType.BAOSHI_PURPLE, "particles/star"),
        (ItemType.BAOSHI_DUOCAI, "particles/star"),
    };

    /// <summary>Icons of the types a level can ask for, with the picture that shows them.</summary>
    private static readonly (ItemType Type, string Art)[] s_Icons =
    {
        (ItemType.NORMAL, "pieces/normal_yellow"), (ItemType.NORMAL_RED, "pieces/normal_red"),
        (ItemType.NORMAL_GREEN, "pieces/normal_green"), (ItemType.NORMAL_YELLOW, "pieces/normal_yellow"),
        (ItemType.NORMAL_PURPLE, "pieces/normal_purple"), (ItemType.PIQIU, "items/piqiu"),
        (ItemType.WANGZHONGPIQIU, "items/wangzhongpiqiu"), (ItemType.JIAOSHI, "items/jiaoshi"),
        (ItemType.SHANHUJIAOSHI, "items/shanhujiaoshi"), (ItemType.MUXIANG, "items/muxiang"),
        (ItemType.TIEXIANG, "items/tiexiang"), (ItemType.JIUTONG, "items/jiutong"), (ItemType.MEIJIU, "items/meijiu"),
        (ItemType.BAOSHI_RED, "items/baoshi_red"), (ItemType.BAOSHI_GREEN, "items/baoshi_green"),
        (ItemType.BAOSHI_PURPLE, "items/baoshi_purple"), (ItemType.BAOSHI_YELLOW, "items/baoshi_yellow"),
        (ItemType.BAOSHI_DUOCAI, "items/baoshi_duocai"), (ItemType.BEIKE, "items/beike"), (ItemType.HAILUO, "items/hailuo"),
        (ItemType.CHUANDUO, "items/chuanduo"), (ItemType.WANGYUANJING, "items/wangyuanjing"),
        (ItemType.SHUILAO, "items/shuilao"), (ItemType.HAIXING, "items/haixing"),
    };

    /// <summary>Builds every template under <paramref name="root"/> and fills the controller's template fields.</summary>
    public static void Build(GameCtrl_XXL ctrl, Transform root)
    {
        // The types that need a builder of their own come first. The loops below add four fixed
        // pieces, four gems and fourteen rows of s_Items, which makes 28 templates in all.
        var items = new List<ItemPrefab>
        {
            new(ItemType.NORMAL, Normal(root)),
            new(ItemType.HANG_CLEAR, Line(root, ItemType.HANG_CLEAR, "pieces/hang_clear", isHang: true)),
            new(ItemType.LIE_CLEAR, Line(root, ItemType.LIE_CLEAR, "pieces/lie_clear", isHang: false)),
            new(ItemType.BOMB, Special<ClearBombSweet>(root, ItemType.BOMB, "pieces/bomb")),
            new(ItemType.COLORCLEAR, ColourClear(root)),
            new(ItemType.WANGYUANJING, Telescope(root)),
        };
        foreach (var (colour, name) in s_Colours)
            items.Add(new(FixedTypeOf(colour), Fixed(root, FixedTypeOf(colour), name)));
        foreach (var (colour, name) in s_Colours)
        {
            // The default arm stands for yellow. Only the four colours of s_Colours come through
            // here, but a fifth without its own case would be registered as a second yellow gem.
            var gemType = colour switch
            {
                ColorType.RED => ItemType.BAOSHI_RED,
                ColorType.PURPLE => ItemType.BAOSHI_PURPLE,
                ColorType.GREEN => ItemType.BAOSHI_GREEN,
                _ => ItemType.BAOSHI_YELLOW,
            };
            items.Add(new(gemType, Gem(root, gemType, colour, "items/baoshi_" + name)));
        }
        foreach (var (type, art, hits, moves, damaged) in s_Items)
            items.Add(new(type, Obstacle(root, type, art, hits, moves, damaged)));
        ctrl.m_ItemPrefabs = items.ToArray();

        // SHUILAO is built twice: above as an item that fills a cell and is cleared by hits, and
        // here as a bare picture to lay over a cell.
        ctrl.m_BarrierPrefabs = new[] { new BarrierPrefab(BarrierType.SHUILAO, Prison(root)) };

        // ToArray runs the builders at once. Left as a lazy query, the templates would be created
        // anew on each enumeration.
        ctrl.m_ParticlePrefabs = s_Particles.Select(p => new TargetPrefab(p.Type, Burst(root, "Particle" + p.Type, p.Art, 1.4f))).ToArray();
        ctrl.m_TargetPrefabs = s_Icons.Select(i => new TargetPrefab(i.Type, Icon(root, i.Type, i.Art))).ToArray();
        ctrl.m_GO_ComposeParticle = Burst(root, "composeParticle", "effects/compose", 1.8f);
        // Order 100 keeps this sprite above the pieces and the bursts.
        ctrl.m_GO_MeijiuPrefab = Sprite(root, "meijiu", "items/meijiu", 100);
    }

    // The refused-tap and shake animations of the pieces a tap or a beam can reach.
    private static void Animate(GameObject go) => go.AddComponent<Animator>().runtimeAnimatorController = PieceAnimations.Controller;

    /// <summary>
    /// The common base of the pieces whose picture sits on the object itself. The collider is 0.62
    /// wide against a cell pitch of 0.65, which leaves a gap of 0.03 between neighbours, so a tap
    /// never falls on two pieces at rest.
    /// </summary>
    private static GameObject Piece(Transform root, string name, string art, int order = 1)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = BoardArt.Get(art);
        r.sortingOrder = order;
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.62f, 0.62f);
        return go;
    }

    /// <summary>
    /// The ordinary coloured piece. One template serves all four colours: ColorSweet holds a sprite
    /// for each, and the yellow picture is only what it shows until a colour is set.
    /// </summary>
    private static GameObject Normal(Transform root)
    {
        var go = Piece(root, "NORMAL", "pieces/normal_yellow");
        var bg = new GameObject("bg");
        bg.transform.SetParent(go.transform, false);
        bg.transform.localScale = new Vector3(1.25f, 1.25f, 1);
        var glow = bg.AddComponent<SpriteRenderer>();
        glow.sprite = BoardArt.Get("effects/score_glow");
        // Above the piece's own order of 1, so this glow lies over the picture, unlike the Effect
        // child, which lies behind it.
        glow.sortingOrder = 10;
        bg.SetActive(false);
        Animate(go);
        go.AddComponent<MovedSweet>();
        var colour = go.AddComponent<ColorSweet>();
        colour.ColorSprites = s_Colours.Select(c => new ColorSprite(c.Colour, BoardArt.Get("pieces/normal_" + c.Name))).ToArray();
        go.AddComponent<ClearedSweet>();
        var hints = go.AddComponent<NormalChangeSprite>();
        // This order fixes the array index and differs from that of s_Colours, so the two must not
        // be swapped for each other.
        string[] byIndex = { "red", "green", "yellow", "purple" };
        string[] kinds = { "", "_hint_line", "_hint_bomb", "_hint_color" };
        // Four hint pictures per colour, stored colour by colour. Yellow with the bomb hint is c =
        // 2 and h = 2, so index 10 gets pieces/normal_yellow_hint_bomb; h = 0 is the plain
        // picture. The array must already have room for 16 entries.
        for (int c = 0; c < 4; c++)
            for (int h = 0; h < 4; h++) hints.m_SpriteArray[c * 4 + h] = BoardArt.Get("pieces/normal_" + byIndex[c] + kinds[h]);
        go.AddComponent<BaseItem>();
        return go;
    }

    /// <summary>
    /// Maps a colour to its fixed-colour type. Build uses it for both the key and the template, so
    /// the two cannot disagree; yellow is the default arm.
    /// </summary>
    private static ItemType FixedTypeOf(ColorType colour) => colour switch
    {
        ColorType.RED => ItemType.NORMAL_RED,
        ColorType.PURPLE => ItemType.NORMAL_PURPLE,
        ColorType.GREEN => ItemType.NORMAL_GREEN,
        _ => ItemType.NORMAL_YELLOW,
    };

    /// <summary>
    /// A fixed-colour piece (codes 03 to 06): it falls and is cleared like a normal piece, but without a colour
    /// component it joins no group, is never recoloured, shuffled or reached by a colour clear.
    /// </summary>
    private static GameObject Fixed(Transform root, ItemType type, string colourName)
    {
        var go = Piece(root, type.ToString(), "pieces/fixed_" + colourName);
        Animate(go);
        go.AddComponent<MovedSweet>();
        go.AddComponent<ClearedSweet>();
        go.AddComponent<BaseItem>();
        return go;
    }

    /// <summary>
    /// Adds a hidden glow 1.3 times the size of the piece. At order 0 it lies between the tiles at
    /// -2 and the piece at 1, so only its rim shows when it is switched on.
    /// </summary>
    private static void AddEffectChild(GameObject go)
    {
        var effect = new GameObject("Effect");
        effect.transform.SetParent(go.transform, false);
        effect.transform.localScale = new Vector3(1.3f, 1.3f, 1);
        var r = effect.AddComponent<SpriteRenderer>();
        r.sprite = BoardArt.Get("effects/score_glow");
        r.sortingOrder = 0;
        effect.SetActive(false);
    }

    /// <summary>
    /// Row and column clearers differ only in picture and in IsHang, which is set on the template
    /// so that its copies carry the direction.
    /// </summary>
    private static GameObject Line(Transform root, ItemType type, string art, bool isHang)
    {
        var go = Piece(root, type.ToString(), art);
        AddEffectChild(go);
        go.AddComponent<MovedSweet>();
        go.AddComponent<ClearLineSweet>().IsHang = isHang;
        go.AddComponent<BaseItem>();
        return go;
    }

    /// <summary>
    /// For a special piece whose effect lies entirely in its clear component T. It sets nothing on
    /// T, so a component that needs settings, like ClearLineSweet, has a builder of its own.
    /// </summary>
    private static GameObject Special<T>(Transform root, ItemType type, string art) where T : ClearedSweet, new()
    {
        var go = Piece(root, type.ToString(), art);
        AddEffectChild(go);
        go.AddComponent<MovedSweet>();
        go.AddComponent<T>();
        go.AddComponent<BaseItem>();
        return go;
    }

    /// <summary>
    /// Unlike the other special pieces, this one has a ColorSweet, with one picture for each of the
    /// four colours; yellow is shown until a colour is set.
    /// </summary>
    private static GameObject ColourClear(Transform root)
    {
        var go = Piece(root, "COLORCLEAR", "pieces/color_clear_yellow");
        AddEffectChild(go);
        go.AddComponent<MovedSweet>();
        var colour = go.AddComponent<ColorSweet>();
        colour.ColorSprites = s_Colours.Select(c => new ColorSprite(c.Colour, BoardArt.Get("pieces/color_clear_" + c.Name))).ToArray();
        go.AddComponent<ClearColorSweet>();
        go.AddComponent<BaseItem>();
        return go;
    }

    private static GameObject Gem(Transform root, ItemType type, ColorType colour, string art)
    {
        var go = Piece(root, type.ToString(), art);
        Animate(go);
        go.AddComponent<MovedSweet>();
        var c = go.AddComponent<ColorSweet>();
        // A single entry, because a gem's colour is part of its type. It still has a ColorSweet,
        // which the fixed-colour pieces lack.
        c.ColorSprites = new[] { new ColorSprite(colour, BoardArt.Get(art)) };
        go.AddComponent<ClearByside>();
        go.AddComponent<BaseItem>();
        return go;
    }

    /// <summary>
    /// Turns one row of s_Items into a template. TIEXIANG, with 2 hits and no moves, gets a
    /// ClearByside with a damaged picture but no MovedSweet; BEIKE, with 0 hits and moves, gets a
    /// MovedSweet and no clear component, so hits cannot remove it.
    /// </summary>
    private static GameObject Obstacle(Transform root, ItemType type, string art, int hits, bool moves, string? damaged)
    {
        // The picture sits on the first child so that the damaged look can replace it there.
        var go = new GameObject(type.ToString());
        go.transform.SetParent(root, false);
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.62f, 0.62f);
        var look = new GameObject("Look");
        look.transform.SetParent(go.transform, false);
        var r = look.AddComponent<SpriteRenderer>();
        r.sprite = BoardArt.Get(art);
        r.sortingOrder = 1;
        Animate(go);
        if (moves) go.AddComponent<MovedSweet>();
        if (hits > 0)
        {
            var clear = go.AddComponent<ClearByside>();
            // The default and the remaining count start equal; if only one were set, a piece could
            // begin with a different number of hits than it is reset to.
            clear.m_DefaultTimes = hits;
            clear.m_ClearTimes = hits;
            if (damaged != null) clear.m_SecondSprite = BoardArt.Get(damaged);
        }
        go.AddComponent<BaseItem>();
        return go;
    }

    /// <summary>
    /// Laid out like a moving obstacle with 0 hits, with the picture on a Look child, but without
    /// the Animator that Obstacle adds.
    /// </summary>
    private static GameObject Telescope(Transform root)
    {
        var go = new GameObject("WANGYUANJING");
        go.transform.SetParent(root, false);
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.62f, 0.62f);
        var look = new GameObject("Look");
        look.transform.SetParent(go.transform, false);
        var r = look.AddComponent<SpriteRenderer>();
        r.sprite = BoardArt.Get("items/wangyuanjing");
        r.sortingOrder = 1;
        go.AddComponent<MovedSweet>();
        go.AddComponent<BaseItem>();
        return go;
    }

    private static GameObject Prison(Transform root) => Sprite(root, "SHUILAO", "items/shuilao", PrisonOrder);

    /// <summary>
    /// A picture with no collider and no piece components, so it takes no taps itself. The prison,
    /// the bursts and the meijiu sprite are built from it.
    /// </summary>
    private static GameObject Sprite(Transform root, string name, string art, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = BoardArt.Get(art);
        r.sortingOrder = order;
        return go;
    }

    /// <summary>
    /// The end scale is set on the template, so all copies grow alike: 1.4 for clear particles and
    /// 1.8 for the compose effect.
    /// </summary>
    private static GameObject Burst(Transform root, string name, string art, float endScale)
    {
        var go = Sprite(root, name, art, ParticleOrder);
        go.AddComponent<BoardBurst>().endScale = endScale;
        return go;
    }

    /// <summary>
    /// A UI object rather than a board sprite, hence the RectTransform and Image; it is meant for
    /// the target row of the HUD. The count starts without text, to be filled in on the copy.
    /// </summary>
    private static GameObject Icon(Transform root, ItemType type, string art)
    {
        var go = new GameObject("target_" + type, true);
        go.transform.SetParent(root, false);
        var rt = go.rectTransform!;
        // The same 110 as the cell size of the HUD's target grid, so the icon looks the same
        // inside the grid and outside it.
        rt.sizeDelta = new Vector2(110, 110);
        var image = go.AddComponent<Image>();
        image.sprite = BoardArt.Get(art);
        image.preserveAspect = true;
        image.raycastTarget = false;
        var count = new GameObject("Text_Count", true);
        count.transform.SetParent(go.transform, false);
        var crt = count.rectTransform!;
        crt.anchorMin = new Vector2(0.5f, 0);
        crt.anchorMax = new Vector2(0.5f, 0);
        // The pivot at the top edge lets the count hang from the icon's bottom edge. With the
        // offset of 4 below, its 48-high box runs from 4 above that edge to 44 under it, so it
        // barely overlaps the picture.
        crt.pivot = new Vector2(0.5f, 1);
        crt.sizeDelta = new Vector2(120, 48);
        crt.anchoredPosition = new Vector2(0, 4);
        var text = count.AddComponent<Text>();
        text.fontSize = 38;
        text.alignment = TextAnchor.UpperCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;
        var outline = count.AddComponent<Outline>();
        outline.effectColor = new Color(0.04f, 0.2f, 0.42f, 1f);
        outline.effectDistance = new Vector2(2, -2);
        return go;
    }
}
