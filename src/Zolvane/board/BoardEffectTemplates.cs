/*
 * Builds each effect template on first request and stores it on the controller, so a template the
 * scene already set wins and later calls return the same object. The public methods check the
 * controller's field, then a private builder hangs a node under the shared root and adds
 * renderers, particles and controllers to it. Because that root is inactive, a node is parented
 * before it gets components. Pictures come from BoardArt, which returns a plain square for a
 * missing one, so a template is built even without its art.
 */
using System.Numerics;
using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>
/// The effect templates a scene did not set: line heads, blasts, colour spins, the beam and the conversion trail,
/// built once from the board art under an inactive root so that only the pool's copies run.
/// </summary>
public static class BoardEffectTemplates
{
    /// <summary>
    /// Base of the drawing order: pictures and the beam use 60, particles and the hit mark 61, the
    /// bolt 62 and its end sparks 63. The others are offsets from it, so changing it keeps the
    /// layering.
    /// </summary>
    public const int EffectOrder = 60;

    /// <summary>
    /// The position is the index Spin takes and the word ends the art name: entry 2 gives
    /// "effects/color_clear_spin_yellow".
    /// </summary>
    private static readonly string[] s_SpinArt = { "red", "green", "yellow", "purple" };

    public static GameObject HangClear(GameCtrl_XXL ctrl) => ctrl.m_Prefab_HangClearAnim ??= LineHeads(ctrl, "HangClearPrefab", isHang: true);

    public static GameObject LieClear(GameCtrl_XXL ctrl) => ctrl.m_Prefab_LieClearAnim ??= LineHeads(ctrl, "LieClearPrefab", isHang: false);

    public static GameObject Bomb(GameCtrl_XXL ctrl) =>
        ctrl.m_Prefab_BombClearAnim ??= Blast(ctrl, "BombClearPrefab", "effects/bomb_blast_", 1f);

    public static GameObject BigBomb(GameCtrl_XXL ctrl) =>
        ctrl.m_Prefab_BigBombClearAnim ??= Blast(ctrl, "BigBombClearPrefab", "effects/big_bomb_blast_", 1f);

    /// <summary>The spin of a colour (0 red, 1 green, 2 yellow, 3 purple).</summary>
    public static GameObject Spin(GameCtrl_XXL ctrl, int index)
    {
        // A short array is replaced by one of four that keeps the scene's entries in place: with
        // two set, only yellow and purple are built. An array of four or more is used as it is.
        if (ctrl.m_ColorCLearSpin.Length < 4)
        {
            var spins = new GameObject[4];
            for (int i = 0; i < 4; i++)
            {
                spins[i] = i < ctrl.m_ColorCLearSpin.Length ? ctrl.m_ColorCLearSpin[i] : SpinOf(ctrl, s_SpinArt[i]);
            }
            ctrl.m_ColorCLearSpin = spins;
        }
        // An index out of range gives the nearest end: -1 gives red, 7 gives purple.
        return ctrl.m_ColorCLearSpin[Math.Clamp(index, 0, 3)];
    }

    public static GameObject Line(GameCtrl_XXL ctrl) => ctrl.m_GO_Line ??= Beam(ctrl);

    public static GameObject Trail(GameCtrl_XXL ctrl) => ctrl.m_GO_Trail ??= Sprite(ctrl, "Trail", "effects/trail", 0.6f);

    private static Transform Root(GameCtrl_XXL ctrl)
    {
        // Found again by name, so the templates of one controller share a root; renaming it in one
        // place only would make a new root per template.
        var root = ctrl.transform.Find("EffectTemplates");
        if (root != null) return root;
        var go = new GameObject("EffectTemplates");
        go.transform.SetParent(ctrl.transform, false);
        // Switched off before it is returned, so nothing built under it is ever active in the
        // hierarchy.
        go.SetActive(false);
        return go.transform;
    }

