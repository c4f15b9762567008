using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Vec2 = System.Numerics.Vector2;

namespace Zolvane.Engine.MonoGame;

/// <summary>
/// The desktop window: one engine frame per update (no catch-up after a stall), the virtual screen drawn
/// letterboxed into a resizable window, the mouse as the one pointer, and an optional screenshot-and-exit.
/// </summary>
public class DesktopGame : Game
{
    private readonly GraphicsDeviceManager m_Graphics;
    private readonly DesktopHostOptions m_Options;
    private readonly Action<EngineRuntime> m_Start;
    private MonoGameRenderer? m_Renderer;
    private ResolutionPolicy m_Policy;
    private bool m_Resizing;
    private bool m_Started;

    public DesktopGame(DesktopHostOptions options, Action<EngineRuntime> start)
    {
        m_Options = options ?? throw new ArgumentNullException(nameof(options));
        m_Start = start ?? throw new ArgumentNullException(nameof(start));

        Runtime = new EngineRuntime();
        Runtime.Log.LineWritten += WriteLogLine;
        Frames = new FrameRenderer(Runtime);
        Frames.Attach();

        m_Graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(1, options.WindowWidth),
            PreferredBackBufferHeight = Math.Max(1, options.WindowHeight),
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = options.ScreenshotPath == null,
            IsFullScreen = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        if (options.ScreenshotPath != null) InactiveSleepTime = TimeSpan.Zero;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Window.ClientSizeChanged += OnClientSizeChanged;
        m_Policy = ResolutionPolicy.For(options.WindowWidth, options.WindowHeight);
        Runtime.ScreenSize = m_Policy.ScreenSize;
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
        Runtime.SetFocus(IsActive);
        base.Initialize();
    }

    protected override void LoadContent()
    {
        m_Renderer = new MonoGameRenderer(GraphicsDevice);
        if (m_Started) return;
        m_Started = true;
        try { m_Start(Runtime); }
        catch (Exception e) { Runtime.Log.Exception("Start-up", e); }
    }

    protected override void Update(GameTime gameTime)
    {
        UpdatePolicy();
        Runtime.SetFocus(IsActive);
        FeedPointer();

        float dt = m_Options.ScreenshotPath != null
            ? m_Options.ScreenshotFrameTime
            : Math.Clamp((float)gameTime.ElapsedGameTime.TotalSeconds, 0f, m_Options.MaxFrameTime);
        Runtime.Frame(dt);

        if (Runtime.QuitRequested) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (m_Renderer == null) return;
        m_Renderer.DrawFrame(Frames.DrawList, Frames.ClearColor, m_Policy);

        var shot = m_Options.ScreenshotPath;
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

    private void FeedPointer()
    {
        var mouse = Mouse.GetState(Window);
        var pos = m_Policy.WindowToScreen(new Vec2(mouse.X, mouse.Y));
        bool down = IsActive && mouse.LeftButton == ButtonState.Pressed;
        Runtime.Pointer.SetDeviceState(down, pos);
    }

    private void UpdatePolicy()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != m_Policy.WindowWidth || pp.BackBufferHeight != m_Policy.WindowHeight)
            m_Policy = ResolutionPolicy.For(pp.BackBufferWidth, pp.BackBufferHeight);
        Runtime.ScreenSize = m_Policy.ScreenSize;
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (m_Resizing) return;
        var b = Window.ClientBounds;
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
        Runtime.Dispose();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        m_Renderer?.Dispose();
        m_Renderer = null;
        base.UnloadContent();
    }

    private static void WriteLogLine(LogLine line)
    {
        if (line.Level < LogLevel.Info) return;
        var w = line.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        w.WriteLine($"[{line.Level}] {line.Text}");
    }
}
