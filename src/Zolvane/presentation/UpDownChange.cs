using System.Collections;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.ServerLink;

namespace Zolvane.Presentation;

/// <summary>
/// The vertical overlay: slides the outgoing panel, itself and the incoming panel together (the moves to and
/// from the team panel), and serves as the island-upgrade curtain.
/// </summary>
public sealed class UpDownChange : Behaviour
{
    public const float SlideTime = 1f;
    public const float SettleTime = 0.1f;
    public const float Overshoot = 30f;
    public const float CurtainMoveTime = 0.5f;
    public const float CurtainHoldTime = 1f;

    public static UpDownChange? Instance;

    private static readonly WaitForSeconds s_SlideWait = new(SlideTime);
    private static readonly WaitForSeconds s_CurtainHoldWait = new(CurtainHoldTime);
    private static readonly WaitForSeconds s_CurtainMoveWait = new(CurtainMoveTime);

    public float m_Height;

    protected override void Awake()
    {
        Instance = this;
        m_Height = (transform as RectTransform)?.rect.height ?? 0f;
        gameObject.SetActive(false);
        Debuger.Log("上下加载的高度 = " + m_Height);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// The change from <paramref name="tf1"/> to <paramref name="tf2"/>, unstarted: 0 moves everything down with the new
    /// panel coming from above, any other value moves everything up.
    /// </summary>
    public IEnumerator UpDownChangeAnim(int upOrDown, Transform tf1, Transform tf2)
    {
        var main = UIMainLogic.Instance;
        if (main == null)
        {
            Debuger.LogError("UpDownChange: no main screen; the panels stay as they are");
            yield break;
        }
        if (tf2 == main.m_TF_ChooseLevelPanel) UIChooseLevel.Instance?.ResetPos();

        float yPos = m_Height * 0.5f + main.height * 0.5f;
        float dir = upOrDown == 0 ? -1f : 1f; // the way everything moves
        gameObject.SetActive(true);
        transform.localPosition = new Vector3(0, -dir * yPos, 0);
        tf2.localPosition = new Vector3(0, -dir * 2 * yPos, 0);
        tf2.gameObject.SetActive(true);

        var overlay = transform;
        tf1.DOLocalMoveY(dir * (2 * yPos + Overshoot), SlideTime).OnComplete(() => tf1.gameObject.SetActive(false));
        overlay.DOLocalMoveY(dir * (yPos + Overshoot), SlideTime).OnComplete(() => overlay.DOLocalMoveY(dir * yPos, SettleTime));
        tf2.DOLocalMoveY(dir * Overshoot, SlideTime).OnComplete(() => tf2.DOLocalMoveY(0f, SettleTime));
        yield return s_SlideWait;

        gameObject.SetActive(false);
    }

    /// <summary>The island-upgrade curtain, unstarted: down over the screen, the own island asked for, then up again.</summary>
    public IEnumerator IslandUpgradeAnim()
    {
        var main = UIMainLogic.Instance;
        if (main == null)
        {
            Debuger.LogError("UpDownChange: no main screen; no island-upgrade curtain");
            yield break;
        }
        gameObject.SetActive(true);
        main.m_IsChanging = true;
        transform.DOLocalMoveY(transform.localPosition.Y - main.height, CurtainMoveTime).OnComplete(() =>
        {
            if (MessageManager.Instance != null) MessageManager.Instance.GoToIsland(LocalUser.m_UserId, 0);
            else Debuger.LogError("UpDownChange: no request layer to ask for the own island");
        });
        yield return s_CurtainHoldWait;

        transform.DOLocalMoveY(transform.localPosition.Y + main.height, CurtainMoveTime);
        yield return s_CurtainMoveWait;

        main.m_IsChanging = false;
        gameObject.SetActive(false);
    }
}
