/*
 * Carries ad requests from the scripts to the ads service, and the service's events back to the
 * scripts. The static operations look an ad unit up by index in the lists kept by InitADUnit and
 * pass it to the current service, so InitADUnit has to run before a request, show or banner call
 * can find a unit. Events take the other way: Awake hooks the instance handlers to the service,
 * ToScripts forwards their arguments to the script module, and OnDestroy unhooks them. The lists
 * belong to the engine runtime, not to a component, so they outlast any one bridge object.
 * Exceptions end in Fail, which logs them.
 */
using NLua;
using Zolvane.Engine;
using Zolvane.Foundation.Sdk;

namespace Zolvane.Foundation;

/// <summary>
/// The scripts' bridge to the ads service. When it wakes it subscribes one handler to each ad event; each
/// handler hands the event on to the script module "AdsMgr" under the event's name. The ad units are kept per
/// runtime once <see cref="InitADUnit(string[], string[], string[], string[], string[], string[])"/> has run.
/// No operation throws: a failure is logged and the call does nothing.
/// </summary>
[LuaExpose]
public sealed class AdsManager : Behaviour
{
    /// <summary>
    /// Script module that ToScripts calls; the scripts must define a module of exactly this name to
    /// receive ad events.
    /// </summary>
    public const string LuaMgrName = "AdsMgr";

    /// <summary>
    /// The service instance Awake subscribed to, kept so that OnDestroy unhooks from that same
    /// instance without asking for the current one again. Null before Awake completes and after
    /// OnDestroy.
    /// </summary>
    private AdsStandIn? m_Sdk;

    /// <summary>
    /// Starts with empty arrays, so a lookup made before InitADUnit sees a length of 0 and is
    /// refused with a log line instead of meeting null.
    /// </summary>
    private sealed class Units
    {
        public string[] Video = [], Banner = [], Interstitial = [];
    }

    /// <summary>
    /// Creates the holder on first use in a runtime and stores it there; later reads in the same
    /// runtime get the same object, so lists written by InitADUnit are seen by every lookup.
    /// </summary>
    private static Units U
    {
        get
        {
            var u = PerRuntime<Units>.Get();
            if (u == null) PerRuntime<Units>.Set(u = new Units());
            return u;
        }
    }

    /// <summary>
    /// These three return the kept arrays themselves, not copies. InitADUnit swaps in new arrays,
    /// so a caller that holds on to an earlier result keeps the old list.
    /// </summary>
    public static string[] _rewardedVideoAdUnits => U.Video;
    public static string[] _bannerAdUnit => U.Banner;
    public static string[] _interstitialAdUnit => U.Interstitial;

    protected override void Awake()
    {
        try
        {
            var sdk = AdsStandIn.Current;
            // Each subscription here needs its matching removal in OnDestroy; an event added in
            // only one of the two places would leave a destroyed bridge still forwarding to the
            // scripts.
            sdk.SdkInitialized += OnSdkInitializedEvent;
            sdk.RewardedVideoFailed += OnRewardedVideoFailedEvent;
            sdk.RewardedVideoFailedToPlay += OnRewardedVideoFailedToPlayEvent;
            sdk.RewardedVideoClosed += OnRewardedVideoClosedEvent;
            sdk.RewardedVideoLeavingApplication += OnRewardedVideoLeavingApplicationEvent;
            sdk.RewardedVideoExpired += OnRewardedVideoExpiredEvent;
            sdk.RewardedVideoShown += OnRewardedVideoShownEvent;
            sdk.RewardedVideoLoaded += OnRewardedVideoLoadedEvent;
            sdk.RewardedVideoClicked += OnRewardedVideoClickedEvent;
            sdk.RewardedVideoReceivedReward += OnRewardedVideoReceivedRewardEvent;
            sdk.InterstitialLoaded += OnInterstitialLoadedEvent;
            sdk.InterstitialFailed += OnInterstitialFailedEvent;
            sdk.InterstitialDismissed += OnInterstitialDismissedEvent;
            sdk.InterstitialExpired += OnInterstitialExpiredEvent;
            sdk.InterstitialShown += OnInterstitialShownEvent;
            sdk.InterstitialClicked += OnInterstitialClickedEvent;
            sdk.BannerLoaded += OnAdLoadedEvent;
            // Assigned last, so a non-null field tells OnDestroy that every subscription above has
            // run.
            m_Sdk = sdk;
        }
        catch (Exception e) { Fail("Awake", e); }
    }

