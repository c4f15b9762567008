/*
 * Pins down when the engine calls a behaviour's callbacks, how destroying and scene loading are
 * put off to the end of the frame, and how destroyed objects compare. Most tests attach a Probe,
 * give it a journal list and compare that list after host.Step or an activation. Where Awake
 * itself must be journaled, the object is deactivated before the Probe is added, because on an
 * active object Awake is over before the journal can be assigned. The private behaviours at the
 * end cover cases that Probe cannot.
 */
namespace Zolvane.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void AddedToActiveObjectWakesAtOnceAndStartsBeforeFirstUpdate()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        var go = new GameObject("A");
        var p = go.AddComponent<Probe>();
        p.Journal = log; // set after Awake: Awake ran inside AddComponent
        Assert.Empty(log);
        host.Step();
        host.Step();
        // Start and the first Update fall in the same step, and the second step brings no second
        // Start. The names begin with a dot because Tag is empty.
        Assert.Equal(new[] { ".Start", ".Update", ".Update" }, log);
    }

    [Fact]
    public void InactiveObjectDefersAwakeToFirstActivation()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform);
        var p = child.AddComponent<Probe>();
        p.Journal = log;
        p.Tag = "c";
        host.Step(3);
        Assert.Empty(log);

        // Activating the parent wakes the child inside this call; no frame step is needed.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, log);
        host.Step();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update" }, log);

        parent.SetActive(false);
        parent.SetActive(true);
        // Switching off and on repeats OnDisable and OnEnable but not Awake, and Start stays a
        // one-time call.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.OnDisable", "c.OnEnable" }, log);
        host.Step();
        Assert.Equal("c.Update", log[^1]);
        Assert.Single(log, s => s == "c.Start");
    }

    [Fact]
    public void DisabledBehaviourWakesButDoesNotEnableOrUpdate()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        var root = new GameObject("R");
        root.SetActive(false);
        var p = root.AddComponent<Probe>();
        p.Journal = log;
        // Set while the object is inactive, so the later activation finds the behaviour already
        // disabled.
        p.enabled = false;
        root.SetActive(true);
        host.Step(2);
        // Awake depends on the object being active, while OnEnable, Start and Update also need the
        // behaviour to be enabled.
        Assert.Equal(new[] { ".Awake" }, log);
        p.enabled = true;
        host.Step();
        Assert.Equal(new[] { ".Awake", ".OnEnable", ".Start", ".Update" }, log);
    }

    [Fact]
    public void DestroyTakesEffectAtEndOfFrameAndObjectThenTestsAsGone()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        var go = new GameObject("Doomed");
        var child = new GameObject("Kid");
        child.transform.SetParent(go.transform);
        var p = go.AddComponent<Probe>();
        p.Journal = log;
        var q = child.AddComponent<Probe>();
        q.Journal = log;
        q.Tag = "k";
        host.Step();
        log.Clear();

        EngineObject.Destroy(go);
        Assert.True(go != null, "still alive until the end of the frame");
        Assert.NotNull(GameObject.Find("Doomed"));
        host.Step();
        // The variable still holds a reference; the engine's own equality reports a destroyed
        // object as null, and the bool conversion below agrees.
        Assert.True(go == null);
        Assert.True(child == null);
        Assert.False(p);
        Assert.Null(GameObject.Find("Doomed"));
        // The frame still ran its updates before the destroy took effect.
        Assert.Equal(new[] { ".OnDisable", "k.OnDisable", ".OnDestroy", "k.OnDestroy" }, log.Where(s => !s.EndsWith("Update")));
        log.Clear();
        host.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void SceneBuildWakesAfterTheWholeSceneExists()
    {
        using var host = new EngineHost();
        GameObject? foundInAwake = null;
        host.Runtime.Scenes.Register("Main", _ =>
        {
            var a = new GameObject("A");
            // The delegate is assigned after AddComponent returns, so this works only because
            // Awake waits for the scene builder to finish. An immediate Awake would find no
            // delegate and, with B not yet created, no sibling.
            a.AddComponent<FindsSibling>().OnAwake = () => foundInAwake = GameObject.Find("B");
            new GameObject("B");
        });
        host.Runtime.Scenes.LoadNow("Main");
        Assert.NotNull(foundInAwake);
    }

    [Fact]
    public void SceneLoadDestroysSceneObjectsButKeepsPersistentOnes()
    {
        using var host = new EngineHost();
        host.Runtime.Scenes.Register("One", _ => new GameObject("InOne"));
        host.Runtime.Scenes.Register("Two", _ => new GameObject("InTwo"));
        host.Runtime.Scenes.LoadNow("One");
        var keeper = new GameObject("Keeper");
        // Exempts keeper from the unloading of scene One, in which it was created.
        EngineObject.DontDestroyOnLoad(keeper);
        var one = GameObject.Find("InOne");

        // Unlike LoadNow, this only requests the change, so the old scene's objects can still be
        // found until the step.
        SceneManager.LoadScene("Two");
        Assert.NotNull(GameObject.Find("InOne")); // takes effect at the end of the frame
        host.Step();
        Assert.True(one == null);
        Assert.NotNull(GameObject.Find("InTwo"));
        Assert.True(keeper != null);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);

        host.Runtime.Scenes.Reload();
        // Fetched after Reload but before the step, so it is still the old instance; the lookup
        // after the step must find a new one.
        var before = GameObject.Find("InTwo");
        host.Step();
        Assert.True(before == null);
        Assert.NotNull(GameObject.Find("InTwo"));
    }

    [Fact]
    public void FaultInCallbackIsLoggedAndEndsOnlyThatCallback()
    {
        using var host = new EngineHost();
        // Created before the Probe, so its exception comes first in each frame and the Probe's
        // Update must still follow.
        var thrower = new GameObject("T").AddComponent<Thrower>();
        var log = new List<string>();
        var ok = new GameObject("Ok").AddComponent<Probe>();
        ok.Journal = log;
        host.Step(2);
        Assert.Equal(2, log.Count(s => s == ".Update"));
        // A throwing behaviour is not switched off: it is called again in the second frame.
        Assert.Equal(2, thrower.Calls);
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("Thrower.Update") && l.Text.Contains("boom"));
    }

    [Fact]
    public void DestroyedObjectsAreNullToGameCodeButDistinctInCollections()
    {
        using var host = new EngineHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var list = new List<GameObject> { a, b };
        EngineObject.DestroyImmediate(a);
        EngineObject.DestroyImmediate(b);
        Assert.True(a == null && b == null);
        Assert.True(a == b); // both gone
        // List.Remove compares with Equals, not ==. If Equals also treated destroyed objects as
        // equal, this would remove a at index 0 and leave b.
        list.Remove(b!);
        Assert.Same(a, list[0]);
    }

    [Fact]
    public void FindFirstActiveAndAllOfType()
    {
        using var host = new EngineHost();
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        b.gameObject.SetActive(false);
        Assert.Same(a, EngineObject.FindObjectOfType<Probe>());
        Assert.Single(EngineObject.FindObjectsOfType<Probe>());
        // The inactive b is counted only on request, so the totals are 1 and 2.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Probe>(includeInactive: true).Length);
    }

    [Fact]
    public void FocusAndPauseReachLiveBehaviours()
    {
        using var host = new EngineHost();
        var f = new GameObject("f").AddComponent<FocusProbe>();
        host.Runtime.SetFocus(false);
        host.Runtime.SetPaused(true);
        // Both notices arrive inside the calls, without a frame step.
        Assert.Equal(new[] { "focus:False", "pause:True" }, f.Seen);
    }

    private sealed class FindsSibling : Behaviour
    {
        public Action? OnAwake;
        protected override void Awake() => OnAwake?.Invoke();
    }

    private sealed class Thrower : Behaviour
    {
        public int Calls;
        /// <summary>
        /// Counts before throwing, so that a failed call is counted too.
        /// </summary>
        protected override void Update() { Calls++; throw new InvalidOperationException("boom"); }
    }

    private sealed class FocusProbe : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void OnApplicationFocus(bool hasFocus) => Seen.Add($"focus:{hasFocus}");
        protected internal override void OnApplicationPause(bool paused) => Seen.Add($"pause:{paused}");
    }
}
