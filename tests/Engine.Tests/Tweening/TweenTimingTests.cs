/*
 * Checks what a tween shows and which callbacks it fires at given moments: delays, loops, jumps,
 * pauses, restarts, time scale and zero duration. Tests that need frames use Make for a host with
 * 0.05 s steps, run it for a set time and compare the transform's X with the value the ease gives.
 * Most moves go from 0 to 10 in 1 s with a linear ease, so X is ten times the seconds played.
 * Callback counters show that an event fired once, not merely that it fired.
 */
using Zolvane.Engine.Tweening;

namespace Zolvane.Engine.Tests.Tweening;

public sealed class TweenTimingTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using on
    /// the deconstructed value.
    /// </summary>
    private static (EngineHost Host, Transform T) Make()
    {
        var host = new EngineHost { FrameTime = 0.05f };
        return (host, new GameObject("Mover").transform);
    }

    [Fact]
    public void DelayHoldsTheStartValueAndOnStartUntilItPasses()
    {
        var (host, t) = Make();
        using var _ = host;
        int starts = 0;
        t.DOLocalMoveX(10, 1).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);

        // Nine frames reach 0.45 s, one frame short of the delay. The next 0.3 s brings the total
        // to 0.75 s, of which 0.25 s is played, hence 2.5.
        host.RunFor(0.45f);
        Assert.Equal(0f, t.localPosition.X);
        Assert.Equal(0, starts);

        host.RunFor(0.3f);
        Assert.Equal(2.5f, t.localPosition.X, 1e-3f);
        Assert.Equal(1, starts);
        host.RunFor(1);
        Assert.Equal(10f, t.localPosition.X);
        Assert.Equal(1, starts);
    }

    // x from 0 to 10 over 1 s a loop.
    [Theory]
    [InlineData(2, LoopType.Yoyo, Ease.Linear, 0.5f, 5f, 0, false)]
    [InlineData(2, LoopType.Yoyo, Ease.Linear, 1.25f, 7.5f, 1, false)]
    [InlineData(2, LoopType.Yoyo, Ease.InQuad, 1.25f, 5.625f, 1, false)] // backward in time: ease(0.75)
    [InlineData(2, LoopType.Yoyo, Ease.Linear, 2f, 0f, 2, true)]
    [InlineData(3, LoopType.Yoyo, Ease.Linear, 3f, 10f, 3, true)]
    [InlineData(3, LoopType.Restart, Ease.Linear, 1.25f, 2.5f, 1, false)]
    [InlineData(3, LoopType.Restart, Ease.Linear, 2.5f, 5f, 2, false)]
    [InlineData(3, LoopType.Restart, Ease.Linear, 3f, 10f, 3, true)]
    [InlineData(-1, LoopType.Restart, Ease.Linear, 10.25f, 2.5f, 10, false)]
    [InlineData(-1, LoopType.Yoyo, Ease.Linear, 10.25f, 2.5f, 10, false)]
    [InlineData(-1, LoopType.Yoyo, Ease.Linear, 11.25f, 7.5f, 11, false)]
    public void LoopsRestartOrPlayBackward(int loops, LoopType type, Ease ease, float seconds, float expected, int steps, bool complete)
    {
        var (host, t) = Make();
        using var _ = host;
        int stepCompletes = 0, completes = 0;
        // An odd-numbered pass of a yoyo runs forward and an even one backward, so two loops end
        // at 0 and three at 10. At 1.25 s the second pass stands at 0.75 of the way; InQuad gives
        // 0.75² = 0.5625, so X is 5.625. The last loop counts as a step too, which is why a
        // finished tween of three loops expects three steps.
        t.DOLocalMoveX(10, 1).SetEase(ease).SetLoops(loops, type)
            .OnStepComplete(() => stepCompletes++).OnComplete(() => completes++);

        host.RunFor(seconds);

        Assert.Equal(expected, t.localPosition.X, 1e-3f);
        Assert.Equal(steps, stepCompletes);
        Assert.Equal(complete ? 1 : 0, completes);
    }

    [Fact]
    public void CallbacksRunInOrderStartUpdatesStepsComplete()
    {
        var (host, t) = Make();
        using var _ = host;
        var journal = new List<string>();
        // With 0.05 s frames a 0.22 s loop ends inside a frame, not on its edge. The fifth frame,
        // at 0.25 s, ends the first loop and the ninth, at 0.45 s, ends the second, giving five
        // updates and then four. In both, the update comes before the step. The rest of the second
        // must add nothing.
        t.DOLocalMoveX(10, 0.22f).SetLoops(2, LoopType.Yoyo)
            .OnStart(() => journal.Add("start"))
            .OnUpdate(() => journal.Add("update"))
            .OnStepComplete(() => journal.Add("step"))
            .OnComplete(() => journal.Add("complete"));

        host.RunFor(1);

        Assert.Equal(
            ["start", "update", "update", "update", "update", "update", "step", "update", "update", "update", "update", "step", "complete"],
            journal);
    }

    [Fact]
    public void GotoJumpsToATimePastTheDelayAndCompletesAtTheEnd()
    {
        using var host = new EngineHost();
        var t = new GameObject("Mover").transform;
        int completes = 0;
        var tween = t.DOLocalMoveX(10, 1).SetEase(Ease.Linear).SetDelay(2).OnComplete(() => completes++);

        // No frame is run in this test: Goto applies the value at once. Its time counts from the
        // end of the delay, so 0.35 means 3.5 although the delay is 2 s, and it may also go
        // backward.
        tween.Goto(0.35f);
        Assert.Equal(3.5f, t.localPosition.X, 1e-4f);
        Assert.Equal(0.35f, tween.Position, 1e-6f);
        tween.Goto(0.1f);
        Assert.Equal(1f, t.localPosition.X, 1e-4f);

        // A time past the end is held to the end value, and completion and retirement happen
        // within the call.
        tween.Goto(5);
        Assert.Equal(10f, t.localPosition.X);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void PauseHoldsTheTweenAndPlayGoesOnFromThere()
    {
        var (host, t) = Make();
        using var _ = host;
        var tween = t.DOLocalMoveX(10, 1).SetEase(Ease.Linear);

        host.RunFor(0.25f);
        tween.Pause();
        // A full second, as long as the whole tween, passes while paused, so any leak of time
        // would show in X.
        host.RunFor(1);
        Assert.Equal(2.5f, t.localPosition.X, 1e-3f);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        tween.Play();
        host.RunFor(0.25f);
        Assert.Equal(5f, t.localPosition.X, 1e-3f);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void RestartGoesBackToTheStartAndWaitsTheDelayAgain()
    {
        var (host, t) = Make();
        using var _ = host;
        int starts = 0;
        var tween = t.DOLocalMoveX(10, 1).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);

        host.RunFor(1);
        Assert.Equal(5f, t.localPosition.X, 1e-3f);

        // Restart puts X back to 0 before any frame runs, then the 0.5 s delay counts anew.
        // OnStart does not fire a second time.
        tween.Restart();
        Assert.Equal(0f, t.localPosition.X);
        host.RunFor(0.45f);
        Assert.Equal(0f, t.localPosition.X);
        host.RunFor(0.3f);
        Assert.Equal(2.5f, t.localPosition.X, 1e-3f);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void TimeScaleZeroStopsScaledTweensButNotUnscaledOnes()
    {
        var (host, t) = Make();
        using var _ = host;
        var other = new GameObject("Unscaled").transform;
        t.DOLocalMoveX(10, 1).SetEase(Ease.Linear);
        other.DOLocalMoveX(10, 1).SetEase(Ease.Linear).SetUpdate(true);

        host.Runtime.TimeState.timeScale = 0;
        host.RunFor(0.5f);
        Assert.Equal(0f, t.localPosition.X);
        Assert.Equal(5f, other.localPosition.X, 1e-3f);

        // At half scale, 0.5 s of frames is 0.25 s of scaled time, so X reaches 2.5, while the
        // unscaled tween has had its full second.
        host.Runtime.TimeState.timeScale = 0.5f;
        host.RunFor(0.5f);
        Assert.Equal(2.5f, t.localPosition.X, 1e-3f);
        Assert.Equal(10f, other.localPosition.X);
    }

    [Fact]
    public void AZeroDurationTweenJumpsToItsEndOnTheFirstFrame()
    {
        var (host, t) = Make();
        using var _ = host;
        int completes = 0;
        // Endless loops of zero length could never be played out, so the tween must complete
        // despite the -1. Three frames show that it does so once.
        t.DOLocalMoveX(10, 0).SetLoops(-1).OnComplete(() => completes++);

        host.Step(3);

        Assert.Equal(10f, t.localPosition.X);
        Assert.Equal(1, completes);
    }
}
