using Zolvane.Engine;

namespace Zolvane.Foundation.Sdk;

/// <summary>
/// The desktop's ads mediation service. Requests are answered on the next frame, as the setting
/// "Dev.AdsOutcome" says ("success", "fail", "nofill"; success when unset); a shown video or interstitial is an
/// on-screen placeholder with a countdown (<see cref="AdPlaceholder"/>); a banner is a small strip at the
/// bottom of the screen (<see cref="BannerStrip"/>). All events are raised on the main thread.
/// </summary>
public sealed class AdsStandIn
{
    public const string OutcomeKey = "Dev.AdsOutcome";
    public const string NoFillError = "No fill";
    public const string NetworkError = "Network error";
    public const string NotLoadedError = "No ad loaded";
    public const string BusyError = "Another ad is showing";
    public const string RewardLabel = "reward";
    public const float RewardAmount = 1f;

    /// <summary>A loaded ad not shown within this many seconds (unscaled time) expires.</summary>
    public const float ExpirySeconds = 3600f;

    private readonly EngineRuntime m_Runtime;
    private readonly HashSet<string> m_Initialized = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_LoadedVideos = new(StringComparer.Ordinal);        // unit → load time
    private readonly Dictionary<string, float> m_LoadedInterstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BannerStrip> m_Banners = new(StringComparer.Ordinal);

    private AdsStandIn(EngineRuntime runtime)
    {
        m_Runtime = runtime;
        StandInLog.Announce(runtime.Log, "Ads SDK stand-in: no ads service on this platform; ads show as on-screen placeholders");
    }

    /// <summary>The stand-in of the current runtime, made on first use.</summary>
    public static AdsStandIn Current
    {
        get
        {
            var s = PerRuntime<AdsStandIn>.Get();
            if (s != null) return s;
            s = new AdsStandIn(EngineRuntime.Require());
            PerRuntime<AdsStandIn>.Set(s);
            return s;
        }
    }

    public event Action<string>? SdkInitialized;
    public event Action<string, string>? RewardedVideoFailed;
    public event Action<string, string>? RewardedVideoFailedToPlay;
    public event Action<string>? RewardedVideoClosed;
    public event Action<string>? RewardedVideoLeavingApplication;
    public event Action<string>? RewardedVideoExpired;
    public event Action<string>? RewardedVideoShown;
    public event Action<string>? RewardedVideoLoaded;
    public event Action<string>? RewardedVideoClicked;
    public event Action<string, string, float>? RewardedVideoReceivedReward;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialFailed;
    public event Action<string>? InterstitialDismissed;
    public event Action<string>? InterstitialExpired;
    public event Action<string>? InterstitialShown;
    public event Action<string>? InterstitialClicked;
    public event Action<string, float>? BannerLoaded;

    public bool IsInitialized => m_Initialized.Count > 0;

    /// <summary>The placeholder on screen, if any.</summary>
    public AdPlaceholder? Showing { get; private set; }

    /// <summary>The outcome the setting asks for.</summary>
    public static AdOutcome Outcome => StandInLog.Choice(OutcomeKey, "success", "success", "fail", "nofill") switch
    {
        "fail" => AdOutcome.Fail,
        "nofill" => AdOutcome.NoFill,
        _ => AdOutcome.Success,
    };

    /// <summary>Initialises the units; each one reports itself initialised on the next frame.</summary>
    public void LoadPlugins(IReadOnlyList<string> adUnits)
    {
        foreach (var unit in adUnits)
        {
            if (string.IsNullOrEmpty(unit)) continue;
            string u = unit;
            Later(() =>
            {
                m_Initialized.Add(u);
                Fire(SdkInitialized, u);
            });
        }
    }

    public bool IsRewardedVideoReady(string adUnit) =>
        m_LoadedVideos.TryGetValue(adUnit, out float at) && Now - at <= ExpirySeconds;

    public void RequestRewardedVideo(string adUnit)
    {
        var outcome = Outcome;
        StandInLog.Info($"rewarded video requested for '{adUnit}' ({outcome})");
        Later(() =>
        {
            if (outcome == AdOutcome.Success)
            {
                m_LoadedVideos[adUnit] = Now;
                Fire(RewardedVideoLoaded, adUnit);
            }
            else Fire(RewardedVideoFailed, adUnit, ErrorOf(outcome));
        });
    }

    /// <summary>Shows a loaded video; without one (or while another ad shows) the video fails to play.</summary>
    public void ShowRewardedVideo(string adUnit)
    {
        if (TakeExpired(m_LoadedVideos, adUnit)) Later(() => Fire(RewardedVideoExpired, adUnit));
        string? error = !m_LoadedVideos.ContainsKey(adUnit) ? NotLoadedError : IsAlive(Showing) ? BusyError : null;
        if (error != null)
        {
            Later(() => Fire(RewardedVideoFailedToPlay, adUnit, error));
            return;
        }
        m_LoadedVideos.Remove(adUnit);
        Showing = AdPlaceholder.Open(this, AdKind.RewardedVideo, adUnit);
        Later(() => Fire(RewardedVideoShown, adUnit));
    }

