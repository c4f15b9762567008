using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using NLua;
using Zolvane.Engine;
using static Zolvane.Foundation.LuaApi;

namespace Zolvane.Foundation;

/// <summary>
/// One sandboxed Lua 5.4 state (NLua), owned by the thread that made it. Every call into Lua is a protected
/// call with a traceback handler: a script error comes back as a logged error (or a
/// <see cref="ScriptException"/> where the caller must stop), never as a crash.
/// </summary>
public sealed class LuaRuntime : IDisposable
{
    private static readonly ConcurrentDictionary<long, LuaRuntime> s_Live = new();
    private static long s_NextId;

    private static readonly CFunction s_Fetch = FetchCallback, s_Log = LogCallback;
    private static readonly IntPtr p_Fetch = Marshal.GetFunctionPointerForDelegate(s_Fetch);
    private static readonly IntPtr p_Log = Marshal.GetFunctionPointerForDelegate(s_Log);

    private static readonly string[] NLuaMetatables = { "luaNet_objects", "luaNet_class", "luaNet_searchbase", "luaNet_function" };

    private readonly IntPtr m_L;
    private readonly int m_Owner;
    private int m_HandlerRef, m_InvokeRef;
    private bool m_Closed;

    public LuaRuntime(EngineLog log, LuaScriptSources? sources = null)
    {
        Log = log;
        Sources = sources ?? new LuaScriptSources();
        m_Owner = Environment.CurrentManagedThreadId;
        NLua = new Lua(openLibs: true);
        NLua.State.Encoding = Encoding.UTF8;
        m_L = NLua.State.Handle;
        Id = Interlocked.Increment(ref s_NextId);
        s_Live[Id] = this;
        Binder = new LuaBinder(this);
        try
        {
            CloseNLuaMetatables();
            RunBootstrap();
            Binder.Open(m_L);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    internal long Id { get; }
    internal Lua NLua { get; }
    internal LuaBinder Binder { get; }
    internal EngineLog Log { get; }

    public LuaScriptSources Sources { get; }

    public bool IsOpen => !m_Closed;

    /// <summary>CLR objects that scripts currently hold.</summary>
    public int LiveObjects => Binder.LiveObjects;

    internal static LuaRuntime? Find(long id) => s_Live.TryGetValue(id, out var r) ? r : null;

    /// <summary>Whitelists a type for this state (the game's own whitelist is exposed by <see cref="LuaManager"/>).</summary>
    public void Expose(Type type, string? globalName = null)
    {
        EnsureUsable();
        Binder.Expose(m_L, type, globalName);
    }

    public bool IsExposed(Type type) => Binder.IsExposed(type);

    // ---- running scripts (errors stop the caller) ----

    /// <summary>Runs a chunk of Lua text; its results, or a <see cref="ScriptException"/>.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk")
    {
        EnsureUsable();
        return Run(chunk, "=" + chunkName, chunkName);
    }

    /// <summary>Runs a script file from the registered sources ("Main.lua").</summary>
    public object?[] DoFile(string name)
    {
        EnsureUsable();
        if (!Sources.TryGet(name, out var source, out var chunkName, out var problem))
            throw Report(new ScriptException($"Script '{name}' cannot be run: {problem}"));
        return Run(source, "@" + chunkName, chunkName);
    }

    /// <summary>Runs a module through <c>require</c> (once; later calls return the loaded module).</summary>
    public object?[] Require(string module)
    {
        EnsureUsable();
        return Invoke(null, "require", new object?[] { module }, throwOnError: true)!;
    }

    private object?[] Run(string chunk, string loadName, string what)
    {
        int top = lua_gettop(m_L);
        try
        {
            lua_rawgeti(m_L, RegistryIndex, m_HandlerRef);
            var bytes = Encoding.UTF8.GetBytes(chunk);
            if (luaL_loadbufferx(m_L, bytes, (UIntPtr)bytes.Length, loadName, "t") != Ok)
                throw Report(new ScriptException($"{what} does not load: {ErrorText(m_L, -1)}"));
            return Finish(top, PCall(m_L, 0, MultRet, top + 1), what, throwOnError: true)!;
        }
        finally { lua_settop(m_L, top); }
    }

    // ---- calling script functions (errors are logged) ----

    /// <summary>
    /// Calls <c>module.func(args)</c> (a global function when <paramref name="module"/> is null). Nothing happens,
    /// and null comes back, when the state is closed or the function is missing; a script error is logged and
    /// gives null. Tables and functions among the results are references the caller disposes.
    /// </summary>
    public object?[]? CallMethod(string? module, string func, params object?[] args)
    {
        if (m_Closed) return null;
        EnsureThread();
        return Invoke(module, func, args, throwOnError: false);
    }

    /// <summary>Calls a function the scripts handed over; null when the state is closed or the call failed (logged).</summary>
    public object?[]? Call(LuaFunction? function, params object?[] args)
    {
        if (m_Closed || function == null) return null;
        EnsureThread();
        int top = lua_gettop(m_L);
        try
        {
            lua_checkstack(m_L, args.Length + 4);
            lua_rawgeti(m_L, RegistryIndex, m_HandlerRef);
            Binder.Push(m_L, function);
            if (lua_type(m_L, -1) != TFunction) return null;
            foreach (var a in args) Binder.Push(m_L, a);
            return Finish(top, PCall(m_L, args.Length, MultRet, top + 1), "script function", throwOnError: false);
        }
        finally { lua_settop(m_L, top); }
    }

    /// <summary>A reusable call of <c>module.func</c> that allocates nothing per call (for per-frame calls).</summary>
    public LuaCallSite CallSite(string? module, string func)
    {
        EnsureUsable();
        return new LuaCallSite(this, module, func);
    }

    /// <summary>Runs a full garbage collection of the script state.</summary>
    public void Collect()
    {
        if (m_Closed) return;
        EnsureThread();
        Invoke(null, "collectgarbage", new object?[] { "collect" }, throwOnError: false);
    }

    private object?[]? Invoke(string? module, string func, object?[] args, bool throwOnError)
    {
        int top = lua_gettop(m_L);
        try
        {
            lua_checkstack(m_L, args.Length + 6);
            lua_rawgeti(m_L, RegistryIndex, m_HandlerRef);
            lua_rawgeti(m_L, RegistryIndex, m_InvokeRef);
            if (module == null) lua_pushnil(m_L); else PushString(m_L, module);
            PushString(m_L, func);
            foreach (var a in args) Binder.Push(m_L, a);
            string what = module == null ? func : module + "." + func;
            return Finish(top, PCall(m_L, 2 + args.Length, MultRet, top + 1), what, throwOnError, flagged: true);
        }
        finally { lua_settop(m_L, top); }
    }

    private object?[]? Finish(int top, int status, string what, bool throwOnError, bool flagged = false)
    {
        if (status != Ok)
        {
            string message = $"Lua error in {what}: {ErrorText(m_L, -1)}";
            lua_settop(m_L, top);
            if (throwOnError) throw Report(new ScriptException(message));
            Log.Error(message);
            return null;
        }
        int first = top + 2;
        if (flagged)
        {
            if (lua_toboolean(m_L, first) == 0)
            {
                if (throwOnError) throw Report(new ScriptException($"{what} is not a script function"));
                return null;
            }
            first++;
        }
        int n = lua_gettop(m_L) - first + 1;
        var results = n <= 0 ? Array.Empty<object?>() : new object?[n];
        for (int i = 0; i < n; i++) results[i] = Binder.ToObject(m_L, first + i);
        return results;
    }

    internal IntPtr MainState => m_L;
    internal int HandlerRef => m_HandlerRef;
    internal int InvokeRef => m_InvokeRef;

    private ScriptException Report(ScriptException e)
    {
        Log.Error(e.Message);
        return e;
    }

    internal void EnsureThread()
    {
        if (Environment.CurrentManagedThreadId != m_Owner)
            throw new InvalidOperationException("The Lua state is owned by the main thread; it was called from another thread");
    }

    private void EnsureUsable()
    {
        if (m_Closed) throw new ObjectDisposedException(nameof(LuaRuntime), "The Lua state is closed");
        EnsureThread();
    }

    // ---- set-up ----

    private void CloseNLuaMetatables()
    {
        // Objects NLua itself might push would otherwise reach the whole CLR through reflection.
        foreach (var name in NLuaMetatables)
        {
            PushString(m_L, name);
            if (lua_rawget(m_L, RegistryIndex) == TTable)
            {
                foreach (var key in new[] { "__index", "__newindex", "__call" })
                {
                    PushString(m_L, key);
                    lua_pushcclosure(m_L, LuaBinder.InertFunction, 0);
                    lua_rawset(m_L, -3);
                }
            }
            Pop(m_L, 1);
        }
    }

    private void RunBootstrap()
    {
        int top = lua_gettop(m_L);
        var bytes = Encoding.UTF8.GetBytes(LuaSandbox.Bootstrap);
        if (luaL_loadbufferx(m_L, bytes, (UIntPtr)bytes.Length, "=sandbox", "t") != Ok)
            throw new ScriptException("Sandbox does not load: " + ErrorText(m_L, -1));
        Binder.PushFunction(m_L, p_Fetch);
        Binder.PushFunction(m_L, p_Log);
        if (PCall(m_L, 2, 2, 0) != Ok)
        {
            string message = ErrorText(m_L, -1);
            lua_settop(m_L, top);
            throw new ScriptException("Sandbox failed: " + message);
        }
        m_InvokeRef = luaL_ref(m_L, RegistryIndex);
        m_HandlerRef = luaL_ref(m_L, RegistryIndex);
        lua_settop(m_L, top);
    }

    // ---- callbacks ----

    private static int FetchCallback(IntPtr L)
    {
        try
        {
            var rt = Find(lua_tointegerx(L, UpvalueIndex(1), IntPtr.Zero));
            var name = ToText(L, 1);
            if (rt == null || name == null) { lua_pushnil(L); PushString(L, "no script source"); return 2; }
            if (rt.Sources.TryGet(name, out var source, out var chunkName, out var problem))
            {
                PushString(L, source);
                PushString(L, chunkName);
            }
            else
            {
                lua_pushnil(L);
                PushString(L, problem ?? "no script source");
            }
            return 2;
        }
        catch (Exception e)
        {
            try { lua_settop(L, 0); lua_pushnil(L); PushString(L, e.Message); return 2; }
            catch { return 0; }
        }
    }

    private static int LogCallback(IntPtr L)
    {
        try
        {
            Find(lua_tointegerx(L, UpvalueIndex(1), IntPtr.Zero))?.Log.Info("[Lua] " + (ToText(L, 1) ?? ""));
        }
        catch
        {
            // printing must never break a script
        }
        return 0;
    }

    public void Dispose()
    {
        if (m_Closed) return;
        m_Closed = true;
        try { NLua.Dispose(); }
        finally { s_Live.TryRemove(Id, out _); }
    }
}
