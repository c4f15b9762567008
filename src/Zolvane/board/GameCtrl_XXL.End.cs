using System.Collections;
using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.ServerLink;

namespace Zolvane.Board;

// The end of a level: the win sequence with its bonus, the loss, and the result to the scripts or the server.
public partial class GameCtrl_XXL
{
    public const int BonusScore = 2000;
    public const string HangLieSound = "xxl_hanglie";
    private static readonly WaitForSeconds BonusGap = new(0.3f);
    private static readonly WaitForSeconds BonusPoll = new(1f);

    /// <summary>Set once a result of the running level has been reported; cleared by the next level start.</summary>
    [NonCloned] public bool m_IsResultReported;

    /// <summary>Set by a loss; taps are refused until the player continues or a new level starts.</summary>
    [NonCloned] public bool m_IsLost;

    /// <summary>Collected targets still flying to their icons; each adds its score when it lands.</summary>
    [NonCloned] private int m_FlyingCount;

    private readonly List<BaseItem> m_BonusList = new();
    [NonCloned] private int m_BonusLanded;

    /// <summary>Resets the outcome state at a level start and takes the challenge flag from the level's context.</summary>
    public void BeginLevelOutcome()
    {
        m_IsResultReported = false;
        m_IsLost = false;
        // A challenge is a game on another player's level map or a revenge, even against a score of 0.
        m_IsChallenge = m_IsChallenge_Revenge || UIChooseLevel.Instance is { } map && (map.m_ChallengeScore > 0 || !map.IsOwnMap);
    }

    /// <summary>Leaves the revenge state, and with it the challenge.</summary>
    public void ClearRevenge()
    {
        m_IsChallenge_Revenge = false;
        m_IsChallenge = false;
    }

    /// <summary>A loss by moves or time: reports "fail" once, stops the clock and refuses taps.</summary>
    public void LevelLost()
    {
        if (m_IsResultReported || m_IsEndGame) return;
        m_IsResultReported = true;
        m_IsLost = true;
        StopCountDown();
        Debuger.LogError("失败啦");
        ShowSettlement("fail");
    }

    /// <summary>The player continues a lost level with extra moves or seconds.</summary>
    public void ContinueAfterLoss() => UseAssistantProp(false);

    /// <summary>Lights the stars the final score has earned.</summary>
    private void SyncStars()
    {
        int stars = StarClassOf(m_PlayerAllScores, GameMap.m_MaxScore);
        for (int i = m_StarClass; i < stars; i++) LightStar(i);
    }

    /// <summary>The result to the scripts; without a script to take it the game settles it, or the developer panel opens.</summary>
    private void ShowSettlement(string result)
    {
        SyncStars();
        if (Util.CallMethod("GamexxlCtrl", "ShowSettlementPanel", result, m_CurrentLevel, m_PlayerAllScores, m_StarClass) == null
            && !OrbaneToLuaSpecial.SettleLevel(result, m_CurrentLevel, m_PlayerAllScores, m_StarClass))
            UISettlement.Instance?.ShowResult(result == "win" ? 1 : 0);
    }

    /// <summary>The win: bonus line clears for the moves or seconds left, every special fired, two settle passes, the result.</summary>
    public IEnumerator WinSequence()
    {
        if (m_IsResultReported) yield break;
        m_IsResultReported = true;
        m_TF_PropUsePanel?.gameObject.SetActive(false);
        OrbaneToLuaSpecial.StopUsingProp();
        StopCountDown();
        Debuger.Log("过关喽");
        m_IsEndGame = true;
        CloseMenu();

        ChooseBonusPieces();
        m_BonusLanded = 0;
        for (int i = 0; i < m_BonusList.Count; i++)
        {
            LaunchTrail(m_BonusList[i]);
            GameMap.m_LimitNum--;
            ShowLimit();
            yield return BonusGap;
        }
        while (m_BonusLanded < m_BonusList.Count) yield return BonusPoll;
        m_BonusList.Clear();

        bool lineFired = false;
        for (int y = yHang - 1; y >= 0; y--)
            for (int x = 0; x < xLie; x++)
            {
                var p = m_MapArray[x, y];
                if (!IsAlive(p) || p.ClearedComponet is { IsClearing: true }) continue;
                switch (p.SelfType)
                {
                    case ItemType.HANG_CLEAR: ClearHang(p, false, true); lineFired = true; break;
                    case ItemType.LIE_CLEAR: ClearLie(p, x, y, false, true); lineFired = true; break;
                    case ItemType.BOMB: ClearItem(x, y, true); break;
                }
            }
        if (lineFired)
        {
            BoardSound.Play(HangLieSound);
            Vibrate();
        }
        yield return EndSettlePass();

        for (int y = yHang - 1; y >= 0; y--)
            for (int x = 0; x < xLie; x++)
                if (JudgeSpecial(m_MapArray[x, y])) ClearItem(x, y, true);
        yield return EndSettlePass();

        ChangeNormalSprite();
        yield return WaitForFlights();
        isFilling = false;
        ReportWin();
    }

