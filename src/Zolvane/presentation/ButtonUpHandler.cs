using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Presentation;

/// <summary>Makes its object the target of a press; the press itself does nothing.</summary>
public sealed class ButtonUpHandler : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) { }
}
