/*
 * Checks RecoveryManager's three countdowns (sailing, challenge and spin) on the engine's
 * simulated clock, and the recovery-time reply that feeds them. A countdown reads its seconds from
 * LocalUser when it starts, writes its label, and requests a login as a refresh once it has run
 * out. The first tests start and stop the countdowns directly and watch m_Sent. The later ones
 * script server replies, call GetRecoveryTime and settle the requests before reading LocalUser and
 * the labels.
 */
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.ServerLink;
using Zolvane.Tests.Popups;

namespace Zolvane.Tests.Server;

/// <summary>The recovery countdowns on the fixed clock, and the recovery-time reply that starts and stops them.</summary>
[Collection(PopupsCollection.Name)]
public sealed class ServerRecoveryTests : IDisposable
{
    private readonly ServerLinkHost m_Fx = new();
    private readonly RecoveryManager m_Recovery;
    /// <summary>
    /// Request paths with the simulated time of sending, so a test can check when a refresh went
    /// out as well as how many did.
    /// </summary>
    private readonly List<(string Path, float Time)> m_Sent = new();

    public ServerRecoveryTests()
    {
        var holder = new GameObject("RecoveryManager");
        m_Recovery = holder.AddComponent<RecoveryManager>();
        m_Recovery.m_Text_QHCountDown = Label(holder, "QH");
        m_Recovery.m_Text_GHTZCountDown = Label(holder, "GHTZ");
        m_Recovery.m_Text_SlotCountDown = Label(holder, "Slot");
        m_Fx.Manager.RequestSent += (path, _) => m_Sent.Add((path, m_Fx.Host.Runtime.TimeState.time));
        LocalUser.m_IsLogin = true;
        LocalUser.m_UserId = "u1";
    }

    public void Dispose() => m_Fx.Dispose();

    /// <summary>
    /// The label starts inactive, so a test can tell whether starting a countdown makes it visible.
    /// </summary>
    private static Text Label(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.transform.SetParent(parent.transform, false);
        o.SetActive(false);
        return o.AddComponent<Text>();
    }

    /// <summary>
    /// Steps the engine frame by frame and records the text only when it changes. A second that
    /// lasts many frames gives one entry, while a skipped second or two timers writing in turn
    /// would alter the list.
    /// </summary>
    private List<string> Shown(Func<string> read, float seconds)
    {
        var seen = new List<string>();
        float end = m_Fx.Host.Runtime.TimeState.time + seconds;
        while (m_Fx.Host.Runtime.TimeState.time < end)
        {
            m_Fx.Host.Step();
            string t = read();
            if (seen.Count == 0 || seen[^1] != t) seen.Add(t);
        }
        return seen;
    }

    /// <summary>
    /// The time is rounded to whole seconds before it is split: 59.5 becomes 60 and reads 01:00,
    /// and 119.6 becomes 120 and reads 02:00. Minutes are not carried into hours, so 6000 seconds
    /// read 100:00, and NaN reads as zero.
    /// </summary>
    [Theory]
    [InlineData(299, "04:59")]
    [InlineData(65, "01:05")]
    [InlineData(0, "00:00")]
    [InlineData(6000, "100:00")]
    [InlineData(3600, "60:00")]
    [InlineData(59.5, "01:00")] // never "00:60"
    [InlineData(119.6, "02:00")]
    [InlineData(59.4, "00:59")]
    [InlineData(double.NaN, "00:00")]
    public void TheTimeReadsAsMinutesAndSeconds(double time, string text) =>
        Assert.Equal(text, RecoveryManager.ReturnTimeBySeconds(time));

    [Fact]
    public void AThreeSecondSailingCountdownShowsEachSecondThenRefreshesOnce()
    {
        LocalUser.m_SetSailNumTime = 3;
        m_Recovery.StartCountDown_QH();
        Assert.True(m_Recovery.m_Text_QHCountDown!.gameObject.activeSelf);
        var shown = Shown(() => m_Recovery.m_Text_QHCountDown.text, 6f);
        Assert.Equal(["1 Sailing in 00:03", "1 Sailing in 00:02", "1 Sailing in 00:01", "1 Sailing in 00:00"], shown);
        var login = Assert.Single(m_Sent, s => s.Path == MessageCode.login);
        // The texts for 3, 2, 1 and 0 each stay for a second, so the refresh is due at about 4
        // seconds, not at 3.
        Assert.InRange(login.Time, 3.9f, 4.1f);
        Assert.True(m_Fx.Logged(RecoveryManager.QHDone));
        Assert.True(m_Recovery.m_Text_QHCountDown.gameObject.activeSelf); // keeps 00:00 until stopped
    }

