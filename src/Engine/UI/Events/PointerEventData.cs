using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>The state of the pointer gesture that an event belongs to.</summary>
public sealed class PointerEventData
{
    public enum InputButton { Left, Right, Middle }

    public PointerEventData(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; }

    /// <summary>Screen pixels, lower-left origin.</summary>
    public Vector2 position;

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition;

    public InputButton button = InputButton.Left;

    /// <summary>The object that took the press (its down handler, or failing that its click handler).</summary>
    public GameObject? pointerPress;

    /// <summary>The object actually hit when the press began.</summary>
    public GameObject? rawPointerPress;

    /// <summary>The drag handler found from the pressed object upwards.</summary>
    public GameObject? pointerDrag;

    /// <summary>The object the pointer is over (the deepest of the hovered chain).</summary>
    public GameObject? pointerEnter;

    /// <summary>The objects that have had an enter and no exit yet, deepest first.</summary>
    public readonly List<GameObject> hovered = new(8);

    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;

    public bool dragging;

    /// <summary>A release would count as a click (no drag has taken the press).</summary>
    public bool eligibleForClick;

    /// <summary>Whether the drag waits for the threshold (a slider turns this off to follow at once).</summary>
    public bool useDragThreshold = true;

    public int clickCount;
    public float clickTime;

    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pos {position}, press {pointerPress?.name ?? "-"}, drag {pointerDrag?.name ?? "-"}, enter {pointerEnter?.name ?? "-"}, dragging {dragging}";
}