    private static GameObject Node(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    private static GameObject Sprite(GameCtrl_XXL ctrl, string name, string art, float scale)
    {
        var go = Node(Root(ctrl), name);
        go.transform.localScale = new Vector3(scale, scale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = BoardArt.Get(art);
        r.sortingOrder = EffectOrder;
        return go;
    }

    // A first child at the origin holding the two heads: left/upper, then right/lower.
    private static GameObject LineHeads(GameCtrl_XXL ctrl, string name, bool isHang)
    {
        var go = Node(Root(ctrl), name);
        var heads = Node(go.transform, "Heads");
        for (int i = 0; i < 2; i++)
        {
            var head = Node(heads.transform, i == 0 ? "Head1" : "Head2");
            // The art's nose points right: the left head turns round, the column heads turn up and down.
            float angle = isHang ? (i == 0 ? 180f : 0f) : (i == 0 ? 90f : -90f);
            // The angle is turned into radians, as the quaternion needs: 90 degrees becomes about
            // 1.571.
            head.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            var r = head.AddComponent<SpriteRenderer>();
            r.sprite = BoardArt.Get("effects/line_head_right");
            r.sortingOrder = EffectOrder;
            // Column heads are also off themselves, so an active copy shows neither until each is
            // switched on; row heads show at once.
            if (!isHang) head.SetActive(false);
        }
        return go;
    }

    private static GameObject Blast(GameCtrl_XXL ctrl, string name, string art, float scale)
    {
        // The art argument is a prefix that takes the frame digit; frame 0 is also the picture
        // shown before the animation steps.
        var go = Sprite(ctrl, name, art + "0", scale);
        var frames = go.AddComponent<FrameAnimation>();
        frames.frames = new Sprite?[] { BoardArt.Get(art + "0"), BoardArt.Get(art + "1"), BoardArt.Get(art + "2"), BoardArt.Get(art + "3") };
        // Four frames at 12 a second last a third of a second.
        frames.fps = 12f;
        frames.loop = false;
        var sparks = Node(go.transform, "Sparks").AddComponent<ParticleSystem>();
        Burst(sparks, "particles/spark", 24);
        return go;
    }

    private static GameObject SpinOf(GameCtrl_XXL ctrl, string colour)
    {
        var go = Sprite(ctrl, "ColorClearSpin", "effects/color_clear_spin_" + colour, 1f);
        var stars = Node(go.transform, "Stars").AddComponent<ParticleSystem>();
        Burst(stars, "particles/star", 16);
        var fade = go.AddComponent<SpinFade>();
        fade.m_Life = 2.7f;
        return go;
    }

    private static void Burst(ParticleSystem ps, string art, int count)
    {
        ps.sprite = BoardArt.Get(art);
        ps.sortingOrder = EffectOrder + 1;
        ps.main.loop = false;
        ps.main.duration = 0.6f;
        ps.main.startLifetime = new ParticleRange(0.3f, 0.6f);
        ps.main.startSpeed = new ParticleRange(1.5f, 3f);
        ps.main.startSize = new ParticleRange(0.1f, 0.25f);
        // No steady stream: the whole count comes from the single burst at time 0.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, count));
    }

    // The bolt that crackles along a beam once it has reached its piece, with a spark at each end.
    private static ChainLightning Lightning(Transform beam)
    {
        var go = Node(beam, "Lightning");
        var line = go.AddComponent<LineRenderer>();
        // Without points the line draws nothing until some are set.
        line.positionCount = 0;
        line.startWidth = 0.24f;
        line.endWidth = 0.12f;
        line.texture = BoardArt.Get("effects/lightning_bolt").texture;
        line.sortingOrder = EffectOrder + 2;
        line.blendMode = BlendMode.Additive;
        var bolt = go.AddComponent<ChainLightning>();
        bolt.detail = 0.15f;
        bolt.displacement = 0.9f;
        bolt.m_Internal = 0.08f;
        bolt.yOffset = 0.2f;
        bolt.m_TF_StarPar = Spark(go.transform, "Start");
        bolt.m_TF_EndPar = Spark(go.transform, "End");
        // Off in its own right, so activating a copy of the beam does not start the bolt.
        go.SetActive(false);
        return bolt;
    }

    private static Transform Spark(Transform parent, string name)
    {
        var go = Node(parent, name);
        go.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = BoardArt.Get("particles/spark");
        r.sortingOrder = EffectOrder + 3;
        return go.transform;
    }

    private static GameObject Beam(GameCtrl_XXL ctrl)
    {
        var go = Node(Root(ctrl), "LongTrail");
        var line = go.AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.startWidth = line.endWidth = 0.18f;
        line.texture = BoardArt.Get("effects/beam_0").texture;
        line.sortingOrder = EffectOrder;
        var hit = Node(go.transform, "Hit");
        var hr = hit.AddComponent<SpriteRenderer>();
        hr.sprite = BoardArt.Get("effects/beam_hit");
        hr.sortingOrder = EffectOrder + 1;
        // Hidden like the bolt, so a new copy shows the line alone; the controller below holds
        // references to both.
        hit.SetActive(false);
        var controller = go.AddComponent<LineController>();
        controller.m_Hit = hit;
        controller.m_Lightning = Lightning(go.transform);
        var anim = go.AddComponent<LineRendererAnim>();
        anim.AnimationTextures = new Texture2D?[]
        {
            BoardArt.Get("effects/beam_0").texture, BoardArt.Get("effects/beam_1").texture,
            BoardArt.Get("effects/beam_2").texture, BoardArt.Get("effects/beam_3").texture,
        };
        return go;
    }
}