    [Fact]
    public void StartingTwiceLeavesOneTimerFromTheSecondValue()
    {
        LocalUser.m_GHChallengeNumTime = 100;
        m_Recovery.StartCountDown_GHTZ();
        m_Fx.Host.Step();
        Assert.Equal("1 Challenge in 01:40", m_Recovery.m_Text_GHTZCountDown!.text);
        // The second start comes while the first timer still has well over a minute left. If that
        // timer survived, texts near 01:39 would mix into the list below.
        LocalUser.m_GHChallengeNumTime = 2;
        m_Recovery.StartCountDown_GHTZ();
        var shown = Shown(() => m_Recovery.m_Text_GHTZCountDown!.text, 5f);
        Assert.Equal(["1 Challenge in 00:02", "1 Challenge in 00:01", "1 Challenge in 00:00"], shown);
        Assert.Single(m_Sent, s => s.Path == MessageCode.login);
    }

    [Fact]
    public void StoppingShowsNothingMoreAndTheSpinStopRedrawsTheSpinLabel()
    {
        int redraws = 0;
        ServerScreens.SetSlot = () => redraws++;
        LocalUser.m_SlotNumTime = 10;
        m_Recovery.StartCountDown_Slot();
        Assert.True(m_Recovery.m_IsRecovering_LHJ);
        Assert.False(m_Recovery.m_Text_SlotCountDown!.gameObject.activeSelf); // its visibility is the scene's
        m_Fx.RunFor(1.5f);
        m_Recovery.StopCountDown_Slot();
        Assert.False(m_Recovery.m_IsRecovering_LHJ);
        Assert.Equal(1, redraws);
        string last = m_Recovery.m_Text_SlotCountDown.text;
        // Longer than the whole 10-second countdown, so a timer that survived the stop would have
        // changed the label and sent its refresh by now.
        m_Fx.RunFor(15f);
        Assert.Equal(last, m_Recovery.m_Text_SlotCountDown.text);
        Assert.Empty(m_Sent);

        LocalUser.m_SetSailNumTime = 5;
        m_Recovery.StartCountDown_QH();
        // Unlike the spin label, the sailing label is switched on by its start and off again by
        // its stop.
        m_Recovery.StopCountDown_QH();
        Assert.False(m_Recovery.m_Text_QHCountDown!.gameObject.activeSelf);
    }

    [Fact]
    public void CountdownsThatRunOutTogetherSendOneRefreshAndTheSpinFlagStaysSet()
    {
        LocalUser.m_SetSailNumTime = 1;
        LocalUser.m_GHChallengeNumTime = 1;
        LocalUser.m_SlotNumTime = 1;
        m_Recovery.StartCountDown_QH();
        m_Recovery.StartCountDown_GHTZ();
        m_Recovery.StartCountDown_Slot();
        // Each countdown needs about two seconds, one for 00:01 and one for 00:00. Four seconds
        // therefore leave room for a second or third login to show up.
        m_Fx.RunFor(4f);
        Assert.Single(m_Sent, s => s.Path == MessageCode.login);
        Assert.True(m_Recovery.IsRefreshPending);
        // Running out does not clear the spin flag; in the test above StopCountDown_Slot does.
        Assert.True(m_Recovery.m_IsRecovering_LHJ);
    }

