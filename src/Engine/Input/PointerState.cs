using System.Numerics;

namespace Zolvane.Engine;

public enum PointerPhase { None, Began, Moved, Stationary, Ended }

/// <summary>
/// The one pointer (mouse or first touch) for the current frame, in screen pixels with the origin at the
/// lower-left corner and y up.
/// </summary>
public sealed class PointerState
{
    private readonly Queue<(bool Down, Vector2 Position)> m_Pending = new();
    private bool m_RawDown;
    private Vector2 m_RawPosition;

    public Vector2 Position { get; private set; }
    public Vector2 Delta { get; private set; }
    public bool IsDown { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    public PointerPhase Phase { get; private set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Mouse-wheel notches turned this frame: positive away from the user (scroll up).</summary>
    public float ScrollDelta { get; private set; }

    private float m_PendingScroll;

    /// <summary>Adds wheel notches; they are applied in the next frame.</summary>
    public void AddScroll(float notches) => m_PendingScroll += notches;

    /// <summary>Feeds the device state (the desktop host calls this every frame before the step).</summary>
    public void SetDeviceState(bool down, Vector2 position)
    {
        m_RawDown = down;
        m_RawPosition = position;
    }

    /// <summary>Queues a state; one queued state is applied per frame (simulated taps and swipes).</summary>
    public void Enqueue(bool down, Vector2 position) => m_Pending.Enqueue((down, position));

    public int PendingCount => m_Pending.Count;

    internal void BeginFrame()
    {
        bool down = m_RawDown;
        var pos = m_RawPosition;
        if (m_Pending.Count > 0)
        {
            (down, pos) = m_Pending.Dequeue();
            m_RawDown = down;
            m_RawPosition = pos;
        }
        ScrollDelta = m_PendingScroll;
        m_PendingScroll = 0f;
        PressedThisFrame = down && !IsDown;
        ReleasedThisFrame = !down && IsDown;
        Delta = pos - Position;
        Position = pos;
        IsDown = down;
        if (PressedThisFrame) PressPosition = pos;
        Phase = PressedThisFrame ? PointerPhase.Began
            : ReleasedThisFrame ? PointerPhase.Ended
            : down ? (Delta == Vector2.Zero ? PointerPhase.Stationary : PointerPhase.Moved)
            : PointerPhase.None;
    }
}

/// <summary>Something that turns the frame's pointer state into events (the UI event system, the 2D collider query).</summary>
public interface IPointerDispatcher
{
    /// <summary>Lower runs first.</summary>
    int Order { get; }

    void Dispatch(PointerState pointer);
}
