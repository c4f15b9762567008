/*
 * Drives the ad bridge through the calls the scripts make and checks the events that come back to
 * the script table AdsMgr, which the fixture records as text. A typical test adds an AdsManager,
 * registers the units, requests an ad, steps the host and only then shows it. ClearAdCalls drops
 * the events of the setup, so that just the part under test is compared. Shows run on a
 * placeholder with a countdown, so the tests move the host's time forward with RunFor instead of
 * waiting.
 */
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Foundation.Sdk;
using Zolvane.Tests.Foundation;

namespace Zolvane.Tests.Sdk;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters here because the fixture
/// changes the static Debuger.isShowLog and the bridge is called through static methods.
/// </summary>
[Collection(DebugerCollection.Name)]
public sealed class SdkAdsTests : IDisposable
{
    /// <summary>
    /// The countdown, the delay before the placeholder closes itself and half a second of margin:
    /// running the host this long outlasts a show that nobody touches.
    /// </summary>
    private const float WholeShow = AdPlaceholder.CountdownSeconds + AdPlaceholder.AutoCloseSeconds + 0.5f;
    private readonly SdkFixture m_F = new();

    private AdsManager Bridge() => m_F.HostObject.AddComponent<AdsManager>();

    // The scripts' own call: unit lists as tables.
    private void InitUnits()
    {
        // The first list holds the video units, the third the banners and the fifth the
        // interstitials. The entry in the second list raises no initialised event, so four units
        // are announced: v1, v2, b1 and i1. The step afterwards gets those events recorded before
        // a test reads or clears them.
        m_F.Lua.DoString("AdsManager.InitADUnit({ 'v1', 'v2' }, { 'ios' }, { 'b1' }, nil, { 'i1' }, nil)");
        m_F.Host.Step();
    }

    /// <summary>
    /// Each row pairs an outcome setting with the full event list. Null leaves the setting unset
    /// and must behave like "success". In the failing rows the show is still attempted, so a failed
    /// load is followed by a failure to play.
    /// </summary>
    public static TheoryData<string?, string[]> VideoCases => new()
    {
        { null, ["OnRewardedVideoLoadedEvent(v2)", "OnRewardedVideoShownEvent(v2)",
                 "OnRewardedVideoReceivedRewardEvent(v2, reward, 1.0)", "OnRewardedVideoClosedEvent(v2)"] },
        { "success", ["OnRewardedVideoLoadedEvent(v2)", "OnRewardedVideoShownEvent(v2)",
                      "OnRewardedVideoReceivedRewardEvent(v2, reward, 1.0)", "OnRewardedVideoClosedEvent(v2)"] },
        { "fail", ["OnRewardedVideoFailedEvent(v2, Network error)", "OnRewardedVideoFailedToPlayEvent(v2, No ad loaded)"] },
        { "NoFill", ["OnRewardedVideoFailedEvent(v2, No fill)", "OnRewardedVideoFailedToPlayEvent(v2, No ad loaded)"] },
    };

    [Theory]
    [MemberData(nameof(VideoCases))]
    public void ARewardedVideoRaisesItsEventsInOrderForEachOutcome(string? outcome, string[] expected)
    {
        if (outcome != null) m_F.Set(AdsStandIn.OutcomeKey, outcome);
        Bridge();
        InitUnits();
        Assert.Equal(["OnSdkInitializedEvent(v1)", "OnSdkInitializedEvent(v2)", "OnSdkInitializedEvent(b1)", "OnSdkInitializedEvent(i1)"],
            m_F.AdCalls());
        Assert.True(AdsManager.CheckIsInitialized());
        m_F.ClearAdCalls();

        AdsManager.RequestRewardVideo(5); // 5 mod 2: the second unit
        m_F.Host.Step();
        AdsManager.ShowRewardVideo(5);
        m_F.Host.RunFor(WholeShow);

        Assert.Equal(expected, m_F.AdCalls());
        // In the successful rows the placeholder must have closed itself by now; in the failing
        // rows none may be left open either.
        Assert.Null(GameObject.Find(AdPlaceholder.RootName));
        Assert.Equal(0, m_F.Lines("", LogLevel.Error));
    }

