using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;

namespace Zolvane.Board;

/// <summary>Movement of a piece: falls to a cell, and the two-stage move of a shuffle.</summary>
public sealed class MovedSweet : Behaviour
{
    [NonCloned] private BaseItem? item;
    [NonCloned] public Action<BaseItem>? onMoveEnd;
    public bool m_IsMoving;

    /// <summary>Seconds for the next <see cref="SelfMove"/>; 0 when no move is pending.</summary>
    public float m_MoveTIme;

    private BaseItem Item => item ??= GetComponent<BaseItem>()!;

    protected override void Awake() => item = GetComponent<BaseItem>();

    // The fall and its landing bounce are stepped here each frame instead of by tweens: a settle moves many
    // pieces, and this way a move allocates nothing. Phases: 0 still, 1 falling, 2 and 3 the bounce down and up.
    private const float BounceDepth = 0.08f, BounceDown = 0.12f, BounceUp = 0.1f;
    [NonCloned] private int m_Phase;
    [NonCloned] private Vector3 m_From;
    [NonCloned] private Vector3 m_To;
    [NonCloned] private float m_Elapsed;
    [NonCloned] private float m_Length;

    /// <summary>Whether a fall or its bounce is running.</summary>
    public bool IsMoving => m_Phase != 0;

    /// <summary>Moves the piece to a cell; dropped when the piece is hidden.</summary>
    public void Move(int newx, int newy, float time)
    {
        m_Phase = 0;
        if (!gameObject.activeInHierarchy) return;
        m_IsMoving = true;
        var piece = Item;
        piece.X = newx;
        piece.Y = newy;
        var ctrl = GameCtrl_XXL.Instance;
        // Only the position is stepped here: a special's pop-in scale tween plays on while it falls.
        m_From = transform.localPosition;
        m_To = ctrl != null ? ctrl.CorrectPosition(newx, newy) : m_From;
        Begin(1, time);
    }

    /// <summary>Stops a running fall or bounce where it is.</summary>
    public void StopMove() => m_Phase = 0;

    protected override void OnDisable() => m_Phase = 0;

    private void Begin(int phase, float length)
    {
        m_Phase = phase;
        m_Elapsed = 0f;
        m_Length = float.IsFinite(length) ? Math.Max(0f, length) : 0f;
    }

    protected override void Update()
    {
        if (m_Phase == 0) return;
        m_Elapsed += Time.deltaTime;
        float f = m_Length > 0f ? Math.Min(1f, m_Elapsed / m_Length) : 1f;
        var at = transform.localPosition;
        switch (m_Phase)
        {
            case 1:
                transform.localPosition = Vector3.Lerp(m_From, m_To, f);
                if (f < 1f) return;
                Landed();
                return;
            case 2:
                transform.localPosition = new Vector3(at.X, Lerp(m_From.Y, m_To.Y - BounceDepth, OutQuad(f)), at.Z);
                if (f < 1f) return;
                m_From = new Vector3(at.X, m_To.Y - BounceDepth, at.Z);
                Begin(3, BounceUp);
                return;
            default:
                transform.localPosition = new Vector3(at.X, Lerp(m_From.Y, m_To.Y, OutQuad(f)), at.Z);
                if (f >= 1f) m_Phase = 0;
                return;
        }
    }

    // The end of the fall: the settle's callback takes the piece, otherwise it bounces on landing.
    private void Landed()
    {
        m_MoveTIme = 0;
        if (onMoveEnd != null)
        {
            m_Phase = 0;
            onMoveEnd(Item);
            return;
        }
        m_From = m_To;
        Begin(2, BounceDown);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float OutQuad(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>Starts the pending move written by the settle.</summary>
    public void SelfMove()
    {
        if (m_MoveTIme != 0) Move(Item.X, Item.Y, m_MoveTIme);
    }

    /// <summary>The shuffle's move: first 0.2 away from the target on each axis, then to it.</summary>
    public void ChangeMove(Vector3 target)
    {
        var from = transform.localPosition;
        var away = new Vector3(
            from.X + (target.X > from.X ? -0.2f : 0.2f),
            from.Y + (target.Y > from.Y ? -0.2f : 0.2f),
            from.Z);
        Tween.Kill(transform);
        var seq = Tween.Sequence();
        seq.Append(transform.DOLocalMove(away, 0.3f));
        seq.Append(transform.DOLocalMove(target, 0.4f));
        seq.SetTarget(transform);
    }
}
