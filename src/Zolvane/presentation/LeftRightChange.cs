using System.Collections;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Foundation;
using Zolvane.Meta;

namespace Zolvane.Presentation;

/// <summary>
/// The horizontal overlay that sweeps across the screen while the main screen swaps two of its side-by-side
/// panels (level map, own island, slot machine) under it.
/// </summary>
public sealed class LeftRightChange : Behaviour
{
    public const float SwapAt = 0.2f;
    public const float Overshoot = 540f;

    public static LeftRightChange? Instance;

    private static readonly WaitForSeconds s_SwapWait = new(SwapAt);

    public float m_Width;

    /// <summary>Minus the overlay's local x as the scene places it.</summary>
    public float m_X;

    /// <summary>The slide lasts twice this, the wait after the swap this.</summary>
    public float time = 0.3f;

    protected override void Awake()
    {
        Instance = this;
        m_Width = (transform as RectTransform)?.rect.width ?? 0f;
        gameObject.SetActive(false);
        m_X = -transform.localPosition.X;
        Debuger.Log("左右加载的宽度 = " + m_Width + "   初始X位置 = " + m_X);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// The change from <paramref name="tf1"/> to <paramref name="tf2"/>, unstarted: 1 sweeps towards negative x, any
    /// other value towards positive x. <paramref name="isHide"/> is not read.
    /// </summary>
    public IEnumerator LeftOrRightChange(int leftOrRight, Transform tf1, Transform tf2, bool isHide)
    {
        var main = UIMainLogic.Instance;
        if (main == null)
        {
            Debuger.LogError("LeftRightChange: no main screen; the panels stay as they are");
            yield break;
        }
        if (tf2 == main.m_TF_ChooseLevelPanel) UIChooseLevel.Instance?.ResetPos();

        gameObject.SetActive(true);
        if (leftOrRight == 1)
        {
            transform.localPosition = new Vector3(m_X, 0, 0);
            transform.DOLocalMoveX(-Overshoot - m_X, 2 * time);
        }
        else
        {
            transform.localPosition = new Vector3(-m_X, 0, 0);
            transform.DOLocalMoveX(m_X + Overshoot, 2 * time);
        }
        yield return s_SwapWait;

        main.OpenOrHidePanel(tf1, false, true);
        main.OpenOrHidePanel(tf2, true, true);
        yield return new WaitForSeconds(time);

        gameObject.SetActive(false);
    }
}
