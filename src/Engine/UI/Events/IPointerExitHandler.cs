namespace Zolvane.Engine.UI;

/// <summary>The pointer left this object and its children (or was lifted).</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
