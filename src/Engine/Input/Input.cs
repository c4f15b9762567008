/*
 * Answers game code's input queries from the current runtime's pointer and key state and keeps
 * none itself, so answers change only when that state begins a new frame.
 */
using System.Numerics;

namespace Zolvane.Engine;

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public PointerPhase phase;
}

/// <summary>The pointer as game code expects to read it: mouse button 0 and at most one touch.</summary>
public static class Input
{
    private static PointerState P => EngineRuntime.Require().Pointer;

    public static Vector3 mousePosition => new(P.Position, 0);
    public static bool GetMouseButtonDown(int button) => button == 0 && P.PressedThisFrame;
    public static bool GetMouseButton(int button) => button == 0 && P.IsDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && P.ReleasedThisFrame;

    /// <summary>Mouse-wheel notches this frame (positive scrolls up).</summary>
    public static float mouseScrollDelta => P.ScrollDelta;

    public static bool GetKeyDown(KeyCode key) => EngineRuntime.Require().Keys.WasPressed(key);

    /// <summary>
    /// Counts the release frame too, when IsDown is already false, so GetTouch can still hand out
    /// the Ended phase.
    /// </summary>
    public static int touchCount => P.IsDown || P.ReleasedThisFrame ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        // With no touch even index 0 throws, so callers check touchCount first.
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        return new Touch { fingerId = 0, position = P.Position, deltaPosition = P.Delta, phase = P.Phase };
    }
}
