using System.Text.Json;
using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.Foundation.Sdk;
using Zolvane.Tests.Foundation;

namespace Zolvane.Tests.Sdk;

[Collection(DebugerCollection.Name)]
public sealed class SdkAnalyticsTests : IDisposable
{
    private readonly SdkFixture m_F = new(recordAds: false);

    private StatisticManager Wake(string? check = null)
    {
        // Adding the component starts the check, so the setting has to be stored first.
        if (check != null) m_F.Set(EventAnalyticsStandIn.CheckKey, check);
        var s = m_F.HostObject.AddComponent<StatisticManager>();
        // The wait gives up after ten seconds without failing by itself; a test that depends on
        // the check notices through its own assertions.
        StatisticManager.CheckTask?.Wait(TimeSpan.FromSeconds(10));
        return s;
    }

    /// <summary>
    /// A missing file means that nothing was written and gives an empty list. Each element is
    /// cloned so that it does not depend on its JsonDocument.
    /// </summary>
    private List<JsonElement> Lines()
    {
        string path = Path.Combine(m_F.PersistentPath, AnalyticsFile.FileName);
        if (!File.Exists(path)) return [];
        return [.. File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone())];
    }

    /// <summary>
    /// Null means the key is absent, which tests use to prove that a field was left out. Numbers
    /// come back as their JSON text, so a score of 3400 reads "3400".
    /// </summary>
    private static string? Str(JsonElement e, string key) => e.TryGetProperty(key, out var v) ? v.ToString() : null;

    [Fact]
    public void EventsOfTheFirstServiceAreWrittenWithTheirFields()
    {
        var stats = Wake();
        // A value of -1 stands for no value and leaves the field out, also when it comes from Lua;
        // 0 is a real value and is written.
        StatisticManager.GAEvent("Event_Spin", -1f);
        StatisticManager.GAEvent("Event_Wheel", 0f);
        StatisticManager.GAEvent("Event_Gold", 2.5f);
        StatisticManager.GABussinessEvent("USD", 199, "gems", "gem_pack_1", "shop");
        stats.GABussinessGoogleEvent("USD", 499, "gold", "gold_pack_2", "shop", "receipt-1", "sig-1");
        stats.GALevelEvent(2, 17, 3400);
        stats.GALevelEvent(9, 3, 0);
        m_F.Lua.DoString("StatisticManager.GAEvent('Event_Lua', -1)");

        var lines = Lines();
        Assert.All(lines, l => Assert.False(string.IsNullOrEmpty(Str(l, "time"))));
        var first = lines.Where(l => Str(l, "sdk") == AnalyticsStandIn.Sdk).ToList();
        Assert.Equal(["design", "design", "design", "design", "business", "business", "progression", "progression", "design"],
            first.Select(l => Str(l, "type")));

        // The "test" event was written during Wake, so the events sent above start at index 1:
        // Event_Spin is first[1].
        Assert.Equal("test", Str(first[0], "event"));
        Assert.False(first[0].TryGetProperty("value", out _));
        Assert.False(first[1].TryGetProperty("value", out _));
        Assert.Equal(0, first[2].GetProperty("value").GetDouble());
        Assert.Equal(2.5, first[3].GetProperty("value").GetDouble());

        Assert.Equal(199, first[4].GetProperty("amount").GetInt32());
        Assert.Equal(("USD", "gems", "gem_pack_1", "shop"), (Str(first[4], "currency"), Str(first[4], "itemType"), Str(first[4], "itemId"), Str(first[4], "cartType")));
        Assert.Null(Str(first[4], "receipt"));
        Assert.Equal(("receipt-1", "sig-1"), (Str(first[5], "receipt"), Str(first[5], "signature")));

        Assert.Equal(("complete", "level_17", "3400"), (Str(first[6], "status"), Str(first[6], "event"), Str(first[6], "score")));
        // An unknown status such as 9 is written as "undefined"; the event itself is not dropped.
        Assert.Equal(("undefined", "level_3"), (Str(first[7], "status"), Str(first[7], "event")));
        Assert.Equal("Event_Lua", Str(first[8], "event"));
        Assert.False(first[8].TryGetProperty("value", out _));
    }

    /// <summary>
    /// An unset setting passes the check. The other two rows both end in Failed, and only the
    /// logged error tells a bad answer from a check that never started.
    /// </summary>
    [Theory]
    [InlineData(null, StatisticManager.Available, "Event analytics SDK is available")]
    [InlineData("unavailable", StatisticManager.Failed, "could not resolve all dependencies: " + EventAnalyticsStandIn.Unavailable)]
    [InlineData("error", StatisticManager.Failed, "could not start its dependency check")]
    public void TheAvailabilityCheckEndsInOneStatusAndGatesTheSecondService(string? check, int status, string logged)
    {
        // The status is static, so this also shows that values left by earlier tests do not carry
        // over.
        Assert.Equal(StatisticManager.Unchecked, StatisticManager.m_IsCheckFireBase);
        Wake(check);
        Assert.Equal(status, StatisticManager.m_IsCheckFireBase);
        Assert.Equal(1, m_F.Lines(logged, status == StatisticManager.Available ? LogLevel.Info : LogLevel.Error));

        // a second bridge (a scene loaded again) neither checks again nor moves the status
        m_F.HostObject.AddComponent<StatisticManager>();
        Assert.Equal(status, StatisticManager.m_IsCheckFireBase);

        // SetEvent goes to both services and FireBaseEvent to the second alone. After a failed
        // check the second service gets neither, while Event_Share still reaches the first.
        StatisticManager.SetEvent("Event_Share", 0f);
        StatisticManager.FireBaseEvent("only_second");
        var lines = Lines();
        Assert.Single(lines, l => Str(l, "sdk") == AnalyticsStandIn.Sdk && Str(l, "event") == "Event_Share");
        var second = lines.Where(l => Str(l, "sdk") == EventAnalyticsStandIn.Sdk).Select(l => Str(l, "event")).ToArray();
        Assert.Equal(status == StatisticManager.Available ? ["Event_Share", "only_second"] : [], second);
    }

    [Fact]
    public void PushTokenAndMessagesOnlyLogOnceTheServiceIsAvailable()
    {
        m_F.HostObject.AddComponent<CommonFunc>();
        Wake();
        Assert.True(m_F.Host.RunUntilReal(() => m_F.Lines("Push registration token received") == 1, TimeSpan.FromSeconds(10)));
        // The log may say that a token came, but must not contain the token.
        Assert.Equal(0, m_F.Lines(PushStandIn.FakeToken));

        _ = EventAnalyticsStandIn.Current.Messaging.Deliver("sender-42");
        Assert.True(m_F.Host.RunUntilReal(() => m_F.Lines("Received a new message from: sender-42") == 1, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void AnUnwritableFileDropsEventsWithOneError()
    {
        Directory.CreateDirectory(Path.Combine(m_F.PersistentPath, AnalyticsFile.FileName)); // a folder in the file's place
        Wake();
        StatisticManager.GAEvent("a", 1f);
        StatisticManager.GAEvent("b", 1f);
        // Wake sends its own "test" event as well, so three events hit the blocked path and still
        // only one error is logged.
        Assert.Equal(1, m_F.Lines("cannot be written", LogLevel.Error));
    }

    public void Dispose() => m_F.Dispose();
}
