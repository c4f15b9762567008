/*
 * Turns each analytics call into one JSON line in a log under the runtime's persistent folder,
 * tagged with this service's name. Current creates the instance on first use, and the event
 * methods write straight through its File. They do not consult IsInitialized, so events sent
 * before Initialize are recorded too.
 */
using Zolvane.Engine;

namespace Zolvane.Foundation.Sdk;

/// <summary>The desktop's first analytics service: design, business and progression events go to <see cref="AnalyticsFile"/>.</summary>
public sealed class AnalyticsStandIn
{
    public const string Sdk = "analytics";

    private AnalyticsStandIn(EngineRuntime runtime)
    {
        File = new AnalyticsFile(runtime.PersistentDataPath, runtime.Log);
        StandInLog.Announce(runtime.Log, $"Analytics SDK stand-in: events are written to {File.Path}");
    }

    public static AnalyticsStandIn Current
    {
        get
        {
            var s = PerRuntime<AnalyticsStandIn>.Get();
            if (s != null) return s;
            s = new AnalyticsStandIn(EngineRuntime.Require());
            // Stored before returning, so later calls reuse the instance and its file instead of
            // announcing the service again.
            PerRuntime<AnalyticsStandIn>.Set(s);
            return s;
        }
    }

    public AnalyticsFile File { get; }

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    /// <summary>A design event, with a value or (null) without one.</summary>
    public void DesignEvent(string eventId, float? value) =>
        File.Write(Sdk, "design", ("event", eventId), ("value", value));

    /// <summary>
    /// A null receipt or signature leaves its key out of the line, because Write skips null values.
    /// </summary>
    public void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType,
        string? receipt = null, string? signature = null) =>
        File.Write(Sdk, "business", ("currency", currency), ("amount", amount), ("itemType", itemType),
            ("itemId", itemId), ("cartType", cartType), ("receipt", receipt), ("signature", signature));

    public void ProgressionEvent(string status, string progression, int score) =>
        File.Write(Sdk, "progression", ("status", status), ("event", progression), ("score", score));
}