    [Fact]
    public void ThePlaceholderCountsDownThenItsCloseButtonEndsTheVideo()
    {
        Bridge();
        InitUnits();
        AdsManager.RequestRewardVideo(0);
        m_F.Host.Step();
        m_F.ClearAdCalls();
        AdsManager.ShowRewardVideo(0);
        m_F.Host.Step();

        var root = GameObject.Find(AdPlaceholder.RootName);
        Assert.NotNull(root);
        Assert.True(root.GetComponent<Canvas>()!.IsOverlay);
        Assert.Equal("Video", GameObject.Find(AdPlaceholder.PanelPath + "/Text_Title")!.GetComponent<Text>()!.text);
        var countdown = GameObject.Find(AdPlaceholder.CountdownPath)!.GetComponent<Text>()!;
        Assert.Equal("3", countdown.text);
        // The close button does not exist until the countdown has ended.
        Assert.Null(GameObject.Find(AdPlaceholder.ClosePath));

        // The label counts whole seconds: it starts at 3, one full second has passed after 1.2, so
        // it reads 2. No reward may be reported yet.
        m_F.Host.RunFor(1.2f);
        Assert.Equal("2", countdown.text);
        Assert.Equal(["OnRewardedVideoShownEvent(v1)"], m_F.AdCalls());

        // With the 1.2 seconds already run, this ends 0.1 seconds after the countdown. The reward
        // is due at that point, before the video is closed.
        m_F.Host.RunFor(AdPlaceholder.CountdownSeconds - 1.2f + 0.1f);
        Assert.Equal("0", countdown.text);
        Assert.NotNull(GameObject.Find(AdPlaceholder.ClosePath));
        Assert.Equal("OnRewardedVideoReceivedRewardEvent(v1, reward, 1.0)", m_F.AdCalls()[^1]);

        Assert.True(m_F.Host.Tap(AdPlaceholder.ClosePath));
        m_F.Host.Step();
        Assert.Equal("OnRewardedVideoClosedEvent(v1)", m_F.AdCalls()[^1]);
        Assert.Null(GameObject.Find(AdPlaceholder.RootName));

        // Runs past the time of the automatic close, to prove that the tap and the timer do not
        // both report one.
        m_F.Host.RunFor(WholeShow);
        Assert.Single(m_F.AdCalls(), c => c.StartsWith("OnRewardedVideoClosedEvent", StringComparison.Ordinal));
    }

    [Fact]
    public void TappingTheVideoCountsAsAClickAndTheBackdropKeepsTouchesFromTheGame()
    {
        // A large game button lies under the ad, so a tap let through by the backdrop would raise
        // gameTaps.
        var underneath = new GameObject("Canvas", true);
        underneath.AddComponent<Canvas>();
        var gameButton = new GameObject("Btn_Game", true);
        gameButton.transform.SetParent(underneath.transform, false);
        gameButton.rectTransform!.sizeDelta = new System.Numerics.Vector2(2000, 3000);
        gameButton.AddComponent<Image>();
        int gameTaps = 0;
        gameButton.AddComponent<Button>().onClick.AddListener(() => gameTaps++);

        Bridge();
        InitUnits();
        AdsManager.RequestRewardVideo(0);
        m_F.Host.Step();
        AdsManager.ShowRewardVideo(0);
        m_F.Host.Step();
        m_F.ClearAdCalls();

        Assert.True(m_F.Host.Tap(AdPlaceholder.PanelPath));
        m_F.Host.Tap(new System.Numerics.Vector2(20, 20)); // on the backdrop only
        // One tap on the panel gives both events, the click first; the tap on the backdrop adds
        // none.
        Assert.Equal(["OnRewardedVideoClickedEvent(v1)", "OnRewardedVideoLeavingApplicationEvent(v1)"], m_F.AdCalls());
        Assert.Equal(0, gameTaps);
    }

    [Fact]
    public void AnInterstitialShowsWithoutARewardAndABannerStripComesAndGoes()
    {
        Bridge();
        InitUnits();
        m_F.ClearAdCalls();
        AdsManager.RequestInterstitialAds(0);
        m_F.Host.Step();
        AdsManager.ShowInterstitialAds(0);
        m_F.Host.Step();
        Assert.Equal("Interstitial", GameObject.Find(AdPlaceholder.PanelPath + "/Text_Title")!.GetComponent<Text>()!.text);
        m_F.Host.RunFor(WholeShow);
        Assert.Equal(["OnInterstitialLoadedEvent(i1)", "OnInterstitialShownEvent(i1)", "OnInterstitialDismissedEvent(i1)"], m_F.AdCalls());

        m_F.ClearAdCalls();
        AdsManager.RequestBanner(0, 0);
        m_F.Host.Step();
        Assert.Equal(["OnAdLoadedEvent(b1, 150.0)"], m_F.AdCalls());
        Assert.NotNull(GameObject.Find(BannerStrip.RootName));
        // Hiding and showing are checked without a step in between, so they must take effect
        // within the call. The destroy is checked after a step.
        AdsManager.ShowOrHideBanner(false, 0);
        Assert.Null(GameObject.Find(BannerStrip.RootName));
        AdsManager.ShowOrHideBanner(true, 0);
        Assert.NotNull(GameObject.Find(BannerStrip.RootName));
        AdsManager.DestroyBanner(0);
        m_F.Host.Step();
        Assert.Null(GameObject.Find(BannerStrip.RootName));
    }

