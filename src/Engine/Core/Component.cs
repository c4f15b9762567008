namespace Zolvane.Engine;

/// <summary>Something attached to a game object. Behaviours add the per-frame callbacks.</summary>
public abstract class Component : EngineObject
{
    private GameObject? m_GameObject;

    // Life-cycle bookkeeping, owned by the runtime's lifecycle.
    internal bool m_Awoken;
    internal bool m_AwakePending;
    internal bool m_Live; // between OnEnable and OnDisable

    public GameObject gameObject => m_GameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => m_GameObject?.name ?? base.name;
        set { if (m_GameObject != null) m_GameObject.name = value; else base.name = value; }
    }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal virtual void Attach(GameObject go) => m_GameObject = go;

    internal bool IsAttached => m_GameObject != null;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Called when the component wakes (the runtime calls Behaviour.Awake through this too).</summary>
    internal virtual void InternalAwake() { }
    internal virtual void InternalEnable() { }
    internal virtual void InternalDisable() { }
    internal virtual void InternalDestroy() { }

    /// <summary>Called on a clone after its fields were copied from <paramref name="source"/>; fix up caches here.</summary>
    protected internal virtual void OnCloned(Component source) { }
}
