using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Presentation;

/// <summary>The mouse wheel scrolls the scroll list under the pointer (the nearest one that scrolls vertically).</summary>
public sealed class MouseWheelScroll : Behaviour
{
    /// <summary>Design pixels one wheel notch moves the list.</summary>
    public float m_Step = 160f;

    private readonly List<RaycastResult> m_Hits = new();

    protected override void Update()
    {
        float notches = Input.mouseScrollDelta;
        if (notches == 0f) return;
        var events = EventSystem.current;
        if (events == null) return;
        m_Hits.Clear();
        events.RaycastAll(new System.Numerics.Vector2(Input.mousePosition.X, Input.mousePosition.Y), m_Hits);
        foreach (var hit in m_Hits)
        {
            if (hit.gameObject == null) continue;
            for (var t = hit.gameObject.transform; t != null; t = t.parent)
            {
                var list = t.gameObject.GetComponent<ScrollRect>();
                if (list == null || !list.isActiveAndEnabled || !list.vertical || list.content == null) continue;
                Scroll(list, notches);
                return;
            }
            // Only the topmost hit counts: a list behind a pop-up does not move.
            return;
        }
    }

    /// <summary>Moves the list by <paramref name="notches"/> wheel notches (positive towards its top), kept inside its content.</summary>
    public void Scroll(ScrollRect list, float notches)
    {
        if (list.content == null) return;
        float range = list.content.rect.height - list.viewRect.rect.height;
        if (range <= 0f) return;
        list.StopMovement();
        float pos = list.verticalNormalizedPosition + notches * m_Step / range;
        list.verticalNormalizedPosition = Math.Clamp(pos, 0f, 1f);
    }
}
