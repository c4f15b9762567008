/*
 * Gives the SDK tests a running engine and a Lua state, with helpers that read results back from
 * the scripts and from the log. The constructor works in a fixed order: the log switch and the
 * host, the persistent path, the scene objects, the Lua manager and last the recorder script,
 * which needs Lua. Dispose undoes this and restores the global log switch.
 */
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Tests.Foundation;

namespace Zolvane.Tests.Sdk;

/// <summary>
/// A headless runtime with its own persistent folder, the host object with the script host, an event system
/// for tapping, and a script module "AdsMgr" that records every call it receives.
/// </summary>
public sealed class SdkFixture : IDisposable
{
    /// <summary>
    /// The recorder gets a function for these names only. An event missing here never shows up in
    /// AdCalls, so a test cannot notice it.
    /// </summary>
    public static readonly string[] AdEvents =
    [
        "OnSdkInitializedEvent", "OnRewardedVideoFailedEvent", "OnRewardedVideoFailedToPlayEvent", "OnRewardedVideoClosedEvent",
        "OnRewardedVideoLeavingApplicationEvent", "OnRewardedVideoExpiredEvent", "OnRewardedVideoShownEvent",
        "OnRewardedVideoLoadedEvent", "OnRewardedVideoClickedEvent", "OnRewardedVideoReceivedRewardEvent",
        "OnInterstitialLoadedEvent", "OnInterstitialFailedEvent", "OnInterstitialDismissedEvent", "OnInterstitialExpiredEvent",
        "OnInterstitialShownEvent", "OnInterstitialClickedEvent", "OnAdLoadedEvent",
    ];

    private readonly TempFolder m_Persistent = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the value from before the
    /// switch is turned on.
    /// </summary>
    private readonly bool m_ShowLog = Debuger.isShowLog;

    public SdkFixture(bool recordAds = true)
    {
        Debuger.isShowLog = true;
        Host = new EngineHost();
        // Set before any component exists, so that files go to this fixture's own folder.
        Host.Runtime.PersistentDataPath = m_Persistent.Path;
        UITestPoints.Install(Host);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        HostObject = new GameObject(AppFacade.HostObjectName);
        Lua = AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua);
        if (recordAds) Lua.DoString(AdsRecorder);
    }

    public EngineHost Host { get; }
    public GameObject HostObject { get; }
    public LuaManager Lua { get; }
    public string PersistentPath => m_Persistent.Path;

    public void Set(string key, string value) => Host.Runtime.Settings.SetString(key, value);

    /// <summary>Every call "AdsMgr" received, as "Name(arg, arg)", in order.</summary>
    public List<string> AdCalls()
    {
        // The calls cross from Lua as one string with a line break between them, so an argument
        // that contains a line break would be split into two entries.
        var r = Lua.DoString("return table.concat(AdsMgr.calls, '\\n')");
        string all = r.Length > 0 ? r[0] as string ?? "" : "";
        return all.Length == 0 ? [] : [.. all.Split('\n')];
    }

    public void ClearAdCalls() => Lua.DoString("AdsMgr.calls = {}");

    public object? Eval(string chunk) => Lua.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    /// <summary>
    /// Without a level, lines of all levels count. The match is case-sensitive, and an empty
    /// fragment is contained in every line.
    /// </summary>
    public int Lines(string fragment, LogLevel? level = null) =>
        Host.LogLines.Count(l => (level == null || l.Level == level) && l.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// select('#', ...) counts nil arguments too, so a call with 'v2' and nil is recorded as
    /// "Name(v2, nil)" and not cut short.
    /// </summary>
    private static string AdsRecorder =>
        "AdsMgr = { calls = {} }\n" +
        "for _, name in ipairs({ '" + string.Join("', '", AdEvents) + "' }) do\n" +
        "  AdsMgr[name] = function(...)\n" +
        "    local parts = {}\n" +
        "    for i = 1, select('#', ...) do parts[#parts + 1] = tostring((select(i, ...))) end\n" +
        "    AdsMgr.calls[#AdsMgr.calls + 1] = name .. '(' .. table.concat(parts, ', ') .. ')'\n" +
        "  end\n" +
        "end\n";

    public void Dispose()
    {
        // The host goes first, so that it is no longer running when its folder is removed.
        Host.Dispose();
        m_Persistent.Dispose();
        Debuger.isShowLog = m_ShowLog;
    }
}
