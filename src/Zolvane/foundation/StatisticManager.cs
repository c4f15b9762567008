using NLua;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation.Sdk;

namespace Zolvane.Foundation;

/// <summary>
/// The bridge to the two analytics services. The first takes design, business and progression events; the
/// second takes named events once its dependency check, run on a worker thread when this component wakes,
/// has found it available. The check leaves one status (<see cref="m_IsCheckFireBase"/>) that the main thread
/// only reads. No operation throws: a failure is logged and the event is dropped.
/// </summary>
[LuaExpose]
public sealed class StatisticManager : Behaviour
{
    public const int Unchecked = 0, Available = 1, Failed = 2;

    private static readonly string[] LevelStatus = ["undefined", "start", "complete", "fail"];

    /// <summary>A text input set in the scene for the scripts; the bridge does not use it.</summary>
    public InputField? m_Input;

    internal sealed class CheckState
    {
        public int Status;
        public int Started;
        public Task? Check;
    }

    private static CheckState State
    {
        get
        {
            var s = PerRuntime<CheckState>.Get();
            if (s == null) PerRuntime<CheckState>.Set(s = new CheckState());
            return s;
        }
    }

    /// <summary>The second service's status: 0 not yet known, 1 available, 2 failed. Written once, off the main thread.</summary>
    public static int m_IsCheckFireBase => Volatile.Read(ref State.Status);

    /// <summary>The finished dependency check, for whoever must wait for it (tests); null before it starts.</summary>
    [LuaHide] public static Task? CheckTask => State.Check;

    protected override void Awake()
    {
        try
        {
            var first = AnalyticsStandIn.Current;
            first.Initialize();
            GAEvent("test", -1f);
            Debuger.Log("Analytics SDK initialised");
        }
        catch (Exception e) { Fail("Awake", e); }
        StartCheck();
    }

    // One check per run: the status moves once, and the push handlers are attached once.
    private static void StartCheck()
    {
        var state = State;
        if (Interlocked.Exchange(ref state.Started, 1) != 0) return;
        var log = EngineRuntime.Require().Log;
        try
        {
            var second = EventAnalyticsStandIn.Current;
            var check = second.CheckAndFixDependenciesAsync();
            state.Check = check.ContinueWith(t => Completed(t, second, state, log), TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Volatile.Write(ref state.Status, Failed);
            log.Error("Event analytics SDK could not start its dependency check: " + e);
        }
    }

    // Runs on a worker thread: only the engine log (thread-safe) and the status are touched.
    private static void Completed(Task<string> check, EventAnalyticsStandIn second, CheckState state, EngineLog log)
    {
        try
        {
            string status = check.IsCompletedSuccessfully ? check.Result : "error: " + check.Exception?.GetBaseException().Message;
            if (status != EventAnalyticsStandIn.Available)
            {
                log.Error("Event analytics SDK: could not resolve all dependencies: " + status);
                Volatile.Write(ref state.Status, Failed);
                return;
            }
            second.Messaging.TokenReceived += CommonFunc.OnTokenReceived;
            second.Messaging.MessageReceived += CommonFunc.OnMessageReceived;
            log.Info("Event analytics SDK is available");
            Volatile.Write(ref state.Status, Available);
        }
        catch (Exception e)
        {
            log.Error("Event analytics SDK: the dependency check failed: " + e);
            Volatile.Write(ref state.Status, Failed);
        }
    }

    /// <summary>A design event of the first service; a value of −1 sends it without a value.</summary>
    public static void GAEvent(string eventName, float eventValue)
    {
        try { AnalyticsStandIn.Current.DesignEvent(eventName, eventValue == -1f ? null : eventValue); }
        catch (Exception e) { Fail(nameof(GAEvent), e); }
    }

    /// <summary>A named event of the second service; dropped unless it is available.</summary>
    public static void FireBaseEvent(string eventName)
    {
        try
        {
            if (m_IsCheckFireBase == Available) EventAnalyticsStandIn.Current.LogEvent(eventName);
        }
        catch (Exception e) { Fail(nameof(FireBaseEvent), e); }
    }

    public static void SetEvent(string eventName, float eventValue)
    {
        FireBaseEvent(eventName);
        GAEvent(eventName, eventValue);
    }

    public static void GABussinessEvent(string currency, int amount, string itemType, string itemId, string cartType)
    {
        try { AnalyticsStandIn.Current.BusinessEvent(currency, amount, itemType, itemId, cartType); }
        catch (Exception e) { Fail(nameof(GABussinessEvent), e); }
    }

    public void GABussinessGoogleEvent(string currency, int amount, string itemType, string itemId, string cartType,
        string receipt, string signature)
    {
        try { AnalyticsStandIn.Current.BusinessEvent(currency, amount, itemType, itemId, cartType, receipt ?? "", signature ?? ""); }
        catch (Exception e) { Fail(nameof(GABussinessGoogleEvent), e); }
    }

    /// <summary>A progression event "level_" + <paramref name="level"/>: status 0 undefined, 1 start, 2 complete, 3 fail.</summary>
    public void GALevelEvent(int status, int level, int score)
    {
        try
        {
            string name = (uint)status < (uint)LevelStatus.Length ? LevelStatus[status] : LevelStatus[0];
            if (name == LevelStatus[0] && status != 0) Debuger.LogWarning($"GALevelEvent: status {status} is not known; sent as undefined");
            AnalyticsStandIn.Current.ProgressionEvent(name, "level_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture), score);
        }
        catch (Exception e) { Fail(nameof(GALevelEvent), e); }
    }

    private static void Fail(string op, Exception e) => EngineRuntime.Current?.Log.Exception("StatisticManager." + op, e);
}