    public void RequestInterstitial(string adUnit, string keywords, string userDataKeywords)
    {
        var outcome = Outcome;
        StandInLog.Info($"interstitial requested for '{adUnit}' ({outcome})");
        Later(() =>
        {
            if (outcome == AdOutcome.Success)
            {
                m_LoadedInterstitials[adUnit] = Now;
                Fire(InterstitialLoaded, adUnit);
            }
            else Fire(InterstitialFailed, adUnit, outcome == AdOutcome.NoFill ? "NO_FILL" : "NETWORK_ERROR");
        });
    }

    /// <summary>Shows a loaded interstitial; without one (or while another ad shows) it reports a failure.</summary>
    public void ShowInterstitial(string adUnit)
    {
        if (TakeExpired(m_LoadedInterstitials, adUnit)) Later(() => Fire(InterstitialExpired, adUnit));
        string? error = !m_LoadedInterstitials.ContainsKey(adUnit) ? "NOT_READY" : IsAlive(Showing) ? "BUSY" : null;
        if (error != null)
        {
            Later(() => Fire(InterstitialFailed, adUnit, error));
            return;
        }
        m_LoadedInterstitials.Remove(adUnit);
        Showing = AdPlaceholder.Open(this, AdKind.Interstitial, adUnit);
        Later(() => Fire(InterstitialShown, adUnit));
    }

    /// <summary>Places a banner strip at the bottom centre; <paramref name="size"/> is a <see cref="BannerStrip"/> size code.</summary>
    public void RequestBanner(string adUnit, int size)
    {
        var outcome = Outcome;
        StandInLog.Info($"banner requested for '{adUnit}', size {size} ({outcome})");
        Later(() =>
        {
            if (outcome != AdOutcome.Success)
            {
                StandInLog.Warning($"banner '{adUnit}' failed to load: {ErrorOf(outcome)}");
                return;
            }
            if (m_Banners.Remove(adUnit, out var old)) old.Close();
            var strip = BannerStrip.Open(adUnit, size);
            m_Banners[adUnit] = strip;
            Fire(BannerLoaded, adUnit, strip.Height);
        });
    }

    public BannerStrip? BannerOf(string adUnit) =>
        m_Banners.TryGetValue(adUnit, out var b) && IsAlive(b) ? b : null;

    public void SetBannerVisible(string adUnit, bool visible)
    {
        var b = BannerOf(adUnit);
        if (b == null) StandInLog.Warning($"no banner for '{adUnit}' to {(visible ? "show" : "hide")}");
        else b.gameObject.SetActive(visible);
    }

    public void DestroyBanner(string adUnit)
    {
        if (m_Banners.Remove(adUnit, out var b)) b.Close();
    }

    // ---- placeholder callbacks ----

    internal void OnPlaceholderClicked(AdPlaceholder p)
    {
        StandInLog.Info($"ad '{p.AdUnit}' clicked; a device would open the advertiser's page");
        if (p.Kind == AdKind.RewardedVideo)
        {
            Fire(RewardedVideoClicked, p.AdUnit);
            Fire(RewardedVideoLeavingApplication, p.AdUnit);
        }
        else Fire(InterstitialClicked, p.AdUnit);
    }

    internal void OnCountdownEnded(AdPlaceholder p)
    {
        if (p.Kind == AdKind.RewardedVideo) Fire(RewardedVideoReceivedReward, p.AdUnit, RewardLabel, RewardAmount);
    }

    internal void OnPlaceholderClosed(AdPlaceholder p)
    {
        if (ReferenceEquals(Showing, p)) Showing = null;
        if (p.Kind == AdKind.RewardedVideo) Fire(RewardedVideoClosed, p.AdUnit);
        else Fire(InterstitialDismissed, p.AdUnit);
    }

    private float Now => m_Runtime.TimeState.unscaledTime;

    private bool TakeExpired(Dictionary<string, float> loaded, string adUnit)
    {
        if (!loaded.TryGetValue(adUnit, out float at) || Now - at <= ExpirySeconds) return false;
        loaded.Remove(adUnit);
        return true;
    }

    private static string ErrorOf(AdOutcome outcome) => outcome == AdOutcome.NoFill ? NoFillError : NetworkError;

    private static bool IsAlive(EngineObject? o) => EngineObject.IsAlive(o);

    // Each handler is called on its own, so one that throws keeps none of the others from hearing the event.
    private void Fire(Delegate? handlers, params object?[] args)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { h.DynamicInvoke(args); }
            catch (System.Reflection.TargetInvocationException e)
            {
                m_Runtime.Log.Exception($"ads event handler {h.Method.Name}", e.InnerException ?? e);
            }
        }
    }

    // Answers come a frame later, as a real service's would; a handler's failure is logged by the queue.
    private void Later(Action a) => m_Runtime.MainThread.Post(a);
}
