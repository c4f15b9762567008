using System.Collections;
using Zolvane.Foundation;
using Zolvane.ServerLink;
using Zolvane.SlotsSocial;

namespace Zolvane.Meta;

/// <summary>The main screen's way back from a slot target's island to the slot machine.</summary>
public sealed partial class UIMainLogic
{
    /// <summary>Behind the curtain: the island panel hidden, the slot machine shown.</summary>
    public void ShowSlotPanelFromIsland()
    {
        if (m_TF_MainPanel != null) OpenOrHidePanel(m_TF_MainPanel, false, true);
        if (m_TF_LaoHuJiPanel != null) OpenOrHidePanel(m_TF_LaoHuJiPanel, true, true);
    }

    /// <summary>
    /// Back to the slot machine behind the curtain; the spin ends as the curtain opens (auto-spin goes on from
    /// there), and the own island is asked for afterwards.
    /// </summary>
    public IEnumerator ReturnSlots()
    {
        // A curtain still running would refuse this one, and the player would stay on the target's island.
        while (m_CloudRunning) yield return null;
        m_IsChanging = true;
        MetaLinks.GetSlotTarget();
        yield return StartCoroutine(CloudAnim(ShowSlotPanelFromIsland, () => UIGame_LHJ.Instance?.EndVisit()));
        MessageManager.Instance?.GoToIsland(LocalUser.m_UserId, IslandViewMode.Own);
        m_IsChanging = false;
        m_CurrentPanel = MainPanelIndex.Slot;
        Debuger.Log("回到老虎机");
        ShowActivityReward();
    }

    /// <summary>Starts <see cref="ReturnSlots"/> (the scene may bind it).</summary>
    public void ReturnToSlots() => StartCoroutine(ReturnSlots());
}
