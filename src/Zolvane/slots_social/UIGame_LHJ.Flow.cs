using System.Collections;
using System.Globalization;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.SlotsSocial;

/// <summary>The slot screen's landing and prize flow: the stop sequence, the egg, the coin prize, the award board and the end of a spin.</summary>
public sealed partial class UIGame_LHJ
{
    public const string GoldName = "金币";
    public const string ShieldName = "避雷针";

    /// <summary>
    /// Lands the reels one after another and presents the prize. A spin that ended without a result (its request
    /// failed or was refused) still lands, on the pictures it shows, and presents nothing; a sequence whose spin
    /// is no longer the current one stops without touching the reels.
    /// </summary>
    private IEnumerator StopRoutine(int spin)
    {
        yield return new WaitForSeconds(0.8f);
        while (!m_IsInit)
        {
            if (spin != m_SpinId) yield break;
            if (!m_IsPlaying)
            {
                yield return LandWithoutResult(spin);
                yield break;
            }
            yield return WaitForEndOfFrame.Instance;
        }
        if (spin != m_SpinId) yield break;
        Reel(0)?.StopAnim(0);
        yield return new WaitForSeconds(0.4f);
        Reel(1)?.StopAnim(0);
        var finals = m_CurrentAward.m_FinalSprite;
        bool equal = finals[0]?.name == finals[1]?.name;
        yield return new WaitForSeconds(equal ? 1.0f : 0.4f);
        if (equal)
        {
            // Two alike: the third reel takes its time, and the light flashes in anticipation.
            Flash(1.5f);
            Reel(2)?.StopAnim(1);
            yield return new WaitForSeconds(1.0f);
            yield return new WaitForSeconds(0.5f);
        }
        else
        {
            Reel(2)?.StopAnim(0);
            yield return new WaitForSeconds(0.5f);
        }
        if (spin != m_SpinId) yield break;
        var award = m_CurrentAward;
        if (award.m_AwardType == "ColoredEggs")
        {
            m_GO_Egg?.SetActive(true);
            if (m_GO_Egg != null)
            {
                m_GO_Egg.transform.localScale = new System.Numerics.Vector3(0.3f);
                m_GO_Egg.transform.DOScale(1f, 0.4f).SetEase(Ease.OutQuart);
            }
            MusicManager.Instance.Play_EggBroken_LHJ();
            yield return new WaitForSeconds(2.8f);
            m_GO_Egg?.SetActive(false);
        }
        if (award.m_PropName == GoldName)
        {
            yield return new WaitForSeconds(0.5f);
            CoinPrize();
        }
        else InitAwarBoard();
    }

    /// <summary>Lands the reels of a spin that got no result, then frees the button and refreshes the counts.</summary>
    private IEnumerator LandWithoutResult(int spin)
    {
        for (int i = 0; i < 3; i++) m_CurrentAward.m_FinalSprite[i] = GetSpriteByType(SlotPropItem.Null);
        m_SpriteTop.Clear();
        m_SpriteBottom.Clear();
        for (int i = 0; i < 3; i++)
        {
            m_SpriteTop.Add(DrawFruit(m_SpriteTop));
            m_SpriteBottom.Add(DrawFruit(m_SpriteBottom));
        }
        for (int i = 0; i < 3; i++)
        {
            if (spin != m_SpinId) yield break;
            Reel(i)?.StopAnim(0);
            yield return new WaitForSeconds(0.4f);
        }
        MusicManager.Instance.ASyinxiao?.Stop();
        if (spin != m_SpinId) yield break;
        Button()?.BtnCancelAuto();
        // The local deduction of the spin is put right by the login reply.
        MessageManager.Instance?.Login();
    }

    private void CoinPrize()
    {
        var award = m_CurrentAward;
        MusicManager.Instance.Play_RewardGold_Most();
        if (m_Text_Award != null)
        {
            m_Text_Award.text = award.m_Num.ToString(CultureInfo.InvariantCulture);
            m_Text_Award.transform.localScale = new System.Numerics.Vector3(0.4f);
            m_Text_Award.transform.DOScale(1f, 0.45f).SetEase(Ease.OutQuart);
        }
        LocalUser.m_GoldNum += award.m_Num;
        var burst = award.m_Prize switch
        {
            "firstPrize" => m_Particle_Gold_Most,
            "secondPrize" => m_Particle_Gold_Medium,
            _ => m_Particle_Gold_Minimum,
        };
        burst?.Play();
        Flash(award.m_Prize == "firstPrize" ? 2f : 1f);
        SlotLinks.SetGold();
        award.m_Proptype = "";
        UIMainLogic.Instance?.ShowActivityReward();
        SlotEnd();
    }

    /// <summary>Flashes the win light over the reels for a while.</summary>
    public void Flash(float seconds)
    {
        if (m_GO_WinLight == null) return;
        m_GO_WinLight.SetActive(true);
        CancelInvoke(nameof(HideWinLight));
        Invoke(nameof(HideWinLight), seconds);
    }

    public void HideWinLight() => m_GO_WinLight?.SetActive(false);

