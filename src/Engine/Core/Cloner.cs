/*
 * Copies a game object with its children and components, and returns the counterpart of whatever
 * object or component was passed in. Clone works in passes: CopyTree builds every object and fills
 * a map from source to copy, CopyFields then copies component fields through that map, and
 * OnCloned runs after all fields are set. A lifecycle batch encloses the passes and is closed even
 * when one throws. The field list of each type is found by reflection once and cached.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zolvane.Engine;

/// <summary>
/// Deep copy of an object tree. Fields of the copied components that point at objects or components inside the
/// source tree point at their copies; references outside the tree (assets, scene objects) are kept; arrays, lists
/// and dictionaries are copied. The copies wake once the whole tree exists.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_Fields = new();

    public static T Clone<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("Cannot clone a destroyed object");
        var runtime = EngineRuntime.Require();
        GameObject srcRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot clone {original.GetType().Name}"),
        };

        // Compares by identity, so two distinct objects never share an entry even if their type
        // defines its own equality.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Src, Component Dst)>();
        runtime.Lifecycle.BeginBatch();
        GameObject copyRoot;
        try
        {
            copyRoot = CopyTree(runtime, srcRoot, null, map, pairs);
            copyRoot.name = srcRoot.name + "(Clone)";
            // Runs only after the whole tree is mapped. If the first child refers to the second,
            // the second's copy must already be in the map, or the field would keep pointing at
            // the source.
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
            foreach (var (src, dst) in pairs)
            {
                // A failing hook is logged and the loop goes on, so one component cannot stop the
                // clone.
                try { dst.OnCloned(src); }
                catch (Exception e) { runtime.Log.Exception($"{dst.GetType().Name}.OnCloned", e); }
            }
            if (parent != null) copyRoot.transform.SetParent(parent, worldPositionStays);
        }
        finally
        {
            runtime.Lifecycle.EndBatch();
        }
        // Cloning a component copies its whole object, and the map then gives the copy of that
        // very component.
        return (T)map[original];
    }

    private static GameObject CopyTree(EngineRuntime runtime, GameObject src, Transform? parent,
        Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        bool ui = src.transform is RectTransform;
        var dst = new GameObject(src.name, ui, runtime) { tag = src.tag, layer = src.layer };
        // Set before components are attached, so that they join an object that is already
        // inactive.
        if (!src.activeSelf) dst.SetActive(false);
        if (parent != null) dst.transform.SetParent(parent, false);
        // Comes after the parenting, so the local values copied are relative to the copied parent.
        dst.transform.CopyLocalFrom(src.transform);
        if (ui) ((RectTransform)dst.transform).CopyRectFrom((RectTransform)src.transform);
        map[src] = dst;
        // The component loop skips transforms because the new object already has one; without this
        // entry, references to a source transform would not be redirected.
        map[src.transform] = dst.transform;

        foreach (var c in src.m_Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            // The flag must be carried over by hand, because FieldsOf leaves out the fields
            // declared on Behaviour.
            if (c is Behaviour sb) ((Behaviour)copy).SetEnabledSilently(sb.enabled);
            dst.AttachComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.transform.m_Children)
        {
            if (child.IsDestroyed) continue;
            CopyTree(runtime, child.gameObject, dst.transform, map, pairs);
        }
        return dst;
    }

    private static FieldInfo[] FieldsOf(Type t) => s_Fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Reads each level separately to reach private fields of base classes too. It stops at the
        // engine's base types, so state such as m_Started and the list slots stays the copy's own.
        for (var x = type; x != null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonClonedAttribute))) continue;
                // Delegates are not copied: a handler bound to the source would otherwise be
                // called through the copy. The field keeps what the copy's constructor gave it.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    private static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            // An object missing from the map lies outside the tree, such as a shared asset, and is
            // kept as it is.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                // Elements go through the same rules, so an array of child objects ends up holding
                // their copies.
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
        }
        var type = v.GetType();
        if (type.IsValueType) return v;
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var src = (IList)v;
                var copy = (IList)Activator.CreateInstance(type, src.Count)!;
                foreach (var item in src) copy.Add(CopyValue(item, map));
                return copy;
            }
            if (def == typeof(Dictionary<,>))
            {
                var src = (IDictionary)v;
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                // Keys are translated as well as values, so a dictionary keyed by objects of the
                // tree is keyed by their copies.
                foreach (DictionaryEntry kv in src) copy[CopyValue(kv.Key, map)!] = CopyValue(kv.Value, map);
                return copy;
            }
        }
        // An instance of any other class is shared by source and copy, so a change made through
        // one shows in the other. This includes classes derived from a list or dictionary that are
        // not themselves generic.
        return v;
    }
}
