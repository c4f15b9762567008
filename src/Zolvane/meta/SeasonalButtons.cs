using Zolvane.Engine;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>Shows the seasonal event's buttons (sign-in, exchange) only while the login says the event is on.</summary>
public sealed class SeasonalButtons : Behaviour
{
    public GameObject[] m_Buttons = Array.Empty<GameObject>();

    protected override void Update()
    {
        bool on = LocalUser.m_IsShowChristmas;
        foreach (var button in m_Buttons)
            if (button.activeSelf != on) button.SetActive(on);
    }
}
