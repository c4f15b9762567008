using System.Collections;
using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;
using Zolvane.SlotsSocial;

namespace Zolvane.Meta;

/// <summary>
/// The island view's visit of a slot target: the player taps the targets on the plots; an attack strikes one with
/// lightning (or meets the target's shield and goes straight back), a sneak digs three; then the award tip with
/// the amount and the "WIN x" tip of the multiple, whose OK button goes back to the slot machine.
/// </summary>
public sealed partial class UIMainIsland
{
    /// <summary>Where the multiple tip shows before it merges into the award tip.</summary>
    public static readonly Vector2 WinTipPosition = new(0, 440);

    public SneakEffect? m_Sneak;

    /// <summary>The targets' marks of an attack and of a sneak.</summary>
    public Sprite? m_TargetAttackSprite, m_TargetSneakSprite;

    /// <summary>The line over the target island that says what to tap.</summary>
    public Text? m_Text_TargetHint;

    public const string AttackHint = "Tap a building to strike it!";
    public const string SneakHint = "Pick 3 buildings to dig up their coins!";

    /// <summary>The loot reply, or the shield's answer, of the visit on screen has arrived; targets take taps only then.</summary>
    public bool m_HasLoot;

    /// <summary>A target island of the slot machine is on screen and its way back has not started.</summary>
    public bool m_IsVisiting;

    // An attack strikes once: a second tap during the flash must not strike again (or after the shield, strike at all).
    private bool m_Struck;

    private static readonly WaitForSeconds s_Poll = new(0.2f);

    // The result sequence of the visit on screen; a new visit stops one still running.
    private Routine? m_ResultRoutine;

    private void HookVisit()
    {
        SlotLinks.StartAttackOrSneak = OnLoot;
        SlotLinks.AttackBlocked = OnBlocked;
        SlotLinks.VisitFailed = OnVisitFailed;
        NetCenterFun.RequestFailed += OnRequestFailed;
    }

    private void UnhookVisit()
    {
        SlotLinks.ResetVisit();
        NetCenterFun.RequestFailed -= OnRequestFailed;
    }

