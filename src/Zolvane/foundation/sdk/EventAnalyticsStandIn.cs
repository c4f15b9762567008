using Zolvane.Engine;

namespace Zolvane.Foundation.Sdk;

/// <summary>
/// The desktop's second analytics service with its push part. Its dependency check runs on a worker thread
/// and reports "Available" unless the setting "Dev.AnalyticsCheck" says "unavailable" (another status) or
/// "error" (starting the check throws). Named events go to <see cref="AnalyticsFile"/>.
/// </summary>
public sealed class EventAnalyticsStandIn
{
    public const string Sdk = "events";
    public const string CheckKey = "Dev.AnalyticsCheck";
    public const string Available = "Available";
    public const string Unavailable = "UnavailableMissing";

    private EventAnalyticsStandIn(EngineRuntime runtime)
    {
        File = new AnalyticsFile(runtime.PersistentDataPath, runtime.Log);
        Messaging = new PushStandIn(runtime.Log);
        StandInLog.Announce(runtime.Log, $"Event analytics and push SDK stand-in: events are written to {File.Path}; push messages only log");
    }

    public static EventAnalyticsStandIn Current
    {
        get
        {
            var s = PerRuntime<EventAnalyticsStandIn>.Get();
            if (s != null) return s;
            s = new EventAnalyticsStandIn(EngineRuntime.Require());
            PerRuntime<EventAnalyticsStandIn>.Set(s);
            return s;
        }
    }

    public AnalyticsFile File { get; }

    public PushStandIn Messaging { get; }

    /// <summary>Starts the dependency check; the task completes on a worker thread with the status text.</summary>
    public Task<string> CheckAndFixDependenciesAsync()
    {
        string mode = StandInLog.Choice(CheckKey, "available", "available", "unavailable", "error");
        if (mode == "error") throw new InvalidOperationException("the dependency check could not start");
        return Task.Run(() => mode == "available" ? Available : Unavailable);
    }

    public void LogEvent(string name) => File.Write(Sdk, "event", ("event", name));
}
