namespace Zolvane.Engine.MonoGame;

/// <summary>How the desktop host opens its window and whether it takes a screenshot and exits.</summary>
public sealed class DesktopHostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int WindowWidth { get; set; } = DefaultWidth;
    public int WindowHeight { get; set; } = DefaultHeight;
    public string Title { get; set; } = "Zolvane";

    /// <summary>When set, the host saves the frame as PNG here after <see cref="ScreenshotFrames"/> frames and exits.</summary>
    public string? ScreenshotPath { get; set; }

    public int ScreenshotFrames { get; set; } = 1;

    /// <summary>The longest step one frame may take, in seconds; a stall is not caught up.</summary>
    public float MaxFrameTime { get; set; } = 1f / 3f;

    /// <summary>
    /// Where the game writes (settings.json and the rest of its data); the runtime's default data folder when null.
    /// </summary>
    public string? DataDirectory { get; set; }

    /// <summary>
    /// A run driven by a script rather than a person: every frame takes <see cref="ScreenshotFrameTime"/>, the
    /// window counts as focused and the real mouse and keyboard are not read.
    /// </summary>
    public bool Scripted { get; set; }

    /// <summary>The step of every frame in screenshot runs, so that their pictures do not depend on the machine's speed.</summary>
    public float ScreenshotFrameTime { get; set; } = 1f / 60f;
}
