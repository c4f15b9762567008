using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

// The challenge board with its level-start props, the level start, and the coin fly.
public sealed partial class UIChooseLevel
{
    /// <summary>The level-start props by item slot.</summary>
    public static readonly string[] ItemNames = ["铁链", "齿轮", "旋涡"];

    public const float CoinRiseTime = 0.3f, CoinMoveTime = 0.5f, CoinGap = 0.03f;

    public GameObject? m_GO_ChallengePanel;
    public Transform? m_TF_AllStar;
    public Text? m_Text_Scores;
    public Button? m_Btn_StartGame, m_Btn_ClosePanel;

    /// <summary>The three item slots: each a toggle with "Btn_Buy" and "Text_Num".</summary>
    public Transform? m_TF_AllItem;

    /// <summary>The coin fly: the container of the coin images and the two counters they fly to.</summary>
    public Transform? m_TF_GoldAnim;
    public Transform? m_TargetTF1, m_TargetTF2;

    /// <summary>
    /// The player's gold after the coins now waiting to fly were paid, as the server's reply gave it; the fly ends
    /// there, so coins the login refresh already counted are not counted twice.
    /// </summary>
    public int? m_GoldAfterFly;

    /// <summary>A start asked for from the result panel: its reply restarts the board instead of running the curtain.</summary>
    private bool m_RestartOnBoard;

    /// <summary>Opens the challenge board from a "userCustomsPass/getById" reply.</summary>
    public void InitChanllengeBoard(JsonObject reply)
    {
        bool own = IsOwnMap;
        if (m_Btn_StartGame?.GetComponentInChildren<Text>(includeInactive: true) is { } caption) caption.text = own ? "START" : "CHALLENGE";
        if (m_GO_ChallengePanel != null) GameMain.Instance.PanelOpenByZoom(m_GO_ChallengePanel.transform, 0);
        var record = ReplyJson.Obj(reply, "userCustomsPass");
        int stars = record == null ? 0 : ReplyJson.Int(record, "starClass");
        int score = record == null ? 0 : ReplyJson.Int(record, "fraction");
        for (int i = 0; m_TF_AllStar != null && i < m_TF_AllStar.childCount; i++)
            if (m_TF_AllStar.GetChild(i).childCount > 0) m_TF_AllStar.GetChild(i).GetChild(0).gameObject.SetActive(stars >= i + 1);
        if (m_Text_Scores != null) m_Text_Scores.text = score.ToString(CultureInfo.InvariantCulture);
        m_ChallengeScore = !own || (GameCtrl_XXL.Instance?.m_IsChallenge_Revenge ?? false) ? score : 0;
        if (m_GO_ChallengePanel != null && m_GO_ChallengePanel.transform.childCount > 0
            && m_GO_ChallengePanel.transform.GetChild(0).Find("Text_Level")?.GetComponent<Text>() is { } caption2)
            caption2.text = "NO." + (GameCtrl_XXL.Instance?.m_CurrentLevel ?? 0).ToString(CultureInfo.InvariantCulture);

        // On another player's map the details carry that player's props, which are not the player's own.
        if (own && ReplyJson.Arr(reply, "userProps") is { } props)
        {
            foreach (var node in props)
            {
                if (node is not JsonObject e || ReplyJson.Str(e, "name", null) is not { } name) continue;
                LocalUser.m_PropDic[name] = new Prop
                {
                    m_Id = ReplyJson.Str(e, "propId", null),
                    m_Name = name,
                    m_Type = ReplyJson.Str(e, "type", null),
                    m_Num = ReplyJson.Int(e, "num"),
                    m_Image = ReplyJson.Str(e, "images", null),
                };
            }
        }
        ShowCustomPassProps();
    }

    /// <summary>Refreshes the item slots: an owned item shows its count; one not owned shows its buy button and cannot be chosen.</summary>
    public void ShowCustomPassProps()
    {
        if (m_TF_AllItem == null) return;
        for (int i = 0; i < m_TF_AllItem.childCount && i < ItemNames.Length; i++)
        {
            var slot = m_TF_AllItem.GetChild(i);
            int count = LocalUser.PropCount(ItemNames[i]);
            bool owned = count > 0;
            slot.Find("Btn_Buy")?.gameObject.SetActive(!owned);
            var num = slot.Find("Text_Num");
            num?.gameObject.SetActive(owned);
            if (owned && num?.GetComponent<Text>() is { } label) label.text = count.ToString(CultureInfo.InvariantCulture);
            if (slot.GetComponent<Toggle>() is { } toggle)
            {
                if (!owned) toggle.isOn = false;
                toggle.interactable = owned;
            }
        }
    }

