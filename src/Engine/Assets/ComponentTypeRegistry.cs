using System.Reflection;

namespace Zolvane.Engine;

/// <summary>
/// Component types by the names templates use. A type answers to its short name and its full name; a short
/// name shared by two types answers to neither (the full names still work). The engine's components are in
/// <see cref="Shared"/> from the start; the game adds its own with <see cref="RegisterAssembly"/> or <see cref="Register(Type)"/>.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private static readonly Lazy<ComponentTypeRegistry> s_Shared = new(() =>
    {
        var r = new ComponentTypeRegistry();
        r.RegisterAssembly(typeof(Component).Assembly);
        return r;
    });

    private readonly object m_Lock = new();
    private readonly Dictionary<string, Type> m_ByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> m_Ambiguous = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> m_Preferred = new();

    /// <summary>The registry templates use unless told otherwise; holds the engine's components.</summary>
    public static ComponentTypeRegistry Shared => s_Shared.Value;

    /// <summary>Registers a component type under its short and full name.</summary>
    public void Register(Type type)
    {
        Check(type);
        lock (m_Lock)
        {
            AddFull(type);
            AddShort(type.Name, type);
        }
    }

    public void Register<T>() where T : Component, new() => Register(typeof(T));

    /// <summary>Registers a type under an extra name of the caller's choosing (it wins over short names).</summary>
    public void Register(string name, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Check(type);
        lock (m_Lock)
        {
            AddFull(type);
            m_Ambiguous.Remove(name);
            m_ByName[name] = type;
            m_Preferred[type] = name;
        }
    }

    /// <summary>Registers every concrete component type of the assembly that has a public parameterless constructor.</summary>
    public int RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        int n = 0;
        foreach (var t in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (!IsRegistrable(t)) continue;
            Register(t);
            n++;
        }
        return n;
    }

    /// <summary>The type registered under <paramref name="name"/>, or null with the reason.</summary>
    public Type? Resolve(string name, out string? error)
    {
        error = null;
        lock (m_Lock)
        {
            if (m_ByName.TryGetValue(name, out var t)) return t;
            if (m_Ambiguous.TryGetValue(name, out var list))
            {
                error = $"ambiguous component type '{name}' ({string.Join(", ", list.Select(x => x.FullName))}); use the full name";
                return null;
            }
        }
        error = $"unknown component type '{name}'";
        return null;
    }

    public Type? Resolve(string name) => Resolve(name, out _);

    /// <summary>The name a writer uses for the type: its short name when that is unambiguous, else its full name; null when not registered.</summary>
    public string? NameOf(Type type)
    {
        lock (m_Lock)
        {
            if (m_Preferred.TryGetValue(type, out var n)) return n;
            if (m_ByName.TryGetValue(type.Name, out var t) && t == type) return type.Name;
            var full = type.FullName ?? type.Name;
            return m_ByName.TryGetValue(full, out t) && t == type ? full : null;
        }
    }

    public bool IsRegistered(Type type) => NameOf(type) != null;

    internal static bool IsRegistrable(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t)
        && !typeof(Transform).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null;

    private static void Check(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsRegistrable(type))
            throw new ArgumentException($"{type.FullName} is not a concrete component type with a public parameterless constructor", nameof(type));
    }

    private void AddFull(Type type)
    {
        var full = type.FullName ?? type.Name;
        m_ByName[full] = type;
    }

    private void AddShort(string name, Type type)
    {
        if (m_Ambiguous.TryGetValue(name, out var list))
        {
            if (!list.Contains(type)) list.Add(type);
            return;
        }
        if (m_ByName.TryGetValue(name, out var existing) && existing != type)
        {
            if (m_Preferred.TryGetValue(existing, out var p) && p == name) return; // an explicit name stays
            m_ByName.Remove(name);
            m_Ambiguous[name] = [existing, type];
            return;
        }
        m_ByName[name] = type;
    }
}