    [Fact]
    public void AVideoAlreadyOnScreenRefusesASecondShowAndAVideoShowsOnlyOncePerLoad()
    {
        Bridge();
        InitUnits();
        AdsManager.RequestRewardVideo(0);
        AdsManager.RequestRewardVideo(1);
        m_F.Host.Step();
        m_F.ClearAdCalls();
        AdsManager.ShowRewardVideo(0);
        // No step separates the two shows: v1 already holds the screen, so v2 is refused although
        // it is loaded.
        AdsManager.ShowRewardVideo(1);
        m_F.Host.RunFor(WholeShow);
        // The first show used up the load of v1, so without a new request this one has nothing to
        // play.
        AdsManager.ShowRewardVideo(0);
        m_F.Host.Step();

        var calls = m_F.AdCalls();
        Assert.Contains("OnRewardedVideoFailedToPlayEvent(v2, Another ad is showing)", calls);
        Assert.Equal("OnRewardedVideoFailedToPlayEvent(v1, No ad loaded)", calls[^1]);
        Assert.Single(calls, c => c.StartsWith("OnRewardedVideoClosedEvent", StringComparison.Ordinal));
    }

    [Fact]
    public void APlaceholderRemovedFromOutsideStillReportsTheClose()
    {
        Bridge();
        InitUnits();
        AdsManager.RequestRewardVideo(0);
        m_F.Host.Step();
        AdsManager.ShowRewardVideo(0);
        m_F.Host.Step();
        m_F.ClearAdCalls();
        EngineObject.Destroy(GameObject.Find(AdPlaceholder.RootName)!);
        m_F.Host.Step();
        Assert.Equal(["OnRewardedVideoClosedEvent(v1)"], m_F.AdCalls());
        Assert.Null(AdsStandIn.Current.Showing);
    }

    [Fact]
    public void RequestsWithoutUnitsOrWithBadIndexesAreLoggedAndDoNothing()
    {
        Bridge();
        // These four calls come before any units are registered, and each one logs "call
        // InitADUnit first" once.
        AdsManager.RequestRewardVideo(0);
        AdsManager.ShowRewardVideo(3);
        AdsManager.RequestInterstitialAds(0);
        AdsManager.RequestBanner(0, 0);
        InitUnits();
        m_F.ClearAdCalls();
        // Now units exist but the indexes are bad. A video index wraps round the list (5 picks
        // v2), yet a negative one is refused. Interstitial and banner indexes do not wrap: with
        // one unit each, 1 and 4 are out of range.
        AdsManager.RequestRewardVideo(-1);
        AdsManager.RequestInterstitialAds(1);
        AdsManager.ShowOrHideBanner(true, 4);
        m_F.Host.Step();

        Assert.Empty(m_F.AdCalls());
        Assert.Equal(4, m_F.Lines("call InitADUnit first", LogLevel.Error));
        Assert.Equal(1, m_F.Lines("no interstitial unit 1 (there are 1)", LogLevel.Error));
        Assert.Equal(1, m_F.Lines("no banner unit 4", LogLevel.Error));
        Assert.Equal(1, m_F.Lines("the index is negative", LogLevel.Error));
        Assert.Equal(0, m_F.Lines("AdsManager.", LogLevel.Error));
    }

    [Fact]
    public void AReplacedBridgeHandsEachEventOnOnce()
    {
        var first = Bridge();
        EngineObject.Destroy(first);
        // Lets the destroy take effect before the second bridge is added.
        m_F.Host.Step();
        Bridge();
        InitUnits();
        // Four units give four events. A destroyed bridge that still listened would double them to
        // eight.
        Assert.Equal(4, m_F.AdCalls().Count);
    }

    [Fact]
    public void EventsTheScriptsDoNotHandleAreDropped()
    {
        using var bare = new SdkFixture(recordAds: false);
        // AdsMgr has a single handler here, so the initialised event for v1 finds no function and
        // must be dropped without an error.
        bare.Lua.DoString("AdsMgr = { OnRewardedVideoLoadedEvent = function(unit) AdsMgr.got = unit end }");
        bare.HostObject.AddComponent<AdsManager>();
        AdsManager.InitADUnit(["v1"], null, null, null, null, null);
        AdsManager.RequestRewardVideo(0);
        bare.Host.Step(2);
        Assert.Equal("v1", bare.Eval("return AdsMgr.got"));
        Assert.Equal(0, bare.Lines("", LogLevel.Error));
    }

    public void Dispose() => m_F.Dispose();
}
