using System.Collections.Concurrent;
using System.Reflection;

namespace Zolvane.Engine;

/// <summary>
/// Which of the per-frame callbacks (Update, FixedUpdate, LateUpdate) a behaviour type overrides, found once a
/// type: the frame passes call only the behaviours that have something to do.
/// </summary>
internal static class CallbackOverrides
{
    public const int Update = 1, FixedUpdate = 2, LateUpdate = 4;

    private static readonly ConcurrentDictionary<Type, int> s_Flags = new();

    public static int Of(Type type) => s_Flags.GetOrAdd(type, static t => Find(t));

    private static int Find(Type type)
    {
        try
        {
            return (Overrides(type, "Update") ? Update : 0) | (Overrides(type, "FixedUpdate") ? FixedUpdate : 0) |
                   (Overrides(type, "LateUpdate") ? LateUpdate : 0);
        }
        catch (Exception)
        {
            // When the type cannot be read, call every callback rather than miss one.
            return Update | FixedUpdate | LateUpdate;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || !m.IsVirtual || m.GetParameters().Length != 0) continue;
                if (m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
            }
        }
        return false;
    }
}
