/*
 * Turns presses and drags into a number and mirrors that number in anchors or a fill amount.
 * UpdateDrag makes a pointer position a fraction of the clickable rect, which passes through
 * normalizedValue and value to Set; there it is clamped, stored, drawn and announced. Changes to
 * the limits and SetValueWithoutNotify go through Set too, but raise no event. OnPointerDown
 * leaves the grip offset that later OnDrag calls subtract.
 */
using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the
/// handle's parent rect (or the fill's). The fill stretches to the value (or, for a filled image, fills to
/// it) and the handle sits at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float m_MinValue;
    private float m_MaxValue = 1f;
    private bool m_WholeNumbers;
    private float m_Value;
    private Direction m_Direction = Direction.LeftToRight;

    public RectTransform? fillRect;
    public RectTransform? handleRect;

    [NonCloned] public UIEvent<float> onValueChanged = new();

    /// <summary>
    /// Grip point relative to the handle's centre; zero when the press landed off the handle.
    /// </summary>
    [NonCloned] private Vector2 m_Offset;

    public Direction direction { get => m_Direction; set { m_Direction = value; UpdateVisuals(); } }
    /// <summary>
    /// The limit setters redraw even after Set, which stops early when the value still fits
    /// although the fraction has moved: with value 5, raising the maximum from 10 to 20 takes it
    /// from 0.5 to 0.25.
    /// </summary>
    public float minValue { get => m_MinValue; set { m_MinValue = value; Set(m_Value, false); UpdateVisuals(); } }
    public float maxValue { get => m_MaxValue; set { m_MaxValue = value; Set(m_Value, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => m_WholeNumbers; set { m_WholeNumbers = value; Set(m_Value, false); UpdateVisuals(); } }

    public float value
    {
        get => m_WholeNumbers ? MathF.Round(m_Value) : m_Value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as a fraction from min to max.</summary>
    [NotSerialized]
    public float normalizedValue
    {
        // Equal limits leave no range to divide by, so the fraction is 0.
        get => Mathf.Approximately(m_MinValue, m_MaxValue) ? 0f : Mathf.InverseLerp(m_MinValue, m_MaxValue, value);
        set => this.value = Mathf.Lerp(m_MinValue, m_MaxValue, value);
    }

    private int Axis => m_Direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => m_Direction is Direction.RightToLeft or Direction.TopToBottom;

    private float Clamp(float v)
    {
        // The limits may be given in reverse, and Math.Clamp throws when its lower bound exceeds
        // its upper one, so they are sorted first. NaN becomes the lower limit.
        float lo = MathF.Min(m_MinValue, m_MaxValue), hi = MathF.Max(m_MinValue, m_MaxValue);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return m_WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float v = Clamp(input);
        // Compares the clamped, rounded value, so dragging from 7.2 to 7.4 with whole numbers
        // raises no event.
        if (m_Value == v) return;
        m_Value = v;
        UpdateVisuals();
        // Listeners run last, so they read the value already stored.
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        m_Value = Clamp(m_Value);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        if (!IsAttached) return;
        float n = normalizedValue;
        int axis = Axis;
        if (fillRect)
        {
            var img = fillRect!.GetComponent<Image>();
            if (img != null && img.type == Image.Type.Filled) img.fillAmount = n;
            else
            {
                // The fill spans from its starting edge to the value: at 0.3 the anchors run from
                // 0 to 0.3, or from 0.7 to 1 when reversed. The other axis keeps 0 to 1.
                var min = Vector2.Zero;
                var max = Vector2.One;
                if (Reversed) Set(ref min, axis, 1f - n);
                else Set(ref max, axis, n);
                if (fillRect.anchorMin != min) fillRect.anchorMin = min;
                if (fillRect.anchorMax != max) fillRect.anchorMax = max;
            }
        }
        if (handleRect)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            if (handleRect!.anchorMin != min) handleRect.anchorMin = min;
            if (handleRect.anchorMax != max) handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float f)
    {
        if (axis == 0) v.X = f; else v.Y = f;
    }

    /// <summary>
    /// Falls back to the fill's parent when the handle is unset or its parent is no RectTransform;
    /// with neither, UpdateDrag does nothing.
    /// </summary>
    private RectTransform? ClickRect =>
        handleRect && handleRect!.parent is RectTransform hp ? hp : fillRect && fillRect!.parent is RectTransform fp ? fp : null;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        base.OnPointerDown(eventData);
        m_Offset = Vector2.Zero;
        if (handleRect && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect!, eventData.position, out var local)
            && handleRect!.rect.Contains(local))
        {
            // Pressed on the handle: keep the grip point under the pointer instead of jumping.
            m_Offset = local - handleRect.rect.center;
        }
        else UpdateDrag(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        UpdateDrag(eventData.position);
    }

    private void UpdateDrag(Vector2 screenPoint)
    {
        var area = ClickRect;
        if (area == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screenPoint, out var local)) return;
        var r = area.rect;
        local -= m_Offset;
        int axis = Axis;
        float size = axis == 0 ? r.width : r.height;
        if (size <= 0) return;
        // With a width of 200, xMin at -100 and the pointer at 50, the fraction is 150 / 200 =
        // 0.75. Points beyond the ends are held to 0 or 1.
        float t = Mathf.Clamp01(((axis == 0 ? local.X : local.Y) - (axis == 0 ? r.xMin : r.yMin)) / size);
        normalizedValue = Reversed ? 1f - t : t;
    }
}