    // A second bridge (a scene reloaded) would otherwise hand every event to the scripts twice.
    protected override void OnDestroy()
    {
        var sdk = m_Sdk;
        if (sdk == null) return;
        // Cleared before unhooking, so a repeated call returns at the null check.
        m_Sdk = null;
        sdk.SdkInitialized -= OnSdkInitializedEvent;
        sdk.RewardedVideoFailed -= OnRewardedVideoFailedEvent;
        sdk.RewardedVideoFailedToPlay -= OnRewardedVideoFailedToPlayEvent;
        sdk.RewardedVideoClosed -= OnRewardedVideoClosedEvent;
        sdk.RewardedVideoLeavingApplication -= OnRewardedVideoLeavingApplicationEvent;
        sdk.RewardedVideoExpired -= OnRewardedVideoExpiredEvent;
        sdk.RewardedVideoShown -= OnRewardedVideoShownEvent;
        sdk.RewardedVideoLoaded -= OnRewardedVideoLoadedEvent;
        sdk.RewardedVideoClicked -= OnRewardedVideoClickedEvent;
        sdk.RewardedVideoReceivedReward -= OnRewardedVideoReceivedRewardEvent;
        sdk.InterstitialLoaded -= OnInterstitialLoadedEvent;
        sdk.InterstitialFailed -= OnInterstitialFailedEvent;
        sdk.InterstitialDismissed -= OnInterstitialDismissedEvent;
        sdk.InterstitialExpired -= OnInterstitialExpiredEvent;
        sdk.InterstitialShown -= OnInterstitialShownEvent;
        sdk.InterstitialClicked -= OnInterstitialClickedEvent;
        sdk.BannerLoaded -= OnAdLoadedEvent;
    }

    // ---- operations ----

    /// <summary>Keeps the Android unit lists (the iOS ones are not used) and initialises each present list, videos first.</summary>
    public static void InitADUnit(string[]? adUnitId_video_and, string[]? adUnitId_video_ios, string[]? adUnitId_banner_and,
        string[]? adUnitId_banner_ios, string[]? adUnitId_interstitial_and, string[]? adUnitId_interstitial_ios)
    {
        try
        {
            // The lists are stored before the service is touched: if a LoadPlugins call throws,
            // the later ones are skipped but the index lookups already work with the new units. A
            // null list replaces an earlier one with an empty array.
            var u = U;
            u.Video = adUnitId_video_and ?? [];
            u.Banner = adUnitId_banner_and ?? [];
            u.Interstitial = adUnitId_interstitial_and ?? [];
            var sdk = AdsStandIn.Current;
            // The tests look at the parameters, not the stored arrays, because null and empty
            // differ: a missing list is skipped, while an empty one is still handed to the
            // service.
            if (adUnitId_video_and != null) sdk.LoadPlugins(adUnitId_video_and);
            if (adUnitId_banner_and != null) sdk.LoadPlugins(adUnitId_banner_and);
            if (adUnitId_interstitial_and != null) sdk.LoadPlugins(adUnitId_interstitial_and);
        }
        catch (Exception e) { Fail(nameof(InitADUnit), e); }
    }

    /// <summary>The scripts' form: lists as tables of strings (nil for a missing list).</summary>
    public static void InitADUnit(LuaTable? adUnitId_video_and, LuaTable? adUnitId_video_ios, LuaTable? adUnitId_banner_and,
        LuaTable? adUnitId_banner_ios, LuaTable? adUnitId_interstitial_and, LuaTable? adUnitId_interstitial_ios)
    {
        string[]? video, banner, interstitial;
        try
        {
            video = Strings(adUnitId_video_and);
            banner = Strings(adUnitId_banner_and);
            interstitial = Strings(adUnitId_interstitial_and);
        }
        catch (Exception e)
        {
            // Unreadable tables stop here, before the string overload runs, so the previously kept
            // lists stay as they were.
            Fail(nameof(InitADUnit), e);
            return;
        }
        finally
        {
            // A LuaTable holds a reference into the Lua state until disposed. All six are released
            // here, the unused iOS ones too, on success and on failure alike, so callers must not
            // use the tables afterwards.
            adUnitId_video_and?.Dispose(); adUnitId_video_ios?.Dispose(); adUnitId_banner_and?.Dispose();
            adUnitId_banner_ios?.Dispose(); adUnitId_interstitial_and?.Dispose(); adUnitId_interstitial_ios?.Dispose();
        }
        InitADUnit(video, null, banner, null, interstitial, null);
    }

