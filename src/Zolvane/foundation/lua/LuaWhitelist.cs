using Zolvane.Engine;
using Zolvane.Foundation;

// Types the scripts reach through whitelisted members.
[assembly: LuaExpose(typeof(List<string>))]
[assembly: LuaExpose(typeof(Dictionary<string, List<GameObject>>))]
[assembly: LuaExpose(typeof(Dictionary<string, Queue<GameObject>>))]

// What a script needs to place a panel under a canvas and wire its buttons, and nothing more.
[assembly: LuaExpose(typeof(GameObject), Members = new[] { "name", "activeSelf", "SetActive", "transform", "Find", "Destroy" },
    Extensions = typeof(GameObjectScriptMembers))]
[assembly: LuaExpose(typeof(Transform), Members = new[] { LuaWhitelist.TransformMembers })]
[assembly: LuaExpose(typeof(RectTransform), Members = new[] { LuaWhitelist.TransformMembers })]

namespace Zolvane.Foundation;

/// <summary>The classes exposed to the scripts: every <see cref="LuaExposeAttribute"/> of the game assembly.</summary>
public static class LuaWhitelist
{
    // One attribute argument per name would repeat the list for RectTransform; it is split when read.
    internal const string TransformMembers = "parent SetParent Find GetChild childCount gameObject name SetAsLastSibling SetAsFirstSibling";

    private static readonly Lazy<IReadOnlyList<LuaExposeAttribute>> s_Attributes = new(ScanAttributes);
    private static readonly Lazy<IReadOnlyList<(Type Type, string? Name)>> s_Entries = new(Scan);
    private static readonly Lazy<Dictionary<Type, Restriction>> s_Restrictions = new(ScanRestrictions);

    public static IReadOnlyList<(Type Type, string? Name)> Entries => s_Entries.Value;

    /// <summary>The members a script may use of <paramref name="type"/> (null: all not hidden), and its extension class.</summary>
    internal static Restriction? RestrictionOf(Type type) => s_Restrictions.Value.TryGetValue(type, out var r) ? r : null;

    internal sealed record Restriction(IReadOnlySet<string>? Members, Type? Extensions);

    private static IReadOnlyList<LuaExposeAttribute> ScanAttributes()
    {
        var asm = typeof(LuaWhitelist).Assembly;
        var list = new List<LuaExposeAttribute>();
        foreach (LuaExposeAttribute a in asm.GetCustomAttributes(typeof(LuaExposeAttribute), false))
            if (a.Type != null) list.Add(a);
        foreach (var t in asm.GetTypes())
            foreach (LuaExposeAttribute a in t.GetCustomAttributes(typeof(LuaExposeAttribute), false))
                list.Add(a.Type != null ? a : new LuaExposeAttribute(t) { Name = a.Name, Members = a.Members, Extensions = a.Extensions });
        return list;
    }

    private static IReadOnlyList<(Type, string?)> Scan()
    {
        var list = s_Attributes.Value.Select(static a => (a.Type!, a.Name)).ToList();
        list.Sort(static (x, y) => string.CompareOrdinal(x.Item1.FullName, y.Item1.FullName));
        return list;
    }

    private static Dictionary<Type, Restriction> ScanRestrictions()
    {
        var map = new Dictionary<Type, Restriction>();
        foreach (var a in s_Attributes.Value)
        {
            if (a.Members == null && a.Extensions == null) continue;
            var names = a.Members?.SelectMany(static m => m.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToHashSet(StringComparer.Ordinal);
            map[a.Type!] = new Restriction(names, a.Extensions);
        }
        return map;
    }
}

/// <summary>Members the scripts see on a <see cref="GameObject"/> that the engine type does not have.</summary>
public static class GameObjectScriptMembers
{
    /// <summary>The panel's click-handler behaviour, or nil when the object has none.</summary>
    public static LuaBehaviour? GetLuaBehaviour(GameObject go) =>
        EngineObject.IsAlive(go) ? go.GetComponent<LuaBehaviour>() : null;
}
