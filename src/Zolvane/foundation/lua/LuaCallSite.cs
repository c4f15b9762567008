/*
 * Runs one script function by name, again and again, through a protected call. The constructor
 * stores the module and function names as registry references; each Call overload hands its
 * arguments to Run as plain doubles, and Run rebuilds the stack from those references and restores
 * its height at the end. Dispose gives the references back. Calls after disposal, or once the
 * runtime has closed, return silently; otherwise they must come from the runtime's owning thread.
 */
using static Zolvane.Foundation.LuaApi;

namespace Zolvane.Foundation;

/// <summary>
/// A call of <c>module.func</c> kept ready: its names live in the Lua registry, so a call pushes no managed
/// strings and allocates nothing. A missing function does nothing; a script error is logged once per
/// distinct message, so a broken per-frame function does not flood the log.
/// </summary>
public sealed class LuaCallSite : IDisposable
{
    private readonly LuaRuntime m_Runtime;
    private readonly int m_ModuleRef, m_FuncRef;
    private string? m_LastError;

    internal LuaCallSite(LuaRuntime runtime, string? module, string func)
    {
        m_Runtime = runtime;
        Module = module;
        Function = func;
        var L = runtime.MainState;
        if (module != null)
        {
            PushString(L, module);
            m_ModuleRef = luaL_ref(L, RegistryIndex);
        }
        PushString(L, func);
        m_FuncRef = luaL_ref(L, RegistryIndex);
    }

    public string? Module { get; }
    public string Function { get; }
    public bool IsDisposed { get; private set; }

    public void Call() => Run(0, 0, 0, false);
    public void Call(double a) => Run(1, a, 0, false);
    public void Call(double a, double b) => Run(2, a, b, false);
    public void Call(bool a) => Run(-1, a ? 1 : 0, 0, true);

    private void Run(int argc, double a, double b, bool boolean)
    {
        if (IsDisposed || !m_Runtime.IsOpen) return;
        m_Runtime.EnsureThread();
        var L = m_Runtime.MainState;
        int top = lua_gettop(L);
        lua_checkstack(L, 8);
        lua_rawgeti(L, RegistryIndex, m_Runtime.HandlerRef);
        lua_rawgeti(L, RegistryIndex, m_Runtime.InvokeRef);
        if (Module == null) lua_pushnil(L); else lua_rawgeti(L, RegistryIndex, m_ModuleRef);
        lua_rawgeti(L, RegistryIndex, m_FuncRef);
        int n = 0;
        if (boolean) { lua_pushboolean(L, (int)a); n = 1; }
        else
        {
            if (argc >= 1) { lua_pushnumber(L, a); n++; }
            if (argc >= 2) { lua_pushnumber(L, b); n++; }
        }
        // The traceback handler sits at top + 1, below the invoke function and its 2 + n
        // arguments: the two names, then n values. Asking for zero results drops the flag that
        // tells whether the function was found, so a missing one passes silently.
        int status = m_Runtime.ProtectedCall(2 + n, 0, top + 1);
        if (status != Ok)
        {
            string message = ErrorText(L, -1);
            if (message != m_LastError)
            {
                m_LastError = message;
                m_Runtime.Log.Error($"Lua error in {(Module == null ? Function : Module + "." + Function)}: {message}{m_Runtime.MemoryNote(status)}");
            }
        }
        lua_settop(L, top);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        // A closed state has taken its registry with it, so there is nothing left to release.
        if (!m_Runtime.IsOpen) return;
        var L = m_Runtime.MainState;
        if (Module != null) luaL_unref(L, RegistryIndex, m_ModuleRef);
        luaL_unref(L, RegistryIndex, m_FuncRef);
    }
}
