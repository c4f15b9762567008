/*
 * Press and release share one helper, so both act on whichever child is first at that moment.
 */
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Presentation;

/// <summary>Hides its first child while it is pressed.</summary>
public sealed class ButtonOnClick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => SetFirstChild(false);

    public void OnPointerUp(PointerEventData eventData) => SetFirstChild(true);

    private void SetFirstChild(bool active)
    {
        // Without this test, GetChild(0) would be asked for a missing child.
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(active);
    }
}
