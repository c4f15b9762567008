using System.Collections;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;

namespace Zolvane.Board;

/// <summary>Movement of a piece: falls to a cell, and the two-stage move of a shuffle.</summary>
public sealed class MovedSweet : Behaviour
{
    [NonCloned] private BaseItem? item;
    [NonCloned] private Routine? moveCoroutine;
    [NonCloned] public Action<BaseItem>? onMoveEnd;
    public bool m_IsMoving;

    /// <summary>Seconds for the next <see cref="SelfMove"/>; 0 when no move is pending.</summary>
    public float m_MoveTIme;

    private BaseItem Item => item ??= GetComponent<BaseItem>()!;

    protected override void Awake() => item = GetComponent<BaseItem>();

    /// <summary>Moves the piece to a cell; dropped when the piece is hidden.</summary>
    public void Move(int newx, int newy, float time)
    {
        if (moveCoroutine != null)
        {
            StopCoroutine(moveCoroutine);
            moveCoroutine = null;
        }
        if (!gameObject.activeInHierarchy) return;
        moveCoroutine = StartCoroutine(MoveCoroutine(newx, newy, time));
    }

    private IEnumerator MoveCoroutine(int newx, int newy, float time)
    {
        m_IsMoving = true;
        var piece = Item;
        piece.X = newx;
        piece.Y = newy;
        var ctrl = GameCtrl_XXL.Instance;
        var end = ctrl != null ? ctrl.CorrectPosition(newx, newy) : transform.localPosition;
        Tween.Kill(transform);
        transform.DOLocalMove(end, time).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (onMoveEnd != null)
            {
                onMoveEnd(piece);
            }
            else
            {
                var seq = Tween.Sequence();
                seq.Append(transform.DOLocalMoveY(end.Y - 0.08f, 0.12f));
                seq.Append(transform.DOLocalMoveY(end.Y, 0.1f));
                seq.SetTarget(transform);
            }
            m_MoveTIme = 0;
        });
        yield return new WaitForSeconds(time);
        moveCoroutine = null;
    }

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
