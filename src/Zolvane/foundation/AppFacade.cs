using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// The application facade: commands by message name, and manager components by registry name on the host
/// object (the scene object "GameManager"). One facade per engine runtime.
/// </summary>
public sealed class AppFacade
{
    public const string HostObjectName = "GameManager";
    public const string StartUpMessage = "StartUp";

    private readonly Dictionary<string, Func<ICommand>> m_Commands = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Manager> m_Managers = new(StringComparer.Ordinal);
    private readonly List<string> m_Order = new();
    private GameObject? m_Host;
    private bool m_StartedUp;

    public static AppFacade Instance
    {
        get
        {
            var current = PerRuntime<AppFacade>.Get();
            if (current != null) return current;
            EngineRuntime.Require();
            current = new AppFacade();
            PerRuntime<AppFacade>.Set(current);
            return current;
        }
    }

    /// <summary>The host object: the scene's "GameManager", made when the scene has none.</summary>
    public GameObject HostObject
    {
        get
        {
            if (EngineObject.IsAlive(m_Host)) return m_Host;
            m_Host = GameObject.Find(HostObjectName);
            if (m_Host == null)
            {
                EngineRuntime.Require().Log.Warning($"No scene object '{HostObjectName}'; the facade makes one to host the managers");
                m_Host = new GameObject(HostObjectName);
            }
            return m_Host;
        }
    }

    // ---- commands ----

    public void RegisterCommand(string name, Func<ICommand> factory) => m_Commands[name] = factory;

    public void RegisterCommand<T>(string name) where T : ICommand, new() => m_Commands[name] = static () => new T();

    public void RemoveCommand(string name) => m_Commands.Remove(name);

    public bool HasCommand(string name) => m_Commands.ContainsKey(name);

    /// <summary>Runs the command of <paramref name="name"/> at once; false when none is registered or it failed (logged).</summary>
    public bool SendMessageCommand(string name, object? body = null)
    {
        if (!m_Commands.TryGetValue(name, out var factory)) return false;
        try
        {
            factory().Execute(new Message(name, body));
            return true;
        }
        catch (Exception e)
        {
            EngineRuntime.Require().Log.Exception($"Command '{name}'", e);
            return false;
        }
    }

    /// <summary>Runs the start-up command once and forgets it; later calls do nothing.</summary>
    public void StartUp<T>() where T : ICommand, new()
    {
        if (m_StartedUp) return;
        m_StartedUp = true;
        RegisterCommand<T>(StartUpMessage);
        SendMessageCommand(StartUpMessage);
        RemoveCommand(StartUpMessage);
    }

    // ---- managers ----

    /// <summary>Adds a <typeparamref name="T"/> to the host object under <paramref name="name"/> (it wakes now); a name already held adds nothing.</summary>
    public T AddManager<T>(string name) where T : Manager, new()
    {
        if (m_Managers.TryGetValue(name, out var existing) && EngineObject.IsAlive(existing))
            return existing as T ?? throw new InvalidOperationException($"Manager '{name}' is a {existing.GetType().Name}, not a {typeof(T).Name}");
        var host = HostObject;
        m_Order.Remove(name);
        m_Order.Add(name);
        var added = host.AddComponent<T>();
        m_Managers[name] = added;
        return added;
    }

    public T? GetManager<T>(string name) where T : Manager =>
        m_Managers.TryGetValue(name, out var m) && EngineObject.IsAlive(m) ? m as T : null;

    public bool HasManager(string name) => GetManager<Manager>(name) != null;

    /// <summary>Removes and destroys the manager of <paramref name="name"/>.</summary>
    public void RemoveManager(string name)
    {
        m_Order.Remove(name);
        if (m_Managers.Remove(name, out var m)) EngineObject.Destroy(m);
    }

    /// <summary>Registry names in the order the managers were added.</summary>
    public IReadOnlyList<string> ManagerNames => m_Order.Where(HasManager).ToArray();
}
