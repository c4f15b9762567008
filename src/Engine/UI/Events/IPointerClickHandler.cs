namespace Zolvane.Engine.UI;

/// <summary>Pressed and released over the same object with no drag in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