    /// <summary>The target overlay's taps and the award tip's OK button.</summary>
    private void WireVisit()
    {
        var targets = Targets();
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            int n = i + 1;
            target.GetComponent<Button>()!.onClick.AddListener(() => OnTargetTap(n, target.gameObject));
        }
        m_Btn_Ok?.onClick.AddListener(OnOk);
    }

    /// <summary>A new visit: nothing of the last one (digs, marks, tips) carries over.</summary>
    public void BeginVisit()
    {
        StopVisitRoutines();
        m_SneakIndex = 0;
        Array.Clear(m_SneakGold);
        m_IsAnimOver = false;
        m_IsDefend = false;
        m_HasLoot = false;
        m_Struck = false;
        m_IsVisiting = true;
        m_GO_Attack?.SetActive(false);
        m_GO_AttackDefend?.SetActive(false);
        m_TF_AwardTip?.gameObject.SetActive(false);
        m_TF_WinNumTip?.gameObject.SetActive(false);
        m_Sneak?.ResetPos();
        bool sneak = ServerScreens.IsSlotSneak();
        if (m_Text_TargetHint != null) m_Text_TargetHint.text = sneak ? SneakHint : AttackHint;
        foreach (var target in Targets())
            if (target.GetComponent<Button>()?.targetGraphic is Image mark) mark.sprite = sneak ? m_TargetSneakSprite : m_TargetAttackSprite;
    }

    /// <summary>The four targets of the overlay: its children that are buttons, in order.</summary>
    public List<Transform> Targets()
    {
        var list = new List<Transform>(4);
        if (m_GO_Other2 == null) return list;
        var overlay = m_GO_Other2.transform;
        for (int i = 0; i < overlay.childCount && list.Count < 4; i++)
            if (overlay.GetChild(i).GetComponent<Button>() != null) list.Add(overlay.GetChild(i));
        return list;
    }

    private void StopVisitRoutines()
    {
        m_ResultRoutine?.Stop();
        m_ResultRoutine = null;
    }

    /// <summary>The loot reply: the digs of a sneak are kept and the result sequence starts.</summary>
    private void OnLoot(int gold, int[] digs)
    {
        if (!m_IsVisiting)
        {
            // No visit on screen to play it on: the coins are counted all the same.
            Debuger.LogError("老虎机 攻击、偷窃: no target island on screen; the loot is counted at once");
            LocalUser.m_GoldNum += gold;
            SetGold();
            return;
        }
        Array.Clear(m_SneakGold);
        Array.Copy(digs, m_SneakGold, Math.Min(digs.Length, m_SneakGold.Length));
        m_HasLoot = true;
        m_ResultRoutine = StartCoroutine(StartAttackOrSneakAnim(gold));
    }

    /// <summary>The target's shield took the attack: the first tap shows it and goes back by itself.</summary>
    private void OnBlocked()
    {
        if (!m_IsVisiting)
        {
            UIGame_LHJ.Instance?.SlotEnd();
            return;
        }
        m_IsDefend = true;
        m_HasLoot = true;
    }

    /// <summary>The loot was refused or never came: back to the slot machine, so the player is not left on the island.</summary>
    private void OnVisitFailed()
    {
        if (!m_IsVisiting)
        {
            if (UIGame_LHJ.Instance is { m_IsPlaying: true } slot) slot.SlotEnd();
            return;
        }
        Debuger.LogError("老虎机 攻击、偷窃: no loot for this visit; back to the slot machine");
        LeaveVisit();
    }

    private void OnRequestFailed(string url)
    {
        if (m_IsVisiting && !m_HasLoot && MessageManager.EndpointOf(url) == MessageCode.slotAttack) OnVisitFailed();
    }

    private void LeaveVisit()
    {
        m_IsVisiting = false;
        m_HasLoot = false;
        StopVisitRoutines();
        m_TF_WinNumTip?.gameObject.SetActive(false);
        m_TF_AwardTip?.gameObject.SetActive(false);
        m_IsAnimOver = false;
        var main = UIMainLogic.Instance;
        if (main != null) main.StartCoroutine(main.ReturnSlots());
        else UIGame_LHJ.Instance?.EndVisit();
    }

    /// <summary>Target <paramref name="n"/> (1 to 4) tapped: a dig of a sneak, or the one strike of an attack.</summary>
    public void OnTargetTap(int n, GameObject target)
    {
        Debuger.Log("m_SneakIndex  = " + m_SneakIndex.ToString(CultureInfo.InvariantCulture));
        ArgumentNullException.ThrowIfNull(target);
        // Before the loot reply the digs and the shield are not known yet.
        if (!m_HasLoot) return;
        bool sneak = ServerScreens.IsSlotSneak();
        if (m_IsAnimOver || (sneak && m_SneakIndex >= 3) || (!sneak && m_Struck)) return;
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        target.SetActive(false);
        if (sneak)
        {
            LocalUser.m_GoldNum += m_SneakGold[m_SneakIndex];
            m_SneakIndex++;
            if (m_Sneak != null) m_Sneak.PlayAnim(n - 1);
            else if (m_SneakIndex >= 3) m_IsAnimOver = true;
            SetGold();
        }
        else
        {
            m_Struck = true;
            if (m_IsDefend)
            {
                StartCoroutine(ChangeLHJAnim_Defend());
                m_IsDefend = false;
            }
            else
            {
                if (m_GO_Attack != null && m_GO_Attack.transform.childCount > 0)
                    m_GO_Attack.transform.GetChild(0).position = target.transform.position;
                StartCoroutine(PlayAttackAnim());
            }
        }
        GuideManager.IslandTapped();
    }

    /// <summary>The strike: the lightning on the target, then the big coin sound and burst.</summary>
    public IEnumerator PlayAttackAnim()
    {
        m_GO_Attack?.SetActive(true);
        var flash = FindObjectOfType<LighteningEffect>();
        if (flash != null) yield return flash.Anim();
        m_GO_Attack?.SetActive(false);
        MusicManager.Instance.Play_RewardGold_Most();
        UIGame_LHJ.Instance?.m_Particle_Gold_Most?.Play();
        Shake();
        m_IsAnimOver = true;
    }

    /// <summary>A short jolt of the island under the strike.</summary>
    private void Shake()
    {
        var island = m_TF_CurrentIslandPrefab;
        if (island == null) return;
        var rest = island.localPosition;
        island.localPosition = rest + new Vector3(0, -24, 0);
        island.DOLocalMove(rest, 0.35f).SetEase(Ease.OutQuart);
    }

    /// <summary>The blocked attack: the shield, the lightning on it, the message, then back to the slot machine.</summary>
    public IEnumerator ChangeLHJAnim_Defend()
    {
        m_GO_AttackDefend?.SetActive(true);
        yield return new WaitForSeconds(0.8f);
        var flash = FindObjectOfType<LighteningEffect>();
        if (flash != null) yield return flash.Anim();
        yield return new WaitForSeconds(1f);
        m_GO_AttackDefend?.SetActive(false);
        string name = UIGame_LHJ.Instance?.m_TargetPlayer?.m_NickName ?? "";
        UIToast.Instance?.SetText(LocalizationManager.Instance.ShowText(2, name), 2);
        while (UIToast.Instance != null && UIToast.Instance.gameObject.activeSelf) yield return new WaitForSeconds(0.5f);

        m_IsVisiting = false;
        m_HasLoot = false;
        var main = UIMainLogic.Instance;
        if (main == null)
        {
            UIGame_LHJ.Instance?.EndVisit();
            yield break;
        }
        while (main.IsCurtainRunning) yield return null;
        main.m_IsChanging = true;
        MetaLinks.GetSlotTarget();
        yield return main.StartCoroutine(main.CloudAnim(main.ShowSlotPanelFromIsland, null));
        UIGame_LHJ.Instance?.EndVisit();
        main.m_IsChanging = false;
        MessageManager.Instance?.GoToIsland(LocalUser.m_UserId, IslandViewMode.Own);
        main.m_CurrentPanel = MainPanelIndex.Slot;
    }

    /// <summary>The result of the loot <paramref name="gold"/>: the award tip, and for a multiple of 2 or more the merging "WIN x" tip.</summary>
    public IEnumerator StartAttackOrSneakAnim(int gold)
    {
        bool sneak = ServerScreens.IsSlotSneak();
        int multiple = Math.Max(1, ServerScreens.SlotMultiple());
        var award = m_TF_AwardTip?.GetComponentInChildren<Text>(true);
        string targetName = UIGame_LHJ.Instance?.m_Text_TargetName?.text ?? "";
        int stolen = 0;
        if (!sneak)
        {
            GuideManager.ShowGuide(7);
            while (GuideManager.m_IsGuiding) yield return WaitForEndOfFrame.Instance;
            while (!m_IsAnimOver) yield return s_Poll;
            LocalUser.m_GoldNum += gold;
            if (award != null) award.text = GainText(gold / multiple);
            SetGold();
        }
        else
        {
            GuideManager.ShowGuide(10);
            while (!m_IsAnimOver) yield return s_Poll;
            stolen = m_SneakGold[0] + m_SneakGold[1] + m_SneakGold[2];
            if (award != null) award.text = StoleText(stolen / multiple, targetName);
            yield return new WaitForSeconds(0.5f);
            m_SneakIndex = 0;
        }

        if (m_TF_AwardTip != null)
        {
            m_TF_AwardTip.localScale = Vector3.Zero;
            m_TF_AwardTip.gameObject.SetActive(true);
            m_TF_AwardTip.DOScale(1f, 0.2f);
            MusicManager.Instance.Play_Reward_LHJ();
        }
        yield return new WaitForSeconds(0.2f);
        var tip = m_TF_WinNumTip;
        if (tip != null)
        {
            tip.localScale = Vector3.One;
            if (tip is RectTransform rect) rect.anchoredPosition = WinTipPosition;
            tip.gameObject.SetActive(true);
            if (tip.GetComponentInChildren<Text>(true) is { } win) win.text = "WIN x" + multiple.ToString(CultureInfo.InvariantCulture);
        }
        if (multiple < 2 || tip == null) yield break;

        yield return new WaitForSeconds(1.5f);
        if (m_TF_AwardTip != null) tip.DOMove(m_TF_AwardTip.position, 0.5f);
        tip.DOScale(0f, 0.5f).OnComplete(() =>
        {
            if (award != null) award.text = sneak ? StoleText(stolen, targetName) : GainText(gold);
            MusicManager.Instance.Play_RewardGold_Most();
            if (m_TF_AwardTip == null) return;
            m_TF_AwardTip.localScale = new Vector3(1.15f);
            m_TF_AwardTip.DOScale(1f, 0.3f).SetEase(Ease.OutQuart);
        });
    }

    /// <summary>Text 0 with the amount.</summary>
    public static string GainText(int amount) => LocalizationManager.Instance.ShowText(0, amount.ToString(CultureInfo.InvariantCulture));

    /// <summary>Text 1 with the amount and the target's name.</summary>
    public static string StoleText(int amount, string name) => LocalizationManager.Instance.ShowText(1, amount.ToString(CultureInfo.InvariantCulture), name);

    /// <summary>The award tip's OK: the tips go and the player goes back to the slot machine.</summary>
    private void OnOk()
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        LeaveVisit();
    }
}
