/*
 * Builds one looping disc for each ease in s_Lanes and puts a looping fade and scale on a sprite
 * renderer supplied by the caller. Build keeps no reference to what it starts, so the tweens run
 * on by themselves afterwards.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;

namespace Zolvane.Desktop.Demo;

/// <summary>The demo's tweened parts: three discs showing eases side by side, a pulsing bubble and a fading piece.</summary>
internal static class DemoTweens
{
    private static readonly (Ease Ease, Color32 Colour)[] s_Lanes =
    {
        (Ease.Linear, new Color32(255, 255, 255, 255)),
        (Ease.OutQuad, new Color32(255, 214, 90, 255)),
        (Ease.OutCubic, new Color32(255, 140, 90, 255)),
    };

    public static void Build(Sprite disc, SpriteRenderer fader)
    {
        for (int i = 0; i < s_Lanes.Length; i++)
        {
            var go = new GameObject($"Ease_{s_Lanes[i].Ease}");
            go.transform.position = new Vector3(-4f, -5.2f - i * 0.65f, 0);
            go.transform.localScale = new Vector3(0.5f, 0.5f, 1);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = disc;
            r.color = s_Lanes[i].Colour;
            // Distance and duration are the same in each lane, so the discs meet at both ends and
            // differ only on the way between.
            go.transform.DOMoveX(4f, 2f).SetEase(s_Lanes[i].Ease).SetLoops(-1, LoopType.Yoyo);
        }

        fader.DOFade(0.25f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        fader.transform.DOScale(1.15f, 0.6f).SetLoops(-1, LoopType.Yoyo);
    }
}
