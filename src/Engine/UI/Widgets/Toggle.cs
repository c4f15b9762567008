namespace Zolvane.Engine.UI;

/// <summary>
/// An on/off switch flipped by a tap. Its <see cref="graphic"/> (a check mark) shows while it is on. In a
/// group, switching one on switches the others off, and the last one on cannot be switched off unless the
/// group allows it. <see cref="onValueChanged"/> fires only when the value really changes.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public enum ToggleTransition { None, Fade }

    private bool m_IsOn;
    private ToggleGroup? m_Group;

    public ToggleTransition toggleTransition = ToggleTransition.Fade;

    /// <summary>Shown while on.</summary>
    public Graphic? graphic;

    [NonCloned] public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => m_Group;
        set => SetToggleGroup(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        var g = m_Group;
        bool inGroup = g != null && g.isActiveAndEnabled && IsActive();
        if (!value && inGroup && !g!.allowSwitchOff && m_IsOn && !OtherOn(g)) value = true;
        if (m_IsOn == value) return;
        m_IsOn = value;
        if (value && inGroup) g!.NotifyToggleOn(this, notify);
        PlayEffect(toggleTransition == ToggleTransition.None);
        if (notify) onValueChanged.Invoke(m_IsOn);
    }

    private bool OtherOn(ToggleGroup g)
    {
        var list = g.toggles;
        for (int i = 0; i < list.Count; i++)
            if (!ReferenceEquals(list[i], this) && list[i].isOn) return true;
        return false;
    }

    /// <summary>The group switching this toggle off (no group rules apply).</summary>
    internal void SetIsOnFromGroup(bool value, bool notify)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        PlayEffect(toggleTransition == ToggleTransition.None);
        if (notify) onValueChanged.Invoke(m_IsOn);
    }

    private void SetToggleGroup(ToggleGroup? newGroup, bool assign)
    {
        m_Group?.UnregisterToggle(this);
        if (assign) m_Group = newGroup;
        if (newGroup != null && IsActive())
        {
            newGroup.RegisterToggle(this);
            if (m_IsOn && newGroup.isActiveAndEnabled) newGroup.NotifyToggleOn(this);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(m_Group, false);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        m_Group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void PlayEffect(bool instant)
    {
        if (!graphic || !IsAttached) return;
        graphic!.CrossFadeAlpha(m_IsOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}
