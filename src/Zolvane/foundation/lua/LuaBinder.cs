/*
 * Lets Lua scripts use chosen CLR types. Open prepares a fresh state, then Expose gives a type an
 * id, a metatable and usually a global table; Push and Convert carry values across. A userdata
 * holds only an 8-byte handle into m_Objects, and its metatable's closures carry the runtime id
 * and a type id as upvalues. When a script touches a member, the static callback goes through
 * Guarded, finds the binder by runtime id and runs Index, NewIndex or Invoke. Reading a method
 * returns a closure over a group id, and calling that closure picks the overload by Score.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using NLua;
using Zolvane.Engine;
using static Zolvane.Foundation.LuaApi;

namespace Zolvane.Foundation;

/// <summary>
/// The binding layer of one runtime: the whitelisted types as global tables, CLR objects as userdata whose
/// metatables show only whitelisted members, and the conversions between Lua values and CLR values.
/// Every callback catches its own exceptions and answers with nil and an error text: no Lua error is ever
/// raised from managed code, so no longjmp crosses a managed frame.
/// </summary>
internal sealed class LuaBinder
{
    /// <summary>
    /// Stored under __metatable: getmetatable in a script then returns this text, and setmetatable
    /// refuses to replace the metatable.
    /// </summary>
    private const string LockedMeta = "locked";

    // Key of the type id in our metatables; tells our userdata apart from anyone else's.
    private static readonly IntPtr TypeKey = 0x5A4F4C56;

    /// <summary>
    /// NLua keeps the registry key and the owning state in non-public fields. If a lookup finds no
    /// such field, PushReference pushes nil instead of failing.
    /// </summary>
    private static readonly FieldInfo? s_RefField = typeof(LuaBase).GetField("_Reference", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? s_OwnerField = typeof(LuaBase).GetField("_lua", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>
    /// These fields keep the delegates reachable. The function pointers below do not, and Lua would
    /// call into freed thunks once the delegates were collected.
    /// </summary>
    private static readonly CFunction s_Index = IndexCallback, s_NewIndex = NewIndexCallback,
        s_StaticIndex = StaticIndexCallback, s_StaticNewIndex = StaticNewIndexCallback, s_ToString = ToStringCallback,
        s_Eq = EqCallback, s_Gc = GcCallback, s_Call = CallCallback, s_Inert = InertCallback,
        s_OpaqueNewIndex = OpaqueNewIndexCallback;

    /// <summary>
    /// Static initialisers run in textual order, so these must stay below the delegates they are
    /// made from.
    /// </summary>
    private static readonly IntPtr p_Index = Marshal.GetFunctionPointerForDelegate(s_Index),
        p_NewIndex = Marshal.GetFunctionPointerForDelegate(s_NewIndex),
        p_StaticIndex = Marshal.GetFunctionPointerForDelegate(s_StaticIndex),
        p_StaticNewIndex = Marshal.GetFunctionPointerForDelegate(s_StaticNewIndex),
        p_ToString = Marshal.GetFunctionPointerForDelegate(s_ToString),
        p_Eq = Marshal.GetFunctionPointerForDelegate(s_Eq),
        p_Gc = Marshal.GetFunctionPointerForDelegate(s_Gc),
        p_Call = Marshal.GetFunctionPointerForDelegate(s_Call),
        p_OpaqueNewIndex = Marshal.GetFunctionPointerForDelegate(s_OpaqueNewIndex);

    internal static readonly IntPtr InertFunction = Marshal.GetFunctionPointerForDelegate(s_Inert);

    private readonly LuaRuntime m_Runtime;
    private readonly LuaObjectTable m_Objects = new();
    /// <summary>
    /// The type id is the index into both this list and m_MetaRefs, so the two must grow together.
    /// Id 0 is reserved for opaque objects and has no type info.
    /// </summary>
    private readonly List<LuaTypeInfo?> m_Types = new() { null };
    private readonly List<int> m_MetaRefs = new() { 0 };
    private readonly Dictionary<Type, int> m_Exposed = new();
    /// <summary>
    /// Remembers the id found for a concrete type, including 0 for one with no exposed base class.
    /// </summary>
    private readonly Dictionary<Type, int> m_Resolved = new();
    /// <summary>
    /// A group's position here is the id baked into call closures, so entries must not be moved or
    /// removed while scripts may hold such closures.
    /// </summary>
    private readonly List<LuaMethodGroup> m_Groups = new();
    private readonly Dictionary<LuaMethodGroup, int> m_GroupIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Registry key of the table that maps a handle to its userdata.
    /// </summary>
    private int m_CacheRef;

    public LuaBinder(LuaRuntime runtime) => m_Runtime = runtime;

    public int LiveObjects => m_Objects.Count;

    public bool IsExposed(Type type) => m_Exposed.ContainsKey(type);

    /// <summary>Creates the object cache and the opaque metatable; call once on a fresh state.</summary>
    public void Open(IntPtr L)
    {
        // The cache holds its values weakly. A strong table would keep its userdata alive, so __gc
        // would not run for them and their handles would not be released.
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 1);
        PushString(L, "__mode");
        PushString(L, "v");
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        m_CacheRef = luaL_ref(L, RegistryIndex);

        // Fills the placeholder at id 0, which PushObject needs before it can push an object of an
        // unexposed type.
        m_MetaRefs[0] = NewMetatable(L, 0, "opaque", opaque: true);
    }

    /// <summary>Whitelists a type: instances show its members; a non-generic type also gets a global table of its static members.</summary>
    public void Expose(IntPtr L, Type type, string? globalName)
    {
        // The first call decides: exposing a type again, even under another global name, changes
        // nothing.
        if (m_Exposed.ContainsKey(type)) return;
        int id = m_Types.Count;
        m_Types.Add(LuaTypeInfo.For(type));
        // Adds the slot first so that both lists have the same length. The first exposed type gets
        // id 1.
        m_MetaRefs.Add(0);
        m_MetaRefs[id] = NewMetatable(L, id, type.Name, opaque: false);
        m_Exposed[type] = id;
        // A type resolved earlier to a farther base, or to 0, may now have a nearer match.
        // Userdata that already exist keep the metatable they were given.
        m_Resolved.Clear();

        // Without an explicit name a generic type gets no global, as its CLR name holds a backtick
        // and arity, such as List`1.
        string? name = globalName ?? (type.IsGenericType ? null : type.Name);
        if (name == null) return;
        int top = lua_gettop(L);
        PushGlobals(L);
        PushString(L, name);
        // The global table itself stays empty, so reads and writes fall through to the
        // metamethods. A plain entry put in it would hide the static member of that name.
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 4);
        SetClosure(L, "__index", p_StaticIndex, id);
        SetClosure(L, "__newindex", p_StaticNewIndex, id);
        PushString(L, "__metatable");
        PushString(L, LockedMeta);
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        lua_rawset(L, -3);
        // Restores the height from entry, whatever the steps above have left.
        lua_settop(L, top);
    }

    /// <summary>
    /// Builds one metatable per type id and returns its registry key. It is complete before any
    /// userdata receives it, which matters for __gc: Lua marks an object for finalisation only if
    /// that field exists when the metatable is set.
    /// </summary>
    private int NewMetatable(IntPtr L, int id, string name, bool opaque)
    {
        lua_createtable(L, 0, 8);
        if (opaque)
        {
            PushString(L, "__index");
            // Needs no upvalues, as it returns nothing and so reads as nil for any key.
            lua_pushcclosure(L, InertFunction, 0);
            lua_rawset(L, -3);
            SetClosure(L, "__newindex", p_OpaqueNewIndex, id);
        }
        else
        {
            SetClosure(L, "__index", p_Index, id);
            SetClosure(L, "__newindex", p_NewIndex, id);
        }
        SetClosure(L, "__tostring", p_ToString, id);
        SetClosure(L, "__eq", p_Eq, id);
        SetClosure(L, "__gc", p_Gc, id);
        PushString(L, "__metatable");
        PushString(L, LockedMeta);
        lua_rawset(L, -3);
        PushString(L, "__name");
        PushString(L, name);
        lua_rawset(L, -3);
        // The number under TypeKey is the mark TryGetObject looks for; without it our own userdata
        // would be rejected.
        lua_pushinteger(L, id);
        lua_rawsetp(L, -2, TypeKey);
        return luaL_ref(L, RegistryIndex);
    }

    /// <summary>
    /// Expects the target table on top of the stack and leaves it there. The upvalue order, runtime
    /// id then extra, is what BinderOf reads back.
    /// </summary>
    private void SetClosure(IntPtr L, string key, IntPtr fn, long extra)
    {
        PushString(L, key);
        lua_pushinteger(L, m_Runtime.Id);
        lua_pushinteger(L, extra);
        lua_pushcclosure(L, fn, 2);
        lua_rawset(L, -3);
    }

    /// <summary>A C function with this runtime's id as its first upvalue.</summary>
    public void PushFunction(IntPtr L, IntPtr fn)
    {
        lua_pushinteger(L, m_Runtime.Id);
        // A filler for the second upvalue, so the closure has the same layout as those from
        // SetClosure.
        lua_pushinteger(L, 0);
        lua_pushcclosure(L, fn, 2);
    }

    // ---- CLR → Lua ----

    public void Push(IntPtr L, object? value)
    {
        // Pushes exactly one value. The order of the cases counts: a destroyed engine object must
        // be caught before the default case, or a script would get a userdata for it instead of
        // nil.
        switch (value)
        {
            case null: lua_pushnil(L); break;
            case bool b: lua_pushboolean(L, b ? 1 : 0); break;
            case string s: PushString(L, s); break;
            case char c: PushString(L, c.ToString()); break;
            case int or long or short or sbyte or byte or ushort or uint: lua_pushinteger(L, System.Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            // Lua integers are signed 64-bit, so values above long.MaxValue wrap: ulong.MaxValue
            // arrives as -1.
            case ulong u: lua_pushinteger(L, unchecked((long)u)); break;
            case float f: lua_pushnumber(L, f); break;
            case double d: lua_pushnumber(L, d); break;
            case decimal m: lua_pushnumber(L, (double)m); break;
            // A boxed enum does not match the integer patterns above, so it needs its own case;
            // scripts see its number.
            case Enum e: lua_pushinteger(L, System.Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
            case LuaBase lb: PushReference(L, lb); break;
            case EngineObject eo when !EngineObject.IsAlive(eo): lua_pushnil(L); break;
            default: PushObject(L, value); break;
        }
    }

    private void PushReference(IntPtr L, LuaBase value)
    {
        int reference = s_RefField?.GetValue(value) is int r ? r : 0;
        // A reference number means something only in the registry of the state that made it. In
        // another state it could name an unrelated value, so that case yields nil.
        bool ours = ReferenceEquals(s_OwnerField?.GetValue(value), m_Runtime.NLua);
        if (reference == 0 || !ours) { lua_pushnil(L); return; }
        lua_rawgeti(L, RegistryIndex, reference);
    }

    private void PushObject(IntPtr L, object obj)
    {
        // Reference types keep their identity: while its userdata lives, pushing the same object
        // again yields the same one. A value type gets a new handle and userdata at each push.
        bool reference = !obj.GetType().IsValueType;
        if (reference && m_Objects.TryGetHandle(obj, out long known))
        {
            lua_rawgeti(L, RegistryIndex, m_CacheRef);
            if (lua_rawgeti(L, -1, known) == TUserData)
            {
                Remove(L, -2);
                return;
            }
            // Lua clears a weak entry before it runs the finaliser, so a handle can still be known
            // when its userdata is gone. Drop the nil and the cache table, then build a new one.
            Pop(L, 2);
        }
        long handle = m_Objects.Add(obj);
        // The block holds just the handle, not a pointer to the object, since the garbage
        // collector may move managed objects.
        var block = lua_newuserdatauv(L, 8, 0);
        Marshal.WriteInt64(block, handle);
        lua_rawgeti(L, RegistryIndex, m_MetaRefs[TypeIdOf(obj.GetType())]);
        lua_setmetatable(L, -2);
        if (!reference) return;
        lua_rawgeti(L, RegistryIndex, m_CacheRef);
        lua_pushvalue(L, -2);
        // Uses the handle as the key; the value is the copy pushed above, so the userdata itself
        // stays on the stack as the result.
        lua_rawseti(L, -2, handle);
        Pop(L, 1);
    }

    private int TypeIdOf(Type type)
    {
        if (m_Resolved.TryGetValue(type, out int id)) return id;
        id = 0;
        // Climbs base classes only, not interfaces. If B derives from A and only A is exposed, a B
        // gets A's id and shows A's members; with no match the id is 0 and the object is opaque.
        for (var t = type; t != null; t = t.BaseType)
            if (m_Exposed.TryGetValue(t, out id)) break;
        m_Resolved[type] = id;
        return id;
    }

    // ---- Lua → CLR ----

    /// <summary>The CLR object behind one of our userdata.</summary>
    public bool TryGetObject(IntPtr L, int idx, out object? obj)
    {
        obj = null;
        // lua_getmetatable pushes nothing when it returns 0, so leaving here keeps the stack
        // balanced.
        if (lua_type(L, idx) != TUserData || lua_getmetatable(L, idx) == 0) return false;
        bool ours = lua_rawgetp(L, -1, TypeKey) == TNumber;
        // Drops the metatable and the looked-up value together. After that a negative idx again
        // means what the caller meant, which the next read of idx relies on.
        Pop(L, 2);
        if (!ours) return false;
        // True says only that the userdata is ours; obj can still be null, so callers check both.
        obj = m_Objects.Get(Marshal.ReadInt64(lua_touserdata(L, idx)));
        return true;
    }

    /// <summary>The natural CLR value: numbers as long or double, tables and functions as NLua references (dispose them).</summary>
    public object? ToObject(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case TBoolean: return lua_toboolean(L, idx) != 0;
            case TNumber:
                return lua_isinteger(L, idx) != 0 ? (object)lua_tointegerx(L, idx, IntPtr.Zero) : (object)lua_tonumberx(L, idx, IntPtr.Zero);
            case TString: return ToText(L, idx);
            case TTable: return new LuaTable(Reference(L, idx), m_Runtime.NLua);
            case TFunction: return new LuaFunction(Reference(L, idx), m_Runtime.NLua);
            case TUserData: return TryGetObject(L, idx, out var o) ? o : null;
            default: return null;
        }
    }

    private static int Reference(IntPtr L, int idx)
    {
        // luaL_ref pops what it stores, so a copy is pushed and the argument stays in its slot.
        lua_pushvalue(L, idx);
        return luaL_ref(L, RegistryIndex);
    }

    /// <summary>How well the value fits <paramref name="type"/>: -1 not at all, higher is closer.</summary>
    public int Score(IntPtr L, int idx, Type type)
    {
        // Higher means closer, so overloads can be compared by their sums. The integer 5 scores 3
        // for int, 2 for double and 1 for object, while 5.0 scores 1 for int and 3 for double. 300
        // scores -1 for byte, as it is out of range.
        var under = Nullable.GetUnderlyingType(type);
        bool nullable = under != null || !type.IsValueType;
        var t = under ?? type;
        switch (lua_type(L, idx))
        {
            case TNone:
            case TNil: return nullable ? 1 : -1;
            case TBoolean: return t == typeof(bool) ? 3 : t == typeof(object) ? 1 : -1;
            case TNumber:
                if (t == typeof(object)) return 1;
                if (IsFloating(t)) return lua_isinteger(L, idx) != 0 ? 2 : 3;
                if (IsIntegral(t) || t.IsEnum)
                {
                    if (!TryInteger(L, idx, out long v, out bool exact)) return -1;
                    return FitsIntegral(t.IsEnum ? Enum.GetUnderlyingType(t) : t, v) ? (exact ? 3 : 1) : -1;
                }
                return -1;
            case TString:
                if (t == typeof(string)) return 3;
                // Length counts UTF-16 units, so a character outside the basic plane has length 2
                // and does not fit a char.
                if (t == typeof(char)) return ToText(L, idx)?.Length == 1 ? 2 : -1;
                return t == typeof(object) ? 1 : -1;
            case TTable: return t == typeof(LuaTable) ? 3 : t == typeof(LuaBase) ? 2 : t == typeof(object) ? 1 : -1;
            case TFunction: return t == typeof(LuaFunction) ? 3 : t == typeof(LuaBase) ? 2 : t == typeof(object) ? 1 : -1;
            case TUserData:
                if (!TryGetObject(L, idx, out var obj) || obj == null) return -1;
                // A destroyed engine object counts as nil, matching what Convert then returns for
                // it.
                if (obj is EngineObject eo && !EngineObject.IsAlive(eo)) return nullable ? 1 : -1;
                return obj.GetType() == t ? 3 : t.IsInstanceOfType(obj) ? 2 : -1;
            default: return -1;
        }
    }

    /// <summary>Converts a value that <see cref="Score"/> accepted.</summary>
    public object? Convert(IntPtr L, int idx, Type type)
    {
        // Works without checks of its own, so call it only after Score gave 0 or more; a string
        // for a char, for instance, is assumed to have one unit. A nullable type yields its boxed
        // underlying value, which reflection accepts.
        var t = Nullable.GetUnderlyingType(type) ?? type;
        switch (lua_type(L, idx))
        {
            case TNone:
            case TNil: return null;
            case TBoolean: return lua_toboolean(L, idx) != 0;
            case TNumber:
                if (t == typeof(object)) return ToObject(L, idx);
                if (IsFloating(t))
                {
                    double d = lua_isinteger(L, idx) != 0 ? lua_tointegerx(L, idx, IntPtr.Zero) : lua_tonumberx(L, idx, IntPtr.Zero);
                    return System.Convert.ChangeType(d, t, System.Globalization.CultureInfo.InvariantCulture);
                }
                // The result is ignored because Score has already rejected fractions and values
                // out of range for t.
                TryInteger(L, idx, out long v, out _);
                return t.IsEnum ? Enum.ToObject(t, v) : System.Convert.ChangeType(v, t, System.Globalization.CultureInfo.InvariantCulture);
            case TString:
                var s = ToText(L, idx);
                return t == typeof(char) ? s![0] : s;
            case TUserData:
                TryGetObject(L, idx, out var obj);
                return obj is EngineObject eo && !EngineObject.IsAlive(eo) ? null : obj;
            // Tables and functions become new NLua references here, each holding a registry slot
            // until it is disposed.
            default: return ToObject(L, idx);
        }
    }

    private static bool TryInteger(IntPtr L, int idx, out long value, out bool exact)
    {
        if (lua_isinteger(L, idx) != 0)
        {
            value = lua_tointegerx(L, idx, IntPtr.Zero);
            exact = true;
            return true;
        }
        double d = lua_tonumberx(L, idx, IntPtr.Zero);
        exact = false;
        value = 0;
        // Accepts whole floats only: 3.0 gives 3 with exact false, 3.5 is refused. The upper bound
        // is 2^63, the first double beyond long, so it is excluded, while long.MinValue is a
        // double exactly and is allowed. Infinities pass the floor test but fail the range test.
        if (double.IsNaN(d) || Math.Floor(d) != d || d < long.MinValue || d >= 9.2233720368547758E18) return false;
        value = (long)d;
        return true;
    }

    private static bool IsFloating(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(decimal);

    private static bool IsIntegral(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte) ||
        t == typeof(byte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong);

    /// <summary>
    /// The value arrives as a long, so long needs no check and ulong accepts 0 up to long.MaxValue.
    /// </summary>
    private static bool FitsIntegral(Type t, long v) => Type.GetTypeCode(t) switch
    {
        TypeCode.SByte => v is >= sbyte.MinValue and <= sbyte.MaxValue,
        TypeCode.Byte => v is >= 0 and <= byte.MaxValue,
        TypeCode.Int16 => v is >= short.MinValue and <= short.MaxValue,
        TypeCode.UInt16 => v is >= 0 and <= ushort.MaxValue,
        TypeCode.Int32 => v is >= int.MinValue and <= int.MaxValue,
        TypeCode.UInt32 => v is >= 0 and <= uint.MaxValue,
        TypeCode.UInt64 => v >= 0,
        _ => true,
    };

    // ---- members ----

    private int Index(IntPtr L, int typeId, bool isStatic)
    {
        // Lua passes the object or global table at 1 and the key at 2. Returning 0 results makes
        // the read give nil, which is the answer for an unknown name, a key that is not a string
        // or a property without a getter.
        object? target = null;
        if (!isStatic && (!TryGetObject(L, 1, out target) || target == null)) return 0;
        var key = ToText(L, 2);
        var info = m_Types[typeId]!;
        if (key == null || !(isStatic ? info.Static : info.Instance).TryGetValue(key, out var member)) return 0;
        switch (member)
        {
            case LuaField f:
                Push(L, f.Field.GetValue(target));
                return 1;
            case LuaProperty p when p.Getter != null:
                Push(L, Unwrap(() => p.Getter.Invoke(target, null)));
                return 1;
            case LuaMethodGroup g:
                // A group gets its id on first use and keeps it, so repeated reads do not lengthen
                // m_Groups. The closure, however, is new at each read.
                if (!m_GroupIds.TryGetValue(g, out int gid))
                {
                    gid = m_Groups.Count;
                    m_Groups.Add(g);
                    m_GroupIds[g] = gid;
                }
                lua_pushinteger(L, m_Runtime.Id);
                lua_pushinteger(L, gid);
                lua_pushcclosure(L, p_Call, 2);
                return 1;
            default:
                return 0;
        }
    }

    private int NewIndex(IntPtr L, int typeId, bool isStatic)
    {
        var info = m_Types[typeId]!;
        object? target = null;
        // Lua drops the results of __newindex, so a failed assignment does not stop the script and
        // shows only in the log.
        if (!isStatic && (!TryGetObject(L, 1, out target) || target == null)) return Fail(L, $"{info.Type.Name}: the object is gone");
        var key = ToText(L, 2);
        if (key == null || !(isStatic ? info.Static : info.Instance).TryGetValue(key, out var member))
            return Fail(L, $"{info.Type.Name} has no member '{key ?? "(not a name)"}' to set");
        switch (member)
        {
            case LuaField f when f.CanWrite:
                // Reflection hands out structs as boxed copies. Setting a field on a struct that
                // was read from another member therefore leaves that member unchanged until the
                // script assigns the struct back.
                f.Field.SetValue(target, Argument(L, 3, f.Field.FieldType, info.Type.Name + "." + key));
                return 0;
            case LuaProperty p when p.Setter != null:
                var value = Argument(L, 3, p.Property.PropertyType, info.Type.Name + "." + key);
                Unwrap(() => p.Setter.Invoke(target, new[] { value }));
                return 0;
            default:
                return Fail(L, $"{info.Type.Name}.{key} cannot be set");
        }
    }

    /// <summary>
    /// The exception for a misfit is caught by Guarded and turned into Fail; nil for an int member,
    /// for example, reports that it takes Int32, not nil.
    /// </summary>
    private object? Argument(IntPtr L, int idx, Type type, string what)
    {
        if (Score(L, idx, type) < 0)
            throw new ArgumentException($"{what} takes {type.Name}, not {TypeName(lua_type(L, idx))}");
        return Convert(L, idx, type);
    }

    private int Invoke(IntPtr L, int groupId)
    {
        var g = m_Groups[groupId];
        int top = lua_gettop(L);
        int first = 1;
        object? target = null;
        string owner = g.Overloads[0].DeclaringType?.Name ?? "?";
        if (!g.IsStatic)
        {
            // The first overload speaks for the group: the receiver is checked against its
            // declaring type, or for an extension method against its first parameter.
            var self = g.IsExtension ? g.Overloads[0].GetParameters()[0].ParameterType : g.Overloads[0].DeclaringType!;
            if (g.IsExtension) owner = self.Name;
            if (!TryGetObject(L, 1, out target) || target == null || !self.IsInstanceOfType(target))
                return Fail(L, $"{owner}.{g.Name} is a method of an object: call it with ':'");
            first = 2;
        }
        // For obj:M(1, 2) the stack holds 3 values and first is 2, so argc is 2. For a static
        // T.M(1, 2) it holds 2, first is 1, and argc is again 2.
        int argc = top - first + 1;
        int best = -1, bestScore = -1;
        for (int i = 0; i < g.Overloads.Length; i++)
        {
            int s = ScoreOverload(L, first, argc, g.Parameters[i]);
            // Only a strictly higher score replaces the best, so on a tie the overload listed
            // first wins.
            if (s > bestScore) { bestScore = s; best = i; }
        }
        if (best < 0) return Fail(L, $"{owner}.{g.Name}: no overload takes ({DescribeArgs(L, first, top)})");

        var ps = g.Parameters[best];
        var args = BuildArguments(L, first, argc, ps);
        var method = g.Overloads[best];
        object? result;
        // An extension method is static, so its receiver goes in front of the arguments; this
        // relies on g.Parameters leaving the receiver out. The finally block releases temporary
        // references even when the method throws.
        try { result = Unwrap(() => g.IsExtension ? method.Invoke(null, [target, .. args]) : method.Invoke(target, args)); }
        finally { ReleaseLooseReferences(args, ps); }
        if (method.ReturnType == typeof(void)) return 0;
        Push(L, result);
        return 1;
    }

    private int ScoreOverload(IntPtr L, int first, int argc, ParameterInfo[] ps)
    {
        bool hasParams = ps.Length > 0 && ps[^1].IsDefined(typeof(ParamArrayAttribute), false);
        int fixedCount = hasParams ? ps.Length - 1 : ps.Length;
        if (!hasParams && argc > ps.Length) return -1;
        // The head start breaks ties in favour of a plain signature: for one integer, M(int)
        // scores 2 + 3 = 5 and M(params int[]) scores 1 + 3 = 4.
        int total = hasParams ? 1 : 2;
        for (int i = 0; i < fixedCount; i++)
        {
            if (i >= argc)
            {
                // A missing argument is fine only for an optional parameter, and it adds nothing
                // to the score.
                if (!ps[i].IsOptional) return -1;
                continue;
            }
            int s = Score(L, first + i, ps[i].ParameterType);
            if (s < 0) return -1;
            total += s;
        }
        if (hasParams)
        {
            // Extra arguments are matched one by one against the element type, so an array passed
            // whole counts as a single element.
            var element = ps[^1].ParameterType.GetElementType()!;
            for (int j = fixedCount; j < argc; j++)
            {
                int s = Score(L, first + j, element);
                if (s < 0) return -1;
                total += s;
            }
        }
        return total;
    }

    /// <summary>
    /// Must split fixed and params arguments just as ScoreOverload does, or values would be
    /// converted that were not scored.
    /// </summary>
    private object?[] BuildArguments(IntPtr L, int first, int argc, ParameterInfo[] ps)
    {
        bool hasParams = ps.Length > 0 && ps[^1].IsDefined(typeof(ParamArrayAttribute), false);
        int fixedCount = hasParams ? ps.Length - 1 : ps.Length;
        var args = new object?[ps.Length];
        for (int i = 0; i < fixedCount; i++)
            args[i] = i < argc ? Convert(L, first + i, ps[i].ParameterType) : DefaultOf(ps[i]);
        if (hasParams)
        {
            var element = ps[^1].ParameterType.GetElementType()!;
            // A call that gives no extra arguments still passes an empty array, not null.
            int n = Math.Max(0, argc - fixedCount);
            var rest = Array.CreateInstance(element, n);
            for (int j = 0; j < n; j++) rest.SetValue(Convert(L, first + fixedCount + j, element), j);
            args[^1] = rest;
        }
        return args;
    }

    // A table or function passed where any object goes is only looked at during the call; a method that keeps
    // one declares LuaFunction or LuaTable.
    private static void ReleaseLooseReferences(object?[] args, ParameterInfo[] ps)
    {
        for (int i = 0; i < args.Length; i++)
        {
            var declared = ps[i].ParameterType;
            if (declared == typeof(object) && args[i] is LuaBase lb) lb.Dispose();
            else if (declared == typeof(object[]) && args[i] is object?[] rest)
                foreach (var r in rest) (r as LuaBase)?.Dispose();
        }
    }

    /// <summary>
    /// An optional parameter without a stored default gets the zero value of its type. For a struct
    /// declared with default the stored value is null, which reflection turns into the zeroed
    /// struct.
    /// </summary>
    private static object? DefaultOf(ParameterInfo p) =>
        p.HasDefaultValue ? p.DefaultValue : p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null;

    private static string DescribeArgs(IntPtr L, int first, int top)
    {
        var parts = new List<string>();
        for (int i = first; i <= top; i++) parts.Add(TypeName(lua_type(L, i)));
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Reflection wraps whatever the member throws. Rethrowing the inner exception lets the script
    /// and the log see the real message, and Capture keeps its stack trace.
    /// </summary>
    private static object? Unwrap(Func<object?> call)
    {
        try { return call(); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            // Not reached, but the compiler cannot tell that the line above always throws.
            throw;
        }
    }

    /// <summary>Logs the failure and answers nil plus its text; never raises a Lua error.</summary>
    private int Fail(IntPtr L, string message)
    {
        m_Runtime.Log.Error("Lua → C#: " + message);
        // Clears the arguments so that exactly two values remain. A script calling a method can
        // take both, as in local r, err = obj:M(); for a member read Lua keeps only the nil.
        lua_settop(L, 0);
        lua_pushnil(L);
        PushString(L, message);
        return 2;
    }

    // ---- callbacks (never throw, never raise) ----

    private static LuaBinder? BinderOf(IntPtr L, out int extra)
    {
        // Reads the upvalues in the order SetClosure pushed them. The extra value is a type id for
        // member access and a group id for calls.
        extra = (int)lua_tointegerx(L, UpvalueIndex(2), IntPtr.Zero);
        return LuaRuntime.Find(lua_tointegerx(L, UpvalueIndex(1), IntPtr.Zero))?.Binder;
    }

    /// <summary>
    /// Wraps a callback body so that no exception reaches native code. A runtime that cannot be
    /// found gives no results. Otherwise the body runs between EnterCallback and LeaveCallback, and
    /// an exception goes to Fail, whose own failure ends in no results.
    /// </summary>
    private static int Guarded(IntPtr L, Func<LuaBinder, IntPtr, int, int> body)
    {
        LuaBinder? b;
        int extra;
        try { b = BinderOf(L, out extra); }
        catch { return 0; }
        if (b == null) return 0;
        var scope = b.m_Runtime.EnterCallback();
        try { return body(b, L, extra); }
        catch (Exception e)
        {
            try { return b.Fail(L, e.Message); }
            catch { return 0; }
        }
        finally { b.m_Runtime.LeaveCallback(scope); }
    }

    private static int IndexCallback(IntPtr L) => Guarded(L, static (b, s, id) => b.Index(s, id, false));
    private static int NewIndexCallback(IntPtr L) => Guarded(L, static (b, s, id) => b.NewIndex(s, id, false));
    private static int StaticIndexCallback(IntPtr L) => Guarded(L, static (b, s, id) => b.Index(s, id, true));
    private static int StaticNewIndexCallback(IntPtr L) => Guarded(L, static (b, s, id) => b.NewIndex(s, id, true));
    private static int CallCallback(IntPtr L) => Guarded(L, static (b, s, id) => b.Invoke(s, id));
    /// <summary>
    /// Touches neither the stack nor a binder, so it can do without Guarded.
    /// </summary>
    private static int InertCallback(IntPtr L) => 0;

    private static int OpaqueNewIndexCallback(IntPtr L) =>
        Guarded(L, static (b, s, _) => b.Fail(s, "this CLR value shows no members to scripts"));

    private static int ToStringCallback(IntPtr L) => Guarded(L, static (b, s, _) =>
    {
        b.TryGetObject(s, 1, out var obj);
        PushString(s, obj?.ToString() ?? "(gone)");
        return 1;
    });

    /// <summary>
    /// Lua asks only when two userdata are not the same one. Value types need this, since two
    /// pushes of an equal struct give separate userdata; they compare by Equals, while reference
    /// types compare by identity.
    /// </summary>
    private static int EqCallback(IntPtr L) => Guarded(L, static (b, s, _) =>
    {
        bool same = b.TryGetObject(s, 1, out var x) && b.TryGetObject(s, 2, out var y) &&
                    (ReferenceEquals(x, y) || (x != null && x.GetType().IsValueType && x.Equals(y)));
        lua_pushboolean(s, same ? 1 : 0);
        return 1;
    });

    /// <summary>
    /// Frees the handle when Lua collects the userdata. It does not use Guarded, because a failure
    /// there would go through Fail, which logs and pushes results that a finaliser cannot use.
    /// </summary>
    private static int GcCallback(IntPtr L)
    {
        LuaRuntime? runtime;
        try { runtime = LuaRuntime.Find(lua_tointegerx(L, UpvalueIndex(1), IntPtr.Zero)); }
        catch { return 0; }
        // With no runtime registered under the id there is no object table to free from.
        if (runtime == null) return 0;
        var scope = runtime.EnterCallback();
        try
        {
            var block = lua_touserdata(L, 1);
            if (block != IntPtr.Zero) runtime.Binder.m_Objects.Free(Marshal.ReadInt64(block));
        }
        catch
        {
            // a finaliser has nobody to report to
        }
        finally { runtime.LeaveCallback(scope); }
        return 0;
    }
}
