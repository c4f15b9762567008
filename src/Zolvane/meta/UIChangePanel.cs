using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Meta;

/// <summary>A horizontal-only swipe that a panel may carry: a swipe longer than 400 pixels asks the main screen for a panel change.</summary>
public sealed class UIChangePanel : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float JudgeDistance = 400f;

    private Vector2 m_StartPos;

    public void OnPointerDown(PointerEventData eventData) => m_StartPos = eventData.position;

    public void OnPointerUp(PointerEventData eventData)
    {
        var main = UIMainLogic.Instance;
        if (main == null) return;
        var d = eventData.position - m_StartPos;
        int direction = UIMainLogic.SwipeDirection(d.X, d.Y, JudgeDistance, horizontalOnly: true);
        if (direction != 0) main.ChangePanel(main.JudgeTargetPanel(direction));
    }
}
