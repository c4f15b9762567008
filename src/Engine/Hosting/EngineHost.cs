using System.Diagnostics;
using System.Numerics;

namespace Zolvane.Engine;

/// <summary>
/// The headless host: a runtime stepped with a fixed clock, simulated pointer input and the log, for tests and
/// tools. Nothing is drawn unless a renderer is attached to <see cref="EngineRuntime.Render"/>.
/// </summary>
public sealed class EngineHost : IDisposable
{
    public EngineHost(float frameRate = 60f, Vector2? screenSize = null, IWallClock? clock = null)
    {
        if (frameRate <= 0) throw new ArgumentOutOfRangeException(nameof(frameRate));
        FrameTime = 1f / frameRate;
        Runtime = new EngineRuntime(clock: clock ?? new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)));
        Runtime.ScreenSize = screenSize ?? new Vector2(1080, 1920);
    }

    public EngineRuntime Runtime { get; }

    public EngineLog Log => Runtime.Log;

    /// <summary>Seconds of game time a step advances.</summary>
    public float FrameTime { get; set; }

    /// <summary>Finds the screen point of an object for taps by path; the UI layer installs a better one.</summary>
    public Func<GameObject, Vector2?> ScreenPointOf { get; set; } = DefaultScreenPoint;

    public int Frame => Runtime.TimeState.frameCount;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameTime);
    }

    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds or the game-time limit passes; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float limitSeconds = 10f)
    {
        float end = Runtime.TimeState.unscaledTime + limitSeconds;
        while (true)
        {
            if (condition()) return true;
            if (Runtime.TimeState.unscaledTime >= end) return false;
            Step();
        }
    }

    /// <summary>Steps until the condition holds, waiting on real time (for real I/O); true when it held.</summary>
    public bool RunUntilReal(Func<bool> condition, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            if (condition()) return true;
            if (sw.Elapsed >= limit) return false;
            Step();
            if (Runtime.MainThread.Count == 0) Thread.Sleep(1);
        }
    }

    // ---- pointer ----

    public void Press(Vector2 screenPoint) { Runtime.Pointer.Enqueue(true, screenPoint); Flush(); }

    public void Release(Vector2 screenPoint) { Runtime.Pointer.Enqueue(false, screenPoint); Flush(); }

    /// <summary>Presses and releases at a point: two frames.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Runtime.Pointer.Enqueue(true, screenPoint);
        Runtime.Pointer.Enqueue(false, screenPoint);
        Flush();
    }

    /// <summary>Taps the centre of an active object found by name or path; false when it is not there.</summary>
    public bool Tap(string objectPath)
    {
        var go = GameObject.Find(objectPath);
        if (go == null) { Log.Warning($"Tap: no active object '{objectPath}'"); return false; }
        var p = ScreenPointOf(go);
        if (p == null) { Log.Warning($"Tap: '{objectPath}' has no screen position"); return false; }
        Tap(p.Value);
        return true;
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames and releases at <paramref name="to"/>.</summary>
    public void Swipe(Vector2 from, Vector2 to, int steps = 6)
    {
        steps = Math.Max(1, steps);
        Runtime.Pointer.Enqueue(true, from);
        for (int i = 1; i <= steps; i++) Runtime.Pointer.Enqueue(true, Vector2.Lerp(from, to, i / (float)steps));
        Runtime.Pointer.Enqueue(false, to);
        Flush();
    }

    private void Flush()
    {
        while (Runtime.Pointer.PendingCount > 0) Step();
    }

    public IReadOnlyList<LogLine> LogLines => Log.Lines;

    private static Vector2? DefaultScreenPoint(GameObject go)
    {
        if (go.transform is RectTransform rt)
        {
            var r = rt.rect;
            var p = rt.TransformPoint(new Vector3(r.center, 0));
            return new Vector2(p.X, p.Y);
        }
        var w = go.transform.position;
        return new Vector2(w.X, w.Y);
    }

    public void Dispose() => Runtime.Dispose();
}
