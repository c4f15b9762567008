/*
 * Builds two name tables for a type, one for instance access and one for static access, that map
 * script-visible names to fields, properties and method groups. For serves them from a shared
 * cache; on a miss the constructor runs Build, which walks from the type up through its bases,
 * collects methods by name, and adds extension methods last. Names are entered with TryAdd, so the
 * order of these steps decides which member wins a shared name.
 */
using System.Collections.Concurrent;
using System.Reflection;
using NLua;

namespace Zolvane.Foundation;

/// <summary>
/// The members a whitelisted type shows to scripts: its public fields, properties and methods and those of its
/// base classes from the same assembly (never <see cref="object"/>'s). Generic method definitions, by-ref
/// parameters, events and members marked <see cref="LuaHideAttribute"/> are left out; indexers appear as
/// get_Item / set_Item. A type whitelisted with a member list shows only those names, plus the methods of
/// its extension class.
/// </summary>
internal sealed class LuaTypeInfo
{
    private static readonly ConcurrentDictionary<Type, LuaTypeInfo> s_Cache = new();

    private LuaTypeInfo(Type type)
    {
        Type = type;
        Build();
    }

    public Type Type { get; }
    public Dictionary<string, LuaMember> Instance { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, LuaMember> Static { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Racing threads may each run the factory, but one result is kept, so Build must change
    /// nothing outside its own instance. If Build throws, nothing is cached and the next call tries
    /// again.
    /// </summary>
    public static LuaTypeInfo For(Type type) => s_Cache.GetOrAdd(type, static t => new LuaTypeInfo(t));

    private void Build()
    {
        var instanceMethods = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        var staticMethods = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var restriction = LuaWhitelist.RestrictionOf(Type);
        var allowed = restriction?.Members;
        // A null set means no name limit, as when a restriction gives only an extension class.
        bool Hidden(MemberInfo m) => m.IsDefined(typeof(LuaHideAttribute), true) || (allowed != null && !allowed.Contains(m.Name));

        // The most derived type comes first, so its members win over same-named base members.
        for (var t = Type; t != null && t != typeof(object) && (t == Type || SameAssembly(t, Type)); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (Hidden(f)) continue;
                var map = f.IsStatic ? Static : Instance;
                map.TryAdd(f.Name, new LuaField(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || Hidden(p)) continue;
                // A property without a public getter is classed as static or instance by its
                // public setter.
                var accessor = p.GetGetMethod() ?? p.GetSetMethod();
                if (accessor == null || IsUnusable(p.PropertyType)) continue;
                var map = accessor.IsStatic ? Static : Instance;
                map.TryAdd(p.Name, new LuaProperty(p));
            }
            foreach (var m in t.GetMethods(flags))
            {
                if (!Usable(m) || Hidden(m)) continue;
                var map = m.IsStatic ? staticMethods : instanceMethods;
                if (!map.TryGetValue(m.Name, out var list)) map[m.Name] = list = new List<MethodInfo>();
                // Skips a base method already collected from a derived type, while other overloads
                // join the group: if B overrides Foo(int) and its base declares Foo(int) and
                // Foo(string), the list holds B's Foo(int) and the base's Foo(string).
                if (!list.Any(o => SameSignature(o, m))) list.Add(m);
            }
        }
        // Added after the walk, so a field or property keeps its name even against a more derived
        // method.
        foreach (var (name, list) in instanceMethods) Instance.TryAdd(name, new LuaMethodGroup(name, false, list));
        foreach (var (name, list) in staticMethods) Static.TryAdd(name, new LuaMethodGroup(name, true, list));
        if (restriction?.Extensions is { } extensions) AddExtensions(extensions);
        // Runs after the extensions, since one of them may supply a listed name.
        if (allowed?.FirstOrDefault(n => !Instance.ContainsKey(n) && !Static.ContainsKey(n)) is { } missing)
            throw new InvalidOperationException($"{Type.Name} has no usable member '{missing}' to show to scripts");
    }

    private void AddExtensions(Type extensions)
    {
        var groups = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        foreach (var m in extensions.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
        {
            var ps = m.GetParameters();
            // The first parameter is the receiver and must accept this type. Extension names are
            // not checked against the member list.
            if (ps.Length == 0 || !ps[0].ParameterType.IsAssignableFrom(Type) || !Usable(m)) continue;
            if (!groups.TryGetValue(m.Name, out var list)) groups[m.Name] = list = new List<MethodInfo>();
            list.Add(m);
        }
        foreach (var (name, list) in groups) Instance.TryAdd(name, new LuaMethodGroup(name, false, list, extension: true));
    }

    private static bool SameAssembly(Type t, Type of) => Definition(t).Assembly == Definition(of).Assembly;

    private static Type Definition(Type t) => t.IsGenericType ? t.GetGenericTypeDefinition() : t;

    private static bool Usable(MethodInfo m)
    {
        if (m.IsGenericMethodDefinition || m.ContainsGenericParameters) return false;
        // Drops property accessors and operators, but keeps indexer accessors because the property
        // loop skips indexers.
        if (m.IsSpecialName && m.Name is not ("get_Item" or "set_Item")) return false;
        if (IsUnusable(m.ReturnType)) return false;
        foreach (var p in m.GetParameters())
            if (p.ParameterType.IsByRef || IsUnusable(p.ParameterType)) return false;
        return true;
    }

    private static bool IsUnusable(Type t) => t.IsByRef || t.IsPointer || t.IsByRefLike;

    /// <summary>
    /// Return types are ignored, so an override with a narrower return type still matches its base.
    /// </summary>
    private static bool SameSignature(MethodInfo a, MethodInfo b)
    {
        var pa = a.GetParameters();
        var pb = b.GetParameters();
        if (pa.Length != pb.Length) return false;
        for (int i = 0; i < pa.Length; i++)
            if (pa[i].ParameterType != pb[i].ParameterType) return false;
        return true;
    }
}
