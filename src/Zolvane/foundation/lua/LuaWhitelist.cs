using Zolvane.Engine;
using Zolvane.Foundation;

// Types the scripts reach through whitelisted members.
[assembly: LuaExpose(typeof(List<string>))]
[assembly: LuaExpose(typeof(Dictionary<string, List<GameObject>>))]
[assembly: LuaExpose(typeof(Dictionary<string, Queue<GameObject>>))]

namespace Zolvane.Foundation;

/// <summary>The classes exposed to the scripts: every <see cref="LuaExposeAttribute"/> of the game assembly.</summary>
public static class LuaWhitelist
{
    private static readonly Lazy<IReadOnlyList<(Type Type, string? Name)>> s_Entries = new(Scan);

    public static IReadOnlyList<(Type Type, string? Name)> Entries => s_Entries.Value;

    private static IReadOnlyList<(Type, string?)> Scan()
    {
        var asm = typeof(LuaWhitelist).Assembly;
        var list = new List<(Type, string?)>();
        foreach (LuaExposeAttribute a in asm.GetCustomAttributes(typeof(LuaExposeAttribute), false))
            if (a.Type != null) list.Add((a.Type, a.Name));
        foreach (var t in asm.GetTypes())
            foreach (LuaExposeAttribute a in t.GetCustomAttributes(typeof(LuaExposeAttribute), false))
                list.Add((a.Type ?? t, a.Name));
        list.Sort(static (x, y) => string.CompareOrdinal(x.Item1.FullName, y.Item1.FullName));
        return list;
    }
}
