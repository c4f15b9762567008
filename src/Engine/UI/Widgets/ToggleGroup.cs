namespace Zolvane.Engine.UI;

/// <summary>
/// Keeps at most one of its toggles on; unless <see cref="allowSwitchOff"/> is set, also at least one
/// once the group has started.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;

    [NonCloned] private readonly List<Toggle> m_Toggles = new(8);

    public IReadOnlyList<Toggle> toggles => m_Toggles;

    internal void RegisterToggle(Toggle t)
    {
        if (!m_Toggles.Contains(t)) m_Toggles.Add(t);
    }

    internal void UnregisterToggle(Toggle t) => m_Toggles.Remove(t);

    /// <summary>Switches every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        for (int i = 0; i < m_Toggles.Count; i++)
        {
            var t = m_Toggles[i];
            if (ReferenceEquals(t, toggle) || !t.isOn) continue;
            t.SetIsOnFromGroup(false, sendCallback);
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < m_Toggles.Count; i++)
            if (m_Toggles[i].isOn) return true;
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (int i = 0; i < m_Toggles.Count; i++)
            if (m_Toggles[i].isOn) return m_Toggles[i];
        return null;
    }

    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in m_Toggles.ToArray())
            if (t.isOn) yield return t;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var t in m_Toggles.ToArray()) t.SetIsOnFromGroup(false, sendCallback);
    }

    /// <summary>One toggle on at most, and at least one unless switching off is allowed.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && m_Toggles.Count > 0)
        {
            m_Toggles[0].isOn = true;
            return;
        }
        var first = GetFirstActiveToggle();
        if (first != null) NotifyToggleOn(first);
    }

    protected override void Start() => EnsureValidState();
}
