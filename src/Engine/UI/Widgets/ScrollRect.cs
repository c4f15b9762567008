/*
 * Scrolls content by writing its anchoredPosition from two places: OnDrag while a drag lasts, and
 * LateUpdate, which springs or coasts it otherwise. Both measure in the viewport's local space and
 * use Offset for the correction that brings content back within bounds. OnBeginDrag records the
 * start points OnDrag needs; OnEndDrag only clears the flag, leaving the speed measured during the
 * drag for LateUpdate to coast on. LateUpdate also compares position and bounds with the last
 * recorded ones and raises onValueChanged when they differ, so changes made by code are reported
 * there too.
 */
using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>
/// Moves <see cref="content"/> inside <see cref="viewport"/> by dragging. Elastic movement lets the
/// content be pulled past an edge with growing resistance and springs it back (taking about
/// <see cref="elasticity"/> seconds); clamped movement stops it at the edges. After a drag the content
/// coasts with <see cref="inertia"/>, slowing by <see cref="decelerationRate"/> per second. Content moved
/// by code stays where it is put unless that is past an edge. The content is expected to be a child of
/// the viewport (or of an object with the viewport's scale).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;

    /// <summary>Spring time of the elastic return, in seconds.</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;

    [NonCloned] public UIEvent<Vector2> onValueChanged = new();

    [NonCloned] private Vector2 m_Velocity;
    [NonCloned] private bool m_Dragging;
    [NonCloned] private Vector2 m_PointerStart;
    [NonCloned] private Vector2 m_ContentStart;
    /// <summary>
    /// Serves both the speed measurement during a drag and the change check, so it may be updated
    /// only after the speed has been taken.
    /// </summary>
    [NonCloned] private Vector2 m_PrevPosition;
    [NonCloned] private Rect m_PrevContentBounds;
    [NonCloned] private Rect m_PrevViewBounds;
    [NonCloned] private bool m_HasPrev;
    [NonCloned] private UIState? m_State;
    /// <summary>
    /// Scratch space that each ContentBounds call overwrites, which spares an allocation.
    /// </summary>
    [NonCloned] private readonly Vector3[] m_Corners = new Vector3[4];

    /// <summary>Content units per second.</summary>
    [NotSerialized]
    public Vector2 velocity { get => m_Velocity; set => m_Velocity = value; }

    public bool isDragging => m_Dragging;

    public RectTransform viewRect => viewport ? viewport! : (RectTransform)transform;

    public void StopMovement() => m_Velocity = Vector2.Zero;

    protected override void Awake()
    {
        // viewRect casts this transform to RectTransform when no viewport is set.
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        m_State = UIState.For(gameObject.Runtime);
        // The first LateUpdate after enabling then records a baseline without raising
        // onValueChanged.
        m_HasPrev = false;
    }

    protected override void OnDisable()
    {
        m_Dragging = false;
        m_Velocity = Vector2.Zero;
    }

    // ---- bounds ----

    private Rect ViewBounds => viewRect.rect;

    /// <summary>The content's rect in the viewport's local space.</summary>
    private Rect ContentBounds()
    {
        if (!content) return default;
        content!.GetWorldCorners(m_Corners);
        var toView = viewRect.worldToLocalMatrix;
        // Starts from inverted extremes so the first corner replaces them all; rotated content
        // yields its enclosing box.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(m_Corners[i], toView);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>How far the content, once moved by <paramref name="delta"/>, must move back to be within bounds.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || !content) return Vector2.Zero;
        var view = ViewBounds;
        var cb = ContentBounds();
        cb.x += delta.X;
        cb.y += delta.Y;
        var pivot = content!.pivot;
        var off = Vector2.Zero;
        // A locked axis keeps a zero offset, so it is never pulled back.
        if (horizontal) off.X = AxisOffset(cb.xMin, cb.width, view.xMin, view.width, pivot.X);
        if (vertical) off.Y = AxisOffset(cb.yMin, cb.height, view.yMin, view.height, pivot.Y);
        return off;
    }

    /// <summary>
    /// The move that brings one axis within bounds. For a view from 0 to 100 and content 300 long,
    /// a start of 20 gives -20, a start of -250 (end at 50) gives 50, and -100 gives 0. Content 60
    /// long with pivot 1 rests with its start at 40.
    /// </summary>
    private static float AxisOffset(float cMin, float cSize, float vMin, float vSize, float pivot)
    {
        // Content smaller than the view rests where its pivot puts it.
        if (cSize <= vSize) return vMin + (vSize - cSize) * pivot - cMin;
        if (cMin > vMin) return vMin - cMin;
        float cMax = cMin + cSize, vMax = vMin + vSize;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    /// <summary>
    /// Turns a raw overshoot into the distance shown, keeping its sign. With a view of 100, an
    /// overshoot of 100 shows as 25, and however far the pull goes the result stays below half the
    /// view.
    /// </summary>
    private static float Rubber(float overshoot, float viewSize)
    {
        if (viewSize <= 0) return 0f;
        float a = MathF.Abs(overshoot);
        return MathF.Sign(overshoot) * viewSize * 0.5f * (1f - 1f / (1f + a / viewSize));
    }

    // ---- frame ----

    protected override void LateUpdate()
    {
        if (!content) return;
        // Pending layout must be applied first, or the bounds read below would be out of date.
        m_State?.Prepare(PreparePhase.Late);
        float dt = gameObject.Runtime.TimeState.unscaledDeltaTime;
        // A zero step would divide by zero in the speed measurement.
        if (dt <= 0) return;

        var offset = Offset(Vector2.Zero);
        // Content at rest within bounds is left alone, which is what lets code place it freely.
        if (!m_Dragging && (offset != Vector2.Zero || m_Velocity != Vector2.Zero))
        {
            var pos = content!.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                if (!(axis == 0 ? horizontal : vertical)) { SetAxis(ref m_Velocity, axis, 0); continue; }
                float p = Get(pos, axis), off = Get(offset, axis), v = Get(m_Velocity, axis);
                if (movementType == MovementType.Elastic && off != 0)
                {
                    // Lands exactly on the edge once close and slow; the spring alone would only
                    // keep approaching it.
                    if (MathF.Abs(off) < 0.05f && MathF.Abs(v) < 1f) { p += off; v = 0; }
                    else
                    {
                        // The floor keeps Spring from dividing by a zero elasticity.
                        p = Spring(p, p + off, ref v, MathF.Max(elasticity, 0.001f), dt);
                        if (MathF.Abs(v) < 1f) v = 0;
                    }
                }
                else if (inertia)
                {
                    // Raising to the power dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second and 135 after
                    // one.
                    v *= MathF.Pow(Mathf.Clamp01(decelerationRate), dt);
                    if (MathF.Abs(v) < 1f) v = 0;
                    p += v * dt;
                }
                else v = 0;
                SetAxis(ref pos, axis, p);
                SetAxis(ref m_Velocity, axis, v);
            }
            // Offset takes a move not yet applied, so the new position is corrected before it is
            // written.
            if (movementType == MovementType.Clamped) pos += Offset(pos - content.anchoredPosition);
            SetContentPosition(pos);
        }

        if (m_Dragging && inertia)
        {
            var measured = (content!.anchoredPosition - m_PrevPosition) / dt;
            // Blends in part of the latest speed, a fifth at a step of 0.02 s and all of it from
            // 0.1 s, so holding still before release fades the coasting.
            m_Velocity = Vector2.Lerp(m_Velocity, measured, MathF.Min(1f, dt * 10f));
        }

        var viewBounds = ViewBounds;
        var contentBounds = ContentBounds();
        var now = content!.anchoredPosition;
        // Bounds count as well as position, since resizing the content or view changes the
        // normalized position without a move.
        if (!m_HasPrev || now != m_PrevPosition || viewBounds != m_PrevViewBounds || contentBounds != m_PrevContentBounds)
        {
            bool first = !m_HasPrev;
            m_HasPrev = true;
            // Stored before the event, so a move made by a listener is noticed next frame.
            m_PrevPosition = now;
            m_PrevViewBounds = viewBounds;
            m_PrevContentBounds = contentBounds;
            if (!first) onValueChanged.Invoke(normalizedPosition);
        }
    }

    /// <summary>A critically damped spring step towards <paramref name="target"/>.</summary>
    private static float Spring(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // With a smooth time of 0.1, a step of 0.02 and a start at rest 10 units away, omega is 20
        // and decay about 0.67, leaving about 9.38 units to go at a speed of about 54.
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        return target + (change + temp) * decay;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void SetAxis(ref Vector2 v, int axis, float f)
    {
        if (axis == 0) v.X = f; else v.Y = f;
    }

    private void SetContentPosition(Vector2 pos)
    {
        var cur = content!.anchoredPosition;
        if (!horizontal) pos.X = cur.X;
        if (!vertical) pos.Y = cur.Y;
        if (pos != cur) content.anchoredPosition = pos;
    }

    // ---- dragging ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => m_Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !content) return;
        // From the press, so the point under the finger stays under it once the threshold is passed.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.pressPosition, out m_PointerStart)) return;
        m_ContentStart = content!.anchoredPosition;
        // Set only once both start points are known; until then OnDrag ignores the pointer.
        m_Dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!m_Dragging || !isActiveAndEnabled || !content) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out var local)) return;
        // Worked out from the start of the drag, not added up per event, so resistance does not
        // accumulate and dragging back retraces the same path.
        var pos = m_ContentStart + (local - m_PointerStart);
        var offset = Offset(pos - content!.anchoredPosition);
        // Puts the content on the edge; the elastic case then lets part of the overshoot back in.
        // Pulled 100 past the edge of a view 100 wide, it ends 25 past it.
        pos += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = ViewBounds;
            if (offset.X != 0) pos.X -= Rubber(offset.X, view.width);
            if (offset.Y != 0) pos.Y -= Rubber(offset.Y, view.height);
        }
        SetContentPosition(pos);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => m_Dragging = false;

    // ---- normalized position ----

    /// <summary>0 at the left/bottom edge, 1 at the right/top edge.</summary>
    [NotSerialized]
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    [NotSerialized]
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    [NotSerialized]
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private float GetNormalized(int axis)
    {
        if (!content) return 0f;
        var view = ViewBounds;
        var cb = ContentBounds();
        float cMin = axis == 0 ? cb.xMin : cb.yMin, cSize = axis == 0 ? cb.width : cb.height;
        float vMin = axis == 0 ? view.xMin : view.yMin, vSize = axis == 0 ? view.width : view.height;
        // Content that fits has no scroll range to divide by, so only 0 or 1 is reported.
        if (cSize <= vSize) return vMin > cMin ? 1f : 0f;
        // Content 300 long starting at -50 in a view from 0 to 100 gives 50 / 200 = 0.25. Past an
        // edge the result leaves the 0 to 1 range.
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (!content) return;
        // Applies layout changes made earlier in the frame, so the target is computed from current
        // sizes.
        m_State?.Prepare(PreparePhase.Query);
        var view = ViewBounds;
        var cb = ContentBounds();
        float cMin = axis == 0 ? cb.xMin : cb.yMin, cSize = axis == 0 ? cb.width : cb.height;
        float vMin = axis == 0 ? view.xMin : view.yMin, vSize = axis == 0 ? view.width : view.height;
        // Solves GetNormalized for the content's start: 0.25 with those sizes gives -50. The value
        // is not clamped, so one beyond 0 to 1 places content past the edge, where LateUpdate
        // applies the movement type.
        float wantMin = vMin - value * (cSize - vSize);
        float delta = wantMin - cMin;
        if (MathF.Abs(delta) < 1e-4f) return;
        var pos = content!.anchoredPosition;
        SetAxis(ref pos, axis, Get(pos, axis) + delta);
        content.anchoredPosition = pos;
        // Stops coasting on this axis only, so the content stays where it was put.
        SetAxis(ref m_Velocity, axis, 0);
    }
}
