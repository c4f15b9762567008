/*
 * Builds a tree of game objects from a parsed JSON template and returns its root. Run checks the
 * top level, BuildObject creates objects and components depth first, and component fields are only
 * queued; they are applied once the whole tree exists, so a reference may point to an object that
 * comes later in the file. ReadValue turns JSON into a value of the member's type and calls itself
 * for the items of arrays and lists. The readers pass along a path such as
 * objects[0].children[1].components[0].fields, so a fault can name its place. A fault destroys the
 * partial tree, while an asset that is not found only logs a warning. The queue and root are not
 * reset, so an instance serves one run.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Zolvane.Engine;

/// <summary>One run of the template reader: builds the objects, then sets the fields once the whole tree exists.</summary>
internal sealed class TemplateBuild
{
    private readonly string m_File;
    /// <summary>
    /// May be null; each asset reference then comes out as null with a warning.
    /// </summary>
    private readonly IAssetResolver? m_Assets;
    private readonly ComponentTypeRegistry m_Types;
    /// <summary>
    /// Fields waiting for the finished tree, parents before their children. The elements are views
    /// into the JSON document, which must therefore stay undisposed until Run returns.
    /// </summary>
    private readonly List<(Component Target, JsonElement Fields, string Path)> m_Pending = new();
    /// <summary>
    /// Set by the first BuildObject call; references are looked up from here, and Run destroys it
    /// on a fault.
    /// </summary>
    private GameObject? m_Root;

    public TemplateBuild(string file, IAssetResolver? assets, ComponentTypeRegistry types)
    {
        m_File = file;
        m_Assets = assets;
        m_Types = types;
    }

    public GameObject Run(JsonElement doc)
    {
        // Gives the general catch below a place to report: empty while the tree is built, then the
        // path of the component whose fields are being set.
        string path = "";
        try
        {
            Expect(doc, JsonValueKind.Object, path, "the file");
            CheckKeys(doc, path, "format", "objects");
            // The format key is optional, and its value is compared as a number, so 1 and 1.0 both
            // pass.
            if (doc.TryGetProperty("format", out var format) && (format.ValueKind != JsonValueKind.Number || format.GetDouble() != 1))
                throw Fail("format", $"unsupported format {format.GetRawText()}");
            if (!doc.TryGetProperty("objects", out var objects)) throw Fail(path, "no 'objects'");
            Expect(objects, JsonValueKind.Array, "objects", "an array");
            if (objects.GetArrayLength() != 1) throw Fail("objects", $"expected one root object, found {objects.GetArrayLength()}");
            m_Root = BuildObject(objects[0], TemplateHolder.Get(), "objects[0]");
            // Applying fields never adds to the queue, since only AddComponent does that while the
            // tree is built, so the list can be enumerated here.
            foreach (var (target, fields, p) in m_Pending)
            {
                path = p;
                ApplyFields(target, fields, p);
            }
            return m_Root;
        }
        catch (TemplateException)
        {
            // This exception already carries its file and path, so it goes on unchanged after the
            // clean-up.
            EngineObject.DestroyImmediate(m_Root);
            throw;
        }
        catch (Exception e)
        {
            EngineObject.DestroyImmediate(m_Root);
            // Other exceptions are wrapped, so the caller gets the file and path with them and the
            // cause as inner exception.
            throw new TemplateException(m_File, path, e.Message, e);
        }
    }

    // ---- objects ----

    private GameObject BuildObject(JsonElement e, Transform parent, string path)
    {
        Expect(e, JsonValueKind.Object, path, "an object");
        CheckKeys(e, path, "name", "active", "transform", "rect", "tag", "layer", "components", "children");
        if (!e.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String)
            throw Fail(path, "an object needs a 'name' string");
        // Looked up before the object is made, because the constructor has to know whether it gets
        // a RectTransform; the cast for ReadRect below relies on that.
        bool hasRect = e.TryGetProperty("rect", out var rect);
        bool hasTransform = e.TryGetProperty("transform", out var tr);
        if (hasRect && hasTransform) throw Fail(path, "an object has either 'rect' or 'transform', not both");

        var go = new GameObject(nameEl.GetString()!, hasRect);
        if (m_Root == null) m_Root = go; // so a fault below destroys it
        go.transform.SetParent(parent, false);
        if (e.TryGetProperty("active", out var active))
        {
            // Done before the components are added, so they join an object that is already
            // inactive.
            if (!(bool)ReadValue(active, typeof(bool), path + ".active")!) go.SetActive(false);
        }
        // A null tag falls back to "Untagged", while a null layer is a fault because int cannot
        // hold null.
        if (e.TryGetProperty("tag", out var tag)) go.tag = (string?)ReadValue(tag, typeof(string), path + ".tag") ?? "Untagged";
        if (e.TryGetProperty("layer", out var layer)) go.layer = (int)ReadValue(layer, typeof(int), path + ".layer")!;
        if (hasRect) ReadRect(rect, (RectTransform)go.transform, path + ".rect");
        if (hasTransform) ReadTransform(tr, go.transform, path + ".transform");

        // An object's components come before its children, so its fields are also queued, and
        // later set, before theirs.
        if (e.TryGetProperty("components", out var comps))
        {
            Expect(comps, JsonValueKind.Array, path + ".components", "an array");
            int i = 0;
            foreach (var c in comps.EnumerateArray()) AddComponent(go, c, $"{path}.components[{i++}]");
        }
        if (e.TryGetProperty("children", out var children))
        {
            Expect(children, JsonValueKind.Array, path + ".children", "an array");
            int i = 0;
            // The new object hangs itself under the parent it is given, so the returned object is
            // not needed here. Children are added in file order, which the indices in FindAt count
            // on.
            foreach (var c in children.EnumerateArray()) BuildObject(c, go.transform, $"{path}.children[{i++}]");
        }
        return go;
    }

    private void AddComponent(GameObject go, JsonElement e, string path)
    {
        Expect(e, JsonValueKind.Object, path, "an object");
        CheckKeys(e, path, "type", "enabled", "fields");
        if (!e.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw Fail(path, "a component needs a 'type' string");
        var typeName = typeEl.GetString()!;
        // The object already has its transform, so naming one as a component is refused, with or
        // without a namespace: both "Transform" and "Some.Space.Transform" end here.
        if (typeName is "Transform" or "RectTransform" || typeName.EndsWith(".Transform", StringComparison.Ordinal)
            || typeName.EndsWith(".RectTransform", StringComparison.Ordinal))
            throw Fail(path, $"'{typeName}' is given by the object's 'rect' or 'transform', not as a component");
        var type = m_Types.Resolve(typeName, out var error) ?? throw Fail(path, error!);
        Component c;
        try { c = go.AddComponent(type); }
        catch (Exception ex) { throw Fail(path, $"cannot add {typeName}: {ex.Message}", ex); }
        if (e.TryGetProperty("enabled", out var enabled))
        {
            bool on = (bool)ReadValue(enabled, typeof(bool), path + ".enabled")!;
            // Only a Behaviour has a switch. Other components accept "enabled": true, which
            // changes nothing, and fail on false.
            if (c is Behaviour b) b.enabled = on;
            else if (!on) throw Fail(path + ".enabled", $"{typeName} cannot be disabled");
        }
        if (e.TryGetProperty("fields", out var fields))
        {
            Expect(fields, JsonValueKind.Object, path + ".fields", "an object");
            // Queued rather than set, because a field may refer to an object that has not been
            // built yet.
            m_Pending.Add((c, fields, path + ".fields"));
        }
    }

    /// <summary>
    /// Uses the component's runtime type, so members of the concrete class are found.
    /// </summary>
    private void ApplyFields(Component c, JsonElement fields, string path) => FillMembers(c, c.GetType(), fields, path);

    /// <summary>Sets the members named in <paramref name="e"/> on <paramref name="target"/> (a component, a boxed struct or a data object).</summary>
    private void FillMembers(object target, Type type, JsonElement e, string path)
    {
        // Members are set in file order, and those not named keep their present value. A struct
        // arrives boxed, and the writes go to that box, which ReadObject then returns.
        Expect(e, JsonValueKind.Object, path, $"an object ({type.Name})");
        foreach (var p in e.EnumerateObject())
        {
            string fp = path + "." + p.Name;
            var member = TemplateMembers.Find(type, p.Name) ?? throw Fail(fp, $"unknown field '{p.Name}' of {type.Name}");
            // Such a member keeps its object: the one it already holds is filled by a nested call
            // instead of being replaced, so it must not be null.
            if (member.InPlace)
            {
                var inner = member.Get(target) ?? throw Fail(fp, $"{type.Name}.{p.Name} is empty and cannot be filled");
                FillMembers(inner, inner.GetType(), p.Value, fp);
                continue;
            }
            var value = ReadValue(p.Value, member.Type, fp);
            // When the setter's own exception arrives wrapped in another, the inner message is the
            // one reported.
            try { member.Set(target, value); }
            catch (Exception ex) { throw Fail(fp, $"cannot set {type.Name}.{p.Name}: {(ex.InnerException ?? ex).Message}", ex); }
        }
    }

    private void ReadRect(JsonElement e, RectTransform rt, string path)
    {
        Expect(e, JsonValueKind.Object, path, "an object");
        CheckKeys(e, path, "anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta", "z", "localRotation", "localScale");
        // The order of these steps is fixed by the code, whatever the order of keys in the file:
        // anchors, pivot and size come before the position. A missing key leaves the value the new
        // object has.
        if (e.TryGetProperty("anchorMin", out var v)) rt.anchorMin = Read<Vector2>(v, path + ".anchorMin");
        if (e.TryGetProperty("anchorMax", out v)) rt.anchorMax = Read<Vector2>(v, path + ".anchorMax");
        if (e.TryGetProperty("pivot", out v)) rt.pivot = Read<Vector2>(v, path + ".pivot");
        if (e.TryGetProperty("sizeDelta", out v)) rt.sizeDelta = Read<Vector2>(v, path + ".sizeDelta");
        // Position and z are written together, so unlike the other keys they are written even when
        // absent: with only "z": 5 the position becomes (0, 0, 5).
        var ap = e.TryGetProperty("anchoredPosition", out v) ? Read<Vector2>(v, path + ".anchoredPosition") : Vector2.Zero;
        float z = e.TryGetProperty("z", out v) ? Read<float>(v, path + ".z") : 0f;
        rt.anchoredPosition3D = new Vector3(ap, z);
        if (e.TryGetProperty("localRotation", out v)) rt.localEulerAngles = Read<Vector3>(v, path + ".localRotation");
        if (e.TryGetProperty("localScale", out v)) rt.localScale = Read<Vector3>(v, path + ".localScale");
    }

    private void ReadTransform(JsonElement e, Transform t, string path)
    {
        Expect(e, JsonValueKind.Object, path, "an object");
        CheckKeys(e, path, "localPosition", "localRotation", "localScale");
        if (e.TryGetProperty("localPosition", out var v)) t.localPosition = Read<Vector3>(v, path + ".localPosition");
        // Rotation is given as three Euler angles, not as the four numbers of a quaternion.
        if (e.TryGetProperty("localRotation", out v)) t.localEulerAngles = Read<Vector3>(v, path + ".localRotation");
        if (e.TryGetProperty("localScale", out v)) t.localScale = Read<Vector3>(v, path + ".localScale");
    }

    // ---- values ----

    private T Read<T>(JsonElement e, string path) => (T)ReadValue(e, typeof(T), path)!;

    /// <summary>
    /// Picks a reader by the target type, not by the JSON. The order of the tests matters: special
    /// types come first and the general object reader last, since many of the earlier types would
    /// pass its value type test too.
    /// </summary>
    private object? ReadValue(JsonElement e, Type t, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null suits reference types only; for a value type it is a fault rather than a silent
            // default.
            if (!t.IsValueType) return null;
            throw Fail(path, $"null is not a {Describe(t)}");
        }
        if (t == typeof(string)) { Expect(e, JsonValueKind.String, path, "a string"); return e.GetString(); }
        if (t == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
            throw Fail(path, $"expected true or false, found {Short(e)}");
        }
        if (t == typeof(char))
        {
            Expect(e, JsonValueKind.String, path, "a one-character string");
            var s = e.GetString()!;
            // Length counts UTF-16 units, so a symbol outside the basic plane, such as an emoji,
            // has length 2 and is refused.
            if (s.Length != 1) throw Fail(path, $"expected one character, found \"{s}\"");
            return s[0];
        }
        if (TemplateMembers.IsScalar(t)) return ReadNumber(e, t, path);
        if (t.IsEnum) return ReadEnum(e, t, path);
        if (TemplateMembers.IsVectorLike(t)) return ReadVectorLike(e, t, path);
        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            Expect(e, JsonValueKind.Array, path, "an array");
            var arr = Array.CreateInstance(et, e.GetArrayLength());
            int i = 0;
            // Each item is read as the element type under its own path, so a fault in the third
            // item is reported at [2].
            foreach (var item in e.EnumerateArray()) { arr.SetValue(ReadValue(item, et, $"{path}[{i}]"), i); i++; }
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            Expect(e, JsonValueKind.Array, path, "an array");
            // The number picks the constructor that takes a capacity, so the list starts empty and
            // Add fills it without growing.
            var list = (IList)Activator.CreateInstance(t, e.GetArrayLength())!;
            int i = 0;
            foreach (var item in e.EnumerateArray()) list.Add(ReadValue(item, et, $"{path}[{i++}]"));
            return list;
        }
        // Tested before plain references because a GameObject field accepts both forms: "asset"
        // for another template and "ref" for an object in this one.
        if ((TemplateMembers.IsAsset(t) || t == typeof(GameObject)) && e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out _))
            return ReadAsset(e, t, path);
        if (TemplateMembers.IsReference(t)) return ReadReference(e, t, path);
        // An asset type without the "asset" key stops here, before the general reader below could
        // take it for a data object.
        if (TemplateMembers.IsAsset(t)) throw Fail(path, $"expected an asset reference {{\"asset\": name}}, found {Short(e)}");
        if (t.IsValueType || TemplateMembers.IsDataClass(t)) return ReadObject(e, t, path);
        throw Fail(path, $"cannot read a {Describe(t)}");
    }

    /// <summary>
    /// Returns a box of exactly type t, which callers depend on: a boxed int, for example, cannot
    /// be unboxed as a float.
    /// </summary>
    private object ReadNumber(JsonElement e, Type t, string path)
    {
        // JSON has no literals for these three values, so float and double accept them as strings,
        // spelled exactly so.
        if (e.ValueKind == JsonValueKind.String && (t == typeof(float) || t == typeof(double)))
        {
            double special = e.GetString() switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => throw Fail(path, $"expected a number, found {Short(e)}"),
            };
            return t == typeof(float) ? (float)special : special;
        }
        if (e.ValueKind != JsonValueKind.Number) throw Fail(path, $"expected a number, found {Short(e)}");
        bool ok;
        object value;
        // The size is checked as a double first, so 1e39 is refused for a float instead of turning
        // into infinity. Integer types take whole numbers within their range: 300 fails for a
        // byte, and 2.5 for an int. The last branch takes t to be ulong.
        if (t == typeof(float)) { ok = e.TryGetDouble(out var d) && Math.Abs(d) <= float.MaxValue; value = (float)d; }
        else if (t == typeof(double)) { ok = e.TryGetDouble(out var d); value = d; }
        else if (t == typeof(decimal)) { ok = e.TryGetDecimal(out var m); value = m; }
        else if (t == typeof(int)) { ok = e.TryGetInt32(out var x); value = x; }
        else if (t == typeof(long)) { ok = e.TryGetInt64(out var x); value = x; }
        else if (t == typeof(short)) { ok = e.TryGetInt16(out var x); value = x; }
        else if (t == typeof(byte)) { ok = e.TryGetByte(out var x); value = x; }
        else if (t == typeof(sbyte)) { ok = e.TryGetSByte(out var x); value = x; }
        else if (t == typeof(ushort)) { ok = e.TryGetUInt16(out var x); value = x; }
        else if (t == typeof(uint)) { ok = e.TryGetUInt32(out var x); value = x; }
        else { ok = e.TryGetUInt64(out var x); value = x; }
        if (!ok) throw Fail(path, $"{e.GetRawText()} is not a valid {Describe(t)}");
        return value;
    }

    private object ReadEnum(JsonElement e, Type t, string path)
    {
        if (e.ValueKind != JsonValueKind.String) throw Fail(path, $"expected a {t.Name} name, found {Short(e)}");
        var s = e.GetString()!;
        // Enum.TryParse would also accept numbers such as "3", so text that starts like a number
        // is refused and only names pass.
        bool numeric = s.Length > 0 && (char.IsAsciiDigit(s[0]) || s[0] == '-' || s[0] == '+');
        // Names are case sensitive. A combination such as "A, B" usually has no name of its own,
        // so IsDefined would refuse it; types marked with Flags are let through for that reason.
        if (!numeric && Enum.TryParse(t, s, false, out var v) && v != null
            && (Enum.IsDefined(t, v) || t.IsDefined(typeof(FlagsAttribute), false)))
            return v;
        throw Fail(path, $"'{s}' is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})");
    }

    private object ReadVectorLike(JsonElement e, Type t, string path)
    {
        if (t == typeof(Color) && e.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParse(e.GetString(), out var parsed)) return parsed;
            throw Fail(path, $"'{e.GetString()}' is not a colour");
        }
        // Types other than Vector2 and Vector3 take four numbers.
        int n = t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4;
        Expect(e, JsonValueKind.Array, path, $"an array of {n} numbers");
        int len = e.GetArrayLength();
        // Colours may leave out alpha; other types need their exact count.
        bool colourRgb = (t == typeof(Color) || t == typeof(Color32)) && len == 3;
        if (len != n && !colourRgb) throw Fail(path, $"expected {n} numbers, found {len}");
        if (t == typeof(Color32))
        {
            var b = new byte[4];
            // Alpha is opaque unless given: [255, 0, 0] becomes (255, 0, 0, 255). Each part is
            // read as a byte, so values outside 0 to 255 fail.
            b[3] = 255;
            for (int i = 0; i < len; i++) b[i] = (byte)ReadNumber(e[i], typeof(byte), $"{path}[{i}]");
            return new Color32(b[0], b[1], b[2], b[3]);
        }
        var f = new float[4];
        // This default shows only in a Color of three numbers; the other four-part types have
        // passed the length check with all four.
        f[3] = 1f;
        for (int i = 0; i < len; i++) f[i] = (float)ReadNumber(e[i], typeof(float), $"{path}[{i}]");
        if (t == typeof(Vector2)) return new Vector2(f[0], f[1]);
        if (t == typeof(Vector3)) return new Vector3(f[0], f[1], f[2]);
        if (t == typeof(Vector4)) return new Vector4(f[0], f[1], f[2], f[3]);
        // The four numbers are used as x, y, z and w without normalising them.
        if (t == typeof(Quaternion)) return new Quaternion(f[0], f[1], f[2], f[3]);
        if (t == typeof(Color)) return new Color(f[0], f[1], f[2], f[3]);
        return new Rect(f[0], f[1], f[2], f[3]);
    }

    private object ReadObject(JsonElement e, Type t, string path)
    {
        Expect(e, JsonValueKind.Object, path, $"an object ({Describe(t)})");
        object box;
        try { box = TemplateMembers.Create(t); }
        catch (Exception ex) { throw Fail(path, $"cannot make a {t.Name}: {(ex.InnerException ?? ex).Message}", ex); }
        // Members the file does not name keep what Create gave them. For a struct, box is the
        // single boxed copy being filled, so it must be returned as it is.
        FillMembers(box, t, e, path);
        return box;
    }

    private object? ReadAsset(JsonElement e, Type t, string path)
    {
        CheckKeys(e, path, "asset", "kind");
        // ReadValue calls this only after finding the "asset" key, so GetProperty cannot miss.
        var nameEl = e.GetProperty("asset");
        if (nameEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameEl.GetString()))
            throw Fail(path + ".asset", "an asset reference needs a name");
        var name = nameEl.GetString()!;
        var kind = AssetKinds.Of(t);
        // The field's type decides the kind unless the file names one; the result is still checked
        // against the field's type below.
        if (e.TryGetProperty("kind", out var kindEl))
            kind = (AssetKind)ReadEnum(kindEl, typeof(AssetKind), path + ".kind");
        object? asset = null;
        if (m_Assets != null)
        {
            // A TemplateException from a nested template passes unchanged, so it keeps naming that
            // template's file instead of this one.
            try { asset = m_Assets.Resolve(name, kind); }
            catch (TemplateException) { throw; }
            catch (Exception ex) { throw Fail(path, $"loading asset '{name}' failed: {ex.Message}", ex); }
        }
        // A missing asset does not end the build. The null is still assigned by the caller, and in
        // an array or list it keeps its slot, so later items do not move.
        if (asset == null)
        {
            EngineRuntime.Current?.Log.Warning($"{m_File}: {path}: asset '{name}' ({kind}) not found; the field stays empty");
            return null;
        }
        if (!t.IsInstanceOfType(asset))
        {
            EngineRuntime.Current?.Log.Warning($"{m_File}: {path}: asset '{name}' is a {asset.GetType().Name}, not a {t.Name}; the field stays empty");
            return null;
        }
        return asset;
    }

    private object? ReadReference(JsonElement e, Type t, string path)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out var refEl) || refEl.ValueKind != JsonValueKind.String)
            throw Fail(path, $"expected a reference {{\"ref\": path}}, found {Short(e)}");
        CheckKeys(e, path, "ref", "at", "component", "componentIndex");
        var refPath = refEl.GetString()!;
        // "at" decides the target when present. "ref" is required even then, but serves only as
        // the text in fault messages.
        GameObject? target = e.TryGetProperty("at", out var at) ? FindAt(at, path + ".at") : FindPath(refPath);
        if (target == null) throw Fail(path, $"'{refPath}' points nowhere in the template");
        // A GameObject field is done here, so "component" and "componentIndex" have no effect on
        // it.
        if (t == typeof(GameObject)) return target;

        Type want = t;
        if (e.TryGetProperty("component", out var compEl))
        {
            if (compEl.ValueKind != JsonValueKind.String) throw Fail(path + ".component", "expected a component type name");
            var cname = compEl.GetString()!;
            want = cname switch
            {
                "Transform" => typeof(Transform),
                "RectTransform" => typeof(RectTransform),
                _ => m_Types.Resolve(cname, out var err) ?? throw Fail(path + ".component", err!),
            };
            // Either direction of inheritance is let through, because a wider component type may
            // still find an object that fits the field; the found component itself is tested in
            // the loop below.
            if (!t.IsAssignableFrom(want) && !want.IsAssignableFrom(t))
                throw Fail(path + ".component", $"a {want.Name} cannot go into a {t.Name} field");
        }
        int index = e.TryGetProperty("componentIndex", out var idxEl) ? (int)ReadNumber(idxEl, typeof(int), path + ".componentIndex") : 0;
        int seen = 0;
        foreach (var c in target.Components)
        {
            if (c.IsDestroyed || !want.IsInstanceOfType(c)) continue;
            // The index counts only living components of the wanted type. With index 1 the first
            // match raises seen from 0 to 1 and is skipped, and the second is taken. A negative
            // index matches nothing and ends in the fault below.
            if (seen++ != index) continue;
            if (!t.IsInstanceOfType(c)) throw Fail(path, $"the {c.GetType().Name} of '{refPath}' is not a {t.Name}");
            return c;
        }
        throw Fail(path, $"'{refPath}' has no {want.Name}{(index > 0 ? $" number {index}" : "")}");
    }

    private GameObject? FindPath(string refPath)
    {
        // An empty path or "." means the root itself; other paths are searched from the root's
        // transform, and null makes ReadReference fail.
        if (refPath is "" or ".") return m_Root;
        var t = m_Root!.transform.Find(refPath);
        return t?.gameObject;
    }

    private GameObject? FindAt(JsonElement at, string path)
    {
        Expect(at, JsonValueKind.Array, path, "an array of child indices");
        // Walks down from the root by child position: [1, 0] is the first child of the root's
        // second child, and an empty array is the root.
        var t = m_Root!.transform;
        int i = 0;
        foreach (var step in at.EnumerateArray())
        {
            int k = (int)ReadNumber(step, typeof(int), $"{path}[{i++}]");
            // An index outside the children gives null, which ReadReference reports as pointing
            // nowhere.
            if (k < 0 || k >= t.childCount) return null;
            t = t.GetChild(k);
        }
        return t.gameObject;
    }

    // ---- helpers ----

    private void Expect(JsonElement e, JsonValueKind kind, string path, string what)
    {
        if (e.ValueKind != kind) throw Fail(path, $"expected {what}, found {Short(e)}");
    }

    private void CheckKeys(JsonElement e, string path, params string[] allowed)
    {
        // Keys must match exactly, so a misspelt one is a fault instead of being ignored. The
        // element has to be an object, or EnumerateObject throws; callers therefore run Expect
        // first.
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Fail(path.Length == 0 ? p.Name : path + "." + p.Name, $"unknown key '{p.Name}'");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after throw, also
    /// inside ?? and switch expressions.
    /// </summary>
    private TemplateException Fail(string path, string problem, Exception? inner = null) => new(m_File, path, problem, inner);

    private static string Short(JsonElement e)
    {
        var raw = e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            _ => e.GetRawText(),
        };
        // Keeps messages short: objects and arrays are only named, and other raw text is cut after
        // 40 characters. Strings keep their JSON quotes.
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }

    private static string Describe(Type t) => t.IsArray ? t.GetElementType()!.Name + "[]" : t.Name;
}
