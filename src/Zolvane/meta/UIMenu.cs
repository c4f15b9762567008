/*
 * Slides the menu in and out and turns its buttons into requests to the main screen, the settings
 * and the meta links. The first enable records the resting position and hides the object; Open and
 * Close both measure their slides from that position, so it must be recorded before either runs.
 * Buttons leading to a top-level panel hide the menu at once, while the settings, island map and
 * revenge buttons let it slide out as their own action starts.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Presentation;

namespace Zolvane.Meta;

/// <summary>The slide-in menu: the ways to the top-level panels, the settings, the island map and the revenge list.</summary>
public sealed class UIMenu : Behaviour
{
    public const float SlideIn = 600f;
    public const float Overshoot = 20f;

    public static UIMenu? Instance;

    /// <summary>The sliding part of the menu.</summary>
    public Transform? m_TF_Parent;

    public Button? m_Btn_Island, m_Btn_LaoHuJi, m_Btn_QiHang, m_Btn_GongHui, m_Btn_Shop;
    public Button? m_Btn_Setting, m_Btn_IslandMap, m_Btn_Share, m_Btn_Revenge, m_Btn_Close;

    /// <summary>The resting place of <see cref="m_TF_Parent"/>, recorded when the menu is first enabled.</summary>
    public Vector3 m_OriginPos;

    private bool m_Recorded;

    protected override void Awake()
    {
        Instance = this;
        Wire(m_Btn_Island, () => Go(MainPanelIndex.Island));
        Wire(m_Btn_LaoHuJi, () => Go(MainPanelIndex.Slot));
        Wire(m_Btn_QiHang, () => Go(MainPanelIndex.LevelMap));
        // Goes through ShowTeam, which changes panel only from the own island and otherwise leaves
        // the current one.
        Wire(m_Btn_GongHui, () =>
        {
            gameObject.SetActive(false);
            UIMainLogic.Instance?.ShowTeam();
        });
        // ChangePanel refuses the shop as a target, so this calls ShowShop, which opens it over
        // the current panel on tab 0.
        Wire(m_Btn_Shop, () =>
        {
            gameObject.SetActive(false);
            UIMainLogic.Instance?.ShowShop(0);
        });
        Wire(m_Btn_Setting, () =>
        {
            Close();
            var setting = UISetting.Instance?.transform;
            if (setting != null) GameMain.Instance.PanelOpenByZoom(setting, 0);
        });
        Wire(m_Btn_IslandMap, () =>
        {
            Close();
            MetaLinks.CheckIslandList();
        });
        Wire(m_Btn_Share, () => { });
        Wire(m_Btn_Revenge, () =>
        {
            UITips.Instance?.Show(5);
            Close();
            MetaLinks.GetRevengerList();
        });
        Wire(m_Btn_Close, Close);
    }

    protected override void OnDestroy()
    {
        // A newer menu may already have taken Instance; destroying the older one must not clear
        // it.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable()
    {
        if (m_Recorded) return;
        m_Recorded = true;
        if (m_TF_Parent != null) m_OriginPos = m_TF_Parent.localPosition;
        gameObject.SetActive(false);
    }

    private static void Wire(Button? button, Action action) =>
        button?.onClick.AddListener(() =>
        {
            MusicManager.Instance.Play_ButtonClickSoundEffect();
            action();
        });

    /// <summary>
    /// The menu hides even when ChangePanel drops the request, as it does during a running change
    /// or for the current panel.
    /// </summary>
    private void Go(int panel)
    {
        gameObject.SetActive(false);
        UIMainLogic.Instance?.ChangePanel(panel);
    }

    public void Open()
    {
        gameObject.SetActive(true);
        if (m_TF_Parent == null) return;
        var parent = m_TF_Parent;
        // A closing slide left running would hide the menu again when it completes.
        Tween.Kill(parent);
        parent.localPosition = m_OriginPos + new Vector3(SlideIn, 0, 0);
        // With a resting X of 0 the menu runs from 600 to -20, then settles at 0.
        parent.DOLocalMoveX(m_OriginPos.X - Overshoot, 0.3f).OnComplete(() => parent.DOLocalMoveX(m_OriginPos.X, 0.08f));
    }

    public void Close()
    {
        if (m_TF_Parent == null)
        {
            gameObject.SetActive(false);
            return;
        }
        var parent = m_TF_Parent;
        Tween.Kill(parent);
        parent.localPosition = m_OriginPos;
        parent.DOLocalMoveX(m_OriginPos.X - Overshoot, 0.08f).OnComplete(() =>
            parent.DOLocalMoveX(m_OriginPos.X + SlideIn, 0.3f).OnComplete(() => gameObject.SetActive(false)));
    }
}
