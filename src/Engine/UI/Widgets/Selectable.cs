namespace Zolvane.Engine.UI;

/// <summary>
/// Base of the widgets that respond to the pointer. It follows its own press and hover and tints its target
/// graphic by state; it does not respond while <see cref="interactable"/> is off or a canvas group above
/// it forbids interaction.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint }

    protected enum SelectionState { Normal, Highlighted, Pressed, Disabled }

    private bool m_Interactable = true;

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>The graphic tinted by state (the one on this object when not set).</summary>
    public Graphic? targetGraphic;

    [NonCloned] private bool m_PointerInside;
    [NonCloned] private bool m_PointerDown;
    [NonCloned] private SelectionState? m_ShownState;

    public bool interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value) return;
            m_Interactable = value;
            if (!value) m_PointerDown = false;
            RefreshState(false);
        }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    protected bool isPointerInside => m_PointerInside;
    protected bool isPointerDown => m_PointerDown;

    /// <summary>Whether the widget responds now (its own flag and the canvas groups above it).</summary>
    public virtual bool IsInteractable() => m_Interactable && CanvasGroup.AllowsInteraction(transform);

    public bool IsActive() => isActiveAndEnabled;

    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (m_PointerDown && m_PointerInside) return SelectionState.Pressed;
            if (m_PointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
        if (targetGraphic is null) targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        m_PointerDown = m_PointerInside = false;
        m_ShownState = null;
        RefreshState(true);
    }

    protected override void OnDisable()
    {
        m_PointerDown = m_PointerInside = false;
        m_ShownState = null;
        if (transition == Transition.ColorTint && targetGraphic) targetGraphic!.CrossFadeColor(Color.white, 0f, true, true);
    }

    // A canvas group above may change at any time; the tint follows within the frame.
    protected override void LateUpdate() => RefreshState(false);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        m_PointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        m_PointerDown = false;
        RefreshState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        m_PointerInside = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        m_PointerInside = false;
        RefreshState(false);
    }

    protected void RefreshState(bool instant)
    {
        if (!IsAttached || !isActiveAndEnabled) return;
        var state = currentSelectionState;
        if (m_ShownState == state) return;
        m_ShownState = state;
        DoStateTransition(state, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (transition != Transition.ColorTint || !targetGraphic) return;
        var c = state switch
        {
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        } * colors.colorMultiplier;
        targetGraphic!.CrossFadeColor(c, instant ? 0f : colors.fadeDuration, true, true);
    }
}
