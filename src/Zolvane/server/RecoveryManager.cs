using System.Globalization;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;

namespace Zolvane.ServerLink;

/// <summary>
/// The countdowns to the next sailing, team challenge and spin: one repeating one-second timer each that shows the
/// time left and, when it runs out, asks the server for the counts again (the login refresh). The counts
/// themselves only ever come from the server.
/// </summary>
public sealed class RecoveryManager : MyMonoSingleton<RecoveryManager>
{
    public const string QHText = "1 Sailing in ";
    public const string GHTZText = "1 Challenge in ";
    public const string SlotText = "1 SPIN IN:";
    public const string QHDone = "倒计时结束恢复起航";
    public const string GHTZDone = "倒计时结束恢复公会挑战";
    public const string SlotDone = "倒计时结束恢复老虎机";

    public Text? m_Text_QHCountDown;
    public Text? m_Text_GHTZCountDown;
    public Text? m_Text_SlotCountDown;

    /// <summary>The spin countdown is running: set by its start, cleared only by its stop.</summary>
    public bool m_IsRecovering_LHJ;

    /// <summary>The longest wait before an overdue countdown asks again.</summary>
    public const float MaxOverdueWait = 64f;

    // One refresh at a time: the countdowns that run out together, or again before the answer, send one login.
    [NonCloned] private bool m_RefreshPending;

    // A server that keeps reporting an overdue period is asked again after 1, 2, 4 ... seconds, not every second.
    [NonCloned] private readonly Dictionary<string, float> m_OverdueWait = new(StringComparer.Ordinal);

    /// <summary>A refresh is on its way and no countdown sends another.</summary>
    public bool IsRefreshPending => m_RefreshPending;

    protected override void Awake()
    {
        base.Awake();
        NetCenterFun.RequestFailed += OnRequestFailed;
    }

    protected override void OnDestroy() => NetCenterFun.RequestFailed -= OnRequestFailed;

    public void StartCountDown_QH()
    {
        m_Text_QHCountDown?.gameObject.SetActive(true);
        Restart(nameof(CountDown_QH), ref LocalUser.m_SetSailNumTime, m_Text_QHCountDown, QHText);
    }

    public void StartCountDown_GHTZ()
    {
        m_Text_GHTZCountDown?.gameObject.SetActive(true);
        Restart(nameof(CountDown_GHTZ), ref LocalUser.m_GHChallengeNumTime, m_Text_GHTZCountDown, GHTZText);
    }

    public void StartCountDown_Slot()
    {
        Restart(nameof(CountDown_Slot), ref LocalUser.m_SlotNumTime, m_Text_SlotCountDown, SlotText);
        m_IsRecovering_LHJ = true;
    }

    public void StopCountDown_QH()
    {
        CancelInvoke(nameof(CountDown_QH));
        m_Text_QHCountDown?.gameObject.SetActive(false);
    }

    public void StopCountDown_GHTZ()
    {
        CancelInvoke(nameof(CountDown_GHTZ));
        m_Text_GHTZCountDown?.gameObject.SetActive(false);
    }

    public void StopCountDown_Slot()
    {
        CancelInvoke(nameof(CountDown_Slot));
        m_IsRecovering_LHJ = false;
        ServerScreens.SetSlot();
    }

    /// <summary>The recovery times have arrived: the next countdown that runs out may ask again.</summary>
    public void RefreshArrived() => m_RefreshPending = false;

    /// <summary>Minutes and seconds, "mm:ss"; the seconds are rounded first, so 59.5 reads 01:00, never 00:60.</summary>
    public static string ReturnTimeBySeconds(double time)
    {
        if (!double.IsFinite(time)) time = 0;
        double whole = Math.Round(time, MidpointRounding.AwayFromZero);
        long total = whole >= long.MaxValue ? long.MaxValue : whole <= long.MinValue ? long.MinValue : (long)whole;
        long minutes = total / 60, seconds = total % 60;
        if (seconds < 0) seconds = -seconds;
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    private void CountDown_QH() => Tick(nameof(CountDown_QH), ref LocalUser.m_SetSailNumTime, m_Text_QHCountDown, QHText, QHDone);

    private void CountDown_GHTZ() => Tick(nameof(CountDown_GHTZ), ref LocalUser.m_GHChallengeNumTime, m_Text_GHTZCountDown, GHTZText, GHTZDone);

    private void CountDown_Slot() => Tick(nameof(CountDown_Slot), ref LocalUser.m_SlotNumTime, m_Text_SlotCountDown, SlotText, SlotDone);

    private void Restart(string method, ref double timer, Text? label, string prefix)
    {
        CancelInvoke(method);
        float delay = 0f;
        if (timer < 0)
        {
            // Already run out: show 00:00 and ask again later, each time a little later.
            delay = m_OverdueWait.TryGetValue(method, out float wait) ? wait : 1f;
            m_OverdueWait[method] = Math.Min(delay * 2, MaxOverdueWait);
            timer = 0;
            if (label != null) label.text = prefix + ReturnTimeBySeconds(0);
        }
        else m_OverdueWait.Remove(method);
        InvokeRepeating(method, delay, 1f);
    }

    private void Tick(string method, ref double timer, Text? label, string prefix, string done)
    {
        if (timer >= 0 && label != null) label.text = prefix + ReturnTimeBySeconds(timer);
        timer -= 1;
        if (timer >= -1) return;
        CancelInvoke(method);
        Debuger.Log(done);
        if (m_RefreshPending) return;
        var manager = MessageManager.Instance;
        if (manager == null)
        {
            Debuger.LogError("RecoveryManager: no request layer to refresh the counts");
            return;
        }
        m_RefreshPending = true;
        manager.Login();
    }

    private void OnRequestFailed(string url)
    {
        // The refresh is lost with its request: a later countdown may ask again.
        if (MessageManager.EndpointOf(url) is MessageCode.login or MessageCode.getRecoveryTime) m_RefreshPending = false;
    }
}
