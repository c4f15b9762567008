/*
 * Tests how coroutines start, wait, nest, stop and fail. Make supplies an engine at 0.1 s a frame
 * and a live Host behaviour to start routines on, and the test must dispose that engine. Routines
 * are local iterators that write to captured variables, so each test can compare what ran after a
 * given number of steps. A started routine runs to its first yield inside StartCoroutine, which is
 * why many expected counts are one higher than the number of steps.
 */
using System.Collections;

namespace Zolvane.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Empty on purpose: it only serves as the owner that routines are started on and stopped with.
    /// </summary>
    private sealed class Host : Behaviour { }

    private static (EngineHost, Host) Make()
    {
        var h = new EngineHost(frameRate: 10f); // 0.1 s a frame keeps the numbers round
        return (h, new GameObject("H").AddComponent<Host>());
    }

    [Fact]
    public void FirstStepRunsInsideStartAndNextFrameWaitsOneFrame()
    {
        var (host, b) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator R()
        {
            log.Add($"a{Time.frameCount}");
            yield return null;
            log.Add($"b{Time.frameCount}");
            yield return null;
            log.Add($"c{Time.frameCount}");
        }
        b.StartCoroutine(R());
        // Still frame 0: the code before the first yield has run without any step.
        Assert.Equal(new[] { "a0" }, log);
        host.Step();
        host.Step();
        Assert.Equal(new[] { "a0", "b1", "c2" }, log);
    }

    [Fact]
    public void EndOfFrameResumesInTheSameFrameAfterUpdateAndNextFrameDoesNot()
    {
        var (host, b) = Make();
        using var _ = host;
        var log = new List<string>();
        var updater = b.gameObject.AddComponent<Recorder>();
        updater.Log = log;
        host.Step(); // started
        IEnumerator Eof() { yield return new WaitForEndOfFrame(); log.Add($"eof{Time.frameCount}"); }
        IEnumerator Next() { yield return null; log.Add($"next{Time.frameCount}"); }
        updater.OnUpdate = () =>
        {
            // Cleared first so that the routines are started in one frame only.
            updater.OnUpdate = null;
            b.StartCoroutine(Eof());
            b.StartCoroutine(Next());
        };
        host.Step();
        host.Step();
        // Both routines start during frame 2's Update. The end-of-frame wait resumes later in
        // frame 2, while the plain null waits for frame 3 and resumes after that frame's Update.
        Assert.Equal(new[] { "update1", "update2", "eof2", "update3", "next3" }, log);
    }

    [Fact]
    public void WaitForSecondsCountsScaledTimeAndRealtimeDoesNot()
    {
        var (host, b) = Make();
        using var _ = host;
        // -1 marks a routine that never resumed.
        float scaledAt = -1, realAt = -1;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); scaledAt = Time.unscaledTime; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); realAt = Time.unscaledTime; }
        Time.timeScale = 0.5f;
        b.StartCoroutine(Scaled());
        b.StartCoroutine(Real());
        host.RunFor(2f);
        Assert.Equal(0.5f, realAt, 3);
        // At half speed each 0.1 s frame adds 0.05 s of scaled time, so 0.5 s takes 10 frames, or
        // 1 s of unscaled time. The realtime wait takes 5 frames.
        Assert.Equal(1.0f, scaledAt, 3);
    }

    [Fact]
    public void NestedRoutineRunsInsideParentAndParentResumesAfter()
    {
        var (host, b) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("in1"); yield return null; log.Add("in2"); }
        // Yielding a bare iterator runs it as part of this routine, with no StartCoroutine call.
        IEnumerator Outer() { log.Add("out1"); yield return Inner(); log.Add("out2"); }
        b.StartCoroutine(Outer());
        Assert.Equal(new[] { "out1", "in1" }, log);
        host.Step();
        // The inner routine ends and the outer one goes on within the same step; nesting costs no
        // extra frame.
        Assert.Equal(new[] { "out1", "in1", "in2", "out2" }, log);
    }

    [Fact]
    public void WaitingOnAnotherRoutineHandleAndCondition()
    {
        var (host, b) = Make();
        using var _ = host;
        bool flag = false, afterChild = false, afterFlag = false;
        IEnumerator Child() { yield return new WaitForSeconds(0.3f); }
        // Here the parent waits on the handle of a separately started routine, then on a condition
        // that is tested again as frames pass.
        IEnumerator Parent() { yield return b.StartCoroutine(Child()); afterChild = true; yield return new WaitUntil(() => flag); afterFlag = true; }
        b.StartCoroutine(Parent());
        host.RunFor(0.2f);
        Assert.False(afterChild);
        host.RunFor(0.3f);
        // 0.5 s have passed in all, beyond the child's 0.3 s, and flag is still false.
        Assert.True(afterChild);
        Assert.False(afterFlag);
        flag = true;
        host.Step();
        Assert.True(afterFlag);
    }

    [Fact]
    public void DeactivatingOrDestroyingTheHostStopsItsRoutines()
    {
        var (host, b) = Make();
        using var _ = host;
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var r = b.StartCoroutine(Forever());
        host.Step(2);
        // One run inside StartCoroutine and one for each of the two steps.
        Assert.Equal(3, ticks);
        b.gameObject.SetActive(false);
        host.Step(2);
        Assert.Equal(3, ticks);
        Assert.True(r.IsDone);
        Assert.True(r.WasStopped);

        // Reactivating does not revive the stopped routine; if it did, the final count would
        // exceed 5.
        b.gameObject.SetActive(true);
        var r2 = b.StartCoroutine(Forever());
        EngineObject.Destroy(b.gameObject);
        host.Step(3);
        Assert.True(r2.IsDone);
        Assert.Equal(5, ticks); // the start step and the destroy frame's step
    }

    [Fact]
    public void StartOnInactiveHostDoesNothingAndSaysSo()
    {
        var (host, b) = Make();
        using var _ = host;
        b.gameObject.SetActive(false);
        bool ran = false;
        IEnumerator R() { ran = true; yield break; }
        var r = b.StartCoroutine(R());
        Assert.False(ran);
        // The caller still gets a handle, one that is already finished, so it can be queried
        // without a null check.
        Assert.True(r.IsDone);
        Assert.True(host.Log.Contains("inactive", LogLevel.Warning));
    }

    [Fact]
    public void ThrowingStepEndsOnlyThatRoutine()
    {
        var (host, b) = Make();
        using var _ = host;
        int other = 0;
        // The yield comes first so that the exception is raised in a frame step and not inside
        // StartCoroutine.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad step"); }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        var bad = b.StartCoroutine(Bad());
        b.StartCoroutine(Good());
        host.Step(3);
        Assert.True(bad.IsDone);
        // One run at the start and three steps: the failure next to it costs this routine nothing.
        Assert.Equal(4, other);
        Assert.True(host.Log.Contains("bad step", LogLevel.Error));
    }

    [Fact]
    public void StopAllAndStopOne()
    {
        var (host, b) = Make();
        using var _ = host;
        int a = 0, c = 0;
        IEnumerator A() { while (true) { a++; yield return null; } }
        IEnumerator C() { while (true) { c++; yield return null; } }
        var ra = b.StartCoroutine(A());
        b.StartCoroutine(C());
        b.StopCoroutine(ra);
        host.Step();
        // Each routine ran once when started; A was stopped before the step, so only C reaches 2.
        Assert.Equal((1, 2), (a, c));
        b.StopAllCoroutines();
        host.Step();
        Assert.Equal((1, 2), (a, c));
    }

    [Fact]
    public void WaitsOnAnAsyncOperation()
    {
        var (host, b) = Make();
        using var _ = host;
        var op = new FakeOp();
        bool resumed = false;
        IEnumerator R() { yield return op; resumed = true; }
        b.StartCoroutine(R());
        host.Step(3);
        Assert.False(resumed);
        // The wait looks at IsDone as frames pass, so setting it is enough and the next step
        // resumes the routine.
        op.IsDone = true;
        host.Step();
        Assert.True(resumed);
    }

    private sealed class FakeOp : IAsyncOperation
    {
        public bool IsDone { get; set; }
        public float Progress => IsDone ? 1 : 0;
    }

    private sealed class Recorder : Behaviour
    {
        public List<string>? Log;
        public Action? OnUpdate;
        protected override void Update()
        {
            Log?.Add($"update{Time.frameCount}");
            OnUpdate?.Invoke();
        }
    }
}
