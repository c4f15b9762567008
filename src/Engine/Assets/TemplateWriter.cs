/*
 * Turns a live object tree into JSON bytes in two passes, with one private Run per call holding
 * the state. The first pass, IndexTree, records where every live object sits; the second,
 * WriteObject, writes the objects, so a reference can point at one that comes later in the output.
 * Component data goes through Diff, which collects the changed members against a default instance,
 * then WriteDiffs and WriteValue, which print them. WriteValue calls Diff again for structs and
 * data objects, so the two recurse together. A fault met while saving a value ends the call with a
 * TemplateException carrying the JSON path, and no partial output is returned.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Zolvane.Engine;

/// <summary>
/// Saves a tree of objects as template JSON, the format <see cref="TemplateReader"/> reads: names, order,
/// active flags, rects and transforms, components with the fields that differ from a new component's,
/// references inside the tree by path and assets by name. The output depends only on the tree, so equal
/// trees give equal bytes.
/// </summary>
public static class TemplateWriter
{
    public static string Write(GameObject root, string? fileName = null, TemplateWriterOptions? options = null) =>
        Encoding.UTF8.GetString(WriteUtf8(root, fileName, options));

    /// <summary>
    /// Nothing is saved to disk here: fileName only labels error messages, and defaults to the
    /// root's name plus ".prefab". A null or destroyed root is refused before any work starts.
    /// </summary>
    public static byte[] WriteUtf8(GameObject root, string? fileName = null, TemplateWriterOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.IsDestroyed) throw new ArgumentException("Cannot save a destroyed object", nameof(root));
        var run = new Run(root, fileName ?? root.name + ".prefab", options ?? new TemplateWriterOptions());
        return run.Write();
    }

    /// <summary>
    /// Shared limit for Diff, WriteValue and SameValue. The first two throw beyond it, which is how
    /// data that contains itself is stopped; SameValue falls back to comparing by reference.
    /// </summary>
    private const int MaxDepth = 16;

    private sealed class Run
    {
        private readonly GameObject m_Root;
        private readonly string m_File;
        private readonly ComponentTypeRegistry m_Types;
        private readonly Func<object, string?> m_AssetName;
        private readonly bool m_Indented;
        /// <summary>
        /// Keyed by object identity. Path joins the names below the root with '/', and is empty for
        /// the root; At holds the child index at each level; Ambiguous means the path alone does
        /// not lead back to this object. An object missing from here is outside the tree being
        /// saved.
        /// </summary>
        private readonly Dictionary<GameObject, (string Path, int[] At, bool Ambiguous)> m_Index = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// One default instance per component type, kept for this run. A null entry means that the
        /// type could not be created, so the attempt is not repeated.
        /// </summary>
        private readonly Dictionary<Type, Component?> m_Defaults = new();

        public Run(GameObject root, string file, TemplateWriterOptions o)
        {
            m_Root = root;
            m_File = file;
            m_Types = o.Types ?? ComponentTypeRegistry.Shared;
            m_AssetName = o.AssetName ?? AssetNames.Of;
            m_Indented = o.Indented;
        }

        public byte[] Write()
        {
            // Must come before any writing, since WriteObjectRef looks its targets up in the
            // index.
            IndexTree(m_Root, "", []);
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions
            {
                Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            }))
            {
                w.WriteStartObject();
                w.WriteNumber("format", 1);
                w.WriteStartArray("objects");
                WriteObject(w, m_Root, "objects[0]");
                w.WriteEndArray();
                w.WriteEndObject();
            }
            if (m_Indented) return JsonLayout.Indent(ms.ToArray());
            // Only the compact form gets its closing newline here; the indented form is returned
            // just as JsonLayout built it.
            ms.WriteByte((byte)'\n');
            return ms.ToArray();
        }

        private void IndexTree(GameObject go, string path, int[] at)
        {
            var found = path.Length == 0 ? m_Root.transform : m_Root.transform.Find(path);
            // Looks the path up again from the root to test it. With two siblings both named
            // "Icon", Find can return only one, so the other is marked ambiguous. A '/' inside a
            // name would read as two levels, and an empty name leaves a blank step, so both are
            // marked whatever Find returns.
            bool ambiguous = !ReferenceEquals(found, go.transform) || go.name.Contains('/') || (path.Length > 0 && go.name.Length == 0);
            m_Index[go] = (path, at, ambiguous);
            int i = 0;
            foreach (var child in LiveChildren(go))
            {
                var childPath = path.Length == 0 ? child.name : path + "/" + child.name;
                // The index counts live children only, the same ones that WriteObject puts in
                // "children", so At matches positions in the output. The second child of the
                // root's first child gets [0, 1].
                IndexTree(child.gameObject, childPath, [.. at, i]);
                i++;
            }
        }

        /// <summary>
        /// Used by both passes. If one of them skipped destroyed children and the other did not,
        /// the "at" indexes would point at the wrong objects.
        /// </summary>
        private static IEnumerable<Transform> LiveChildren(GameObject go)
        {
            foreach (var c in go.transform.Children)
                if (!c.IsDestroyed) yield return c;
        }

        /// <summary>
        /// Here path is the JSON position used in error messages, such as "objects[0].children[1]",
        /// not the name path kept in m_Index.
        /// </summary>
        private void WriteObject(Utf8JsonWriter w, GameObject go, string path)
        {
            w.WriteStartObject();
            w.WriteString("name", go.name);
            w.WriteBoolean("active", go.activeSelf);
            if (go.tag != "Untagged") w.WriteString("tag", go.tag);
            if (go.layer != 0) w.WriteNumber("layer", go.layer);
            if (go.transform is RectTransform rt) WriteRect(w, rt);
            else WriteTransform(w, go.transform);

            // Transforms are left out because their data has just been written as "rect" or
            // "transform". The index in the error path counts the remaining components, so it
            // matches the "components" array.
            var comps = go.Components.Where(c => c is not Transform && !c.IsDestroyed).ToArray();
            if (comps.Length > 0)
            {
                w.WriteStartArray("components");
                for (int i = 0; i < comps.Length; i++) WriteComponent(w, comps[i], $"{path}.components[{i}]");
                w.WriteEndArray();
            }
            var children = LiveChildren(go).ToArray();
            if (children.Length > 0)
            {
                w.WriteStartArray("children");
                for (int i = 0; i < children.Length; i++) WriteObject(w, children[i].gameObject, $"{path}.children[{i}]");
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }

        private static void WriteRect(Utf8JsonWriter w, RectTransform rt)
        {
            w.WriteStartObject("rect");
            WriteVec(w, "anchorMin", rt.anchorMin);
            WriteVec(w, "anchorMax", rt.anchorMax);
            WriteVec(w, "pivot", rt.pivot);
            WriteVec(w, "anchoredPosition", rt.anchoredPosition);
            WriteVec(w, "sizeDelta", rt.sizeDelta);
            // anchoredPosition has only two parts, so a depth other than zero needs a property of
            // its own.
            float z = rt.anchoredPosition3D.Z;
            if (z != 0) { w.WritePropertyName("z"); WriteFloat(w, z); }
            WriteRotationScale(w, rt);
            w.WriteEndObject();
        }

        private static void WriteTransform(Utf8JsonWriter w, Transform t)
        {
            w.WriteStartObject("transform");
            var p = t.localPosition;
            w.WritePropertyName("localPosition");
            WriteFloats(w, p.X, p.Y, p.Z);
            WriteRotationScale(w, t);
            w.WriteEndObject();
        }

        /// <summary>
        /// Identity rotation and unit scale are omitted, so a missing property stands for those
        /// values. The rotation is written as three Euler angles, unlike a Quaternion held in a
        /// component field, which WriteValue writes as x, y, z, w.
        /// </summary>
        private static void WriteRotationScale(Utf8JsonWriter w, Transform t)
        {
            if (t.localRotation != Quaternion.Identity)
            {
                var e = t.localEulerAngles;
                w.WritePropertyName("localRotation");
                WriteFloats(w, e.X, e.Y, e.Z);
            }
            if (t.localScale != Vector3.One)
            {
                var s = t.localScale;
                w.WritePropertyName("localScale");
                WriteFloats(w, s.X, s.Y, s.Z);
            }
        }

        private static void WriteVec(Utf8JsonWriter w, string name, Vector2 v)
        {
            w.WritePropertyName(name);
            WriteFloats(w, v.X, v.Y);
        }

        private void WriteComponent(Utf8JsonWriter w, Component c, string path)
        {
            var type = c.GetType();
            var typeName = m_Types.NameOf(type) ?? throw Fail(path, $"component type {type.FullName} is not registered");
            w.WriteStartObject();
            w.WriteString("type", typeName);
            // Written separately because TemplateMembers stops its search at Behaviour, so enabled
            // is not among the saved fields. Only the false state is recorded.
            if (c is Behaviour { enabled: false }) w.WriteBoolean("enabled", false);
            // The changes are collected before "fields" is opened, so a component that matches its
            // default gets no "fields" property at all.
            var diffs = Diff(c, DefaultOf(type), type, path + ".fields", 0);
            if (diffs.Count > 0)
            {
                w.WritePropertyName("fields");
                WriteDiffs(w, diffs, path + ".fields", 0);
            }
            w.WriteEndObject();
        }

        private Component? DefaultOf(Type type)
        {
            if (m_Defaults.TryGetValue(type, out var d)) return d;
            // A constructor that throws, or no public parameterless one, gives null. Diff then has
            // nothing to compare with and lists all members, which makes the output longer but
            // loses nothing.
            try { d = (Component?)Activator.CreateInstance(type); }
            catch { d = null; }
            m_Defaults[type] = d;
            return d;
        }

        /// <summary>
        /// Nested is set only for members filled in place, and then WriteDiffs uses it instead of
        /// Value.
        /// </summary>
        private readonly record struct Change(TemplateMember Member, object? Value, List<Change>? Nested);

        /// <summary>The members of <paramref name="target"/> that differ from <paramref name="fresh"/> (all of them when there is no fresh one).</summary>
        private List<Change> Diff(object target, object? fresh, Type type, string path, int depth)
        {
            if (depth > MaxDepth) throw Fail(path, "data nested too deeply (does it refer to itself?)");
            var list = new List<Change>();
            foreach (var m in TemplateMembers.Of(type))
            {
                string fp = path + "." + m.Name;
                object? value;
                // A getter that fails on the saved object stops the save, while one that fails on
                // the default only means there is no default to compare with. Reflection wraps a
                // getter's exception, so the inner one gives the useful message.
                try { value = m.Get(target); }
                catch (Exception e) { throw Fail(fp, $"reading {type.Name}.{m.Name} failed: {(e.InnerException ?? e).Message}", e); }
                bool hasDefault = false;
                object? def = null;
                if (fresh != null) hasDefault = TryGet(m, fresh, out def);
                if (m.InPlace)
                {
                    // An in-place member cannot be assigned, so a null has nothing to fill and is
                    // skipped. Otherwise only the changes inside the object are listed, and the
                    // member is dropped when there are none.
                    if (value == null) continue;
                    var nested = Diff(value, hasDefault ? def : null, value.GetType(), fp, depth + 1);
                    if (nested.Count > 0) list.Add(new Change(m, value, nested));
                    continue;
                }
                if (hasDefault && SameValue(value, def, 0)) continue;
                list.Add(new Change(m, value, null));
            }
            return list;
        }

        private void WriteDiffs(Utf8JsonWriter w, List<Change> changes, string path, int depth)
        {
            w.WriteStartObject();
            foreach (var c in changes)
            {
                string fp = path + "." + c.Member.Name;
                w.WritePropertyName(c.Member.Name);
                if (c.Nested != null) WriteDiffs(w, c.Nested, fp, depth + 1);
                else WriteValue(w, c.Value, c.Member.Type, fp, depth + 1);
            }
            w.WriteEndObject();
        }

        private static bool TryGet(TemplateMember m, object target, out object? value)
        {
            try { value = m.Get(target); return true; }
            catch { value = null; return false; }
        }

        /// <summary>
        /// Decides whether a field may be left out, so a doubtful case must return false: the value
        /// is then written. Lists match by count and then item by item, data objects member by
        /// member, engine objects by identity.
        /// </summary>
        private static bool SameValue(object? a, object? b, int depth)
        {
            if (a is null || b is null) return a is null && b is null;
            if (a is EngineObject || b is EngineObject) return ReferenceEquals(a, b);
            // Equals on boxed floats treats NaN as equal to NaN and 0 as equal to -0, so neither
            // pair counts as a change.
            if (a is string || a.GetType().IsValueType) return a.Equals(b);
            if (a is IList la && b is IList lb)
            {
                if (la.Count != lb.Count) return false;
                for (int i = 0; i < la.Count; i++)
                    if (!SameValue(la[i], lb[i], depth + 1)) return false;
                return true;
            }
            var t = a.GetType();
            if (depth < MaxDepth && t == b.GetType() && TemplateMembers.IsDataClass(t))
            {
                foreach (var m in TemplateMembers.Of(t))
                {
                    // A getter that throws counts as a difference, so the value is written rather
                    // than silently left out.
                    if (!TryGet(m, a, out var x) || !TryGet(m, b, out var y) || !SameValue(x, y, depth + 1)) return false;
                }
                return true;
            }
            return ReferenceEquals(a, b);
        }

        // ---- values ----

        private void WriteValue(Utf8JsonWriter w, object? v, Type declared, string path, int depth)
        {
            // A component field arrives at depth 1. Each data object adds two levels, one for the
            // object and one for its members, so values inside it are at 3, then 5, and a value at
            // 17 is refused.
            if (depth > MaxDepth) throw Fail(path, "data nested too deeply (does it refer to itself?)");
            switch (v)
            {
                case null: w.WriteNullValue(); return;
                case string s: w.WriteStringValue(s); return;
                case bool b: w.WriteBooleanValue(b); return;
                case char ch: w.WriteStringValue(ch.ToString()); return;
                case float f: WriteFloat(w, f); return;
                case double d:
                    if (double.IsFinite(d)) w.WriteNumberValue(d);
                    else w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
                    return;
                case decimal m: w.WriteNumberValue(m); return;
                case int or long or short or sbyte: w.WriteNumberValue(Convert.ToInt64(v)); return;
                case byte or ushort or uint or ulong: w.WriteNumberValue(Convert.ToUInt64(v)); return;
                // Saved by name. A [Flags] combination becomes a list such as "A, B", and a value
                // with no name becomes its number.
                case Enum e: w.WriteStringValue(e.ToString()); return;
                case Vector2 v2: WriteFloats(w, v2.X, v2.Y); return;
                case Vector3 v3: WriteFloats(w, v3.X, v3.Y, v3.Z); return;
                case Vector4 v4: WriteFloats(w, v4.X, v4.Y, v4.Z, v4.W); return;
                case Quaternion q: WriteFloats(w, q.X, q.Y, q.Z, q.W); return;
                case Color c: WriteFloats(w, c.r, c.g, c.b, c.a); return;
                case Rect r: WriteFloats(w, r.x, r.y, r.width, r.height); return;
                case Color32 c32:
                    w.WriteStartArray();
                    w.WriteNumberValue(c32.r); w.WriteNumberValue(c32.g); w.WriteNumberValue(c32.b); w.WriteNumberValue(c32.a);
                    w.WriteEndArray();
                    return;
                case EngineObject eo: WriteObjectRef(w, eo, path); return;
                case Sprite or Texture2D or AudioClip or TextAsset: WriteAsset(w, v, AssetKinds.Of(v.GetType()), path); return;
                case IList list:
                {
                    // The element type is passed down as the declared type, so each struct or data
                    // object in the list meets the exact type check below.
                    var et = declared.IsArray ? declared.GetElementType()! : declared.IsGenericType ? declared.GetGenericArguments()[0] : typeof(object);
                    w.WriteStartArray();
                    for (int i = 0; i < list.Count; i++) WriteValue(w, list[i], et, $"{path}[{i}]", depth + 1);
                    w.WriteEndArray();
                    return;
                }
            }
            // The JSON does not record the runtime type of a data object, so a field declared as a
            // base class but holding a derived one is refused.
            var t = v.GetType();
            if (t != declared && !(declared.IsGenericType && Nullable.GetUnderlyingType(declared) == t))
                throw Fail(path, $"holds a {t.Name} where a {declared.Name} is declared; only the declared type can be loaded");
            if (TemplateMembers.IsSupported(t) && (t.IsValueType || TemplateMembers.IsDataClass(t)))
            {
                // The comparison is with a new instance of the type, not with the component's
                // default. If a component starts with left 4 and top 4, a new instance has 0 and
                // 0, and the value is 4 and 0, the result holds left 4 only.
                WriteDiffs(w, Diff(v, TemplateMembers.Create(t), t, path, depth + 1), path, depth + 1);
                return;
            }
            throw Fail(path, $"cannot save a {t.Name}");
        }

        private void WriteObjectRef(Utf8JsonWriter w, EngineObject eo, string path)
        {
            // A reference to a destroyed object is saved as null instead of failing.
            if (eo.IsDestroyed) { w.WriteNullValue(); return; }
            var go = eo as GameObject ?? ((Component)eo).gameObject;
            if (!m_Index.TryGetValue(go, out var entry))
            {
                // Outside the tree, only a game object that is a recorded asset or part of a
                // loaded template can be saved, by asset name. A component there always fails.
                if (eo is GameObject && (AssetNames.IsRecorded(go) || TemplateHolder.IsTemplate(go)))
                {
                    WriteAsset(w, go, AssetKind.GameObject, path);
                    return;
                }
                throw Fail(path, $"refers to '{go.transform.GetPath()}', which is outside the template");
            }
            w.WriteStartObject();
            w.WriteString("ref", entry.Path);
            if (entry.Ambiguous)
            {
                w.WriteStartArray("at");
                foreach (var i in entry.At) w.WriteNumberValue(i);
                w.WriteEndArray();
            }
            if (eo is Component c)
            {
                var type = c.GetType();
                // The two transform types are named directly, without needing an entry in the
                // registry.
                string? cname = type == typeof(Transform) || type == typeof(RectTransform) ? type.Name : m_Types.NameOf(type);
                if (cname == null) throw Fail(path, $"component type {type.FullName} is not registered");
                w.WriteString("component", cname);
                // Counts the earlier live components that the type would also match, derived types
                // included. With components A, B, A, a reference to the last A gets index 1; index
                // 0 is left out.
                int index = 0;
                foreach (var other in go.Components)
                {
                    if (ReferenceEquals(other, c)) break;
                    if (!other.IsDestroyed && type.IsInstanceOfType(other)) index++;
                }
                if (index > 0) w.WriteNumber("componentIndex", index);
            }
            w.WriteEndObject();
        }

        private void WriteAsset(Utf8JsonWriter w, object asset, AssetKind kind, string path)
        {
            var name = m_AssetName(asset);
            // Without a name the reference could not be found again on loading, so the save fails
            // here.
            if (string.IsNullOrEmpty(name)) throw Fail(path, $"the {asset.GetType().Name} has no name to save it by");
            w.WriteStartObject();
            w.WriteString("asset", name);
            w.WriteString("kind", kind.ToString());
            w.WriteEndObject();
        }

        private TemplateException Fail(string path, string problem, Exception? inner = null) => new(m_File, path, problem, inner);
    }

    private static void WriteFloats(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (var f in values) WriteFloat(w, f);
        w.WriteEndArray();
    }

    /// <summary>
    /// JSON numbers cannot express NaN or the infinities, and Utf8JsonWriter throws on them, so
    /// they are written as strings.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f == 0 ? 0f : f); // no "-0"
        else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }
}
