/*
 * Checks how Animator plays clips from an AnimatorController onto transforms, colours and sprites,
 * how it moves between states, and how FrameAnimation flips through sprites. Animator tests build
 * a controller, get an inactive object from Make, add handlers or children where needed, and
 * activate it where playback matters, which enters the default state. Time then moves only when a
 * test steps the host, or the animator itself, by 0.1 s a frame, so the expected values can be
 * worked out from the curves by hand.
 */
using System.Numerics;

namespace Zolvane.Engine.Tests.Effects;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// the other classes that carry this collection name.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Seconds per step. The host is given 1 / 0.1 = 10 frames a second, so ten steps play a
    /// one-second clip once.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has its own host and
    /// log. As a field initialiser it also runs before any test body creates a GameObject.
    /// </summary>
    private readonly EngineHost m_Host = new(frameRate: 1f / Frame);

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The name goes on the sprite as well as on its texture because the frame animation tests
    /// identify the shown frame by sprite.name.
    /// </summary>
    private static Sprite Frame_(string name)
    {
        var s = Sprite.Create(new Texture2D(2, 2) { name = name });
        s.name = name;
        return s;
    }

    /// <summary>An inactive object with an animator (and a probe), activated by the caller once set up.</summary>
    private static (Animator Animator, SpriteHolderProbe Probe) Make(AnimatorController controller)
    {
        var go = new GameObject("Piece");
        // Deactivated before the components are added, so that nothing starts playing until the
        // controller is assigned and the caller has attached its handlers and child objects.
        go.SetActive(false);
        var probe = go.AddComponent<SpriteHolderProbe>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (animator, probe);
    }

    [Fact]
    public void AClipDrivesPositionScaleRotationAlphaAndSpritesAtKnownTimes()
    {
        var a = Frame_("a");
        var b = Frame_("b");
        // Each curve runs over one second, so at time t the expected values are x = 10t, scale Y =
        // 1 + 2t, rotation = 90t and alpha = 1 - t. Sprite b takes over from a at 0.5 s.
        var clip = new AnimationClip("move")
            .SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0f, 0f, 1f, 10f))
            .SetCurve("", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(0f, 1f, 1f, 3f))
            .SetCurve("", AnimatedProperty.RotationZ, AnimationCurve.Linear(0f, 0f, 1f, 90f))
            .SetCurve("", AnimatedProperty.Alpha, AnimationCurve.Linear(0f, 1f, 1f, 0f))
            .SetSpriteFrames("", new SpriteFrame(0f, a), new SpriteFrame(0.5f, b));
        var controller = new AnimatorController();
        controller.AddState("move", clip);
        var (animator, probe) = Make(controller);
        // No curve covers Y, so the 7 must survive: animating X may not overwrite the other
        // components of the same vector.
        animator.transform.localPosition = new Vector3(0, 7, 0);

        animator.gameObject.SetActive(true); // applied at time 0 at once
        Assert.Same(a, probe.sprite);
        Assert.Equal(1f, probe.color.a);

        m_Host.Step(3); // 0.3 s
        Assert.Equal(3f, animator.transform.localPosition.X, 4);
        Assert.Equal(7f, animator.transform.localPosition.Y); // not animated
        Assert.Same(a, probe.sprite);
        // Halfway through the clip, x is 5, scale Y is 2, the rotation 45 degrees and alpha 0.5. A
        // sprite key counts as reached at its own time, so b shows already.
        m_Host.Step(2); // 0.5 s
        var t = animator.transform;
        Assert.Equal(5f, t.localPosition.X, 4);
        Assert.Equal(2f, t.localScale.Y, 4);
        Assert.Equal(1f, t.localScale.X);
        Assert.Equal(45f, t.localEulerAngles.Z, 3);
        Assert.Equal(0.5f, probe.color.a, 4);
        Assert.Same(b, probe.sprite);
        Assert.Equal(0.5f, animator.normalizedTime, 4);

        m_Host.Step(10); // not looping: holds the end
        Assert.Equal(10f, t.localPosition.X, 4);
        Assert.Equal(0f, probe.color.a, 4);
        // Fifteen steps have played 1.5 s of a one-second clip. The sampled values are held at the
        // end, but normalizedTime is not clamped and keeps growing past 1.
        Assert.True(animator.normalizedTime > 1f);
    }

    [Fact]
    public void ALoopingClipWrapsAndChildPathsAreFollowed()
    {
        // The second curve names a child that does not exist. It has to be skipped without
        // throwing and without stopping the curve beside it.
        var clip = new AnimationClip("bob") { loop = true }
            .SetCurve("Body/Face", AnimatedProperty.LocalPositionY, AnimationCurve.Linear(0f, 0f, 1f, 1f))
            .SetCurve("Missing", AnimatedProperty.LocalPositionY, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        var controller = new AnimatorController();
        controller.AddState("bob", clip);
        var (animator, _) = Make(controller);
        // The object names must match the path segments, since "Body/Face" is followed by name
        // from the animator's own transform.
        var body = new GameObject("Body");
        body.transform.SetParent(animator.transform, false);
        var face = new GameObject("Face");
        face.transform.SetParent(body.transform, false);

        animator.gameObject.SetActive(true);
        m_Host.Step(13); // 1.3 s

        // The loop takes 1.3 s back to 0.3 s, and the curve's value equals its time. The root
        // stays at 0 because the curve belongs to the grandchild alone.
        Assert.Equal(0.3f, face.transform.localPosition.Y, 4);
        Assert.Equal(0f, animator.transform.localPosition.Y);
    }

    /// <summary>A piece's controller: rest, a refusal played on "state" 1, a shake on 2 from any state; both go back to rest at their end.</summary>
    private static AnimatorController PieceController(out AnimatorState rest, out AnimatorState refuse)
    {
        var c = new AnimatorController("piece");
        c.AddParameter("state");
        // Added first, and the tests that leave defaultState alone start here. The clip has no
        // curves to give it an extent, so its length is set by hand.
        rest = c.AddState("rest", new AnimationClip("rest") { loop = true, length = 1f });
        // The last key gives the clip its 0.4 s length, which decides when the exit transition
        // below is taken.
        refuse = c.AddState("refuse", new AnimationClip("refuse")
            .SetCurve("", AnimatedProperty.RotationZ, AnimationCurve.Through((0f, 0f), (0.2f, 20f), (0.4f, 0f))));
        var shake = c.AddState("shake", new AnimationClip("shake").SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.Through((0f, 1f), (0.3f, 1.2f))));
        // Taking a transition does not reset the parameter. If "state" is still 1 when the refusal
        // ends, rest leads straight back into it, so a caller must set it to another value in
        // time.
        rest.AddTransition("refuse", "state", 1);
        refuse.AddExitTransition("rest");
        shake.AddExitTransition("rest");
        c.AddAnyStateTransition("shake", "state", 2);
        return c;
    }

    [Fact]
    public void AnIntegerParameterChoosesTheTransitionAndExitTimeReturns()
    {
        var (animator, _) = Make(PieceController(out _, out _));
        var log = new List<string>();
        // Attached before activation, because entering the default state raises StateEntered too
        // and the log is expected to begin with "+rest".
        animator.StateEntered += (_, s) => log.Add("+" + s);
        animator.StateExited += (_, s) => log.Add("-" + s);
        animator.gameObject.SetActive(true);
        m_Host.Step(2);
        Assert.Equal("rest", animator.currentStateName);

        animator.SetInteger("state", 1);
        m_Host.Step();
        Assert.Equal("refuse", animator.currentStateName);
        // The step that takes the transition leaves the new state at time 0, so two further steps
        // land on the 0.2 s key, where the rotation peaks at 20 degrees.
        m_Host.Step(2); // 0.2 s into the refusal
        Assert.Equal(20f, animator.transform.localEulerAngles.Z, 3);

        // Reset while the refusal is still playing; otherwise rest would meet its condition again
        // as soon as the exit transition returned to it.
        animator.SetInteger("state", 0);
        m_Host.Step(2); // 0.4 s: the clip's end
        Assert.Equal("rest", animator.currentStateName);
        // For each change the old state's exit is reported before the new state's entry.
        Assert.Equal(["+rest", "-rest", "+refuse", "-refuse", "+rest"], log);
    }

    [Fact]
    public void AnyStateTransitionsFireFromEveryStateButNotIntoThemselves()
    {
        var (animator, _) = Make(PieceController(out _, out _));
        int shakes = 0;
        animator.StateEntered += (_, s) => { if (s == "shake") shakes++; };
        animator.gameObject.SetActive(true);

        // Goes into the refusal first, so that the shake is reached from a state that has no
        // transition of its own to it.
        animator.SetInteger("state", 1);
        m_Host.Step();
        animator.SetInteger("state", 2);
        m_Host.Step();
        Assert.Equal("shake", animator.currentStateName);
        m_Host.Step(2); // still 2: stays in the shake instead of restarting it
        Assert.Equal(1, shakes);
        // Two steps after entry the 0.3 s shake is at 0.2 / 0.3, about 0.67. Re-entering on every
        // frame would keep this at 0 and raise the count above 1.
        Assert.True(animator.normalizedTime > 0.5f);
    }

    [Fact]
    public void StateCallbacksCanResetTheParameterSoATriggeredAnimationPlaysOnce()
    {
        var controller = PieceController(out var rest, out var refuse);
        // What a state behaviour on the shared controller does: back to 0 whenever its state is entered or left.
        refuse.Entered += a => a.SetInteger("state", 0);
        // Handlers on a state receive the animator that changed, so they can act on the right one
        // even though the controller may be shared. StateEntered and StateExited, in contrast,
        // belong to a single animator.
        refuse.Exited += a => a.SetInteger("state", 0);
        var (animator, _) = Make(controller);
        int refusals = 0;
        animator.StateEntered += (_, s) => { if (s == "refuse") refusals++; };
        animator.gameObject.SetActive(true);

        animator.SetInteger("state", 1);
        // One second is more than twice the 0.4 s refusal. With the parameter left at 1 the
        // animator would enter the refusal a second time within these steps, and the count would
        // be 2.
        m_Host.Step(10);

        Assert.Equal(1, refusals);
        Assert.Equal(0, animator.GetInteger("state"));
        Assert.Equal("rest", animator.currentStateName);
        Assert.Same(rest, animator.currentState);
    }

    [Fact]
    public void EnablingStartsTheDefaultStateAndPlaySwitchesAtOnce()
    {
        var controller = PieceController(out _, out _);
        // Overrides the state that was added first, so activation must enter "refuse" instead of
        // "rest".
        controller.defaultState = "refuse";
        var (animator, _) = Make(controller);
        animator.gameObject.SetActive(true);
        Assert.Equal("refuse", animator.currentStateName);

        // Play takes effect without a step: the new state is current on return and its time starts
        // from 0.
        animator.Play("rest");
        Assert.Equal(("rest", 0f), (animator.currentStateName, animator.normalizedTime));
        // An unknown name leaves the current state alone and logs a warning instead of throwing.
        animator.Play("nowhere");
        Assert.Equal("rest", animator.currentStateName);
        Assert.True(m_Host.Log.Contains("no state 'nowhere'", LogLevel.Warning));

        // Deactivation forgets the current state. Activating again starts the default state from
        // time 0; it does not resume "rest", which was playing before.
        animator.gameObject.SetActive(false);
        Assert.Null(animator.currentStateName);
        animator.gameObject.SetActive(true);
        Assert.Equal(("refuse", 0f), (animator.currentStateName, animator.normalizedTime));
    }

    [Fact]
    public void ParametersStartAtTheirDefaultsAndAreKeptPerAnimator()
    {
        var controller = new AnimatorController();
        controller.AddParameter("state", 3);
        // A state may have no clip; only the parameters matter here.
        controller.AddState("idle", null);
        var (first, _) = Make(controller);
        var (second, _) = Make(controller);

        // Neither animator has been activated, so parameters have to be usable as soon as the
        // controller is assigned. The 9 stays with the first animator while the second still reads
        // the controller's default of 3.
        first.SetInteger("state", 9);

        Assert.Equal((9, 3), (first.GetInteger("state"), second.GetInteger("state")));
        // Reading a parameter that was not declared gives 0 and does not throw.
        Assert.Equal(0, first.GetInteger("unknown"));
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheStateStillChanges()
    {
        var controller = PieceController(out _, out var refuse);
        refuse.Entered += _ => throw new InvalidOperationException("boom");
        var (animator, _) = Make(controller);
        animator.gameObject.SetActive(true);

        // The handler's exception must not escape from Play: it ends up in the host's log as an
        // error, and the state change is completed all the same.
        animator.Play("refuse");

        Assert.Equal("refuse", animator.currentStateName);
        Assert.True(m_Host.Log.Contains("boom", LogLevel.Error));
    }

    /// <summary>
    /// Offers an alpha but no colour, so an alpha curve can reach it only through IHasAlpha.
    /// </summary>
    private sealed class AlphaGroupProbe : Behaviour, IHasAlpha
    {
        public float alpha { get; set; } = 1f;
    }

    [Fact]
    public void AlphaFallsBackToAnAlphaComponentWhenThereIsNoColour()
    {
        var controller = new AnimatorController();
        controller.AddState("fade", new AnimationClip().SetCurve("Panel", AnimatedProperty.Alpha, AnimationCurve.Linear(0f, 0f, 1f, 1f)));
        var (animator, _) = Make(controller);
        // The probe from Make sits on the root, while the curve targets this child, which has no
        // component with a colour. Four steps of 0.1 s on a curve from 0 to 1 give 0.4.
        var panel = new GameObject("Panel");
        panel.transform.SetParent(animator.transform, false);
        var group = panel.AddComponent<AlphaGroupProbe>();

        animator.gameObject.SetActive(true);
        m_Host.Step(4);

        Assert.Equal(0.4f, group.alpha, 4);
    }

    [Fact]
    public void ARunningAnimatorAllocatesNothingPerFrame()
    {
        var frames = new[] { Frame_("0"), Frame_("1") };
        var controller = PieceController(out var rest, out _);
        // Replaces the empty rest clip with one that animates rotation, alpha and sprites
        // together, so that each of these write paths is covered by the measurement.
        rest.clip = new AnimationClip("idle") { loop = true }
            .SetCurve("", AnimatedProperty.RotationZ, AnimationCurve.Through((0f, 0f), (0.5f, 10f), (1f, 0f)))
            .SetCurve("", AnimatedProperty.Alpha, AnimationCurve.Through((0f, 1f), (1f, 0.5f)))
            .SetSpriteFrames("", 4f, frames);
        var (animator, _) = Make(controller);
        animator.gameObject.SetActive(true);
        // Ten steps play the one-second loop once, so anything allocated on first use is already
        // there before counting starts.
        for (int i = 0; i < 10; i++) animator.Step(Frame);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers only the calling thread, and stepping the animator directly keeps the
        // host's own work out of the result. A hundred steps take the clip through about ten
        // loops.
        for (int i = 0; i < 100; i++) animator.Step(Frame);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("rest", animator.currentStateName);
    }

    [Fact]
    public void FrameAnimationShowsFramesAtItsRateAndLoops()
    {
        var frames = new[] { Frame_("0"), Frame_("1"), Frame_("2") };
        var go = new GameObject("Flip");
        go.SetActive(false);
        var probe = go.AddComponent<SpriteHolderProbe>();
        var anim = go.AddComponent<FrameAnimation>();
        anim.frames = frames;
        anim.fps = 5f; // 0.2 s a frame
        go.SetActive(true);

        var shown = new List<string?>();
        // The sprite is noted before each step, so the first entry is what activation itself
        // showed. At two steps a frame, three frames last six steps, and entries seven and eight
        // are frame "0" again.
        for (int i = 0; i < 8; i++) { shown.Add(probe.sprite?.name); m_Host.Step(); }

        Assert.Equal(["0", "0", "1", "1", "2", "2", "0", "0"], shown);
    }

    [Fact]
    public void AOnceThroughFrameAnimationHoldsItsLastFrameAndFinishesOnce()
    {
        var go = new GameObject("Flip");
        go.SetActive(false);
        var probe = go.AddComponent<SpriteHolderProbe>();
        var anim = go.AddComponent<FrameAnimation>();
        anim.frames = [Frame_("0"), Frame_("1")];
        anim.fps = 10f;
        anim.loop = false;
        // Two frames at 10 a second end after 0.2 s, yet five steps are run, so the count also
        // shows that the event is not raised again on the steps after the end.
        int finished = 0;
        anim.OnFinished += _ => finished++;
        go.SetActive(true);

        m_Host.Step(5);

        Assert.Equal("1", probe.sprite?.name);
        Assert.False(anim.isPlaying);
        Assert.Equal(1, finished);
        // Playing again after the end shows the first frame at once, before any step.
        anim.Play();
        Assert.Equal("0", probe.sprite?.name);
    }
}
