/*
 * Counts the drag callbacks and keeps Travel as the vector from the press point to the latest
 * position, overwritten by each OnDrag and not summed.
 */
using System.Numerics;
using Zolvane.Engine.UI;

namespace Zolvane.Engine.Tests.UISystem;

/// <summary>Only drag events (a swipe area).</summary>
public sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int Begins, Drags, Ends;
    public Vector2 Travel;

    public void OnBeginDrag(PointerEventData d) => Begins++;
    public void OnDrag(PointerEventData d) { Drags++; Travel = d.position - d.pressPosition; }
    public void OnEndDrag(PointerEventData d) => Ends++;
}
