/*
 * Checks the ways a tween can end early, and what must not happen afterwards. Kills go through the
 * tween, its target, its id or the manager, with or without a jump to the end; destroyed targets
 * and throwing callbacks end a tween too. The tests share a pattern: start a tween, run the host
 * part way, end it, then run on and confirm that the value, the counters and IsActive stay
 * settled. One test covers the opposite case, where deactivating an object must leave its tween
 * running.
 */
using System.Numerics;
using Zolvane.Engine.Tweening;

namespace Zolvane.Engine.Tests.Tweening;

public sealed class TweenKillTests
{
    [Theory]
    [InlineData("tween", false)]
    [InlineData("tween", true)]
    [InlineData("transform", false)]
    [InlineData("transform", true)]
    [InlineData("gameObject", false)]
    [InlineData("gameObject", true)]
    [InlineData("manager", true)]
    [InlineData("id", false)]
    [InlineData("id", true)]
    public void KillStopsTheTweenAndCompletingJumpsToTheEndFirst(string by, bool complete)
    {
        using var host = new EngineHost { FrameTime = 0.05f };
        var t = new GameObject("Mover").transform;
        int completes = 0;
        var tween = t.DOLocalMoveX(10, 1).SetEase(Ease.Linear).SetId("slide").OnComplete(() => completes++);
        host.RunFor(0.5f);

        // The routes that kill by target or id return how many tweens they ended, here exactly
        // one. The switch has no default: a misspelled name would kill nothing and fail the checks
        // below.
        switch (by)
        {
            case "tween": tween.Kill(complete); break;
            case "transform": Assert.Equal(1, Tween.Kill(t, complete)); break;
            case "gameObject": Assert.Equal(1, Tween.Kill(t.gameObject, complete)); break;
            case "manager": Assert.Equal(1, host.Runtime.Tweens.Kill(t, complete)); break;
            case "id": Assert.Equal(1, Tween.KillById("slide", complete)); break;
        }
        // Read before any further frame, so a completing kill is seen to have moved x to 10 by
        // itself. Without completion x stays at the 5 reached at half time.
        float atKill = t.localPosition.X;
        host.RunFor(1);

        Assert.Equal(complete ? 10f : 5f, atKill, 1e-3f);
        Assert.Equal(atKill, t.localPosition.X);
        Assert.Equal(complete ? 1 : 0, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillingAnObjectTakesTheTweensOfItsComponentsKillingATransformOrComponentOnlyItsOwn()
    {
        using var host = new EngineHost { FrameTime = 0.05f };
        var go = new GameObject("Panel");
        var tint = go.AddComponent<Tint>();
        var group = go.AddComponent<AlphaGroup>();
        var otherMove = new GameObject("Other").transform.DOMoveX(1, 1);

        var move = go.transform.DOMoveX(1, 1);
        var fade = tint.DOFade(0, 1);
        var groupFade = group.DOFade(0, 1);
        // The transform counts as a target of its own, so this ends only the move and leaves the
        // fades on the same object's components alone.
        Assert.Equal(1, Tween.Kill(go.transform));
        Assert.False(move.IsActive);
        Assert.True(fade.IsActive);

        Assert.Equal(1, Tween.Kill(tint));
        Assert.False(fade.IsActive);
        Assert.True(groupFade.IsActive);

        var move2 = go.transform.DOScale(2, 1);
        // The two are the group's fade and the new scale tween: killing the GameObject reaches
        // targets on its component and on its transform alike. The move on the other object must
        // survive.
        Assert.Equal(2, Tween.Kill(go));
        Assert.False(groupFade.IsActive);
        Assert.False(move2.IsActive);
        Assert.True(otherMove.IsActive);
    }

    [Fact]
    public void SetTargetNamesWhatATweenIsKilledBy()
    {
        using var host = new EngineHost();
        var owner = new GameObject("Owner");
        float v = 0;
        // Tween.To gets only delegates and so has no object to be found by; SetTarget supplies
        // one. The untargeted twin proves that the kill does not sweep up tweens without a target.
        var tween = Tween.To(() => v, x => v = x, 1f, 1).SetTarget(owner);
        var untargeted = Tween.To(() => v, x => v = x, 1f, 1);

        Assert.Equal(1, Tween.Kill(owner));
        Assert.False(tween.IsActive);
        Assert.True(untargeted.IsActive);
        // A tween already killed is not counted again.
        Assert.Equal(0, Tween.Kill(owner));
    }

    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("component")]
    [InlineData("set target")]
    public void ADestroyedTargetStopsItsTweenWithoutCompleting(string destroyed)
    {
        using var host = new EngineHost { FrameTime = 0.05f };
        var parent = new GameObject("Parent");
        var go = new GameObject("Child");
        go.transform.SetParent(parent.transform, false);
        var tint = go.AddComponent<Tint>();
        float value = 0;
        int completes = 0, updatesAfter = 0;
        bool gone = false;
        // The last arm serves both "object" and "parent": the tween is on the child in either
        // case, and only what gets destroyed differs.
        Tween tween = destroyed switch
        {
            "component" => tint.DOFade(0, 1),
            "set target" => Tween.To(() => value, x => value = x, 1f, 1).SetTarget(go),
            _ => go.transform.DOMoveX(10, 1),
        };
        // Counts updates only once gone is set, so those before the destruction don't matter.
        tween.OnComplete(() => completes++).OnUpdate(() => { if (gone) updatesAfter++; });
        host.RunFor(0.5f);

        EngineObject.Destroy(destroyed switch { "parent" => parent, "component" => tint, _ => go });
        // One frame is allowed for the destruction to take effect; gone is set after it, so an
        // update within that frame is not held against the tween.
        host.Step();
        gone = true;
        host.RunFor(1);

        Assert.False(tween.IsActive);
        Assert.Equal(0, completes);
        Assert.Equal(0, updatesAfter);
        // Losing a target is an ordinary end, unlike a fault in a callback, and must not be logged
        // as an error.
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ATweenOnAnInactiveObjectStillRuns()
    {
        using var host = new EngineHost { FrameTime = 0.05f };
        var parent = new GameObject("Hidden");
        var go = new GameObject("Child");
        go.transform.SetParent(parent.transform, false);
        // Both the object and its parent are switched off, so neither its own flag nor an
        // inherited one may pause the tween.
        go.SetActive(false);
        parent.SetActive(false);
        int completes = 0;
        go.transform.DOLocalMove(new Vector3(4, 2, 0), 1).OnComplete(() => completes++);

        host.RunFor(1);

        Assert.Equal(new Vector3(4, 2, 0), go.transform.localPosition);
        Assert.Equal(1, completes);
    }

    [Theory]
    [InlineData("OnStart")]
    [InlineData("OnUpdate")]
    [InlineData("OnStepComplete")]
    [InlineData("OnComplete")]
    [InlineData("setter")]
    [InlineData("getter")]
    [InlineData("kill with completion")]
    public void AFaultInACallbackOrSetterIsLoggedAndEndsOnlyThatTween(string where)
    {
        using var host = new EngineHost { FrameTime = 0.05f };
        var good = new GameObject("Good").transform;
        int goodCompletes = 0;
        good.DOLocalMoveX(10, 1).OnComplete(() => goodCompletes++);

        float v = 0;
        int updates = 0;
        // Stays null until Boom has run, so the NotNull check below proves that the fault really
        // occurred.
        int? updatesAtFault = null;
        void Boom()
        {
            // Keeps the count from the first throw only. If the tween went on after the fault,
            // updates would grow past it and the comparison would fail.
            updatesAtFault ??= updates;
            throw new InvalidOperationException("boom in " + where);
        }
        float Read()
        {
            if (where == "getter") Boom();
            return v;
        }
        // The setter lets small values through so that the tween is under way when it fails: with
        // the default ease the first frame writes 0.19 and the second would write 0.36, which
        // throws.
        var bad = Tween.To(Read, x => { if (where == "setter" && x > 0.2f) Boom(); v = x; }, 1f, 0.5f)
            .SetId("bad").OnUpdate(() => updates++);
        // "setter" and "getter" have no arm because their faults are raised by the delegates
        // passed to Tween.To.
        switch (where)
        {
            case "OnStart": bad.OnStart(Boom); break;
            case "OnUpdate": bad.OnUpdate(Boom); break;
            case "OnStepComplete": bad.OnStepComplete(Boom); break;
            case "OnComplete" or "kill with completion": bad.OnComplete(Boom); break;
        }
        host.RunFor(0.25f);
        // Half of the 0.5 s tween has passed, so OnComplete has not yet run and is triggered by
        // this call. The exception must be caught inside Kill, or it would end the test here.
        if (where == "kill with completion") bad.Kill(complete: true);
        host.RunFor(1);

        Assert.NotNull(updatesAtFault);
        Assert.Equal(updatesAtFault, updates);
        Assert.False(bad.IsActive);
        Assert.Equal(1, goodCompletes);
        // Exactly one error line means that the fault was not repeated on later frames; the id in
        // the text tells which tween failed.
        var line = Assert.Single(host.LogLines, l => l.Level == LogLevel.Error);
        Assert.Contains("Tween 'bad'", line.Text);
        Assert.Contains("boom in " + where, line.Text);
        Assert.Contains(" at ", line.Text); // the stack
    }
}
