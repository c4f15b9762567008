using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Meta;

/// <summary>
/// The level map's vertical scroll. A drag on it never reaches the main screen's swipe, so a mostly horizontal
/// one is handed on as a panel swipe when it ends.
/// </summary>
public sealed class LevelMapScroll : ScrollRect
{
    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        var main = UIMainLogic.Instance;
        if (main == null) return;
        var d = eventData.position - eventData.pressPosition;
        int direction = UIMainLogic.SwipeDirection(d.X, d.Y, UIMainLogic.m_JudgeDistance, horizontalOnly: true);
        if (direction != 0) main.ChangePanel(main.JudgeTargetPanel(direction));
    }
}
