using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Meta;

/// <summary>The swipe on the tutorial's overlay: measured from the press to the release, the larger axis winning, 180 pixels to exceed.</summary>
public sealed class GuideChange : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float Threshold = 180f;

    private Vector2 m_StartPos;

    public void OnPointerDown(PointerEventData eventData) => m_StartPos = eventData.position;

    public void OnPointerUp(PointerEventData eventData)
    {
        var d = eventData.position - m_StartPos;
        GuideManager.Instance?.OnSwipe(UIMainLogic.SwipeDirection(d.X, d.Y, Threshold, horizontalOnly: false));
    }
}