    [Fact]
    public void AnOverduePeriodNeverTurnsIntoARequestLoop()
    {
        // The server keeps reporting a period that ran out long ago.
        m_Fx.Server.Reply(MessageCode.login, """{"code":10000,"data":{"id":"u1","setSailNum":1}}""");
        // 900 seconds have passed of a 300-second period, so the time left is −600 and the label
        // goes straight to 00:00. With 1 sailing of 5 the countdown still starts, and it is
        // already over when it does.
        m_Fx.Server.Reply(MessageCode.getRecoveryTime,
            """{"code":10000,"setSailNumTime":900,"setSailNumRecoveryTime":300,"setSailNum":5,"sociatyChallengeNumTime":-1,"slotMachineNumTime":-1,"userMall":{"setSailNum":1}}""");
        m_Fx.Manager.GetRecoveryTime();
        m_Fx.SettleRequests(1);
        m_Fx.Settle();
        // Twenty slices of half a second make 10 seconds. Settling after each one lets replies
        // arrive and restart the countdown, which is what could feed a loop.
        for (int i = 0; i < 20; i++)
        {
            m_Fx.RunFor(0.5f);
            m_Fx.Settle();
        }
        // 10 s: asked again after 2, 3, 5 ... seconds, not every second.
        int logins = m_Fx.Server.Paths.Count(p => p == MessageCode.login);
        // A refresh for every second would give about ten logins.
        Assert.InRange(logins, 1, 3);
        Assert.Equal("1 Sailing in 00:00", m_Recovery.m_Text_QHCountDown!.text);
    }

    [Fact]
    public void TheRecoveryReplyStartsBelowTheLimitStopsAtItAndLeavesANegativeTimeAlone()
    {
        LocalUser.m_SlotNumTime = 42;
        // One reply covers three cases: sailings at 2 of 5 start their countdown, challenges at 3
        // of 3 stop theirs, and a spin time of −1 does neither. The quoted "60" must be read as a
        // number.
        m_Fx.Server.Reply(MessageCode.getRecoveryTime, """
            {"code":10000,"setSailNumTime":"60","setSailNumRecoveryTime":300,"setSailNum":5,
             "sociatyChallengeNumTime":10,"sociatyChallengeNumRecoveryTime":600,"sociatyChallengeNum":3,
             "slotMachineNumTime":-1,"slotMachineNumRecoveryTime":120,"slotMachineNum":40,
             "userMall":{"setSailNum":2,"slotMachineNum":7,"sociatyChallengeNum":3}}
            """);
        int labels = 0;
        ServerScreens.SetQiHang = () => labels++;
        ServerScreens.SetChallenge = () => labels++;
        ServerScreens.SetSlot = () => labels++;
        m_Fx.Manager.GetRecoveryTime();
        m_Fx.SettleRequests(1);
        m_Fx.Settle();

        Assert.Equal("1 Sailing in 04:00", m_Recovery.m_Text_QHCountDown!.text); // 300 − 60 seconds left
        Assert.True(m_Recovery.m_Text_QHCountDown!.gameObject.activeSelf);
        Assert.Equal(10, LocalUser.m_GHChallengeNumTime);
        Assert.False(m_Recovery.m_Text_GHTZCountDown!.gameObject.activeSelf); // 3 of 3: stopped
        Assert.False(m_Recovery.m_IsRecovering_LHJ); // −1: not touched
        Assert.Equal(-1, LocalUser.m_SlotNumTime);
        // The counts held come from userMall, while the limit of 40 is the slotMachineNum at the
        // top level of the reply. The same name means two different things there.
        Assert.Equal((2, 7, 3, 40.0), (LocalUser.m_SailNum, LocalUser.m_SlotNum, LocalUser.m_GHChallengeNum, LocalUser.m_SlotLimitNum));
        Assert.Equal(3, labels);
    }

    [Fact]
    public void ARecoveryReplyWithoutTimesKeepsThemAsksForTheSettingsAndKeepsTheSpinsDuringASpin()
    {
        LocalUser.m_SetSailNumTime = -1;
        LocalUser.m_SlotNum = 9;
        // While a spin is playing, the reply's spin count of 1 must not replace the 9 already
        // held; the sailing count is still taken over.
        ServerScreens.IsSlotPlaying = () => true;
        m_Fx.Server.Reply(MessageCode.getRecoveryTime, """{"code":10000,"userMall":{"setSailNum":4,"slotMachineNum":1}}""");
        m_Fx.Manager.GetRecoveryTime();
        // Two requests are awaited because handling a reply without times sends getSetting as a
        // follow-up.
        m_Fx.SettleRequests(2);
        m_Fx.Settle();
        Assert.Equal([MessageCode.getRecoveryTime, MessageCode.getSetting], m_Fx.Server.Paths);
        Assert.Equal((-1.0, 4, 9), (LocalUser.m_SetSailNumTime, LocalUser.m_SailNum, LocalUser.m_SlotNum));
    }
}
