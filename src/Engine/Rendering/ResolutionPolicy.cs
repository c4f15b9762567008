using System.Numerics;

namespace Zolvane.Engine;

/// <summary>
/// Maps a window onto the virtual screen: a fixed design width with a height taken from the window's aspect
/// (clamped to a portrait range), shown letterboxed and centred. Window pixels have the top-left origin;
/// virtual screen pixels the lower-left origin.
/// </summary>
public readonly struct ResolutionPolicy
{
    public const int DesignWidth = 1080;
    public const int MinHeight = 1350;
    public const int MaxHeight = 2400;

    private ResolutionPolicy(int windowWidth, int windowHeight, int screenWidth, int screenHeight)
    {
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Scale = MathF.Min(windowWidth / (float)screenWidth, windowHeight / (float)screenHeight);
        float w = screenWidth * Scale, h = screenHeight * Scale;
        Viewport = new Rect((windowWidth - w) * 0.5f, (windowHeight - h) * 0.5f, w, h);
    }

    /// <summary>The policy for a window of the given size in pixels (sizes below one pixel count as one).</summary>
    public static ResolutionPolicy For(int windowWidth, int windowHeight,
        int designWidth = DesignWidth, int minHeight = MinHeight, int maxHeight = MaxHeight)
    {
        if (designWidth <= 0) throw new ArgumentOutOfRangeException(nameof(designWidth));
        if (minHeight <= 0 || maxHeight < minHeight) throw new ArgumentOutOfRangeException(nameof(minHeight));
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int height = (int)Math.Round((double)designWidth * windowHeight / windowWidth);
        return new ResolutionPolicy(windowWidth, windowHeight, designWidth, Math.Clamp(height, minHeight, maxHeight));
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    /// <summary>The virtual screen size in pixels (what the runtime reports as its screen).</summary>
    public Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);

    /// <summary>Window pixels per virtual pixel.</summary>
    public float Scale { get; }

    /// <summary>Where the virtual screen shows in the window (window pixels, top-left origin).</summary>
    public Rect Viewport { get; }

    /// <summary>A window point (top-left origin) in virtual screen pixels (lower-left origin); outside the screen in the bars.</summary>
    public Vector2 WindowToScreen(Vector2 window) =>
        new((window.X - Viewport.x) / Scale, ScreenHeight - (window.Y - Viewport.y) / Scale);

    /// <summary>A virtual screen point (lower-left origin) in window pixels (top-left origin).</summary>
    public Vector2 ScreenToWindow(Vector2 screen) =>
        new(Viewport.x + screen.X * Scale, Viewport.y + (ScreenHeight - screen.Y) * Scale);
}
