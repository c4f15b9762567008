/*
 * Checks sequences: several tweens, gaps and callbacks placed on one timeline and played as a
 * unit. Most tests build the same 2.5 s timeline through Fixture, move it by running the host, by
 * Goto or by Kill, and compare the object's x, scale and alpha with the values that moment should
 * give. Counters in the fixture tell whether callbacks and completion fired. Others build their
 * own sequence to look at looping, a throwing callback and a tween that is already running.
 */
using Zolvane.Engine.Tweening;

namespace Zolvane.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the host exists by the time the
        /// GameObject is created.
        /// </summary>
        public readonly EngineHost Host = new() { FrameTime = 0.05f };
        public readonly Transform T;
        public readonly Tint Tint;
        public int Calls, Completes;

        public Fixture()
        {
            var go = new GameObject("Card");
            T = go.transform;
            Tint = go.AddComponent<Tint>();
        }

        /// <summary>
        /// 0-1 x to 10; 1-2 x to 20 (from wherever x is then) with scale to 2; 0.5-1.5 fade out;
        /// 2-2.5 nothing; a call at 2.5.
        /// </summary>
        public Sequence Build() =>
            Tween.Sequence()
                .Append(T.DOLocalMoveX(10, 1).SetEase(Ease.Linear))
                .Append(T.DOLocalMoveX(20, 1).SetEase(Ease.Linear))
                .Join(T.DOScale(2, 1).SetEase(Ease.Linear))
                .AppendInterval(0.5f)
                .AppendCallback(() => Calls++)
                .Insert(0.5f, Tint.DOFade(0, 1).SetEase(Ease.Linear))
                .OnComplete(() => Completes++);

        /// <summary>
        /// Reads only the x component of the scale, which is enough because DOScale(2, 1) drives
        /// all three axes alike.
        /// </summary>
        public void AssertState(float x, float scale, float alpha)
        {
            Assert.Equal(x, T.localPosition.X, 1e-3f);
            Assert.Equal(scale, T.localScale.X, 1e-3f);
            Assert.Equal(alpha, Tint.color.a, 1e-3f);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void PlayingFollowsTheTimeline()
    {
        using var f = new Fixture();
        var seq = f.Build();
        // The two moves and the interval add up to 1 + 1 + 0.5. The joined scale and the inserted
        // fade, which ends at 1.5, lie within that and add nothing.
        Assert.Equal(2.5f, seq.Duration);

        f.Host.RunFor(0.75f);
        f.AssertState(7.5f, 1, 0.75f);
        // At 1.25 s the second move and the scale are a quarter through, giving 12.5 and 1.25, and
        // the fade has done 0.75 of its second.
        f.Host.RunFor(0.5f);
        f.AssertState(12.5f, 1.25f, 0.25f);
        f.Host.RunFor(1);
        f.AssertState(20, 2, 0);
        // At 2.25 s the tweens are done but the interval is not, so the callback must still be
        // waiting and the sequence still playing.
        Assert.Equal(0, f.Calls);
        Assert.True(seq.IsPlaying);

        f.Host.RunFor(0.3f);
        Assert.Equal(1, f.Calls);
        Assert.Equal(1, f.Completes);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Goto applies its values at once, with no host frame in between. Going back must also undo
    /// tweens that begin later than the new time: at 0.75 the scale is 1 again, and at 0.25 the
    /// alpha is 1 again.
    /// </summary>
    [Fact]
    public void GotoForwardAndBackGivesTheValuesOfThoseTimes()
    {
        using var f = new Fixture();
        var seq = f.Build();

        seq.Goto(1.25f);
        f.AssertState(12.5f, 1.25f, 0.25f);
        seq.Goto(0.75f);
        f.AssertState(7.5f, 1, 0.75f);
        seq.Goto(2.25f);
        f.AssertState(20, 2, 0);
        seq.Goto(0.25f);
        f.AssertState(2.5f, 1, 1);
        Assert.Equal(0, f.Completes);
    }

    // x 0 to 10 in the first second and on to 20 in the next; a call at 0 and one at the end.
    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 5f, 1, 0, false)]
    [InlineData(LoopType.Restart, 2.5f, 5f, 2, 1, false)]
    [InlineData(LoopType.Restart, 4.05f, 20f, 2, 2, true)]
    [InlineData(LoopType.Yoyo, 2.5f, 15f, 1, 1, false)]
    [InlineData(LoopType.Yoyo, 3.5f, 5f, 1, 1, false)]
    [InlineData(LoopType.Yoyo, 4.05f, 0f, 2, 1, true)]
    public void ALoopingSequenceReplaysOrReversesItsTimeline(LoopType type, float seconds, float x, int startCalls, int endCalls, bool complete)
    {
        using var f = new Fixture();
        int starts = 0, ends = 0;
        Tween.Sequence()
            .Append(f.T.DOLocalMoveX(10, 1).SetEase(Ease.Linear))
            .Append(f.T.DOLocalMoveX(20, 1).SetEase(Ease.Linear))
            .InsertCallback(0, () => starts++)
            .AppendCallback(() => ends++)
            .SetLoops(2, type)
            .OnComplete(() => f.Completes++);

        // Restart at 2.5 s is 0.5 s into the second pass, so x is 5 and the start call has run
        // twice. Yoyo at 2.5 s is 0.5 s into the way back, so x is 15. The end call does not run
        // again at the turn, while the start call runs a second time once the reverse pass reaches
        // 0. The 4.05 s cases go one frame beyond both loops.
        f.Host.RunFor(seconds);

        Assert.Equal(x, f.T.localPosition.X, 1e-3f);
        Assert.Equal(startCalls, starts);
        Assert.Equal(endCalls, ends);
        Assert.Equal(complete ? 1 : 0, f.Completes);
    }

    [Fact]
    public void KillingWithCompletionRunsTheRestOfTheTimelineAtOnce()
    {
        using var f = new Fixture();
        var seq = f.Build();
        f.Host.RunFor(0.5f);

        // No frame runs between this call and the checks, so the remaining moves, the callback and
        // the completion must all happen inside Kill.
        seq.Kill(complete: true);

        f.AssertState(20, 2, 0);
        Assert.Equal(1, f.Calls);
        Assert.Equal(1, f.Completes);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void DestroyingTheTargetOfATweenInsideStopsTheSequenceWithoutCompleting()
    {
        using var f = new Fixture();
        var other = new GameObject("Other").transform;
        var seq = f.Build().Join(other.DOScale(3, 1));
        f.Host.RunFor(0.5f);

        EngineObject.Destroy(other.gameObject);
        // Long enough to pass the callback due at 2.5 s, so zero calls shows that the whole
        // timeline stopped and not just the tween whose target is gone.
        f.Host.RunFor(3);

        Assert.False(seq.IsActive);
        Assert.Equal(0, f.Calls);
        Assert.Equal(0, f.Completes);
    }

    [Fact]
    public void AFaultInsideASequenceIsLoggedAndEndsThatSequenceOnly()
    {
        using var f = new Fixture();
        var bystander = new GameObject("Bystander").transform;
        bystander.DOLocalMoveX(5, 1);
        var seq = Tween.Sequence()
            .Append(f.T.DOLocalMoveX(10, 1).SetEase(Ease.Linear))
            .AppendCallback(() => throw new InvalidOperationException("broken step"))
            .Append(f.T.DOLocalMoveX(20, 1).SetEase(Ease.Linear))
            .OnComplete(() => f.Completes++);

        // The callback throws at 1 s. x staying at 10 shows that the second move never ran, and
        // the bystander reaching 5 shows that the other tweens kept updating.
        f.Host.RunFor(2.5f);

        Assert.False(seq.IsActive);
        Assert.Equal(10f, f.T.localPosition.X, 1e-3f);
        Assert.Equal(0, f.Completes);
        Assert.Equal(5f, bystander.localPosition.X);
        var line = Assert.Single(f.Host.LogLines, l => l.Level == LogLevel.Error);
        Assert.Contains("Sequence", line.Text);
        Assert.Contains("broken step", line.Text);
    }

    [Fact]
    public void ATweenThatAlreadyStartedIsNotTakenIntoASequence()
    {
        using var f = new Fixture();
        var running = f.T.DOLocalMoveX(10, 1).SetEase(Ease.Linear);
        // One frame is enough to count as started, after which Append must refuse the tween.
        f.Host.Step();

        var seq = Tween.Sequence().Append(running);
        f.Host.RunFor(1);

        // The refused tween adds no length, yet it keeps running by itself and reaches 10.
        Assert.Equal(0f, seq.Duration);
        Assert.Equal(10f, f.T.localPosition.X);
        Assert.Contains(f.Host.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("already started"));
    }
}
