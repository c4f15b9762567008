using NLua;
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// The last manager of start-up: shows the loading panel, runs the extract-or-update step, reads the bundle
/// manifest and hands the game loop to the scripts. After the hand-over every frame, fixed step and focus
/// change reaches <c>Game.Update(dt)</c>, <c>Game.FixedUpdate()</c> and <c>Game.OnApplicationFocus(focus)</c>;
/// nothing is forwarded before it. At teardown <c>Network.Unload()</c> runs before the script state closes.
/// </summary>
/// <remarks>
/// The hand-over runs once: a script asking again for the extract-or-update step or the manifest gets the
/// update and the manifest again, but loaded bundles stay and the scripts are not started a second time.
/// </remarks>
[LuaExpose]
public sealed class GameManager : Manager
{
    public const string GameModule = "Game";
    public const string InitializeOkLog = "Initialize OK!!!";

    /// <summary>The modules run after "Main.lua", in this order.</summary>
    public static readonly IReadOnlyList<string> StartModules = new[]
    {
        "Logic/Game", "Logic/Network", "Logic/AdsMgr", "Common/GameGlobal", "Controller/GamexxlCtrl",
    };

    [LuaHide] public Loading? loading;

    private ResourceUpdater? m_Updater;
    private LuaManager? m_Lua;
    private bool m_HandOverStarted;
    private bool m_Initialized;
    private bool m_Unloaded;
    private LuaCallSite? m_Update, m_FixedUpdate, m_Focus;

    /// <summary>The live game manager of this runtime, if any.</summary>
    public static GameManager? Instance
    {
        get
        {
            var m = PerRuntime<GameManager>.Get();
            return IsAlive(m) ? m : null;
        }
    }

    /// <summary>True once the hand-over has finished in this runtime; nothing sets it back.</summary>
    [LuaHide] public static bool initialize => Instance?.m_Initialized ?? false;

    /// <summary>The extract-or-update step; settable (store, data folder) before the loading panel is up.</summary>
    [LuaHide] public ResourceUpdater Updater => UpdaterOf();

    /// <summary>Local paths the download worker has reported complete.</summary>
    [LuaHide] public string[] downloadFiles => m_Updater?.downloadFiles ?? Array.Empty<string>();

    protected override void Awake()
    {
        PerRuntime<GameManager>.Set(this);
        DontDestroyOnLoad(gameObject);
        m_Lua = facade.GetManager<LuaManager>(ManagerName.Lua);
        if (m_Lua != null) m_Lua.Closing += OnLuaClosing;
        loading = new Loading(Init);
        StartCoroutine(loading.ShowLoading());
    }

    /// <summary>Once the panel is up: starts the extract-or-update step, keeps the screen awake, sets 60 frames per second.</summary>
    [LuaHide]
    public void Init()
    {
        CheckExtractResource();
        Screen.sleepTimeout = Screen.NeverSleep;
        Application.targetFrameRate = AppConst.GameFrameRate;
    }

    /// <summary>The extract-or-update decision; also callable by the scripts (ignored while a run is going on).</summary>
    public void CheckExtractResource()
    {
        try { UpdaterOf().CheckExtractResource(); }
        catch (Exception e) { EngineRuntime.Require().Log.Exception("GameManager.CheckExtractResource", e); }
    }

    private ResourceUpdater UpdaterOf()
    {
        if (m_Updater != null) return m_Updater;
        var updater = new ResourceUpdater(this, facade.GetManager<ThreadManager>(ManagerName.Thread));
        updater.ProgressChanged += p => loading?.SetProgress(p);
        updater.StatusChanged += s => loading?.SetDes(s);
        updater.ResourceInited = OnResourceInited;
        return m_Updater = updater;
    }

    /// <summary>Reads the bundle manifest, then hands over (once); also callable by the scripts.</summary>
    public void OnResourceInited()
    {
        var resources = facade.GetManager<ResourceManager>(ManagerName.Resource);
        var log = EngineRuntime.Require().Log;
        if (resources == null)
        {
            log.Error("No ResourceManager: the bundle manifest cannot be read and the scripts do not start");
            return;
        }
        try
        {
            resources.Initialize(AppConst.AssetDir, () =>
            {
                EngineRuntime.Require().Log.Info(InitializeOkLog);
                OnInitialize();
            });
        }
        catch (Exception e) { log.Exception("GameManager.OnResourceInited", e); }
    }

    /// <summary>The hand-over: progress bar off, scripts started, network and game entry points called.</summary>
    [LuaHide]
    public void OnInitialize()
    {
        if (m_HandOverStarted) return;
        m_HandOverStarted = true;
        var log = EngineRuntime.Require().Log;
        PicturePrefetch.Stop(); // the start-up's pictures are loaded by now
        loading?.End();

        var lua = m_Lua != null && IsAlive(m_Lua) ? m_Lua : facade.GetManager<LuaManager>(ManagerName.Lua);
        if (lua == null || !lua.IsRunning)
        {
            log.Error("No running script host: the scripts do not start");
            return;
        }
        try
        {
            ScriptBundleLoader.Register(lua, AppConst.DataPath);
            lua.InitStart();
            foreach (var module in StartModules) lua.Require(module);
        }
        catch (ScriptException e)
        {
            log.Error("The scripts did not start: " + e.Message);
            return;
        }
        facade.GetManager<NetManager>(ManagerName.Net)?.OnInit();
        Util.CallMethod(GameModule, "OnInitOK");

        m_Update = lua.CallSite(GameModule, "Update");
        m_FixedUpdate = lua.CallSite(GameModule, "FixedUpdate");
        m_Focus = lua.CallSite(GameModule, "OnApplicationFocus");
        m_Initialized = true;
    }

    protected override void Update()
    {
        if (m_Initialized) m_Update?.Call(Time.deltaTime);
    }

    protected override void FixedUpdate()
    {
        if (m_Initialized) m_FixedUpdate?.Call();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (m_Initialized) m_Focus?.Call(hasFocus);
    }

    [LuaHide]
    public void OnPoolGetElement(object? obj) => EngineRuntime.Require().Log.Info("OnPoolGetElement--->>>" + obj);

    [LuaHide]
    public void OnPoolPushElement(object? obj) => EngineRuntime.Require().Log.Info("OnPoolPushElement--->>>" + obj);

    // The script state may close before this component goes (the host's managers are destroyed in order),
    // so the network module's unload also runs from the state's closing notice.
    private void OnLuaClosing()
    {
        UnloadNetwork();
        ReleaseCallSites();
    }

    private void UnloadNetwork()
    {
        if (m_Unloaded) return;
        m_Unloaded = true;
        try { NetManager.Instance?.Unload(); }
        catch (Exception e) { EngineRuntime.Current?.Log.Exception("NetManager.Unload", e); }
    }

    private void ReleaseCallSites()
    {
        m_Update?.Dispose();
        m_FixedUpdate?.Dispose();
        m_Focus?.Dispose();
        m_Update = m_FixedUpdate = m_Focus = null;
    }

    protected override void OnDestroy()
    {
        UnloadNetwork();
        var lua = m_Lua;
        if (lua != null)
        {
            lua.Closing -= OnLuaClosing;
            if (IsAlive(lua)) lua.Close();
        }
        ReleaseCallSites();
        PerRuntime<GameManager>.Clear(this);
    }
}