    /// <summary>Shows the award board of a prize that is not coins.</summary>
    public void InitAwarBoard()
    {
        var award = m_CurrentAward;
        MusicManager.Instance.Play_Reward_LHJ();
        Flash(1.5f);
        if (m_TF_Award == null) return;
        m_TF_Award.gameObject.SetActive(true);
        if (m_Text_Award != null) m_Text_Award.text = BoardText(award);
        if (m_Text_BoardText != null) m_Text_BoardText.text = BoardText(award);
        var body = m_TF_Award.childCount > 0 ? m_TF_Award.GetChild(0) : m_TF_Award;
        var picture = body.Find("Award");
        var storm = body.Find("闪电风暴");
        var cloud = body.Find("雷云");
        if (award.m_Proptype == "attack")
        {
            picture?.gameObject.SetActive(false);
            bool first = award.m_Prize == "firstPrize";
            storm?.gameObject.SetActive(first);
            cloud?.gameObject.SetActive(!first);
        }
        else
        {
            storm?.gameObject.SetActive(false);
            cloud?.gameObject.SetActive(false);
            picture?.gameObject.SetActive(true);
            var image = picture?.GetComponent<Image>();
            var sprites = UIMainLogic.Instance?.m_PropSpriteDic;
            // A prize the picture table lacks shows the egg's picture rather than the last prize's.
            if (image != null && sprites != null)
                image.sprite = sprites.TryGetValue(award.m_PropName ?? "", out var sprite) ? sprite : sprites.GetValueOrDefault("彩蛋");
        }
        body.localScale = new System.Numerics.Vector3(0.3f);
        body.DOScale(1f, 0.5f);
        GuideManager.ShowGuide(39);
        if (award.m_PropName == ShieldName) GuideManager.ShowGuide(8);
    }

    /// <summary>The award board's text.</summary>
    public static string BoardText(SlotAward award)
    {
        ArgumentNullException.ThrowIfNull(award);
        if (award.m_AwardType == "gold") return "Coins " + award.m_Num.ToString(CultureInfo.InvariantCulture);
        if (award.m_AwardType == "ColoredEggs")
            return "ColoredEggs" + (award.m_Num != 1 ? " x " + award.m_Num.ToString(CultureInfo.InvariantCulture) : "");
        return award.m_Proptype switch
        {
            "attack" => "Attack",
            "sneakAttack" => "SneakAttack",
            _ => "Defense",
        };
    }

    private IEnumerator CloseAward()
    {
        var award = m_CurrentAward;
        if (award.m_Proptype is "attack" or "sneakAttack")
        {
            int kind = 0;
            if (award.m_Proptype == "sneakAttack")
            {
                GuideManager.ShowGuide(9);
                kind = 1;
            }
            // The tutorial's text box (step 9) is read before the visit.
            while (GuideManager.m_IsGuiding) yield return WaitForEndOfFrame.Instance;
            m_CurrentType = kind;
            // A blocked attack brings no loot reply: the amount of an earlier visit must not count for this one.
            m_AttackNum = 0;
            m_VisitSpin = m_SpinId;
            if (m_TargetPlayer?.m_UserId is { } target) MessageManager.Instance?.GoToIsland(target, 2);
            else
            {
                // No target to visit: the prize cannot be played, and the spin ends here.
                Debuger.LogError("老虎机 没有目标");
                SlotEnd();
            }
            yield break;
        }
        if (award.m_PropName == ShieldName)
        {
            if (LocalUser.m_DefendNum + award.m_Num > 3)
            {
                yield return ShieldSurplus();
                SlotEnd();
            }
            else
            {
                MessageManager.Instance?.GetAllProps("defense");
                SlotEnd();
            }
            yield break;
        }
        SlotEnd();
    }

    private IEnumerator ShieldSurplus()
    {
        int surplus = LocalUser.m_DefendNum + m_CurrentAward.m_Num - 3;
        if (m_Text_ReturnNum != null) m_Text_ReturnNum.text = "+" + surplus.ToString(CultureInfo.InvariantCulture);
        m_GO_DPFHAnim?.SetActive(true);
        yield return new WaitForSeconds(3.5f);
        m_GO_DPFHAnim?.SetActive(false);
        LocalUser.m_SlotNum += LocalUser.m_DefendNum + m_CurrentAward.m_Num - 3;
        ServerScreens.SetSlot();
    }

    /// <summary>
    /// Ends the spin whose prize visited a target's island, on the way back; nothing when a newer spin has
    /// started meanwhile (an error reply may have ended the visit's spin already).
    /// </summary>
    public void EndVisit()
    {
        if (m_SpinId != m_VisitSpin) return;
        m_VisitSpin = -1;
        SlotEnd();
    }

    /// <summary>Ends the spin: the rate prompt after a win, then the next spin under auto-spin or a refresh.</summary>
    public void SlotEnd()
    {
        m_IsPlaying = false;
        var award = m_CurrentAward;
        int? amount = award.m_Proptype is "attack" or "sneakAttack" ? m_AttackNum
            : award.m_PropName == GoldName ? award.m_Num : null;
        if (amount is int a && a != 0 && SlotLinks.ShowRate(a) && m_IsAuto) Button()?.BtnCancelAuto();
        if (m_IsAuto) StartSlotEvent();
        else MessageManager.Instance?.Login();
    }
}
