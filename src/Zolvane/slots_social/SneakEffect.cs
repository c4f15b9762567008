using System.Collections;
using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.Presentation;

namespace Zolvane.SlotsSocial;

/// <summary>
/// One dig of a sneak on the target's island: rows of coins leave the picked building and fly to the coin
/// counter, the steal sound plays and the message box tells what was stolen from whom. The island view calls it
/// once per pick; the dig that ends with three picks taken marks the sneak as over.
/// </summary>
public sealed class SneakEffect : Behaviour
{
    /// <summary>The coin groups by plot (house, field, vault, workshop); each holds three rows of coins.</summary>
    public Transform?[] m_TF_Array = new Transform?[4];

    /// <summary>Where the coins fly to.</summary>
    public Transform? m_TF_Target;

    /// <summary>The next group the test button plays.</summary>
    public int index2;
    public Button? m_Btn_Test;

    /// <summary>The group of the latest pick; it sets the coins' flight time.</summary>
    public int m_CurrentTFIndex;

    /// <summary>Flight times of the coins by group: the farther plots take longer.</summary>
    public static readonly float[] FlightSeconds = [0.3f, 0.4f, 0.6f, 0.8f];

    public const float StealSoundDelay = 0.4f;

    // Digs overlap when the picks come quickly; the effect hides only when the last one has ended.
    [NonCloned] private int m_Running;

    /// <summary>Digs still playing.</summary>
    public int Running => m_Running;

    protected override void Awake()
    {
        m_Btn_Test?.onClick.AddListener(() =>
        {
            if (index2 >= m_TF_Array.Length) index2 = 0;
            PlayAnim(index2);
            index2++;
        });
    }

    protected override void OnDisable() => m_Running = 0;

    /// <summary>Puts the four groups on the island view's four empty plots.</summary>
    public void ResetPos()
    {
        var view = UIMainIsland.Instance;
        if (view == null) return;
        var plots = view.EmptyPlotButtons;
        for (int i = 0; i < m_TF_Array.Length && i < plots.Length; i++)
            if (m_TF_Array[i] != null && plots[i] != null) m_TF_Array[i]!.position = plots[i]!.transform.position;
    }

    /// <summary>Shows the effect and digs under the building of group <paramref name="index"/>.</summary>
    public void PlayAnim(int index)
    {
        gameObject.SetActive(true);
        m_CurrentTFIndex = index;
        m_Running++;
        StartCoroutine(Dig(index));
    }

    /// <summary>The steal sound, called by name a moment after each coin leaves.</summary>
    public void DelayMusic() => MusicManager.Instance.Play_Sneak_LHJ();

    private IEnumerator Dig(int group)
    {
        yield return new WaitForSeconds(GameRandom.Range(0.1f, 0.8f));
        var view = UIMainIsland.Instance;
        int dig = (view?.m_SneakIndex ?? 0) - 1;
        int gold = view != null && dig >= 0 && dig < view.m_SneakGold.Length ? view.m_SneakGold[dig] : 0;
        var rows = group >= 0 && group < m_TF_Array.Length ? m_TF_Array[group] : null;
        if (gold != 0 && rows != null)
        {
            if (rows.childCount > 0) StartCoroutine(Row(rows.GetChild(0)));
            yield return new WaitForSeconds(0.15f);
            if (rows.childCount > 1) StartCoroutine(Row(rows.GetChild(1)));
            yield return new WaitForSeconds(0.15f);
            if (rows.childCount > 2) yield return Row(rows.GetChild(2));
        }
        string name = UIGame_LHJ.Instance?.m_TargetPlayer?.m_NickName ?? "";
        UIToast.Instance?.SetText(LocalizationManager.Instance.ShowText(1, gold.ToString(CultureInfo.InvariantCulture), name), 2);
        if (gold != 0)
        {
            MusicManager.Instance.Play_RewardGold_Most();
            UIGame_LHJ.Instance?.m_Particle_Gold_Most?.Play();
        }
        m_Running = Math.Max(0, m_Running - 1);
        // The sneak is over when three picks are taken and none of their digs still plays.
        if (m_Running == 0)
        {
            if (view != null && view.m_SneakIndex >= 3) view.m_IsAnimOver = true;
            gameObject.SetActive(false);
        }
    }

    private IEnumerator Row(Transform row)
    {
        for (int i = 0; i < row.childCount; i++)
        {
            Fly(row.GetChild(i));
            yield return new WaitForSeconds(0.1f);
        }
        yield return new WaitForSeconds(1f);
    }

    private void Fly(Transform coin)
    {
        coin.localScale = new Vector3(0.8f);
        coin.localPosition = Vector3.Zero;
        Invoke(nameof(DelayMusic), StealSoundDelay);
        float time = m_CurrentTFIndex >= 0 && m_CurrentTFIndex < FlightSeconds.Length ? FlightSeconds[m_CurrentTFIndex] : 0f;
        if (m_TF_Target == null) return;
        coin.DOMove(m_TF_Target.position, time).OnComplete(() => coin.localScale = Vector3.Zero);
    }
}
