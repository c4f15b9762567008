using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Zolvane.Engine;

/// <summary>
/// Which members of a type templates save, in a fixed order (base types first, then declaration order), and
/// which value types they can hold: scalars, enums, vectors, colours, rects, arrays and lists, references
/// inside the tree, assets, plain structs, and data objects (classes of plain members such as padding or a
/// particle module).
/// </summary>
internal static class TemplateMembers
{
    private static readonly ConcurrentDictionary<Type, TemplateMember[]> s_Members = new();
    private static readonly ConcurrentDictionary<Type, bool> s_Supported = new();
    private static readonly ConcurrentDictionary<Type, Func<object>?> s_Makers = new();
    [ThreadStatic] private static HashSet<Type>? t_InProgress;

    /// <summary>The saved members of a component, struct or data object, in order.</summary>
    public static TemplateMember[] Of(Type type) => s_Members.GetOrAdd(type, Discover);

    public static TemplateMember? Find(Type type, string name)
    {
        foreach (var m in Of(type))
            if (m.Name == name) return m;
        return null;
    }

    private static TemplateMember[] Discover(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && !IsStop(t); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<TemplateMember>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags).OrderBy(f => f.MetadataToken))
            {
                if (f.IsLiteral || f.Name.Contains('<')) continue; // constants, compiler-made backing fields
                if (f.IsDefined(typeof(NonClonedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))
                    || f.IsDefined(typeof(NotSerializedAttribute))) continue;
                if (f.IsInitOnly)
                {
                    if (f.IsPublic && IsDataClass(f.FieldType)) Add(new TemplateMember(f, inPlace: true));
                    continue;
                }
                bool wanted = f.IsPublic || f.IsDefined(typeof(SerializedAttribute));
                if (wanted && IsSupported(f.FieldType)) Add(new TemplateMember(f, inPlace: false));
            }
            foreach (var p in t.GetProperties(flags).OrderBy(p => p.MetadataToken))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true }) continue;
                if (p.IsDefined(typeof(NotSerializedAttribute))) continue;
                if (p.SetMethod is { IsPublic: true })
                {
                    if (IsSupported(p.PropertyType)) Add(new TemplateMember(p, inPlace: false));
                }
                else if (IsDataClass(p.PropertyType)) Add(new TemplateMember(p, inPlace: true));
            }
        }
        return result.ToArray();

        void Add(TemplateMember m)
        {
            if (seen.TryGetValue(m.Name, out int i)) result[i] = m; // a derived type's member hides the base one
            else { seen[m.Name] = result.Count; result.Add(m); }
        }
    }

    private static bool IsStop(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour);

    /// <summary>Whether a member of this type can be saved.</summary>
    public static bool IsSupported(Type t)
    {
        if (s_Supported.TryGetValue(t, out bool known)) return known;
        var busy = t_InProgress ??= new HashSet<Type>();
        if (!busy.Add(t)) return true; // a type that holds itself: cycles are caught when writing
        try
        {
            bool ok = Check(t);
            s_Supported[t] = ok;
            return ok;
        }
        finally
        {
            busy.Remove(t);
        }
    }

    private static bool Check(Type t)
    {
        if (IsScalar(t) || t.IsEnum || IsVectorLike(t)) return true;
        if (IsReference(t) || IsAsset(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSupported(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSupported(t.GetGenericArguments()[0]);
        if (IsPlainStruct(t)) return Of(t).Length > 0;
        return IsDataClass(t);
    }

    private static bool IsPlainStruct(Type t) =>
        t.IsValueType && !t.IsPrimitive && !t.IsEnum && !t.IsGenericType && !t.IsPointer && !t.IsByRefLike && !IsSystem(t);

    /// <summary>A class of plain members that templates save as a nested object.</summary>
    public static bool IsDataClass(Type t)
    {
        if (!t.IsClass || t.IsAbstract || t.IsGenericType || t == typeof(string) || IsSystem(t)) return false;
        if (typeof(EngineObject).IsAssignableFrom(t) || IsAsset(t) || typeof(Delegate).IsAssignableFrom(t)
            || typeof(IEnumerable).IsAssignableFrom(t)) return false;
        if (MakerOf(t) == null) return false;
        var busy = t_InProgress ??= new HashSet<Type>();
        if (busy.Contains(t)) return true;
        busy.Add(t);
        try { return Of(t).Length > 0; }
        finally { busy.Remove(t); }
    }

    private static bool IsSystem(Type t) => t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true;

    /// <summary>A new default instance of a struct or data class (with its field initialisers run).</summary>
    public static object Create(Type t) =>
        t.IsValueType ? Activator.CreateInstance(t)! : (MakerOf(t) ?? throw new InvalidOperationException($"cannot make a {t.Name}"))();

    // A parameterless constructor, or one whose parameters are all optional or a params array.
    private static Func<object>? MakerOf(Type t) => s_Makers.GetOrAdd(t, static type =>
    {
        var ctors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        foreach (var c in ctors.OrderBy(c => c.GetParameters().Length))
        {
            var ps = c.GetParameters();
            if (ps.Length == 0) return () => c.Invoke(null);
            bool usable = true;
            var args = new object?[ps.Length];
            for (int i = 0; i < ps.Length && usable; i++)
            {
                if (ps[i].IsDefined(typeof(ParamArrayAttribute))) args[i] = Array.CreateInstance(ps[i].ParameterType.GetElementType()!, 0);
                else if (ps[i].IsOptional) args[i] = ps[i].DefaultValue;
                else usable = false;
            }
            if (usable) return () => c.Invoke(args);
        }
        return null;
    });

    public static bool IsScalar(Type t) =>
        t == typeof(bool) || t == typeof(string) || t == typeof(float) || t == typeof(double) || t == typeof(int)
        || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(char) || t == typeof(decimal);

    public static bool IsVectorLike(Type t) =>
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)
        || t == typeof(Color) || t == typeof(Color32) || t == typeof(Rect);

    /// <summary>Objects inside the tree: game objects and components (a game object may also be a template asset).</summary>
    public static bool IsReference(Type t) => typeof(GameObject) == t || typeof(Component).IsAssignableFrom(t);

    public static bool IsAsset(Type t) =>
        t == typeof(Sprite) || t == typeof(Texture2D) || t == typeof(AudioClip) || t == typeof(TextAsset);
}
