/*
 * Keeps scene builders by name and swaps the active scene. Load only stores a name;
 * ApplyPendingLoad later passes it to LoadNow, which destroys the old roots, makes the new scene
 * active, runs its builder inside a lifecycle batch and raises the events. The persistent scene is
 * left alone by a load. Root lists live in the scenes, and a root's m_Scene must name the scene
 * whose list holds it. The find methods walk those lists through AllRoots, and SceneManager is a
 * static front for the running engine's registry.
 */
namespace Zolvane.Engine;

/// <summary>
/// Named scene builders and the loaded scenes: the active one and the one holding objects kept across loads.
/// A load takes effect at the end of the frame in which it was asked for.
/// </summary>
public sealed class SceneRegistry
{
    private readonly EngineRuntime m_Runtime;
    private readonly Dictionary<string, (int Index, Action<Scene> Build)> m_Builders = new(StringComparer.Ordinal);
    private readonly Scene m_Persistent = new("DontDestroyOnLoad", -1);
    /// <summary>
    /// Null means no load is waiting. There is one slot, so the last valid request in a frame wins.
    /// </summary>
    private string? m_PendingLoad;

    internal SceneRegistry(EngineRuntime runtime)
    {
        m_Runtime = runtime;
        Active = new Scene("Untitled", -1);
    }

    public Scene Active { get; private set; }

    public Scene Persistent => m_Persistent;

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Registers a scene by name; the builder creates its objects (their Awake runs once the whole scene exists).</summary>
    public void Register(string name, Action<Scene> build)
    {
        // A new name takes the current count as its index, giving 0, 1, 2 in order of first
        // registration. Registering a name again swaps the builder but keeps the index, so loading
        // by number still finds the same name.
        if (!m_Builders.ContainsKey(name)) m_Builders[name] = (m_Builders.Count, build);
        else m_Builders[name] = (m_Builders[name].Index, build);
    }

    public bool Has(string name) => m_Builders.ContainsKey(name);

    public IEnumerable<string> Names => m_Builders.OrderBy(kv => kv.Value.Index).Select(kv => kv.Key);

