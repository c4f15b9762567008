namespace Zolvane.Engine.UI;

/// <summary>The pointer moved past the drag threshold after a press under this drag handler.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
