namespace Zolvane.Engine;

/// <summary>The frame clock of one runtime. Game code reads it through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    public const float FixedStep = 0.02f;

    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float time { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float fixedTime { get; internal set; }
    public int frameCount { get; internal set; }
    public float fixedDeltaTime => FixedStep;

    private float m_TimeScale = 1f;
    public float timeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Longest frame step; a stall longer than this is not caught up.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    internal float m_FixedAccumulator;
}

/// <summary>The current runtime's frame clock, as game code expects to read it.</summary>
public static class Time
{
    private static TimeState S => EngineRuntime.Require().TimeState;

    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => S.time;
    public static float unscaledTime => S.unscaledTime;
    public static float realtimeSinceStartup => S.unscaledTime;
    public static float fixedTime => S.fixedTime;
    public static float fixedDeltaTime => S.fixedDeltaTime;
    public static int frameCount => S.frameCount;

    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = value;
    }
}
