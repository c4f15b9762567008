/*
 * Checks how easing shapes a tween by moving an object's x from 0 to 100 over two seconds and
 * reading the position after a set time. An EngineHost steps simulated time in 0.05 s frames, so
 * no real clock is involved. The cases cover named eases, the ease used when none is set, and a
 * caller's own function; the last looks up an undefined enum value directly, with no host.
 */
using Zolvane.Engine.Tweening;

namespace Zolvane.Engine.Tests.Tweening;

public sealed class EaseTests
{
    // x from 0 to 100 over 2 s, stepped at 0.05 s.
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 25f)]
    [InlineData(Ease.InQuad, 0.5f, 6.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 43.75f)]
    [InlineData(Ease.InOutQuad, 0.5f, 12.5f)]
    [InlineData(Ease.InOutQuad, 1.5f, 87.5f)]
    [InlineData(Ease.InCubic, 1.0f, 12.5f)]
    [InlineData(Ease.OutCubic, 0.5f, 57.8125f)]
    [InlineData(Ease.InOutCubic, 0.5f, 6.25f)]
    [InlineData(Ease.InOutCubic, 1.5f, 93.75f)]
    [InlineData(Ease.InQuart, 1.0f, 6.25f)]
    [InlineData(Ease.OutQuart, 0.5f, 68.359375f)]
    [InlineData(Ease.InOutQuart, 0.5f, 3.125f)]
    [InlineData(Ease.InOutQuart, 1.5f, 96.875f)]
    [InlineData(Ease.InSine, 1.0f, 29.289322f)]
    [InlineData(Ease.OutSine, 0.5f, 38.268343f)]
    [InlineData(Ease.InOutSine, 0.5f, 14.644661f)]
    [InlineData(Ease.InOutSine, 1.0f, 50f)]
    [InlineData(Ease.InQuart, 2.0f, 100f)]
    [InlineData(Ease.OutSine, 2.0f, 100f)]
    public void PositionAtAKnownTimeFollowsTheEase(Ease ease, float seconds, float expected)
    {
        using var host = new EngineHost { FrameTime = 0.05f };
        var t = new GameObject("Mover").transform;
        t.DOMoveX(100, 2).SetEase(ease);

        // Progress is seconds / 2: InCubic at 1 s gives 0.5 cubed, 0.125, so x is 12.5.
        host.RunFor(seconds);

        Assert.Equal(expected, t.position.X, 1e-3f);
    }

    [Fact]
    public void ATweenWithoutAnEaseUsesOutQuad()
    {
        using var host = new EngineHost { FrameTime = 0.05f };
        var t = new GameObject("Mover").transform;
        t.DOMoveX(100, 2);

        host.RunFor(0.5f);

        // Progress 0.25 under OutQuad is 1 - 0.75 squared = 0.4375.
        Assert.Equal(43.75f, t.position.X, 1e-3f);
    }

    [Fact]
    public void ACustomEaseFunctionShapesTheTween()
    {
        using var host = new EngineHost { FrameTime = 0.05f };
        var t = new GameObject("Mover").transform;
        t.DOMoveX(100, 2).SetEase(static u => u < 0.5f ? 0f : 1f);

        // Progress is 0.45 here and 0.55 after the next run, one on either side of the step at
        // 0.5.
        host.RunFor(0.9f);
        Assert.Equal(0f, t.position.X);
        host.RunFor(0.2f);
        Assert.Equal(100f, t.position.X);
    }

    [Fact]
    public void AnUnknownEaseNameFallsBackToTheDefault() =>
        Assert.Same(Eases.Default, Eases.Get((Ease)999));
}
