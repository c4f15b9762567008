/*
 * Declares the native Lua functions the binding code calls and adds small helpers for steps that
 * lua.h offers only as macros, such as popping a value. Values travel over the Lua stack of the
 * thread pointer L: a caller pushes operands, makes the call and clears away what the call left.
 * Positive indices count from the bottom of the current C frame and negative ones from the top, so
 * a push shifts what a negative index means. No managed state is kept here, so stack balance and
 * registry references are the caller's duty.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Zolvane.Foundation;

/// <summary>
/// The raw Lua 5.4 C API of the native library that NLua ships. Used on whatever thread pointer a callback
/// receives (coroutines included), and only with calls that cannot raise a Lua error except out of memory.
/// </summary>
internal static class LuaApi
{
    private const string Lib = "lua54";

    /// <summary>
    /// A pseudo-index: it names the registry table without taking a stack slot. This value and the
    /// codes below must match the native library's headers, since nothing checks them at run time.
    /// </summary>
    public const int RegistryIndex = -1001000;
    public const long RidxGlobals = 2;
    /// <summary>
    /// As nresults this keeps however many results the function returns, so the caller must compare
    /// lua_gettop before and after.
    /// </summary>
    public const int MultRet = -1;
    public const int Ok = 0;
    public const int ErrMem = 4;

    /// <summary>
    /// TNone is the answer for an index above the top, which tells a missing argument apart from an
    /// explicit nil.
    /// </summary>
    public const int TNone = -1, TNil = 0, TBoolean = 1, TLightUserData = 2, TNumber = 3, TString = 4,
        TTable = 5, TFunction = 6, TUserData = 7, TThread = 8;

    /// <summary>
    /// Upvalues lie just below the registry index: UpvalueIndex(1) is -1001001 and UpvalueIndex(2)
    /// is -1001002.
    /// </summary>
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    /// <summary>
    /// The returned int is the number of results, taken from the top of the stack. Lua holds only a
    /// raw pointer, so managed code must keep the delegate alive for as long as Lua can call it.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int CFunction(IntPtr L);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_gettop(IntPtr L);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_pushvalue(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_rotate(IntPtr L, int idx, int n);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_absindex(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_checkstack(IntPtr L, int n);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_type(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_isinteger(IntPtr L, int idx);
    /// <summary>
    /// With a zero isnum pointer a failed conversion is indistinguishable from a real 0, so check
    /// lua_type first.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern double lua_tonumberx(IntPtr L, int idx, IntPtr isnum);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern long lua_tointegerx(IntPtr L, int idx, IntPtr isnum);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_toboolean(IntPtr L, int idx);
    /// <summary>
    /// Turns a number into a string in its stack slot, so test the type before calling. The
    /// returned memory belongs to Lua and is good only while the string is still referenced there.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern IntPtr lua_tolstring(IntPtr L, int idx, out UIntPtr len);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern IntPtr lua_touserdata(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_rawequal(IntPtr L, int a, int b);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_pushnil(IntPtr L);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_pushinteger(IntPtr L, long n);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern IntPtr lua_pushlstring(IntPtr L, byte[] s, UIntPtr len);
    /// <summary>
    /// Same native function as above, for bytes that already lie in unmanaged memory, which saves a
    /// managed array.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, EntryPoint = "lua_pushlstring")] public static extern IntPtr lua_pushlstring_at(IntPtr L, IntPtr s, UIntPtr len);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_pushboolean(IntPtr L, int b);
    /// <summary>
    /// Pops the n values on top and stores them in the closure as upvalues 1 to n, in the order
    /// they were pushed.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);
    /// <summary>
    /// The rawget family returns the type of the value it pushed, so a lookup can be tested without
    /// a separate lua_type call.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_rawget(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_rawgeti(IntPtr L, int idx, long n);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_rawgetp(IntPtr L, int idx, IntPtr p);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_rawseti(IntPtr L, int idx, long n);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_rawsetp(IntPtr L, int idx, IntPtr p);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern IntPtr lua_newuserdatauv(IntPtr L, UIntPtr size, int nuvalue);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_getmetatable(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_setmetatable(IntPtr L, int idx);
    /// <summary>
    /// Pops the top value and returns an integer key that keeps it alive in table t until
    /// luaL_unref is given the same key.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void luaL_unref(IntPtr L, int t, int r);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_loadbufferx(IntPtr L, byte[] buff, UIntPtr size,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPStr)] string mode);

    /// <summary>
    /// A negative top is relative: popping 1 sets the top to -2, so the second value from the top
    /// becomes the last one.
    /// </summary>
    public static void Pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    public static void Remove(IntPtr L, int idx)
    {
        // Rotating by -1 carries the slot at idx to the top and moves those above it down by one,
        // which keeps their order.
        lua_rotate(L, idx, -1);
        Pop(L, 1);
    }

    public static int PCall(IntPtr L, int nargs, int nresults, int errfunc) =>
        lua_pcallk(L, nargs, nresults, errfunc, IntPtr.Zero, IntPtr.Zero);

    public static void PushString(IntPtr L, string s)
    {
        // The length is passed explicitly, so a text with embedded zero characters arrives whole.
        var bytes = Encoding.UTF8.GetBytes(s);
        lua_pushlstring(L, bytes, (UIntPtr)bytes.Length);
    }

    /// <summary>The text of a string value (UTF-8); null for any other type, which is never converted in place.</summary>
    public static string? ToText(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != TString) return null;
        var p = lua_tolstring(L, idx, out var len);
        // Decodes by length rather than up to a zero byte. Bytes that are not valid UTF-8 become
        // replacement characters, so binary data does not survive the trip.
        return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p, checked((int)len));
    }

    /// <summary>
    /// Reads the globals table from its fixed registry slot, which works on a coroutine's pointer
    /// as well.
    /// </summary>
    public static void PushGlobals(IntPtr L) => lua_rawgeti(L, RegistryIndex, RidxGlobals);

    public static string TypeName(int type) => type switch
    {
        TNil => "nil",
        TBoolean => "boolean",
        TLightUserData => "userdata",
        TNumber => "number",
        TString => "string",
        TTable => "table",
        TFunction => "function",
        TUserData => "userdata",
        TThread => "thread",
        _ => "no value",
    };

    /// <summary>A description of an error value without running any of its metamethods.</summary>
    public static string ErrorText(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == TString) return ToText(L, idx) ?? "";
        // Integers and floats are printed apart: a long keeps its digits, which a double would
        // round above 2^53.
        if (t == TNumber)
            return lua_isinteger(L, idx) != 0
                ? lua_tointegerx(L, idx, IntPtr.Zero).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : lua_tonumberx(L, idx, IntPtr.Zero).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        return $"(error object is a {TypeName(t)} value)";
    }
}
