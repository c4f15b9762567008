using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.Foundation.Sdk;
using Zolvane.Tests.Foundation;

namespace Zolvane.Tests.Sdk;

[Collection(DebugerCollection.Name)]
public sealed class SdkStandInTests : IDisposable
{
    private readonly SdkFixture m_F = new(recordAds: false);

    [Fact]
    public void EachStandInAnnouncesItselfOnceAtItsFirstUse()
    {
        for (int i = 0; i < 2; i++)
        {
            var go = new GameObject("Bridges " + i);
            go.AddComponent<AdsManager>();
            go.AddComponent<ShareManager>();
            go.AddComponent<StatisticManager>();
            NotificationManager.SendNotification("t", "c", 5);
        }
        // The availability check may still be running, so it is awaited before the announcements
        // are counted.
        StatisticManager.CheckTask?.Wait(TimeSpan.FromSeconds(10));

        string[] announcements = ["Ads SDK stand-in", "Social SDK stand-in", "Analytics SDK stand-in",
            "Event analytics and push SDK stand-in", "Plug-in stand-in"];
        foreach (var a in announcements) Assert.Equal(1, m_F.Lines(StandInLog.Tag + a, LogLevel.Info));
    }

    [Fact]
    public void ALocalNotificationLogsThePlugInCallItWouldMake()
    {
        NotificationManager.SendNotification("Spins are full", "Come back and spin!", 3600);
        var line = Assert.Single(m_F.Host.LogLines, l => l.Text.Contains(".ShowNotification(", StringComparison.Ordinal));
        Assert.StartsWith(StandInLog.Tag + "com.vantor.localnotifycation.MainActivity.ShowNotification(\"Tidewick\", \"Spins are full\", \"Come back and spin!\", 3600, true, ",
            line.Text, StringComparison.Ordinal);
        // The expected prefix stops before the last argument. This takes the text from the last
        // comma on and only requires that argument not to be negative.
        Assert.DoesNotContain("-", line.Text[line.Text.LastIndexOf(',')..]);
    }

    public void Dispose() => m_F.Dispose();
}
