using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Foundation;

namespace Zolvane.Presentation;

/// <summary>
/// The shared open and close animations of panels. A panel is a root object with its board as a child:
/// opening activates the root and animates the board, closing animates the board and then deactivates the
/// root. The slide operations take child index -1 for the root itself.
/// </summary>
public sealed class GameMain : MyMonoSingleton<GameMain>
{
    public const float ZoomStart = 0.5f;
    public const float ZoomOvershoot = 1.05f;
    public const float ZoomUpTime = 0.2f;
    public const float ZoomSettleTime = 0.1f;
    public const float ZoomCloseTime = 0.2f;
    public const float SlideTime = 0.5f;

    public void PanelOpenByZoom(Transform tf, int childIndex)
    {
        if (tf == null || tf.gameObject.activeInHierarchy) return;
        var board = Child(tf, childIndex, allowRoot: false);
        if (board == null) return;
        tf.gameObject.SetActive(true);
        board.localScale = new Vector3(ZoomStart);
        board.DOScale(ZoomOvershoot, ZoomUpTime).OnComplete(() => board.DOScale(1f, ZoomSettleTime));
    }

    public void PanelCloseByZoom(Transform tf, int childIndex)
    {
        if (tf == null || !tf.gameObject.activeInHierarchy) return;
        var board = Child(tf, childIndex, allowRoot: false);
        if (board == null) return;
        board.localScale = Vector3.One;
        board.DOScale(0f, ZoomCloseTime).OnComplete(() =>
        {
            tf.gameObject.SetActive(false);
            board.localScale = Vector3.One;
        });
    }

    /// <summary>Slides the board (or the root, for -1) from <paramref name="originy"/> to <paramref name="targetY"/>; <paramref name="time"/> is not read.</summary>
    public void PanelOpenByMoveY(Transform tf, int childIndex, float originy, float targetY, float time)
    {
        if (tf == null || tf.gameObject.activeInHierarchy) return;
        var moving = Child(tf, childIndex, allowRoot: true);
        if (moving == null) return;
        tf.gameObject.SetActive(true);
        moving.localPosition = new Vector3(0, originy, 0);
        moving.DOLocalMoveY(targetY, SlideTime);
    }

    /// <summary>Slides the board (or the root, for -1) from 0 to <paramref name="y"/>, then hides the panel; <paramref name="time"/> is not read.</summary>
    public void PanelCloseByMoveY(Transform tf, int childIndex, float y, float time)
    {
        if (tf == null || !tf.gameObject.activeInHierarchy) return;
        var moving = Child(tf, childIndex, allowRoot: true);
        if (moving == null) return;
        moving.localPosition = Vector3.Zero;
        moving.DOLocalMoveY(y, SlideTime).OnComplete(() =>
        {
            tf.gameObject.SetActive(false);
            moving.localPosition = Vector3.Zero;
        });
    }

    private static Transform? Child(Transform tf, int childIndex, bool allowRoot)
    {
        if (allowRoot && childIndex == -1) return tf;
        if (childIndex >= 0 && childIndex < tf.childCount) return tf.GetChild(childIndex);
        Debuger.LogError("GameMain: panel '" + tf.name + "' has no child " + childIndex + "; nothing animated", tf);
        return null;
    }
}
