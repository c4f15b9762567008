using System.Collections;
using System.Numerics;
using Zolvane.Engine.Tweening;

namespace Zolvane.Engine;

/// <summary>
/// One game world: scenes, the frame clock, routines, tweens, input and the main-thread queue. A host (the
/// headless test host or the desktop window) owns one and calls <see cref="Frame"/>. Game code reaches the
/// current one through the static facades (Time, Input, SceneManager, ...), bound to the thread that runs it.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    [ThreadStatic] private static EngineRuntime? t_Current;

    private readonly List<IPointerDispatcher> m_Dispatchers = new();
    private IPointerDispatcher[] m_DispatcherSnapshot = Array.Empty<IPointerDispatcher>();
    private bool m_Disposed;

    public EngineRuntime(EngineLog? log = null, IWallClock? clock = null)
    {
        Log = log ?? new EngineLog();
        Clock = clock ?? new SystemWallClock();
        TimeState = new TimeState();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Tweens = new TweenManager(this);
        Scenes = new SceneRegistry(this);
        MakeCurrent();
    }

    public static EngineRuntime? Current => t_Current;

    public static EngineRuntime Require() =>
        t_Current ?? throw new InvalidOperationException("No engine runtime on this thread; create an EngineHost or EngineRuntime first");

    /// <summary>Binds this runtime to the calling thread (its main thread).</summary>
    public void MakeCurrent() => t_Current = this;

    public EngineLog Log { get; }
    public IWallClock Clock { get; set; }
    public TimeState TimeState { get; }
    public SceneRegistry Scenes { get; }
    public TweenManager Tweens { get; }
    public MainThreadQueue MainThread { get; } = new();
    public PointerState Pointer { get; } = new();
    public KeyState Keys { get; } = new();
    public RenderRegistry Rendering { get; } = new();

    /// <summary>The one random source of game code; tests reseed it.</summary>
    public RandomSource Random { get; } = new(12345);

    /// <summary>The key-value settings store; in memory until a host gives it a file.</summary>
    public ISettingsStore Settings { get; set; } = new MemorySettingsStore();

    /// <summary>Device facts (screen, language, region, app version).</summary>
    public DeviceInfo Device { get; set; } = new();

    /// <summary>Where packaged files live (the app's StreamingAssets folder) and where the game may write.</summary>
    public string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    public string PersistentDataPath { get; set; } = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "zolvane");

    /// <summary>HTTP with completions on this runtime's main thread; created on first use.</summary>
    public HttpService Http
    {
        get => m_Http ??= new HttpService(MainThread, Log);
        set { m_Http?.Dispose(); m_Http = value; }
    }
    private HttpService? m_Http;

    /// <summary>The audio backend and master volume of this runtime.</summary>
    public AudioSystem Audio => AudioSystem.For(this);

    /// <summary>The live 2D colliders of this runtime.</summary>
    public Collider2DRegistry Colliders2D => Collider2DRegistry.For(this);

    /// <summary>Opens an external link (the desktop host sets a real one).</summary>
    public Action<string> OpenUrl { get; set; } = url => Current?.Log.Info($"OpenURL {url}");

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }

    /// <summary>Screen size in pixels (the window's drawable area, or the headless host's setting).</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    /// <summary>Bumped on every change of parents, sibling order or destroys; drawing caches its order by it.</summary>
    public int HierarchyVersion { get; private set; }

    internal void HierarchyChanged()
    {
        HierarchyVersion++;
        UiVersion++;
    }

    /// <summary>
    /// Bumped on every change that can alter what a canvas draws (a rect moved, a graphic dirtied or tinted, an
    /// object activated, a behaviour enabled, a component added or removed, the hierarchy changed); a canvas keeps
    /// its mesh while this stands.
    /// </summary>
    public int UiVersion { get; private set; }

    internal void UiChanged() => UiVersion++;

    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public int TargetFrameRate { get; set; } = -1;
    public bool QuitRequested { get; private set; }

    /// <summary>Called in the drawing step of a frame (skipped headless).</summary>
    public Action? Render { get; set; }

    public void AddPointerDispatcher(IPointerDispatcher d)
    {
        m_Dispatchers.Add(d);
        m_Dispatchers.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        m_DispatcherSnapshot = m_Dispatchers.ToArray();
    }

    public void RemovePointerDispatcher(IPointerDispatcher d)
    {
        if (m_Dispatchers.Remove(d)) m_DispatcherSnapshot = m_Dispatchers.ToArray();
    }

    /// <summary>Starts a routine that no behaviour owns (it runs until it ends or is stopped).</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.StartDetached(routine);

    public int RunningRoutines => Routines.Count;

    public int LiveBehaviours => Lifecycle.LiveCount;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> (unscaled) in the fixed order of the engine.</summary>
    public void Frame(float deltaSeconds)
    {
        if (m_Disposed) return;
        MakeCurrent();
        var ts = TimeState;
        float unscaled = Math.Clamp(deltaSeconds, 0f, ts.maximumDeltaTime);
        ts.frameCount++;
        Log.Frame = ts.frameCount;
        ts.unscaledDeltaTime = unscaled;
        ts.unscaledTime += unscaled;
        ts.deltaTime = unscaled * ts.timeScale;
        ts.time += ts.deltaTime;

        // 1. completions from other threads
        MainThread.Drain(Log);

        // 2. pointer
        Pointer.BeginFrame();
        Keys.BeginFrame();
        foreach (var d in m_DispatcherSnapshot)
        {
            try { d.Dispatch(Pointer); }
            catch (Exception e) { Log.Exception($"Pointer dispatch ({d.GetType().Name})", e); }
        }

        // 3. start, fixed steps, update
        Lifecycle.StartPass();
        ts.m_FixedAccumulator += ts.deltaTime;
        int steps = 0;
        while (ts.m_FixedAccumulator >= TimeState.FixedStep - 1e-6f && steps < 10)
        {
            ts.m_FixedAccumulator -= TimeState.FixedStep;
            ts.fixedTime += TimeState.FixedStep;
            Lifecycle.FixedUpdatePass();
            steps++;
        }
        if (steps == 10) ts.m_FixedAccumulator = 0;
        Lifecycle.UpdatePass();

        // 4. delayed calls, routines, tweens, late update
        Invokes.Tick();
        Routines.Tick();
        Tweens.Tick(ts.deltaTime, ts.unscaledDeltaTime);
        Lifecycle.LateUpdatePass();

        // 5. drawing, then end-of-frame routines
        if (Render != null)
        {
            try { Render(); }
            catch (Exception e) { Log.Exception("Render", e); }
        }
        Routines.EndOfFrame();

        // 6. destroys, then a scene load asked for during the frame
        Lifecycle.EndOfFramePass();
        Scenes.ApplyPendingLoad();
    }

    public void SetFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        Lifecycle.ForEachLive(b => b.OnApplicationFocus(focus), "OnApplicationFocus");
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.ForEachLive(b => b.OnApplicationPause(paused), "OnApplicationPause");
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every live behaviour the application is quitting and destroys all objects.</summary>
    public void Shutdown()
    {
        if (m_Disposed) return;
        MakeCurrent();
        Lifecycle.ForEachLive(b => b.OnApplicationQuit(), "OnApplicationQuit");
        foreach (var root in Scenes.AllRoots().ToArray()) Lifecycle.DestroyNow(root);
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        Shutdown();
        m_Disposed = true;
        m_Http?.Dispose();
        if (ReferenceEquals(t_Current, this)) t_Current = null;
    }
}