    /// <summary>The start button: a sailing on the own map, a team challenge on another's, with the chosen items.</summary>
    public void GameStartBtnEvent()
    {
        var net = MessageManager.Instance;
        if (net == null || net.m_BtnTime != 0) return;
        net.ResetBtnTime();
        if (!CanStart()) return;
        var ctrl = GameCtrl_XXL.Instance;
        for (int i = 0; m_TF_AllItem != null && i < m_TF_AllItem.childCount && i < ItemNames.Length; i++)
        {
            var toggle = m_TF_AllItem.GetChild(i).GetComponent<Toggle>();
            if (ctrl != null && i < ctrl.m_IniItem.Length) ctrl.m_IniItem[i] = toggle != null && toggle.isOn ? 1 : 0;
            if (toggle != null) toggle.isOn = false;
        }
        m_RestartOnBoard = false;
        SendStart();
    }

    /// <summary>
    /// Starts a level from the result panel (next or replay) through the same start request, with the items chosen
    /// before; the reply restarts the board. False when the start was refused here (no sailings or chances).
    /// </summary>
    public bool RestartLevel(int level)
    {
        if (level > m_MaxLevel)
        {
            UIToast.Instance?.SetText(LocalizationManager.Instance.ShowText(46, "", "", ""), 2);
            return false;
        }
        if (!CanStart()) return false;
        if (GameCtrl_XXL.Instance != null) GameCtrl_XXL.Instance.m_CurrentLevel = level;
        m_RestartOnBoard = true;
        SendStart();
        return true;
    }

    private bool CanStart()
    {
        if (IsOwnMap && !(GameCtrl_XXL.Instance?.m_IsChallenge_Revenge ?? false))
        {
            if (LocalUser.m_SailNum > 0) return true;
            // Out of sailings: the share board offers more (without one, the message says what is missing).
            if (UIShare.Instance != null) UIShare.Instance.ShowText(2);
            else UIToast.Instance?.SetText(LocalizationManager.Instance.ShowText(22, "", "", ""), 2);
            return false;
        }
        if (LocalUser.m_GHChallengeNum > 0) return true;
        UIToast.Instance?.SetText(LocalizationManager.Instance.ShowText(24, "", "", ""), 2);
        UIMainLogic.Instance?.ShowShop(2);
        return false;
    }

    /// <summary>The start request with the chosen items the player still owns; an item no longer owned is left out.</summary>
    private void SendStart()
    {
        var ctrl = GameCtrl_XXL.Instance;
        var ids = new StringBuilder();
        for (int i = 0; ctrl != null && i < ItemNames.Length && i < ctrl.m_IniItem.Length; i++)
        {
            if (ctrl.m_IniItem[i] != 1) continue;
            if (!LocalUser.m_PropDic.TryGetValue(ItemNames[i], out var prop) || prop.m_Num <= 0 || string.IsNullOrEmpty(prop.m_Id))
            {
                ctrl.m_IniItem[i] = 0;
                continue;
            }
            ids.Append(prop.m_Id).Append(',');
        }
        if (ids.Length > 0) ids.Length--;
        if (ctrl != null) m_CurrentGQ = EntryOf(ctrl.m_CurrentLevel);
        MessageManager.Instance?.StartGame(ids.ToString());
    }

    /// <summary>The start reply: the board opens behind the curtain, or restarts at once when it is already open.</summary>
    private void OnLevelStarted()
    {
        m_GO_ChallengePanel?.SetActive(false);
        var ctrl = GameCtrl_XXL.Instance;
        // The server spent the chosen items.
        for (int i = 0; ctrl != null && i < ItemNames.Length && i < ctrl.m_IniItem.Length; i++)
            if (ctrl.m_IniItem[i] == 1 && LocalUser.m_PropDic.TryGetValue(ItemNames[i], out var prop) && prop.m_Num > 0) prop.m_Num--;
        if (IsOwnMap && !(ctrl?.m_IsChallenge_Revenge ?? false)) LocalUser.m_SailNum = Math.Max(0, LocalUser.m_SailNum - 1);
        else LocalUser.m_GHChallengeNum = Math.Max(0, LocalUser.m_GHChallengeNum - 1);
        ServerScreens.InitAllNum();
        if (m_RestartOnBoard && ctrl != null && ctrl.gameObject.activeInHierarchy)
        {
            m_RestartOnBoard = false;
            UISettlement.Instance?.Hide();
            UITipPanel.Instance?.Close();
            ctrl.InitMap(ctrl.m_CurrentLevel);
            return;
        }
        m_RestartOnBoard = false;
        UIMainLogic.Instance?.OpenGamePanelAnim();
    }

