using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.ServerLink;

namespace Zolvane.Board;

/// <summary>
/// The board's prop bar: a slot arms its prop through the scripts' bridge when the player owns one, and a second
/// tap on the armed slot disarms it. The next tap on a piece fires the armed prop.
/// </summary>
public sealed class BoardPropBar : Behaviour
{
    public GameCtrl_XXL? m_Ctrl;

    /// <summary>A tap on slot 0 to 3 (hammer, row sweep, column sweep, dice).</summary>
    public void OnSlot(int slot)
    {
        var ctrl = m_Ctrl != null ? m_Ctrl : GameCtrl_XXL.Instance;
        if (ctrl == null || slot is < 0 or > 3) return;
        // A prop in use, a running settle or an ended level takes no new prop.
        if (ctrl.m_IsEndGame || ctrl.m_IsLost || ctrl.m_IsPause || ctrl.isFilling || ctrl.m_IsClicking) return;
        int prop = slot + 1;
        if (ctrl.m_IsChoose == prop)
        {
            OrbaneToLuaSpecial.StopUsingProp();
            return;
        }
        if (LocalUser.PropCount(GameCtrl_XXL.FunctionPropNames[slot]) <= 0) return;
        OrbaneToLuaSpecial.UsingProp(prop);
    }
}