    /// <summary>Waits until the collected targets in flight have landed and scored, so the result carries their points.</summary>
    private IEnumerator WaitForFlights()
    {
        for (float waited = 0; m_FlyingCount > 0 && waited < 3f; waited += Time.deltaTime) yield return null;
        m_FlyingCount = 0;
    }

    /// <summary>Picks min(moves left, normal cells) distinct normal pieces at random; none without moves left.</summary>
    private void ChooseBonusPieces()
    {
        m_BonusList.Clear();
        if (GameMap.m_LimitNum < 1) return;
        int normals = 0;
        for (int x = 0; x < xLie; x++)
            for (int y = 0; y < yHang; y++)
                if (m_MapTypeArray[x, y] == ItemType.NORMAL && IsAlive(m_MapArray[x, y])) normals++;
        // Without a normal cell there is nothing to choose and the sequence goes straight on.
        int wanted = Math.Min(GameMap.m_LimitNum, normals);
        while (m_BonusList.Count < wanted)
        {
            int x = GameRandom.Range(0, xLie), y = GameRandom.Range(0, yHang);
            var p = m_MapArray[x, y];
            if (m_MapTypeArray[x, y] != ItemType.NORMAL || !IsAlive(p) || m_BonusList.Contains(p)) continue;
            m_BonusList.Add(p);
        }
    }

    private void LaunchTrail(BaseItem piece)
    {
        var trail = m_GO_Trail != null
            ? MyGameObjectPool.Instance.CreateObject("Trail", m_GO_Trail, m_TF_Other)
            : new GameObject("Trail");
        if (m_GO_Trail == null && m_TF_Other != null) trail.transform.SetParent(m_TF_Other, false);
        var from = m_Text_Limit != null ? m_Text_Limit.transform.position : Vector3.Zero;
        trail.transform.position = new Vector3(from.X, from.Y, 0);
        trail.transform.localScale = Vector3.One;
        trail.SetActive(true);
        trail.transform.DOMove(piece.transform.position, 0.7f).OnComplete(() => TrailLanded(trail, piece));
    }

    private void TrailLanded(GameObject trail, BaseItem piece)
    {
        Destroy(trail);
        int x = piece.X, y = piece.Y;
        if (IsAlive(piece) && ReferenceEquals(m_MapArray[x, y], piece))
        {
            MyGameObjectPool.Instance.CollectObject(piece.gameObject);
            var line = CreateNewItem(x, y, GameRandom.Range(0, 2) == 1 ? ItemType.HANG_CLEAR : ItemType.LIE_CLEAR);
            line?.transform.Find("Effect")?.gameObject.SetActive(true);
        }
        m_PlayerAllScores += BonusScore;
        UpdateScore();
        m_BonusLanded++;
    }

    private IEnumerator EndSettlePass()
    {
        while (m_AnimCount != 0) yield return WaitForEndOfFrame.Instance;
        float d = Fill();
        if (d > 0) yield return new WaitForSeconds(d);
        else yield return null;
    }

    /// <summary>The result of a won level: to the scripts for normal and revenge games, to the server for a challenge.</summary>
    public void ReportWin()
    {
        SyncStars();
        if (!m_IsChallenge || m_IsChallenge_Revenge)
        {
            ShowSettlement(m_StarClass > 0 ? "win" : "fail");
            return;
        }
        int cs = UIChooseLevel.Instance?.m_ChallengeScore ?? 0;
        var settlement = UISettlement.Instance;
        if (m_PlayerAllScores >= cs)
        {
            int gold = ChallengeGold(m_PlayerAllScores, cs, UIChooseLevel.Instance?.m_ChallengeIslandLevel ?? 0, LocalUser.m_MaxIslandLevel, m_CurrentLevel);
            m_AwardGold = gold;
            Debuger.LogError("获得金币数   =   " + gold.ToString(CultureInfo.InvariantCulture));
            if (settlement != null) settlement.m_Result = 1;
            MessageManager.Instance?.ChallengeSettlement("success", gold.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            if (settlement != null) settlement.m_Result = 0;
            MessageManager.Instance?.ChallengeSettlement("fail", "0");
        }
    }

    /// <summary>Gold of a won challenge: never negative.</summary>
    public static int ChallengeGold(int score, int challengeScore, int challengedIsland, int ownIsland, int level)
    {
        float terms = (score - challengeScore) * 0.8f + (challengedIsland - ownIsland) * 100f;
        int v = (int)terms + level * 5000;
        return v > -100 ? Math.Max(0, v / 100) : 0;
    }
}
