/*
 * Checks the lifetime of tweens: when one stops being active, what a reference to it can still do,
 * and how starting or killing tweens affects the list being ticked. Each test builds its own
 * EngineHost, starts tweens on fresh transforms and advances time in fixed frames, so expected
 * positions follow from plain arithmetic. The allocation test drives Tick directly, so that
 * nothing but the tween pass is measured.
 */
using Zolvane.Engine.Tweening;

namespace Zolvane.Engine.Tests.Tweening;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class does not run alongside
/// CanvasTests, which names the same collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class TweenPoolTests
{
    [Fact]
    public void AKeptReferenceToAFinishedTweenCannotTouchALaterTween()
    {
        using var host = new EngineHost { FrameTime = 0.05f };
        var t = new GameObject("Mover").transform;
        var first = t.DOLocalMoveX(1, 0.1f).SetId("first");
        host.RunFor(0.2f);

        // The first tween ended after two of the four frames, so this one starts after its
        // retirement. Had the stale Kill reached it, Y would stay at 0 instead of reaching 0.5
        // halfway through its 0.4 s.
        var second = t.DOLocalMoveY(1, 0.4f).SetEase(Ease.Linear);
        first.Kill(); // the usual "kill the last one" on a reference kept too long

        Assert.NotSame(first, second);
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        host.RunFor(0.2f);
        Assert.Equal(0.5f, t.localPosition.Y, 1e-3f);
    }

    [Fact]
    public void WithoutAutoKillAFinishedTweenStaysToBeRestartedAndIsNotReused()
    {
        using var host = new EngineHost { FrameTime = 0.05f };
        var t = new GameObject("Mover").transform;
        int completes = 0;
        var kept = t.DOLocalMoveX(10, 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completes++);
        host.RunFor(1);

        Assert.True(kept.IsActive);
        Assert.True(kept.IsComplete);
        Assert.False(kept.IsPlaying);
        Assert.NotSame(kept, t.DOLocalMoveY(1, 0.1f));

        // Restart runs the same 0.5 s again: 0.25 s gives 5, and the next 0.5 s passes the end,
        // which raises the completion count from 1 to 2.
        kept.Restart();
        host.RunFor(0.25f);
        Assert.Equal(5f, t.localPosition.X, 1e-3f);
        host.RunFor(0.5f);
        Assert.Equal(2, completes);

        kept.Kill();
        host.Step();
        Assert.False(kept.IsActive);
        Assert.NotSame(kept, t.DOLocalMoveY(2, 0.1f));
    }

    [Fact]
    public void ASequenceKilledBeforeItsFirstFrameDoesNotDoubleTickLaterTweens()
    {
        using var host = new EngineHost { FrameTime = 0.05f };
        var a = new GameObject("A").transform;
        var seq = Tween.Sequence().Append(a.DOLocalMoveX(10, 1)).Append(a.DOScale(2, 1));
        // The kill comes before any frame has run, while the sequence and its two children are
        // still newly started. A leftover entry for any of them would show below as a wrong
        // ActiveCount or as double speed, with X at 10 instead of 5.
        seq.Kill();
        host.Step();

        var b = new GameObject("B").transform;
        var move = b.DOLocalMoveX(10, 1).SetEase(Ease.Linear);
        var scale = b.DOScale(3, 1).SetEase(Ease.Linear);
        host.RunFor(0.5f);

        Assert.Equal(5f, b.localPosition.X, 1e-3f); // each ticked once a frame, not twice
        Assert.Equal(2f, b.localScale.X, 1e-3f);
        Assert.Equal(2, host.Runtime.Tweens.ActiveCount);
        Assert.True(move.IsActive && scale.IsActive);
    }

    [Fact]
    public void TweensStartedOrKilledDuringThePassTakeEffectSafely()
    {
        using var host = new EngineHost { FrameTime = 0.05f };
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        var c = new GameObject("C").transform;
        PropertyTween? started = null;
        PropertyTween? victim = null;

        a.DOLocalMoveX(1, 0.1f).OnComplete(() => started = b.DOLocalMoveX(10, 1).SetEase(Ease.Linear));
        // The order of creation matters: this tween is ticked before the victim, which is started
        // after it, so the kill lands in the same pass before c has moved. Clearing the variable
        // makes the kill happen once.
        a.DOLocalMoveY(1, 1).OnUpdate(() =>
        {
            victim?.Kill();
            victim = null;
        });
        victim = c.DOLocalMoveX(10, 1);

        host.Step(2); // a's first tween completes in the second frame
        Assert.NotNull(started);
        Assert.Equal(0f, b.localPosition.X); // joins the list after the pass
        Assert.Equal(0f, c.localPosition.X); // killed before its turn in the first pass

        // This is the first pass that includes b's tween: 0.05 s of a 1 s move to 10 gives 0.5.
        // The two still active are a's Y move and b's X move.
        host.Step();
        Assert.Equal(0.5f, b.localPosition.X, 1e-3f);
        Assert.Equal(0f, c.localPosition.X);
        Assert.Equal(2, host.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void TheSteadyFrameAllocatesNothing()
    {
        using var host = new EngineHost();
        var tweens = host.Runtime.Tweens;
        var movers = new Transform[500];
        var live = new Tween[500];
        for (int i = 0; i < movers.Length; i++)
        {
            var go = new GameObject("Obj" + i);
            var tint = go.AddComponent<Tint>();
            movers[i] = go.transform;
            // Five kinds of tween, a hundred of each, cover moves, fades, rotations, sequences and
            // delays. All loop without end, so none completes and the count stays at 500.
            live[i] = (i % 5) switch
            {
                0 => go.transform.DOLocalMoveY(10, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine),
                1 => tint.DOFade(0, 0.4f).SetLoops(-1, LoopType.Yoyo),
                2 => go.transform.DORotate(new(0, 0, 360), 1, RotateMode.FastBeyond360).SetLoops(-1),
                3 => Tween.Sequence()
                    .Append(go.transform.DOScale(2, 0.3f))
                    .AppendCallback(static () => { })
                    .Append(go.transform.DOScale(1, 0.3f))
                    .SetLoops(-1),
                _ => go.transform.DOLocalMoveX(5, 0.5f).SetDelay(0.1f).SetLoops(-1, LoopType.Yoyo),
            };
        }
        const float dt = 1f / 60f;
        // Warm up before measuring: 60 frames with replacements, then 60 without, so that one-time
        // allocations and list growth are over when the counter is read.
        for (int f = 0; f < 60; f++) Churn(f);
        for (int f = 0; f < 60; f++) tweens.Tick(dt, dt);

        // Killing and starting tweens allocates; frames in which none start allocate nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 600; f++) tweens.Tick(dt, dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(500, tweens.ActiveCount);

        // One tween a frame is killed and replaced.
        void Churn(int frame)
        {
            // Picks only indices with i % 5 == 4, the delayed X moves, so a replacement is of the
            // same kind as the tween it replaces: frame 0 gives 4, frame 1 gives 9, frame 59 gives
            // 299.
            int i = frame * 5 % 500 + 4;
            live[i].Kill();
            live[i] = movers[i].DOLocalMoveX(frame % 7, 0.5f).SetDelay(0.1f).SetLoops(-1, LoopType.Yoyo);
            tweens.Tick(dt, dt);
        }
    }
}
