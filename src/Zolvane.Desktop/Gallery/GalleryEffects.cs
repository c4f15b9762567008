/*
 * Builds two animated gallery cards: a panel faded as a whole through its canvas group, and a
 * stage of sprites and particles. BuildStage works in two spaces, placing an area on the canvas
 * page and a separate root object in the world, joined by a GalleryStage component that receives
 * both. Its moving pieces are children of that world object and use local positions. The tweens
 * loop without further calls from here.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using static Zolvane.Desktop.Gallery.GalleryKit;

namespace Zolvane.Desktop.Gallery;

/// <summary>The gallery's moving parts: a canvas group fading by a tween, and a world-space stage with sprites and a particle burst.</summary>
internal static class GalleryEffects
{
    public static void BuildFade(Transform page, float y, float height)
    {
        var card = Card(page, "Canvas group fade", 40, y, 490, height);
        // The group starts 76 down and is 110 shorter than the card, which leaves 34 below it. The
        // gem is centred in what remains: at a card height of 300 the group is 190 high and the
        // gem starts at 95 - 48 = 47.
        var group = Rect(card, "Group", 30, 76, 430, height - 110);
        Picture(group, Art("ui/panel_blue.png", new Color32(70, 140, 220, 255), 40), Image.Type.Sliced, 2f);
        Picture(Rect(group, "Gem", 24, (height - 110) * 0.5f - 48, 96, 96), Art("hud/icon_gem.png", new Color32(120, 200, 250, 255)))
            .raycastTarget = false;
        var text = Label(group, "Label", "Fading in and out\n<size=24>CanvasGroup.alpha, yo-yo tween</size>", 136, 0, 280, height - 110, 30,
            Color.white, TextAnchor.MiddleLeft, FontStyle.Bold);
        Outlined(text, new Color(0, 0.1f, 0.3f, 0.5f));

        var cg = group.gameObject.AddComponent<CanvasGroup>();
        // Fading the group's alpha covers the panel, gem and text with one tween and leaves their
        // own colours untouched.
        cg.DOFade(0.3f, 1.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>The stage's caption lives on the canvas; its frame, sprites and particles in the world under it.</summary>
    public static void BuildStage(Transform page, float y, float height)
    {
        var area = Rect(page, "Stage", 550, y, 490, height);
        Label(area, "Caption", "Sprites & particles", 28, 18, 430, 44, 30, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold);
        // Looks up the label made on the line above by its name, so the two strings have to stay
        // the same.
        Outlined(area.Find("Caption")!.gameObject.GetComponent<Text>()!, Color.FromBytes(10, 50, 90), 2f);

        var stage = new GameObject("Stage World");
        var frame = Sprite(stage.transform, "Frame", Art("ui/panel_blue.png", new Color32(70, 140, 220, 255), 40), order: 0);
        frame.drawMode = SpriteDrawMode.Sliced;
        var follow = stage.AddComponent<GalleryStage>();
        follow.target = area;
        follow.frame = frame;
        follow.fullWidth = 4.9f; // 490 design pixels at 100 per world unit

        var piece = Sprite(stage.transform, "Piece", Art("board/pieces/normal_red.png", new Color32(235, 72, 72, 255)), order: 1);
        piece.transform.localPosition = new Vector3(-1.45f, -0.25f, 0);
        piece.transform.DOLocalMoveY(0.05f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var bomb = Sprite(stage.transform, "Bomb", Art("board/pieces/bomb.png", new Color32(60, 60, 70, 255)), order: 1);
        bomb.transform.localPosition = new Vector3(1.45f, -0.25f, 0);
        // A full turn at constant speed ends at the angle where it began, so restarting the loop
        // shows no jump. FastBeyond360 keeps the -360 from being shortened to no turn at all.
        bomb.transform.DOLocalRotate(new Vector3(0, 0, -360), 4f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);

        var burst = new GameObject("Burst");
        burst.transform.SetParent(stage.transform, false);
        burst.transform.localPosition = new Vector3(0, -0.15f, 0);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.sprite = Art("board/particles/star.png", new Color32(255, 230, 120, 255));
        ps.sortingOrder = 2;
        var main = ps.main;
        main.duration = 1.6f;
        main.loop = true;
        main.startLifetime = new ParticleRange(0.6f, 1.0f);
        main.startSpeed = new ParticleRange(0.8f, 1.7f);
        main.startSize = new ParticleRange(0.22f, 0.45f);
        main.gravityModifier = 0.12f;
        main.maxParticles = 120;
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = 0.1f;
        // With no steady rate, particles come only from the burst of 36 at 0.6 s. The longest
        // lifetime is 1 s, so the last ones end at 1.6 s, just as the cycle repeats, and the limit
        // of 120 is not reached.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0.6f, 36));
        ps.colorOverLifetime.enabled = true;
        // The last key has alpha 0, so particles fade out instead of vanishing at the end of their
        // life.
        ps.colorOverLifetime.color = new ColorGradient(
            new GradientKey(0f, Color.white), new GradientKey(0.6f, Color.FromBytes(255, 220, 120)), new GradientKey(1f, new Color(1, 0.6f, 0.2f, 0)));
    }

    /// <summary>
    /// Parents without keeping the world position, so the new object sits at the parent's origin
    /// until a caller moves it. The callers' orders put the frame at 0, the pieces at 1 and the
    /// particles on top at 2.
    /// </summary>
    private static SpriteRenderer Sprite(Transform parent, string name, Sprite sprite, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }
}
