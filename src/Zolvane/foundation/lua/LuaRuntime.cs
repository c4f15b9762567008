using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using NLua;
using Zolvane.Engine;
using static Zolvane.Foundation.LuaApi;

namespace Zolvane.Foundation;

/// <summary>
/// One sandboxed Lua 5.4 state (NLua), owned by the thread that made it. Every call into Lua is a protected
/// call with a traceback handler: a script error comes back as a logged error (or a
/// <see cref="ScriptException"/> where the caller must stop), never as a crash. Each call from the host runs
/// under a deadline (checked by an instruction-count hook) and the state's memory is capped by its allocator,
/// both from <see cref="LuaLimits"/>.
/// </summary>
public sealed class LuaRuntime : IDisposable
{
    private static readonly ConcurrentDictionary<long, LuaRuntime> s_Live = new();
    private static long s_NextId;

    private static readonly CFunction s_Fetch = FetchCallback, s_Log = LogCallback, s_Over = OverCallback, s_Pattern = PatternCallback;
    private static readonly IntPtr p_Fetch = Marshal.GetFunctionPointerForDelegate(s_Fetch);
    private static readonly IntPtr p_Log = Marshal.GetFunctionPointerForDelegate(s_Log);
    private static readonly IntPtr p_Over = Marshal.GetFunctionPointerForDelegate(s_Over);
    private static readonly IntPtr p_Pattern = Marshal.GetFunctionPointerForDelegate(s_Pattern);

    private static readonly string[] NLuaMetatables = { "luaNet_objects", "luaNet_class", "luaNet_searchbase", "luaNet_function" };

    private readonly IntPtr m_L;
    private readonly int m_Owner;
    private int m_HandlerRef, m_InvokeRef;
    private bool m_Closed;

    // The running call: how deep, its deadlines (Stopwatch ticks), and whether the allocator may refuse.
    // Allocations are refused only while Lua code runs, never inside a host method, so a memory error can
    // only unwind Lua frames.
    private readonly long m_CallTicks, m_WallTicks, m_MemoryLimit;
    private int m_Depth;
    private long m_Deadline = long.MaxValue, m_WallDeadline = long.MaxValue;
    private bool m_Refusing;
    private long m_Used;
    private readonly KeraLua.LuaAlloc m_Allocator;
    private readonly KeraLua.LuaAlloc m_DefaultAllocator;
    private readonly LuaPattern m_Pattern = new();

