using NLua;
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// The script host: a sandboxed Lua state made when the component wakes, exposing the whitelisted classes,
/// with <c>require</c> served from the registered script sources. <see cref="InitStart"/> runs "Main.lua",
/// calls its <c>Main</c> and starts the per-frame looper; nothing is forwarded to the scripts before that.
/// The state's time and memory limits come from the settings (<see cref="LuaLimits"/>).
/// </summary>
public sealed class LuaManager : Manager
{
    public const string MainFile = "Main.lua";
    public const string MainFunction = "Main";

    private LuaRuntime? m_Runtime;
    private bool m_Closing;

    /// <summary>The live script host of this runtime, if any.</summary>
    public static LuaManager? Current
    {
        get
        {
            var m = PerRuntime<LuaManager>.Get();
            return IsAlive(m) ? m : null;
        }
    }

    public LuaRuntime? Runtime => m_Runtime is { IsOpen: true } ? m_Runtime : null;

    public bool IsRunning => Runtime != null;

    /// <summary>True once <see cref="InitStart"/> has handed the frames to the scripts.</summary>
    public bool IsStarted { get; private set; }

    public LuaScriptSources? Sources => m_Runtime?.Sources;

    /// <summary>Raised once just before the state closes, while scripts can still be called.</summary>
    public event Action? Closing;

    protected override void Awake()
    {
        PerRuntime<LuaManager>.Set(this);
        var rt = EngineRuntime.Require();
        m_Runtime = new LuaRuntime(rt.Log, limits: LuaLimits.FromSettings(rt.Settings));
        foreach (var (type, name) in LuaWhitelist.Entries) m_Runtime.Expose(type, name);
    }

    /// <summary>Adds a folder to the script search path.</summary>
    public void AddSearchPath(string folder) => m_Runtime?.Sources.AddFolder(folder);

    /// <summary>Registers one module's source text (from a script bundle).</summary>
    public bool AddSource(string moduleName, string source) => m_Runtime?.Sources.Add(moduleName, source) ?? false;

    /// <summary>Whitelists one more type for the scripts.</summary>
    public void Expose(Type type, string? globalName = null) => Runtime?.Expose(type, globalName);

    /// <summary>
    /// Starts the scripts: the data directory's "lua" folder joins the search path (after the registered
    /// sources), "Main.lua" runs, its global <c>Main()</c> is called and the looper starts. A missing or failing
    /// file throws <see cref="ScriptException"/> and leaves the frames unforwarded.
    /// </summary>
    public void InitStart()
    {
        var rt = RequireRuntime();
        if (IsStarted) return;
        rt.Sources.AddFolder(AppConst.DataPath + "lua");
        rt.DoFile(MainFile);
        CallMain(rt);
        StartLooper();
        IsStarted = true;
    }

    private static void CallMain(LuaRuntime rt)
    {
        var probe = rt.DoString($"return type({MainFunction}) == 'function'", "Main probe");
        if (probe.Length == 0 || probe[0] is not true) throw new ScriptException($"{MainFile} defines no function {MainFunction}");
        rt.DoString($"{MainFunction}()", MainFile + " Main");
    }

    private void StartLooper()
    {
        if (GetComponent<LuaLooper>() == null) gameObject.AddComponent<LuaLooper>();
    }

    public object?[] DoFile(string name) => RequireRuntime().DoFile(name);

    public object?[] DoString(string chunk, string chunkName = "chunk") => RequireRuntime().DoString(chunk, chunkName);

    /// <summary>Runs a module ("Logic/Game"); a missing or failing module throws <see cref="ScriptException"/>.</summary>
    public object?[] Require(string module) => RequireRuntime().Require(module);

    /// <summary>Calls <c>module.func(args)</c>; nothing when the runtime or the function is missing; errors are logged.</summary>
    public object?[]? CallMethod(string module, string func, params object?[] args) => Runtime?.CallMethod(module, func, args);

    /// <summary>Calls a global function by name, or "Module.func"; nothing when missing; errors are logged.</summary>
    public object?[]? CallFunction(string name, params object?[] args)
    {
        var rt = Runtime;
        if (rt == null) return null;
        int dot = name.LastIndexOf('.');
        return dot < 0 ? rt.CallMethod(null, name, args) : rt.CallMethod(name[..dot], name[(dot + 1)..], args);
    }

    /// <summary>Calls a function handed over by the scripts, then disposes it.</summary>
    public object?[]? CallAndRelease(LuaFunction? function, params object?[] args)
    {
        try { return Runtime?.Call(function, args); }
        finally { function?.Dispose(); }
    }

    public LuaCallSite? CallSite(string? module, string func) => Runtime?.CallSite(module, func);

    public void LuaGC() => Runtime?.Collect();

    /// <summary>Closes the state; later script calls do nothing.</summary>
    public void Close()
    {
        if (m_Runtime == null || m_Closing) return;
        m_Closing = true;
        try { Closing?.Invoke(); }
        catch (Exception e) { EngineRuntime.Current?.Log.Exception("LuaManager.Closing", e); }
        var looper = GetComponent<LuaLooper>();
        looper?.Release();
        m_Runtime.Dispose();
        m_Runtime = null;
        IsStarted = false;
    }

    private LuaRuntime RequireRuntime() =>
        Runtime ?? throw new ObjectDisposedException(nameof(LuaManager), "The script host is closed");

    protected override void OnDestroy()
    {
        Close();
        PerRuntime<LuaManager>.Clear(this);
    }
}
