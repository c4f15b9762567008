/*
 * Records pointer and drag callbacks as short words in the order they arrive, so a test can
 * compare a whole gesture with one expected sequence. The journal grows until the test clears it.
 * Because the probe also handles drags, a swipe begun on it is delivered to the probe itself.
 */
using Zolvane.Engine.UI;

namespace Zolvane.Engine.Tests.UISystem;

/// <summary>Writes every pointer event it receives into a journal.</summary>
public sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Journal = new();

    public int Count(string what) => Journal.Count(s => s == what);

    public void OnPointerDown(PointerEventData d) => Journal.Add("down");
    public void OnPointerUp(PointerEventData d) => Journal.Add("up");
    public void OnPointerClick(PointerEventData d) => Journal.Add("click");
    public void OnPointerEnter(PointerEventData d) => Journal.Add("enter");
    public void OnPointerExit(PointerEventData d) => Journal.Add("exit");
    public void OnBeginDrag(PointerEventData d) => Journal.Add("begin");
    public void OnDrag(PointerEventData d) => Journal.Add("drag");
    public void OnEndDrag(PointerEventData d) => Journal.Add("end");
}
