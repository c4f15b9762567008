using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>
/// Turns the pointer into UI events each frame, before the behaviours update. The topmost raycast target under
/// the pointer is hit; a press goes to the nearest down handler above it, a drag to the nearest drag handler
/// once the pointer has moved <see cref="pixelDragThreshold"/> pixels, and a release over the pressed object
/// with no drag in between is a click. The pointer is treated as a finger: lifting it leaves every object.
/// </summary>
public sealed class EventSystem : Behaviour, IPointerDispatcher
{
    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    [NonCloned] private UIState? m_State;
    [NonCloned] private EngineRuntime? m_Runtime;
    [NonCloned] private PointerEventData? m_Data;
    [NonCloned] private readonly List<RaycastResult> m_Hits = new(16);
    [NonCloned] private readonly UIRaycaster m_Raycaster = new();
    [NonCloned] private bool m_Pressing;
    [NonCloned] private GameObject? m_LastPress;

    /// <summary>The event system of the current runtime (the first one enabled).</summary>
    public static EventSystem? current => UIState.Current?.CurrentEventSystem;

    public int Order => 0;

    /// <summary>The pointer's gesture state (null before the first frame).</summary>
    public PointerEventData? currentPointerData => m_Data;

    /// <summary>The topmost hit of the last hit test.</summary>
    public RaycastResult lastRaycast => m_Hits.Count > 0 ? m_Hits[0] : default;

    /// <summary>Every hit of the last hit test, topmost first.</summary>
    public IReadOnlyList<RaycastResult> lastRaycastResults => m_Hits;

    /// <summary>Whether the pointer was over a UI raycast target at the last hit test.</summary>
    public bool IsPointerOverGameObject() => m_Hits.Count > 0 && m_Hits[0].isValid;

    /// <summary>All raycast targets under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        var state = m_State ?? UIState.For(gameObject.Runtime);
        state.Prepare(PreparePhase.Query);
        m_Raycaster.RaycastAll(state, screenPoint, results);
    }

    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => RaycastAll(data.position, results);

    protected override void OnEnable()
    {
        m_Runtime = gameObject.Runtime;
        m_State = UIState.For(m_Runtime);
        if (!m_State.EventSystems.Contains(this)) m_State.EventSystems.Add(this);
        m_Runtime.AddPointerDispatcher(this);
        m_Data ??= new PointerEventData(this);
    }

    protected override void OnDisable()
    {
        if (m_State == null || m_Runtime == null) return;
        m_State.EventSystems.Remove(this);
        m_Runtime.RemovePointerDispatcher(this);
        if (m_Data != null) ClearGesture(m_Data);
        m_Hits.Clear();
    }

    public void Dispatch(PointerState pointer)
    {
        if (m_State == null || m_Data == null || !ReferenceEquals(m_State.CurrentEventSystem, this)) return;
        m_State.Prepare(PreparePhase.Pointer);
        var data = m_Data;
        data.Reset();
        data.position = pointer.Position;
        data.delta = pointer.Delta;

        m_Raycaster.RaycastAll(m_State, pointer.Position, m_Hits);
        var hit = m_Hits.Count > 0 ? m_Hits[0] : default;
        var hitGo = hit.isValid ? hit.gameObject : null;
        data.pointerCurrentRaycast = hit;

        if (pointer.PressedThisFrame) Press(data, hit, hitGo);
        else if (pointer.IsDown && m_Pressing) Move(data, hitGo);
        if (pointer.ReleasedThisFrame && m_Pressing) Release(data, hitGo);
    }

    private void Press(PointerEventData data, RaycastResult hit, GameObject? hitGo)
    {
        m_Pressing = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;
        data.eligibleForClick = true;
        data.dragging = false;
        data.useDragThreshold = true;
        data.delta = Vector2.Zero;

        var focused = m_State!.FocusedInput;
        if (focused != null && (hitGo == null || !hitGo.transform.IsChildOf(focused.transform))) focused.DeactivateInputField();

        UpdateHover(data, hitGo);

        var pressed = ExecuteEvents.ExecuteHierarchy(hitGo, data, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hitGo);
        float now = m_Runtime!.TimeState.unscaledTime;
        // Quick repeated presses on one object count up (double taps).
        if (pressed != null && ReferenceEquals(pressed, m_LastPress) && now - data.clickTime < 0.3f) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;
        m_LastPress = pressed;
        data.pointerPress = pressed;
        data.rawPointerPress = hitGo;

        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hitGo);
        if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private void Move(PointerEventData data, GameObject? hitGo)
    {
        UpdateHover(data, hitGo);
        if (!Alive(data.pointerDrag)) { data.pointerDrag = null; return; }
        bool moving = data.IsPointerMoving();
        if (!data.dragging && moving)
        {
            float threshold = pixelDragThreshold;
            if (!data.useDragThreshold || (data.position - data.pressPosition).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
                data.dragging = true;
                data.eligibleForClick = false;
                // The drag takes the gesture: the object that took the press lets go of it.
                if (data.pointerPress != null && !ReferenceEquals(data.pointerPress, data.pointerDrag))
                {
                    ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                    data.pointerPress = null;
                    data.rawPointerPress = null;
                }
            }
        }
        if (data.dragging && moving && Alive(data.pointerDrag)) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private void Release(PointerEventData data, GameObject? hitGo)
    {
        m_Pressing = false;
        if (Alive(data.pointerPress))
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hitGo);
            if (data.eligibleForClick && !data.dragging && ReferenceEquals(clickTarget, data.pointerPress))
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        }
        if (data.dragging && Alive(data.pointerDrag)) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        data.eligibleForClick = false;
        UpdateHover(data, null);
    }

    private void ClearGesture(PointerEventData data)
    {
        m_Pressing = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        data.eligibleForClick = false;
        data.pointerEnter = null;
        data.hovered.Clear();
    }

    /// <summary>Exits the objects the pointer left and enters the ones it came over, below their common ancestor.</summary>
    private static void UpdateHover(PointerEventData data, GameObject? target)
    {
        if (!Alive(data.pointerEnter)) data.pointerEnter = null;
        if (target == null || data.pointerEnter == null)
        {
            for (int i = 0; i < data.hovered.Count; i++)
                if (Alive(data.hovered[i])) ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            data.pointerEnter = null;
            if (target == null) return;
        }
        if (ReferenceEquals(data.pointerEnter, target)) return;

        var common = CommonAncestor(data.pointerEnter, target);
        if (data.pointerEnter != null)
        {
            for (var t = data.pointerEnter.transform; t != null && !ReferenceEquals(t, common); t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = target;
        for (var t = target.transform; t != null && !ReferenceEquals(t, common); t = t.parent)
        {
            if (t.IsDestroyed) break;
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            if (!data.hovered.Contains(t.gameObject)) data.hovered.Add(t.gameObject);
        }
    }

    private static Transform? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var t = a.transform; t != null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t;
        return null;
    }

    private static bool Alive(GameObject? go) => go is not null && !go.IsDestroyed && go.activeInHierarchy;
}