    private void CloseChallengeBoard()
    {
        MusicManager.Instance.Play_CloseBtnClickSoundEffect();
        var main = UIMainLogic.Instance;
        if (main?.m_TF_GamePanel != null && main.m_TF_GamePanel.gameObject.activeSelf) main.CloseGamePanelAnim(false);
        if (m_GO_ChallengePanel != null) GameMain.Instance.PanelCloseByZoom(m_GO_ChallengePanel.transform, 0);
    }

    // ---- the coin fly ----

    /// <summary>Coins fly from the middle of the screen into the coin counter, each adding its share of <paramref name="amount"/>.</summary>
    public Routine? GoldFlyAnim(int amount)
    {
        if (m_TF_GoldAnim == null || !gameObject.activeInHierarchy)
        {
            // Without the effect the coins still arrive.
            LocalUser.m_GoldNum = m_GoldAfterFly ?? LocalUser.m_GoldNum + amount;
            m_GoldAfterFly = null;
            SetGold();
            return null;
        }
        return StartCoroutine(GoldFly(amount));
    }

    private IEnumerator GoldFly(int amount)
    {
        var box = m_TF_GoldAnim!;
        box.gameObject.SetActive(true);
        int n = box.childCount;
        for (int i = 0; i < n; i++)
        {
            var coin = box.GetChild(i);
            coin.gameObject.SetActive(true);
            coin.localScale = Vector3.One;
            coin.localPosition = new Vector3(GameRandom.Range(-400f, 400f), GameRandom.Range(-800f, 0f), 0);
        }
        box.localScale = Vector3.Zero;
        box.DOScale(1f, 0.5f);
        int? balance = m_GoldAfterFly;
        m_GoldAfterFly = null;
        if (balance != null)
        {
            // The counter shows the gold before these coins and counts up to the server's balance as they land.
            LocalUser.m_GoldNum = balance.Value - amount;
            SetGold();
        }
        yield return new WaitForSeconds(1f);

        var target = (UIMainLogic.Instance?.m_CurrentPanel ?? 0) != MainPanelIndex.Island ? m_TargetTF1 : m_TargetTF2;
        target ??= m_TargetTF1 ?? m_TargetTF2;
        var to = target == null ? Vector3.Zero : box.InverseTransformPoint(target.position);
        int share = n > 0 ? amount / n : 0;
        for (int i = 0; i < n; i++)
        {
            var coin = box.GetChild(i);
            coin.DOLocalMoveY(coin.localPosition.Y - 80f, CoinRiseTime).OnComplete(() =>
            {
                coin.DOScale(0.5f, CoinMoveTime);
                Invoke(nameof(PlaySound), 0.4f);
                coin.DOLocalMove(to, CoinMoveTime).OnComplete(() =>
                {
                    LocalUser.m_GoldNum += share;
                    SetGold();
                    coin.localScale = Vector3.Zero;
                });
            });
            yield return new WaitForSeconds(CoinGap);
        }
        yield return new WaitForSeconds(CoinGap + CoinRiseTime + CoinMoveTime);
        yield return new WaitForSeconds(1f);
        // The last step brings what the shares left over, or the server's balance when its reply gave one.
        if (balance != null) LocalUser.m_GoldNum = balance.Value;
        else LocalUser.m_GoldNum += amount - share * n;
        SetGold();
        box.gameObject.SetActive(false);
    }

    public void PlaySound() => MusicManager.Instance.Play_Sneak_LHJ();

    /// <summary>A timed sequence that waits 1 s and ends; its arguments are not used.</summary>
    public IEnumerator NumGrowAnim(Text? text, float time)
    {
        yield return new WaitForSeconds(1f);
    }

    private void SetGold()
    {
        SetGoldLabel(LocalUser.m_GoldNum);
        ServerScreens.InitAllNum();
    }

    private void SetGoldLabel(int gold)
    {
        if (m_Text_Gold != null) m_Text_Gold.text = LocalUser.ReturnNumString(gold);
    }
}
