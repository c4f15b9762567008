/*
 * Runs the engine inside a MonoGame window. The constructor creates the runtime, chooses the data
 * folder and starts loading the fonts on a background task; Initialize sets the screen size and
 * opens the audio, and LoadContent builds the renderer, waits for the fonts and calls the start
 * callback once. After that each Update feeds mouse and typing into the runtime and steps it by
 * one frame, and Draw shows the draw list held by Frames. The resolution policy is shared by both
 * sides: it places the picture in the window and maps the mouse back to the virtual screen, so it
 * is refreshed before either uses it.
 */
using System.Diagnostics;
using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Zolvane.Engine.TextEngine;
using Zolvane.Engine.UI;
using Vec2 = System.Numerics.Vector2;

namespace Zolvane.Engine.MonoGame;

/// <summary>
/// The desktop window: one engine frame per update (no catch-up after a stall), the virtual screen drawn
/// letterboxed into a resizable window, the mouse as the one pointer, keyboard typing for the focused input
/// field, sound (silent without a device), settings in a JSON file, and an optional screenshot-and-exit.
/// </summary>
public class DesktopGame : Game
{
    private readonly GraphicsDeviceManager m_Graphics;
    private readonly DesktopHostOptions m_Options;
    private readonly Action<EngineRuntime> m_Start;
    private MonoGameRenderer? m_Renderer;
    private ResolutionPolicy m_Policy;
    /// <summary>
    /// True while OnClientSizeChanged applies a size, so that a size event raised by ApplyChanges
    /// itself returns at once instead of recursing.
    /// </summary>
    private bool m_Resizing;
    /// <summary>
    /// Set before the start callback runs, so a later LoadContent rebuilds only the renderer and a
    /// failed start is not tried again.
    /// </summary>
    private bool m_Started;
    private IAudioBackend? m_Audio;
    private int m_LastWheel;
    private bool m_EscapeWasDown;
    private (string Path, Action<string?> Done)? m_ShotRequest;
    private Task<FontLibrary>? m_Fonts;

    // Typing since the last frame: characters, with '\b' for backspace and '\r' for return.
    private readonly StringBuilder m_Typed = new();
    private readonly object m_TypedLock = new();
    /// <summary>
    /// The copy FeedTyping works through outside the lock; kept between frames so that its buffer
    /// is reused.
    /// </summary>
    private readonly StringBuilder m_TypedRun = new();