    /// <summary>
    /// A failure while asking the service counts as not initialised.
    /// </summary>
    public static bool CheckIsInitialized()
    {
        try { return AdsStandIn.Current.IsInitialized; }
        catch (Exception e) { Fail(nameof(CheckIsInitialized), e); return false; }
    }

    public static void RequestRewardVideo(int index)
    {
        try
        {
            // A null unit means VideoUnit has refused the index and logged why, so the service is
            // not called. The other operations use the same pattern.
            if (VideoUnit(index, nameof(RequestRewardVideo)) is { } unit) AdsStandIn.Current.RequestRewardedVideo(unit);
        }
        catch (Exception e) { Fail(nameof(RequestRewardVideo), e); }
    }

    public static void ShowRewardVideo(int index)
    {
        try
        {
            // Uses the same wrapping as RequestRewardVideo, so one index requests and shows the
            // same unit.
            if (VideoUnit(index, nameof(ShowRewardVideo)) is { } unit) AdsStandIn.Current.ShowRewardedVideo(unit);
        }
        catch (Exception e) { Fail(nameof(ShowRewardVideo), e); }
    }

    public static void RequestInterstitialAds(int index)
    {
        try
        {
            // Unlike videos, the index must lie inside the list: with two units, index 2 is
            // refused rather than wrapped to 0.
            if (UnitAt(U.Interstitial, index, "interstitial", nameof(RequestInterstitialAds)) is { } unit)
                AdsStandIn.Current.RequestInterstitial(unit, "", "");
        }
        catch (Exception e) { Fail(nameof(RequestInterstitialAds), e); }
    }

    public static void ShowInterstitialAds(int index)
    {
        try
        {
            if (UnitAt(U.Interstitial, index, "interstitial", nameof(ShowInterstitialAds)) is { } unit)
                AdsStandIn.Current.ShowInterstitial(unit);
        }
        catch (Exception e) { Fail(nameof(ShowInterstitialAds), e); }
    }

    /// <summary>Requests the banner at the bottom centre; <paramref name="size"/> is a <see cref="BannerStrip"/> size code.</summary>
    public static void RequestBanner(int size, int index)
    {
        try
        {
            // Only the index is checked here; the size code goes to the service unchanged.
            if (UnitAt(U.Banner, index, "banner", nameof(RequestBanner)) is { } unit) AdsStandIn.Current.RequestBanner(unit, size);
        }
        catch (Exception e) { Fail(nameof(RequestBanner), e); }
    }

    public static void ShowOrHideBanner(bool isShow, int index)
    {
        try
        {
            if (UnitAt(U.Banner, index, "banner", nameof(ShowOrHideBanner)) is { } unit) AdsStandIn.Current.SetBannerVisible(unit, isShow);
        }
        catch (Exception e) { Fail(nameof(ShowOrHideBanner), e); }
    }

    public static void DestroyBanner(int index)
    {
        try
        {
            if (UnitAt(U.Banner, index, "banner", nameof(DestroyBanner)) is { } unit) AdsStandIn.Current.DestroyBanner(unit);
        }
        catch (Exception e) { Fail(nameof(DestroyBanner), e); }
    }

    // ---- event handlers: each is the script call of the same name ----

    public void OnSdkInitializedEvent(string adUnitId)
    {
        Debuger.Log("Ads SDK initialised: " + adUnitId);
        // The handler's own name is the script function's name, here and in the handlers below, so
        // renaming a handler also changes which function the scripts must define.
        ToScripts(nameof(OnSdkInitializedEvent), adUnitId);
    }

