/*
 * Drives behaviours through whole frames and compares the journal they share with an expected call
 * order. The small Journaled subclasses differ only in which callbacks they override, and Add
 * creates one on its own object and hands it the journal and a tag. Both tests run a first step to
 * get the starts over with, then clear the journal, so that only settled frames are compared.
 */
namespace Zolvane.Engine.Tests.Core;

/// <summary>The frame passes call only behaviours that override the callback, in the order they went live.</summary>
public class FramePassTests
{
    private class Journaled : Behaviour
    {
        /// <summary>
        /// Null until Add assigns it, which happens after AddComponent has returned. A subclass
        /// that called Note from Awake on an active object would fail.
        /// </summary>
        public List<string> Journal = null!;
        public string Tag = "";
        protected void Note(string what) => Journal.Add($"{Tag}.{what}");
    }

    private class UpdateOnly : Journaled
    {
        protected override void Update() => Note("Update");
    }

    private class LateOnly : Journaled
    {
        protected override void LateUpdate() => Note("Late");
    }

    private class FixedOnly : Journaled
    {
        protected override void FixedUpdate() => Note("Fixed");
    }

    private class AllThree : Journaled
    {
        protected override void Update() => Note("Update");
        protected override void FixedUpdate() => Note("Fixed");
        protected override void LateUpdate() => Note("Late");
    }

    // Inherits its overrides without declaring any.
    private sealed class DerivedFromAll : AllThree { }

    /// <summary>
    /// Overrides no frame callback, so its tag "s" must be missing from the journal.
    /// </summary>
    private sealed class Silent : Journaled { }

    private static T Add<T>(List<string> journal, string tag) where T : Journaled, new()
    {
        var b = new GameObject(tag).AddComponent<T>();
        b.Journal = journal;
        b.Tag = tag;
        return b;
    }

    [Fact]
    public void EachPassCallsItsOverridersInLiveOrder()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        Add<AllThree>(log, "a");
        Add<LateOnly>(log, "l");
        Add<Silent>(log, "s");
        Add<FixedOnly>(log, "f");
        Add<UpdateOnly>(log, "u");
        Add<DerivedFromAll>(log, "d");
        host.Step(); // starts
        log.Clear();
        host.Runtime.Frame(0.02f);
        // The passes run one after another, fixed, update, late, each over all its behaviours, and
        // a 0.02 s frame gives one fixed pass here. "d" shows that inherited overrides count as
        // well.
        Assert.Equal(new[] { "a.Fixed", "f.Fixed", "d.Fixed", "a.Update", "u.Update", "d.Update", "a.Late", "l.Late", "d.Late" }, log);
    }

    [Fact]
    public void DisabledDuringAPassIsNotCalledAndReenabledComesBack()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        // Created before the others so that it goes live first and acts before third has its turn.
        var stopper = new GameObject("stopper").AddComponent<StopsOnLate>();
        var first = Add<LateOnly>(log, "1");
        var second = Add<LateOnly>(log, "2");
        var third = Add<LateOnly>(log, "3");
        host.Step();
        log.Clear();
        // The stopper runs first and disables a behaviour further down the same pass.
        stopper.Target = third;
        host.Step();
        Assert.Equal(new[] { "1.Late", "2.Late" }, log);
        // Without this the stopper would disable third again as soon as it is re-enabled.
        stopper.Target = null;
        second.enabled = false;
        // Covers the other way out of the pass: first keeps its enabled flag but its object is
        // inactive.
        first.gameObject.SetActive(false);
        log.Clear();
        host.Step(2);
        Assert.Empty(log);
        third.enabled = true;
        second.enabled = true;
        first.gameObject.SetActive(true);
        host.Step();
        log.Clear();
        host.Step();
        // Going live again puts them at the end, in the order they came back.
        Assert.Equal(new[] { "3.Late", "2.Late", "1.Late" }, log);
    }

    private sealed class StopsOnLate : Behaviour
    {
        public Behaviour? Target;
        protected override void LateUpdate() { if (Target != null) Target.enabled = false; }
    }
}
