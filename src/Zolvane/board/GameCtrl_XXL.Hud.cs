/*
 * Drives the board's display: score, star bar, limit on moves or seconds, prop counts, menu and
 * target icons. UpdateScore turns the score into the goal m_FinalValue, and StarBarStep raises the
 * bar towards it frame by frame. CountDown writes the seconds left into GameMap.m_LimitNum and
 * calls LevelLost when they run out; m_IsPause freezes it and m_IsEndGame ends it.
 * ShowMissionTarget builds the icons that collected pieces fly to. ClearOneMissionTarget lowers a
 * target's count at once, while FlightLanded adds the score and refreshes the labels on arrival.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.ServerLink;

namespace Zolvane.Board;

public partial class GameCtrl_XXL
{
    /// <summary>The four board props by slot of the prop bar.</summary>
    public static readonly string[] FunctionPropNames = { "钩爪", "鱼叉", "流星锤", "骰子" };

    /// <summary>Star thresholds as shares of the full bar.</summary>
    public static readonly float[] StarShares = { 0.33f, 0.49f, 0.9f };

    /// <summary>
    /// Whole-number twins of StarShares that spare StarClassOf float rounding; change both arrays
    /// together, or lit and earned stars will differ.
    /// </summary>
    private static readonly int[] StarPercents = { 33, 49, 90 };

    [NonCloned] private Routine? m_CountDown;
    /// <summary>
    /// Seconds left with their fraction; GameMap.m_LimitNum gets only the whole part, too coarse to
    /// subtract frame times from.
    /// </summary>
    private float m_CountDownTime;

    public void UpdateScore()
    {
        if (m_Text_AllScore != null) m_Text_AllScore.text = m_PlayerAllScores.ToString(CultureInfo.InvariantCulture);
        // Without a positive maximum there is nothing to divide by, so any score above zero fills
        // the bar. Otherwise 450 of 1000 gives 0.45.
        if (GameMap.m_MaxScore <= 0) m_FinalValue = m_PlayerAllScores > 0 ? 1f : 0f;
        else if (m_PlayerAllScores >= GameMap.m_MaxScore) m_FinalValue = 1f;
        else m_FinalValue = m_PlayerAllScores / (float)GameMap.m_MaxScore;
    }

    /// <summary>Stars that a score earns by the rules: 0.33, 0.49 and 0.9 of the full bar.</summary>
    public static int StarClassOf(int score, int maxScore)
    {
        if (maxScore <= 0) return 0;
        int stars = 0;
        // Multiplying in long avoids overflow. With a maximum of 1000, a score of 490 gives 49000
        // >= 49000 and a second star; 489 stays at one.
        foreach (var percent in StarPercents)
            if (score * 100L >= (long)percent * maxScore) stars++;
        return stars;
    }

    /// <summary>One frame of the star bar: rises 0.4 per second towards its goal and lights at most one star.</summary>
    private void StarBarStep(float dt)
    {
        if (m_Slider_Star == null) return;
        float f = m_Slider_Star.fillAmount;
        if (f == m_FinalValue) return;
        if (m_FinalValue == 0)
        {
            m_Slider_Star.fillAmount = 0;
            return;
        }
        // The bar does not sink to a lower goal above zero. Its last step may carry it slightly
        // past the goal, where it rests.
        if (f > m_FinalValue) return;
        // Stars light in order and are judged on the fill before this frame's step, so a threshold
        // crossed now counts on a later frame at the earliest.
        if (m_StarClass == 0 && f >= StarShares[0]) LightStar(0);
        else if (m_StarClass == 1 && f >= StarShares[1]) LightStar(1);
        else if (m_StarClass == 2 && f >= StarShares[2]) LightStar(2);
        f += 0.4f * dt;
        if (f >= 1f)
        {
            f = 1f;
            if (m_GO_ScoreParticle != null && !m_GO_ScoreParticle.activeSelf) m_GO_ScoreParticle.SetActive(true);
        }
        m_Slider_Star.fillAmount = f;
    }

    private void LightStar(int index)
    {
        // Moves on even when the star object is missing; otherwise StarBarStep would retry the
        // same star.
        m_StarClass = index + 1;
        if (m_TF_AllStar != null && index < m_TF_AllStar.childCount && m_TF_AllStar.GetChild(index).childCount > 0)
            m_TF_AllStar.GetChild(index).GetChild(0).gameObject.SetActive(true);
    }

    public void ShowLimit()
    {
        if (m_Text_Limit != null) m_Text_Limit.text = GameMap.m_LimitNum.ToString(CultureInfo.InvariantCulture);
    }

    public void StartCountDown()
    {
        // Two clocks at once would both subtract from m_CountDownTime.
        StopCountDown();
        m_CountDown = StartCoroutine(CountDown());
    }

    public void StopCountDown()
    {
        if (m_CountDown != null) StopCoroutine(m_CountDown);
        m_CountDown = null;
    }

    public IEnumerator CountDown()
    {
        // Read only once, so the limit must be set before the clock starts; afterwards each frame
        // overwrites m_LimitNum.
        m_CountDownTime = GameMap.m_LimitNum;
        while (true)
        {
            if (m_IsEndGame) { m_CountDown = null; yield break; }
            ShowLimit();
            if (!m_IsPause && !m_IsPlayingMixAnim) m_CountDownTime -= Time.deltaTime;
            // The cast cuts towards zero: 0.4 and -0.4 both give 0, so the loop ends only when the
            // time reaches -1.
            GameMap.m_LimitNum = (int)m_CountDownTime;
            if (GameMap.m_LimitNum < 0) break;
            yield return null;
        }
        // Cleared before LevelLost, so a StopCountDown from there finds no routine to stop.
        m_CountDown = null;
        GameMap.m_LimitNum = 0;
        ShowLimit();
        // The same single outcome as a loss by moves: reported once, the clock stopped, taps refused.
        if (!m_IsEndGame) LevelLost();
    }

    /// <summary>Grants 5 moves or 15 seconds after a lost level and reopens play.</summary>
    public void UseAssistantProp(bool isAD)
    {
        // Every continue path (prop, video, script) reopens a lost level here: its result may be reported again.
        if (m_IsLost) m_IsResultReported = false;
        m_IsLost = false;
        // Must fall before StartCountDown, because CountDown quits while it is set.
        m_IsEndGame = false;
        if (GameMap.m_LimitType == 1)
        {
            GameMap.m_LimitNum = 5;
        }
        else
        {
            GameMap.m_LimitNum = 15;
            StartCountDown();
        }
        ShowLimit();
        m_CurrentPropName = "";
    }

    public void ShowFunctionProp()
    {
        // Child i shows the count of FunctionPropNames[i], so bar and array must keep the same
        // order.
        if (m_TF_FuncItemPar != null)
            for (int i = 0; i < FunctionPropNames.Length && i < m_TF_FuncItemPar.childCount; i++)
            {
                var slot = m_TF_FuncItemPar.GetChild(i);
                int count = LocalUser.PropCount(FunctionPropNames[i]);
                var num = slot.Find("Text_Num")?.GetComponent<Text>();
                if (num != null) num.text = count > 0 ? count.ToString(CultureInfo.InvariantCulture) : "";
                slot.Find("Btn_Buy")?.gameObject.SetActive(count <= 0);
            }
        UITipPanel.Instance?.ShowProp();
    }

    public void OpenMenu()
    {
        if (m_IsEndGame) return;
        BoardSound.Play(BoardSound.ButtonClick);
        m_GO_Menu?.SetActive(true);
        // One button opens and closes the menu by swapping its listener; RemoveAllListeners also
        // drops handlers added elsewhere.
        if (m_Btn_Menu != null) { m_Btn_Menu.onClick.RemoveAllListeners(); m_Btn_Menu.onClick.AddListener(CloseMenu); }
        m_IsPause = true;
    }

    public void CloseMenu()
    {
        BoardSound.Play(BoardSound.CloseClick);
        m_GO_Menu?.SetActive(false);
        if (m_Btn_Menu != null) { m_Btn_Menu.onClick.RemoveAllListeners(); m_Btn_Menu.onClick.AddListener(OpenMenu); }
        m_IsPause = false;
    }

    // ---- targets ----

    public void ShowMissionTarget()
    {
        var pool = MyGameObjectPool.Instance;
        // Backwards, so the remaining indexes stay valid if the pool takes an icon out of its
        // parent.
        if (m_TF_TargetPar != null)
            for (int i = m_TF_TargetPar.childCount - 1; i >= 0; i--) pool.CollectObject(m_TF_TargetPar.GetChild(i).gameObject);
        m_TargetTFDict.Clear();
        if (m_TF_TargetPar == null) return;
        int n = 0;
        foreach (var (type, count) in m_CurrentTargetDic)
        {
            // A target without a template gets no icon and no share in the layout, but
            // JudgeMissionComplete still counts it.
            if (!m_TargetPrefabDict.TryGetValue(type, out var template)) continue;
            var icon = pool.CreateObject("target_" + type, template, m_TF_TargetPar);
            icon.transform.localPosition = Vector3.Zero;
            icon.transform.localScale = Vector3.One;
            icon.transform.SetAsLastSibling();
            var text = icon.GetComponentInChildren<Text>(true);
            if (text != null) text.text = count.ToString(CultureInfo.InvariantCulture);
            m_TargetTFDict[type] = icon.transform;
            n++;
        }
        // One icon leaves the grid's spacing as it was; none at all, or five and more, fall to the
        // last case.
        var (scale, spacing) = n switch
        {
            1 => (1.2f, (Vector2?)null),
            2 => (1.1f, new Vector2(50, 0)),
            3 => (1.0f, new Vector2(20, 0)),
            4 => (1.0f, Vector2.Zero),
            _ => (0.8f, Vector2.Zero),
        };
        m_TF_TargetPar.localScale = new Vector3(scale, scale, 1);
        if (spacing != null && m_TF_TargetPar.GetComponent<GridLayoutGroup>() is { } grid) grid.spacing = spacing.Value;
    }

    public void UpdateMissionTarget()
    {
        foreach (var (type, tf) in m_TargetTFDict)
        {
            var text = tf.GetComponentInChildren<Text>(true);
            if (text != null && m_CurrentTargetDic.TryGetValue(type, out var count))
                text.text = Math.Max(count, 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    public bool CheckIsMissionTarget(ItemType type) => m_CurrentTargetDic.TryGetValue(type, out var n) && n > 0;

    /// <summary>Counts one target at once and flies <paramref name="tf"/> to its icon.</summary>
    public void ClearOneMissionTarget(Transform tf, ItemType type, bool isPlayAnim)
    {
        var pool = MyGameObjectPool.Instance;
        var piece = tf.GetComponent<BaseItem>();
        if (m_ParticlePrefabDic.TryGetValue(type, out var particleTemplate) && m_TF_Other != null)
        {
            var template = piece != null ? piece.GetParticle() ?? particleTemplate : particleTemplate;
            var particle = pool.CreateObject("Particle" + type, template, m_TF_Other);
            particle.transform.localScale = Vector3.One;
            particle.transform.localPosition = tf.localPosition;
        }
        // Counted before the flight, so JudgeMissionComplete can be true while pieces are still in
        // the air.
        if (m_CurrentTargetDic.TryGetValue(type, out var left)) m_CurrentTargetDic[type] = Math.Max(left - 1, 0);
        bool isDrop = false;
        if (piece != null)
        {
            if (piece.MyImage != null) piece.MyImage.sortingOrder = 100;
            tf.SetParent(m_TF_Other, true);
            isDrop = piece.m_ClearType == ItemClearType.DROP;
            // Empties the cell only if the map still holds this very piece, so a newer one there
            // survives. Dropped pieces skip this.
            if (!isDrop && piece.X >= 0 && piece.X < xLie && piece.Y >= 0 && piece.Y < yHang && ReferenceEquals(m_MapArray[piece.X, piece.Y], piece))
                CreateNewItem(piece.X, piece.Y, ItemType.EMPTY);
        }
        // Earlier motion must end before the position is read and the flight begins, or both would
        // move the piece.
        Tween.Kill(tf);
        piece?.MovedComponet?.StopMove();
        m_TargetTFDict.TryGetValue(type, out var iconTf);
        var iconWorld = iconTf != null ? IconWorldPosition(iconTf) : tf.position + new Vector3(0, 6, 0);
        float d = GameRandom.Range(0.3f, 0.6f);
        float r = GameRandom.Range(0.5f, 1f);
        var local = tf.localPosition;
        // Dips 1.2 and swings away from the icon: a piece at x 2 with the icon at 0 and r 0.7
        // moves 0.7 to the right.
        var swing = new Vector3(local.X + (tf.position.X > iconWorld.X ? r : -r), local.Y - 1.2f, 0);
        m_FlyingCount++;
        var flight = tf.GetComponent<TargetFlight>() ?? tf.gameObject.AddComponent<TargetFlight>();
        flight.Fly(this, swing, d, iconWorld, isDrop);
    }

    /// <summary>A collected piece reached its icon: it goes back to the pool and its score counts.</summary>
    internal void FlightLanded(Transform tf)
    {
        var pool = MyGameObjectPool.Instance;
        m_FlyingCount = Math.Max(m_FlyingCount - 1, 0);
        pool.CollectObject(tf.gameObject);
        tf.localScale = Vector3.One;
        m_PlayerAllScores += 100;
        UpdateScore();
        UpdateMissionTarget();
        if (m_GO_ComposeParticle != null && m_TF_Other != null)
        {
            var spark = pool.CreateObject("composeParticle", m_GO_ComposeParticle, m_TF_Other);
            spark.transform.localScale = Vector3.One;
            spark.transform.position = tf.position;
        }
    }

    /// <summary>World position of a HUD icon, seen through the board camera.</summary>
    private static Vector3 IconWorldPosition(Transform icon)
    {
        var canvas = icon.GetComponentInParent<Canvas>();
        var camera = Camera.main;
        if (canvas == null || camera == null || !canvas.isRootCanvas && canvas.rootCanvas == null) return icon.position;
        // Canvas and board use different spaces; the screen point links them, and z 0 puts the
        // result on the board plane.
        var screen = canvas.rootCanvas.WorldToScreen(icon.position);
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector3(world.X, world.Y, 0);
    }

    /// <summary>True when every target is done. A level without targets is never complete.</summary>
    public bool JudgeMissionComplete()
    {
        if (m_CurrentTargetDic.Count == 0) return false;
        foreach (var count in m_CurrentTargetDic.Values)
            if (count != 0) return false;
        return true;
    }
}