    public void OnRewardedVideoFailedEvent(string adUnitId, string error) => ToScripts(nameof(OnRewardedVideoFailedEvent), adUnitId, error);
    public void OnRewardedVideoFailedToPlayEvent(string adUnitId, string error) => ToScripts(nameof(OnRewardedVideoFailedToPlayEvent), adUnitId, error);
    public void OnRewardedVideoClosedEvent(string adUnitId) => ToScripts(nameof(OnRewardedVideoClosedEvent), adUnitId);
    public void OnRewardedVideoLeavingApplicationEvent(string adUnitId) => ToScripts(nameof(OnRewardedVideoLeavingApplicationEvent), adUnitId);
    public void OnRewardedVideoExpiredEvent(string adUnitId) => ToScripts(nameof(OnRewardedVideoExpiredEvent), adUnitId);
    public void OnRewardedVideoShownEvent(string adUnitId) => ToScripts(nameof(OnRewardedVideoShownEvent), adUnitId);
    public void OnRewardedVideoLoadedEvent(string adUnitId) => ToScripts(nameof(OnRewardedVideoLoadedEvent), adUnitId);
    public void OnRewardedVideoClickedEvent(string adUnitId) => ToScripts(nameof(OnRewardedVideoClickedEvent), adUnitId);

    public void OnRewardedVideoReceivedRewardEvent(string adUnitId, string label, float amount) =>
        ToScripts(nameof(OnRewardedVideoReceivedRewardEvent), adUnitId, label, amount);

    public void OnInterstitialLoadedEvent(string adUnitId) => ToScripts(nameof(OnInterstitialLoadedEvent), adUnitId);
    public void OnInterstitialFailedEvent(string adUnitId, string errorCode) => ToScripts(nameof(OnInterstitialFailedEvent), adUnitId, errorCode);
    public void OnInterstitialDismissedEvent(string adUnitId) => ToScripts(nameof(OnInterstitialDismissedEvent), adUnitId);
    public void OnInterstitialExpiredEvent(string adUnitId) => ToScripts(nameof(OnInterstitialExpiredEvent), adUnitId);
    public void OnInterstitialShownEvent(string adUnitId) => ToScripts(nameof(OnInterstitialShownEvent), adUnitId);
    public void OnInterstitialClickedEvent(string adUnitId) => ToScripts(nameof(OnInterstitialClickedEvent), adUnitId);
    /// <summary>
    /// Answers the service's BannerLoaded event, but the scripts see it as OnAdLoadedEvent, with
    /// the height as second argument.
    /// </summary>
    public void OnAdLoadedEvent(string adUnitId, float height) => ToScripts(nameof(OnAdLoadedEvent), adUnitId, height);

    // ---- helpers ----

    private static void ToScripts(string eventName, params object?[] args)
    {
        // Catching here keeps an exception from the script call from travelling back into the
        // service that raised the event.
        try { Util.CallMethod(LuaMgrName, eventName, args); }
        catch (Exception e) { Fail(eventName, e); }
    }

    // Only the video index wraps (index mod count); an empty list or a negative index is refused.
    private static string? VideoUnit(int index, string op)
    {
        var units = U.Video;
        if (units.Length == 0 || index < 0)
        {
            Debuger.LogError($"{op}({index}): " + (units.Length == 0 ? "no rewarded-video units; call InitADUnit first" : "the index is negative"));
            return null;
        }
        // With three units, index 4 gives 4 % 3 = 1, the second unit. The check above has ruled
        // out a division by zero and a negative remainder.
        return units[index % units.Length];
    }

    private static string? UnitAt(string[] units, int index, string kind, string op)
    {
        // The unsigned cast folds both bounds into one test: -1 becomes 4294967295, which is never
        // below the length, and an empty list refuses every index.
        if ((uint)index < (uint)units.Length) return units[index];
        Debuger.LogError(units.Length == 0
            ? $"{op}({index}): no {kind} units; call InitADUnit first"
            : $"{op}({index}): no {kind} unit {index} (there are {units.Length})");
        return null;
    }

    /// <summary>
    /// Null for a missing table and an empty array for an empty one; InitADUnit treats the two
    /// differently.
    /// </summary>
    private static string[]? Strings(LuaTable? table)
    {
        if (table == null) return null;
        var list = new List<string>();
        // Lua sequences count from 1 and end at the first nil, so a table with entries at 1 and 3
        // only yields one string.
        for (long i = 1; ; i++)
        {
            var v = table[i];
            if (v == null) break;
            // Non-string values are converted with the invariant culture, so 1.5 becomes "1.5"
            // whatever the device's language.
            list.Add(v as string ?? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "");
        }
        return list.ToArray();
    }

    /// <summary>
    /// With no current runtime there is no log to write to, and the failure is dropped silently
    /// rather than thrown.
    /// </summary>
    private static void Fail(string op, Exception e) => EngineRuntime.Current?.Log.Exception("AdsManager." + op, e);
}
