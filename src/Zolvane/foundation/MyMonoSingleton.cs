using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// Base of the persistent services: <see cref="Instance"/> finds the live component or creates one on an object
/// named "Singleton of " + the type name, and runs <see cref="Init"/> once per component it takes.
/// </summary>
public abstract class MyMonoSingleton<T> : Behaviour where T : MyMonoSingleton<T>, new()
{
    public static T Instance
    {
        get
        {
            var current = PerRuntime<T>.Get();
            if (IsAlive(current)) return current;

            var found = FindObjectOfType<T>();
            var taken = found ?? new GameObject("Singleton of " + typeof(T).Name).AddComponent<T>();
            PerRuntime<T>.Set(taken);
            taken.Init();
            return taken;
        }
    }

    /// <summary>Whether a live instance is held, without creating one.</summary>
    public static bool HasInstance => IsAlive(PerRuntime<T>.Get());

    /// <summary>Keeps the object across scene loads; a derived wake replaces this.</summary>
    protected override void Awake() => DontDestroyOnLoad(gameObject);

    public virtual void Init() { }
}