    /// <summary>Asks for a scene; it replaces the active scene at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!m_Builders.ContainsKey(name))
        {
            // An unknown name leaves an earlier pending request in place.
            m_Runtime.Log.Error($"Scene '{name}' is not registered; staying in '{Active.name}'");
            return;
        }
        m_PendingLoad = name;
    }

    public void Reload() => Load(Active.name);

    public bool LoadPending => m_PendingLoad != null;

    /// <summary>Loads at once (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        // The lookup comes before any teardown, so an unknown name leaves the current scene whole.
        if (!m_Builders.TryGetValue(name, out var entry))
        {
            m_Runtime.Log.Error($"Scene '{name}' is not registered; staying in '{Active.name}'");
            return;
        }
        var old = Active;
        // Works on a copy, so the loop holds even if destroying an object takes it out of the root
        // list.
        foreach (var go in old.m_Roots.ToArray()) m_Runtime.Lifecycle.DestroyNow(go);
        old.m_Roots.Clear();
        old.isLoaded = false;
        // The initial untitled scene has index -1 and raises no unload event.
        if (old.buildIndex >= 0) Raise(SceneUnloaded, old);

        var scene = new Scene(name, entry.Index);
        // Must come before the build, because AddRoot places objects that have no scene yet into
        // Active.
        Active = scene;
        m_Runtime.Lifecycle.BeginBatch();
        try { entry.Build(scene); }
        catch (Exception e) { m_Runtime.Log.Exception($"Building scene '{name}'", e); }
        finally { m_Runtime.Lifecycle.EndBatch(); }
        Raise(SceneLoaded, scene);
    }

    private void Raise(Action<Scene>? ev, Scene s)
    {
        // One try covers the whole handler list: a handler that throws is logged and the handlers
        // after it are skipped, but the load goes on.
        try { ev?.Invoke(s); }
        catch (Exception e) { m_Runtime.Log.Exception("Scene event handler", e); }
    }

    internal void ApplyPendingLoad()
    {
        if (m_PendingLoad == null) return;
        var name = m_PendingLoad;
        // Cleared before loading, so a Load made by the builder or an event handler is kept for
        // the next call instead of being wiped.
        m_PendingLoad = null;
        LoadNow(name);
    }

    // ---- roots ----

    internal void AddRoot(GameObject go)
    {
        var s = go.m_Scene ?? Active;
        // An object that still refers to a replaced scene is moved to the active one.
        if (s != m_Persistent && s != Active) s = Active;
        go.m_Scene = s;
        s.m_Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => go.m_Scene?.m_Roots.Remove(go);

    internal int RootIndex(GameObject go) => go.m_Scene?.m_Roots.IndexOf(go) ?? 0;

    internal void SetRootIndex(GameObject go, int index)
    {
        var list = go.m_Scene?.m_Roots;
        if (list == null) return;
        list.Remove(go);
        // The index counts positions after the removal: moving A to 1 in A, B, C gives B, A, C.
        // Clamping turns too large an index into an append.
        list.Insert(Math.Clamp(index, 0, list.Count), go);
        m_Runtime.HierarchyChanged();
    }

    internal void MarkPersistent(GameObject go)
    {
        // Works on the top of the hierarchy, so passing a child keeps its whole tree across loads.
        var root = go.transform.root.gameObject;
        if (root.m_Scene == m_Persistent) return;
        root.m_Scene?.m_Roots.Remove(root);
        root.m_Scene = m_Persistent;
        m_Persistent.m_Roots.Add(root);
    }

    /// <summary>Roots of the active scene, then of the persistent one.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        // Each list is copied when the enumeration reaches it, so callers may change roots while
        // looping; roots destroyed meanwhile are skipped.
        foreach (var g in Active.m_Roots.ToArray()) if (!g.IsDestroyed) yield return g;
        foreach (var g in m_Persistent.m_Roots.ToArray()) if (!g.IsDestroyed) yield return g;
    }

    // ---- finding ----

    internal GameObject? FindActive(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        // A leading slash ties the path to a root: "/A/B" needs A to have no parent, while "A/B"
        // finds a B under an A at any depth.
        bool fromRoot = nameOrPath[0] == '/';
        var parts = nameOrPath.Trim('/').Split('/');
        foreach (var root in AllRoots())
        {
            var found = FindIn(root, parts, fromRoot);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string[] parts, bool fromRoot)
    {
        // An inactive object hides its whole subtree from the search.
        if (!go.activeInHierarchy) return null;
        if (go.name == parts[^1] && MatchesUp(go.transform, parts, fromRoot)) return go;
        // A path from the root cannot match under a root with another name, so that tree is
        // skipped.
        if (fromRoot && go.transform.parent == null && go.name != parts[0]) return null;
        foreach (var c in go.transform.m_Children)
        {
            if (c.IsDestroyed) continue;
            var f = FindIn(c.gameObject, parts, fromRoot);
            if (f != null) return f;
        }
        return null;
    }

    private static bool MatchesUp(Transform t, string[] parts, bool fromRoot)
    {
        // Compares from the last part upward: for A/B the object must be named B and its parent A.
        // Running out of parents early is a mismatch.
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (t == null || t.name != parts[i]) return false;
            if (i > 0) t = t.parent!;
            else if (fromRoot && t.parent != null) return false;
        }
        return true;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var root in AllRoots())
        {
            var f = Walk(root, g => g.activeInHierarchy && g.tag == tag);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? Walk(GameObject go, Func<GameObject, bool> pred)
    {
        // The parent is tested before its children, so the first match in depth-first order wins.
        if (pred(go)) return go;
        foreach (var c in go.transform.m_Children)
        {
            if (c.IsDestroyed) continue;
            var f = Walk(c.gameObject, pred);
            if (f != null) return f;
        }
        return null;
    }

    internal T? FindFirst<T>(bool includeInactive) where T : Component
    {
        foreach (var root in AllRoots())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    internal T[] FindAll<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        foreach (var root in AllRoots()) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }
}

/// <summary>Scene loading as game code expects to call it.</summary>
public static class SceneManager
{
    private static SceneRegistry R => EngineRuntime.Require().Scenes;

    public static void LoadScene(string name) => R.Load(name);
    public static void LoadScene(int buildIndex)
    {
        // An index outside the registered range, including a negative one, yields null here and is
        // logged rather than thrown.
        var name = R.Names.ElementAtOrDefault(buildIndex);
        if (name == null) EngineRuntime.Require().Log.Error($"No scene with index {buildIndex}");
        else R.Load(name);
    }
    public static Scene GetActiveScene() => R.Active;
}