    public LuaRuntime(EngineLog log, LuaScriptSources? sources = null, LuaLimits? limits = null)
    {
        Log = log;
        Sources = sources ?? new LuaScriptSources();
        Limits = limits ?? LuaLimits.Default;
        m_CallTicks = ToTicks(Limits.CallLimit);
        m_WallTicks = ToTicks(Limits.WallLimit);
        m_MemoryLimit = Limits.MemoryLimitBytes;
        m_Owner = Environment.CurrentManagedThreadId;
        NLua = new Lua(openLibs: true);
        NLua.State.Encoding = Encoding.UTF8;
        m_L = NLua.State.Handle;
        IntPtr ud = IntPtr.Zero;
        m_DefaultAllocator = NLua.State.GetAllocFunction(ref ud);
        m_Used = NLua.State.GarbageCollector(KeraLua.LuaGC.Count, 0) * 1024L + NLua.State.GarbageCollector(KeraLua.LuaGC.Countb, 0);
        m_Allocator = Allocate;
        NLua.State.SetAllocFunction(m_Allocator, ref ud);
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

    public LuaLimits Limits { get; }

    /// <summary>Bytes the state holds now.</summary>
    public long MemoryInUse => m_Used;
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
            return Finish(top, ProtectedCall(0, MultRet, top + 1), what, throwOnError: true)!;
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
            return Finish(top, ProtectedCall(args.Length, MultRet, top + 1), "script function", throwOnError: false);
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
            return Finish(top, ProtectedCall(2 + args.Length, MultRet, top + 1), what, throwOnError, flagged: true);
        }
        finally { lua_settop(m_L, top); }
    }

    private object?[]? Finish(int top, int status, string what, bool throwOnError, bool flagged = false)
    {
        if (status != Ok)
        {
            string message = $"Lua error in {what}: {ErrorText(m_L, -1)}{MemoryNote(status)}";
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

    // ---- limits ----

    private static long ToTicks(TimeSpan t) => (long)(t.TotalSeconds * Stopwatch.Frequency);

    internal string MemoryNote(int status) =>
        status == ErrMem ? $" (the script state may hold {m_MemoryLimit / (1024 * 1024)} MiB)" : "";

    /// <summary>
    /// A protected call of what is on the stack, under a fresh deadline (the wall deadline is the outermost
    /// call's) with the memory cap in force.
    /// </summary>
    internal int ProtectedCall(int nargs, int nresults, int errfunc)
    {
        bool refusing = m_Refusing;
        long deadline = m_Deadline, wall = m_WallDeadline;
        long now = Stopwatch.GetTimestamp();
        m_Deadline = now + m_CallTicks;
        if (m_Depth == 0) m_WallDeadline = now + m_WallTicks;
        m_Depth++;
        m_Refusing = true;
        try { return PCall(m_L, nargs, nresults, errfunc); }
        finally
        {
            m_Depth--;
            m_Refusing = refusing;
            m_Deadline = deadline;
            m_WallDeadline = wall;
        }
    }

    internal readonly record struct CallbackScope(bool Refusing, long Start, bool ExcludeTime);

    /// <summary>
    /// Entered by every host method the scripts call: allocations there are never refused (a memory error
    /// would unwind through managed frames), and with <paramref name="excludeTime"/> its time does not count
    /// toward the calling script's deadline.
    /// </summary>
    internal CallbackScope EnterCallback(bool excludeTime = true)
    {
        var scope = new CallbackScope(m_Refusing, excludeTime ? Stopwatch.GetTimestamp() : 0, excludeTime);
        m_Refusing = false;
        return scope;
    }

    internal void LeaveCallback(in CallbackScope scope)
    {
        m_Refusing = scope.Refusing;
        if (scope.ExcludeTime && m_Depth > 0 && m_Deadline != long.MaxValue)
            m_Deadline += Stopwatch.GetTimestamp() - scope.Start;
    }

    /// <summary>Why the running call must stop, or null.</summary>
    private string? Overrun()
    {
        if (m_Depth == 0) return null;
        long now = Stopwatch.GetTimestamp();
        if (now > m_Deadline)
            return $"the call ran past its limit of {Limits.CallLimit.TotalMilliseconds:0} ms of script work";
        if (now > m_WallDeadline)
            return $"the call ran past its limit of {Limits.WallLimit.TotalMilliseconds:0} ms";
        return null;
    }

    private IntPtr Allocate(IntPtr ud, IntPtr ptr, UIntPtr osize, UIntPtr nsize)
    {
        long old = ptr == IntPtr.Zero ? 0 : (long)(ulong)osize;
        long size = (long)(ulong)nsize;
        if (size > old && m_Refusing && m_Used + (size - old) > m_MemoryLimit) return IntPtr.Zero;
        var block = m_DefaultAllocator(ud, ptr, osize, nsize);
        if (size == 0) m_Used -= old;
        else if (block != IntPtr.Zero) m_Used += size - old;
        return block;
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
        Binder.PushFunction(m_L, p_Over);
        Binder.PushFunction(m_L, p_Pattern);
        if (ProtectedCall(4, 2, 0) != Ok)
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
        var rt = Find(lua_tointegerx(L, UpvalueIndex(1), IntPtr.Zero));
        if (rt == null) return 0;
        var scope = rt.EnterCallback();
        try
        {
            var name = ToText(L, 1);
            if (name == null) { lua_pushnil(L); PushString(L, "no script source"); return 2; }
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
        finally { rt.LeaveCallback(scope); }
    }

    private static int LogCallback(IntPtr L)
    {
        var rt = Find(lua_tointegerx(L, UpvalueIndex(1), IntPtr.Zero));
        if (rt == null) return 0;
        var scope = rt.EnterCallback();
        try
        {
            rt.Log.Info("[Lua] " + (ToText(L, 1) ?? ""));
        }
        catch
        {
            // printing must never break a script
        }
        finally { rt.LeaveCallback(scope); }
        return 0;
    }

    // The hook's question: nothing while the call may go on, else the reason it must stop.
    private static int OverCallback(IntPtr L)
    {
        var rt = Find(lua_tointegerx(L, UpvalueIndex(1), IntPtr.Zero));
        if (rt == null) return 0;
        var scope = rt.EnterCallback(excludeTime: false);
        try
        {
            var why = rt.Overrun();
            if (why == null) return 0;
            PushString(L, why);
            return 1;
        }
        catch { return 0; }
        finally { rt.LeaveCallback(scope); }
    }

    // pmatch(s, p, init, mode, last, anchored): the pattern functions' matcher. Its time counts as script
    // work. Mode 1 (find): start, end and the captures; mode 2 (match): the captures; mode 3 (gmatch, gsub):
    // the 0-based start, the end and the captures (false and the reason instead when one is unfinished),
    // skipping a match that ends at last. Nil when nothing matches; false and the reason for a bad pattern or
    // one past the step budget.
    private static int PatternCallback(IntPtr L)
    {
        var rt = Find(lua_tointegerx(L, UpvalueIndex(1), IntPtr.Zero));
        if (rt == null) return 0;
        var scope = rt.EnterCallback(excludeTime: false);
        try { return rt.MatchPattern(L); }
        catch (Exception e)
        {
            try { lua_settop(L, 0); lua_pushboolean(L, 0); PushString(L, e.Message); return 2; }
            catch { return 0; }
        }
        finally { rt.LeaveCallback(scope); }
    }

    private byte[] m_LastPattern = [];

    // The pattern's bytes; the last one is kept, so a loop over one pattern copies nothing.
    private byte[] PatternBytes(IntPtr p, int length)
    {
        var last = m_LastPattern;
        if (last.Length == length)
        {
            int i = 0;
            while (i < length && Marshal.ReadByte(p, i) == last[i]) i++;
            if (i == length) return last;
        }
        var bytes = new byte[length];
        Marshal.Copy(p, bytes, 0, length);
        return m_LastPattern = bytes;
    }

    private int MatchPattern(IntPtr L)
    {
        if (lua_type(L, 1) != TString || lua_type(L, 2) != TString) throw new ArgumentException("pattern matching needs a string and a pattern");
        IntPtr s = lua_tolstring(L, 1, out var sl);
        IntPtr p = lua_tolstring(L, 2, out var pl);
        int sLen = checked((int)(ulong)sl);
        var pattern = PatternBytes(p, checked((int)(ulong)pl));
        int init = (int)Math.Clamp(lua_tointegerx(L, 3, IntPtr.Zero), 0, sLen + 1L);
        int mode = (int)lua_tointegerx(L, 4, IntPtr.Zero);
        long last = lua_tointegerx(L, 5, IntPtr.Zero);
        bool anchor = lua_toboolean(L, 6) != 0 && pattern.Length > 0 && pattern[0] == '^';
        int pi = anchor ? 1 : 0;
        m_Pattern.Reset(s, sLen, pattern, Limits.PatternSteps);
        for (int start = init; start <= sLen; start++)
        {
            int end = m_Pattern.MatchAt(start, pi);
            if (end != -1 && (mode != 3 || end != last))
            {
                int level = m_Pattern.Level;
                lua_checkstack(L, level + 4);
                if (mode != 2)
                {
                    lua_pushinteger(L, mode == 1 ? start + 1 : start);
                    lua_pushinteger(L, end);
                }
                // gsub can still use the whole match: the captures' fault is raised only if they are used.
                if (mode == 3 && m_Pattern.HasUnfinishedCapture())
                {
                    lua_pushboolean(L, 0);
                    PushString(L, "unfinished capture");
                    return 4;
                }
                if (level == 0 && mode != 1) lua_pushlstring_at(L, s + start, (UIntPtr)(uint)(end - start));
                for (int i = 0; i < level; i++)
                {
                    var (at, len) = m_Pattern.Capture(i);
                    if (LuaPattern.IsPosition(len)) lua_pushinteger(L, at + 1);
                    else lua_pushlstring_at(L, s + at, (UIntPtr)(uint)len);
                }
                return (mode != 2 ? 2 : 0) + (level == 0 && mode != 1 ? 1 : level);
            }
            if (anchor) break;
        }
        lua_pushnil(L);
        return 1;
    }

    public void Dispose()
    {
        if (m_Closed) return;
        m_Closed = true;
        try { NLua.Dispose(); }
        finally { s_Live.TryRemove(Id, out _); }
    }
}