    public DesktopGame(DesktopHostOptions options, Action<EngineRuntime> start)
    {
        m_Options = options ?? throw new ArgumentNullException(nameof(options));
        m_Start = start ?? throw new ArgumentNullException(nameof(start));

        Runtime = new EngineRuntime();
        Runtime.Log.LineWritten += WriteLogLine;
        Frames = new FrameRenderer(Runtime);
        Frames.Attach();

        // Before the GL driver allocates anything.
        NativeHeap.Tune();
        // A window size below 1 is raised to 1. Vertical sync is off in screenshot runs, so their
        // frames do not wait for the display.
        m_Graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(1, options.WindowWidth),
            PreferredBackBufferHeight = Math.Max(1, options.WindowHeight),
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = options.ScreenshotPath == null,
            IsFullScreen = false,
        };
        // With a variable step MonoGame does not repeat Update to catch up; Update limits the
        // elapsed time itself.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        // MonoGame sleeps between ticks while its window is inactive, which would slow a
        // screenshot run.
        if (options.ScreenshotPath != null) InactiveSleepTime = TimeSpan.Zero;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Window.ClientSizeChanged += OnClientSizeChanged;
        // Based on the requested size, as there is no device yet; UpdatePolicy replaces it if the
        // real back buffer differs.
        m_Policy = ResolutionPolicy.For(options.WindowWidth, options.WindowHeight);
        Runtime.ScreenSize = m_Policy.ScreenSize;
        Window.TextInput += OnTextInput;
        // Both handlers ask HasFocus rather than assume the event's meaning, so a screenshot or
        // scripted run stays focused when its window is deactivated.
        Activated += (_, _) => Runtime.SetFocus(HasFocus);
        Deactivated += (_, _) => Runtime.SetFocus(HasFocus);
        SetUpPlatform();
    }

    public EngineRuntime Runtime { get; }

    public FrameRenderer Frames { get; }

    public MonoGameRenderer? Renderer => m_Renderer;

    public ResolutionPolicy Policy => m_Policy;

    /// <summary>0, or 1 when a requested screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        // The device exists by now; the screen size must be right before the first scene builds in LoadContent.
        UpdatePolicy();
        Runtime.SetFocus(HasFocus);
        Runtime.MakeCurrent();
        m_Audio = MonoGameAudioBackend.TryCreate(Runtime.Log);
        AudioSystem.For(Runtime).Backend = m_Audio;
        // MonoGame calls LoadContent from here, so screen size, focus and audio must be set above
        // for the start callback to find them.
        base.Initialize();
    }

    protected override void LoadContent()
    {
        m_Renderer = new MonoGameRenderer(GraphicsDevice);
        if (m_Started) return;
        m_Started = true;
        // Must come before the start callback, whose first scene may already measure or draw text.
        TakeFonts();
        try { m_Start(Runtime); }
        catch (Exception e) { Runtime.Log.Exception("Start-up", e); }
    }

    protected override void Update(GameTime gameTime)
    {
        // The order matters: FeedPointer maps the mouse with the current policy, and input must
        // reach the runtime before the frame that reacts to it.
        UpdatePolicy();
        Runtime.SetFocus(HasFocus);
        FeedPointer();
        FeedTyping();

        // With the default limits a 2 s stall advances the game by 1/3 s, while a screenshot or
        // scripted run advances 1/60 s however long the frame really took.
        float dt = m_Options.ScreenshotPath != null || m_Options.Scripted
            ? m_Options.ScreenshotFrameTime
            : Math.Clamp((float)gameTime.ElapsedGameTime.TotalSeconds, 0f, m_Options.MaxFrameTime);
        Runtime.Frame(dt);

        if (Runtime.QuitRequested) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        // There is no renderer before LoadContent or after UnloadContent.
        if (m_Renderer == null) return;
        m_Renderer.DrawFrame(Frames.DrawList, Frames.ClearColor, m_Policy);
        if (m_ShotRequest is var (path, done))
        {
            // Cleared before the callback runs, so that the callback can request another
            // screenshot without losing it.
            m_ShotRequest = null;
            done(m_Renderer.SaveScreenshot(path, out var shotError) ? null : shotError ?? "not saved");
        }

        var shot = m_Options.ScreenshotPath;
        // A count of 0 or less still waits for the first frame. Both outcomes below exit, and a
        // failure is reported through ExitCode.
        if (shot != null && Runtime.TimeState.frameCount >= Math.Max(1, m_Options.ScreenshotFrames))
        {
            if (m_Renderer.SaveScreenshot(shot, out var error))
            {
                Console.WriteLine($"Screenshot saved: {shot} ({m_Policy.ScreenWidth}x{m_Policy.ScreenHeight}, frame {Runtime.TimeState.frameCount}, {m_Renderer.LastDrawCalls} draw calls)");
            }
            else
            {
                Console.Error.WriteLine($"Screenshot failed: {error}");
                ExitCode = 1;
            }
            Exit();
        }
        base.Draw(gameTime);
    }

    /// <summary>Saves the next drawn frame as PNG, then calls <paramref name="done"/> with null or what failed.</summary>
    public void RequestScreenshot(string path, Action<string?> done) => m_ShotRequest = (path, done);

    // Screenshot and scripted runs count as focused: an offscreen window is never active, and the picture should not depend on it.
    private bool HasFocus => IsActive || m_Options.ScreenshotPath != null || m_Options.Scripted;

    /// <summary>Data folder, settings file, resources, fonts and links; done once, before any scene builds.</summary>
    private void SetUpPlatform()
    {
        var rt = Runtime;
        rt.MakeCurrent();
        if (!string.IsNullOrWhiteSpace(m_Options.DataDirectory))
        {
            // GetFullPath throws before the assignment happens, so a bad path leaves the runtime's
            // own data folder in place.
            try { rt.PersistentDataPath = Path.GetFullPath(m_Options.DataDirectory); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                rt.Log.Warning($"Data folder '{m_Options.DataDirectory}' is not a usable path ({e.Message}); using {rt.PersistentDataPath}");
            }
        }
        // The store creates the folder (or logs why it cannot) and keeps the values in memory on failure.
        rt.Settings = new JsonFileSettingsStore(Path.Combine(rt.PersistentDataPath, "settings.json"), rt.Log);

        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        if (Directory.Exists(resources)) Resources.Root = resources;

        // The fonts load while the window opens; the first scene waits for them.
        m_Fonts = Task.Run(FontLibrary.LoadDefault);
        rt.OpenUrl = OpenUrl;
    }

    private void TakeFonts()
    {
        // Empty once the fonts were taken, so a second call does nothing.
        if (m_Fonts == null) return;
        FontLibrary library;
        // Blocks until the background load ends; GetResult rethrows the loader's own exception,
        // not an AggregateException around it. On failure an empty library takes its place and the
        // game still starts.
        try { library = m_Fonts.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Runtime.Log.Exception("Loading the fonts", e);
            library = new FontLibrary();
        }
        m_Fonts = null;
        if (library.Families.Count == 0) Runtime.Log.Warning("No fonts were loaded (StreamingAssets/fonts or data/fonts); texts draw nothing");
        FontLibrary.Default = library;
    }

    /// <summary>Opens a web or mail link in the desktop's browser; anything else, or a failure, is logged.</summary>
    private void OpenUrl(string url)
    {
        var log = Runtime.Log;
        // Checked before anything reaches the shell, so file paths and other schemes are never
        // launched. Uri lowercases the scheme, so HTTPS matches as well.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            log.Warning($"OpenURL refused (not a web or mail link): {url}");
            return;
        }
        // Windows resolves the link through its shell. Elsewhere a helper program receives it as a
        // single ArgumentList entry, which needs no quoting.
        var start = OperatingSystem.IsWindows() ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { uri.AbsoluteUri } };
        try
        {
            var process = Process.Start(start);
            if (process == null) { log.Warning($"OpenURL {url}: no browser started"); return; }
            log.Info($"OpenURL {url}");
            process.EnableRaisingEvents = true;
            // Runs after OpenUrl has returned, so a helper that starts but then fails is still
            // logged; the process object is released here.
            process.Exited += (_, _) =>
            {
                int code;
                // An exit code that cannot be read counts as success and logs nothing.
                try { code = process.ExitCode; } catch (InvalidOperationException) { code = 0; }
                if (code != 0) log.Warning($"OpenURL {url}: {start.FileName} exited with code {code}");
                process.Dispose();
            };
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"OpenURL {url}: no browser could be started ({e.Message})");
        }
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Backspace and Enter are recognised by key, so they give the same marks whatever
        // character comes with them. Other control characters, such as Tab or Escape, are dropped.
        char c = e.Key switch { Keys.Back => '\b', Keys.Enter => '\r', _ => e.Character };
        if (c != '\b' && c != '\r' && char.IsControl(c)) return;
        lock (m_TypedLock) m_Typed.Append(c);
    }

    /// <summary>Hands the typing since the last frame to the focused input field, in order.</summary>
    private void FeedTyping()
    {
        // Only the copying happens under the lock, so OnTextInput never waits for the input
        // field's own work.
        lock (m_TypedLock)
        {
            if (m_Typed.Length == 0) return;
            m_TypedRun.Clear().Append(m_Typed);
            m_Typed.Clear();
        }
        Runtime.MakeCurrent();
        int from = 0;
        // Runs one step past the end to flush the last run of plain characters. For a, b,
        // backspace, c it calls Type("ab"), then Backspace, then, at i = 4, Type("c"). Two marks
        // in a row leave i equal to from, so no empty text is typed.
        for (int i = 0; i <= m_TypedRun.Length; i++)
        {
            char c = i < m_TypedRun.Length ? m_TypedRun[i] : '\0';
            if (i < m_TypedRun.Length && c != '\b' && c != '\r') continue;
            if (i > from) TextInput.Type(m_TypedRun.ToString(from, i - from));
            if (c == '\b') TextInput.Backspace();
            else if (c == '\r') TextInput.Submit();
            from = i + 1;
        }
    }

    private void FeedPointer()
    {
        if (m_Options.Scripted) return;
        var mouse = Mouse.GetState(Window);
        var pos = m_Policy.WindowToScreen(new Vec2(mouse.X, mouse.Y));
        // An inactive window reports the button as up, so a press held while focus is lost ends
        // instead of sticking.
        bool down = IsActive && mouse.LeftButton == ButtonState.Pressed;
        Runtime.Pointer.SetDeviceState(down, pos);
        // One wheel notch is 120 units.
        int wheel = mouse.ScrollWheelValue;
        // The wheel value is a running total, so the difference is sent: from 240 to 480 is 2
        // notches. The last value is stored even while inactive, or background scrolling would
        // arrive in one jump on return.
        if (wheel != m_LastWheel && IsActive) Runtime.Pointer.AddScroll((wheel - m_LastWheel) / 120f);
        m_LastWheel = wheel;
        bool escape = IsActive && Keyboard.GetState().IsKeyDown(Keys.Escape);
        // Only the change from up to down counts, so holding Escape gives one press.
        if (escape && !m_EscapeWasDown) Runtime.Keys.Press(KeyCode.Escape);
        m_EscapeWasDown = escape;
    }

    private void UpdatePolicy()
    {
        // Follows the back buffer, which is what gets drawn into, not the window's bounds. The
        // policy is rebuilt only when that size differs.
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != m_Policy.WindowWidth || pp.BackBufferHeight != m_Policy.WindowHeight)
            m_Policy = ResolutionPolicy.For(pp.BackBufferWidth, pp.BackBufferHeight);
        Runtime.ScreenSize = m_Policy.ScreenSize;
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (m_Resizing) return;
        var b = Window.ClientBounds;
        // A window can report an empty area, for instance when minimised; the last usable size is
        // kept then.
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width == m_Graphics.PreferredBackBufferWidth && b.Height == m_Graphics.PreferredBackBufferHeight) return;
        m_Resizing = true;
        try
        {
            m_Graphics.PreferredBackBufferWidth = b.Width;
            m_Graphics.PreferredBackBufferHeight = b.Height;
            m_Graphics.ApplyChanges();
        }
        finally { m_Resizing = false; }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // The runtime goes first, so the audio backend it was given outlives it.
        Runtime.Dispose();
        DisposeAudio();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) DisposeAudio();
        base.Dispose(disposing);
    }

    private void DisposeAudio()
    {
        if (m_Audio is IDisposable d)
        {
            // Goes to the console because OnExiting has already disposed the runtime that owns the
            // log.
            try { d.Dispose(); }
            catch (Exception e) { Console.Error.WriteLine($"[Warning] Closing audio: {e.Message}"); }
        }
        // Both OnExiting and Dispose come here; clearing the field makes the second call do
        // nothing.
        m_Audio = null;
    }

    protected override void UnloadContent()
    {
        m_Renderer?.Dispose();
        // Makes Draw return early until LoadContent creates a new renderer.
        m_Renderer = null;
        base.UnloadContent();
    }

    private static void WriteLogLine(LogLine line)
    {
        // Relies on the levels being ordered by severity: those below Info are dropped, Warning
        // and above go to the error stream.
        if (line.Level < LogLevel.Info) return;
        var w = line.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        w.WriteLine($"[{line.Level}] {line.Text}");
    }
}
