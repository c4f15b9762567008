/*
 * Keeps a scene node's component list and its two active flags, and answers component lookups on
 * the node, its subtree and its ancestors. The constructor attaches the transform and registers
 * the object as a root; later components go through AttachComponent, which hands them to the
 * runtime's Lifecycle for waking. SetActive changes only the object's own flag, and
 * Lifecycle.PropagateActive works out m_ActiveInHierarchy for the subtree and runs the callbacks.
 * Lookups test IsDestroyed because the components of a destroyed object stay in its list.
 */
namespace Zolvane.Engine;

/// <summary>A node of the scene graph: a name, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> m_Components = new(4);
    private bool m_ActiveSelf = true;
    internal bool m_ActiveInHierarchy;
    internal Scene? m_Scene;

    /// <summary>Creates an active root object in the active scene.</summary>
    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, false) { }

    /// <summary>Creates an object; <paramref name="ui"/> gives it a <see cref="RectTransform"/>.</summary>
    public GameObject(string name, bool ui) : this(name, ui, EngineRuntime.Require()) { }

    /// <summary>Creates an object with the given components (a <see cref="RectTransform"/> among them makes it a UI object).</summary>
    public GameObject(string name, params Type[] components) : this(name, components.Contains(typeof(RectTransform)))
    {
        // The transform already exists here, so both transform types are skipped. The others are
        // added in the given order, and outside a batch each wakes before the next is added, so an
        // Awake cannot find a component listed after its own.
        foreach (var t in components)
            if (t != typeof(RectTransform) && t != typeof(Transform)) AddComponent(t);
    }

    internal GameObject(string name, bool ui, EngineRuntime runtime)
    {
        this.name = name;
        Runtime = runtime;
        transform = ui ? new RectTransform() : new Transform();
        transform.Attach(this);
        // Added directly rather than through AttachComponent, so Lifecycle.ComponentAdded does not
        // run for it.
        m_Components.Add(transform);
        runtime.Scenes.AddRoot(this);
        m_ActiveInHierarchy = true;
    }

    internal EngineRuntime Runtime { get; }

    public Transform transform { get; internal set; }

    public RectTransform? rectTransform => transform as RectTransform;

    public bool activeSelf => m_ActiveSelf;

    public bool activeInHierarchy => m_ActiveInHierarchy;

    public string tag { get; set; } = "Untagged";

    public int layer { get; set; }

    /// <summary>
    /// Read from the root, so m_Scene on a child object is not consulted.
    /// </summary>
    public Scene? scene => transform.root.gameObject.m_Scene;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (IsDestroyed || m_ActiveSelf == value) return;
        m_ActiveSelf = value;
        var parent = transform.parent;
        // Under an inactive parent, SetActive(true) stores the flag but passes false on, which
        // PropagateActive ignores as unchanged; the callbacks run once the parent is activated.
        bool parentActive = parent == null || parent.gameObject.m_ActiveInHierarchy;
        Runtime.Lifecycle.PropagateActive(this, parentActive && value);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>
    /// An object has exactly one transform, so asking for a Transform returns the present one, and
    /// asking for a RectTransform returns or converts it. Other types need a public parameterless
    /// constructor for Activator.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"AddComponent on destroyed object '{name}'");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        if (type == typeof(RectTransform))
        {
            if (transform is RectTransform rt) return rt;
            return ConvertToRectTransform();
        }
        if (type == typeof(Transform)) return transform;
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        // Attach comes first because ComponentAdded reads c.gameObject, which throws while
        // unattached. Listing it before the wake lets its own Awake find it through GetComponent.
        c.Attach(this);
        m_Components.Add(c);
        Runtime.Lifecycle.ComponentAdded(c);
    }

    private RectTransform ConvertToRectTransform()
    {
        var old = transform;
        var rt = new RectTransform();
        rt.Attach(this);
        rt.TakeOver(old);
        // The new transform takes the old one's place in the list, so lookup order is kept.
        m_Components[m_Components.IndexOf(old)] = rt;
        transform = rt;
        // Makes stale references to the old transform compare equal to null.
        old.IsDestroyed = true;
        return rt;
    }

    public T? GetComponent<T>() where T : class
    {
        // The type test also accepts base classes and interfaces; the earliest match in the list
        // wins.
        foreach (var c in m_Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        // T is known only as a class here, so this compares references and not through
        // EngineObject's operator; GetComponent has already skipped destroyed components.
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in m_Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public IReadOnlyList<Component> Components => m_Components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null && IsUsable(own, includeInactive)) return own;
        // Depth first: a child's whole subtree is searched before its next sibling.
        foreach (var child in transform.m_Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // An inactive object cuts off its whole subtree, since nothing below it can be active.
        if (!includeInactive && !m_ActiveInHierarchy) return;
        foreach (var c in m_Components)
            if (c is T t && !c.IsDestroyed && IsUsable(t, includeInactive)) list.Add(t);
        foreach (var child in transform.m_Children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            // Moves on upwards instead of stopping, because an inactive object can have an active
            // parent.
            if (!includeInactive && !t.gameObject.m_ActiveInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Components that are not behaviours have no enabled flag and count as usable.
    /// </summary>
    private static bool IsUsable<T>(T c, bool includeInactive) => includeInactive || c is not Behaviour b || b.enabled;

    // ---- finding ----

    /// <summary>An active object by name, or by path from a root ("Canvas/Panel/Btn_OK").</summary>
    public static GameObject? Find(string nameOrPath) => EngineRuntime.Require().Scenes.FindActive(nameOrPath);

    public static GameObject? FindWithTag(string tag) => EngineRuntime.Require().Scenes.FindWithTag(tag);

    public override string ToString() => $"GameObject '{name}'";
}
