using Zolvane.Engine;
using Zolvane.Engine.Tweening;

namespace Zolvane.Bench;

internal static class FrameBenchmarkTweens
{
    /// <summary>An endless yo-yo move, with durations spread so the tweens are out of step.</summary>
    public static void Start(Transform t, int i) =>
        t.DOLocalMoveX(t.localPosition.X + 1, 0.5f + (i % 10) * 0.05f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
}
