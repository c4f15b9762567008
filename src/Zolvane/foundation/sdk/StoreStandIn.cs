using Zolvane.Engine;

namespace Zolvane.Foundation.Sdk;

/// <summary>
/// The desktop's in-app store. A purchase of an order is answered on the next frame as the setting
/// "Dev.StoreOutcome" says ("success", "fail", "cancel"; success when unset). Nothing is charged: a success only
/// hands the order id back, and the game server credits the goods when the game confirms that id.
/// </summary>
public sealed class StoreStandIn
{
    public const string OutcomeKey = "Dev.StoreOutcome";

    private readonly EngineRuntime m_Runtime;

    private StoreStandIn(EngineRuntime runtime)
    {
        m_Runtime = runtime;
        StandInLog.Announce(runtime.Log, "Store SDK stand-in: no store on this platform; purchases complete without payment");
    }

    /// <summary>The stand-in of the current runtime, made on first use.</summary>
    public static StoreStandIn Current
    {
        get
        {
            var s = PerRuntime<StoreStandIn>.Get();
            if (s != null) return s;
            s = new StoreStandIn(EngineRuntime.Require());
            PerRuntime<StoreStandIn>.Set(s);
            return s;
        }
    }

    /// <summary>The outcome the setting asks for: "success", "fail" or "cancel".</summary>
    public static string Outcome => StandInLog.Choice(OutcomeKey, "success", "success", "fail", "cancel");

    /// <summary>
    /// Pays for the order <paramref name="orderId"/> of the product <paramref name="productId"/>; on the next frame
    /// <paramref name="completed"/> gets the order id, or <paramref name="failed"/> the reason.
    /// </summary>
    public void Purchase(string orderId, string? productId, Action<string> completed, Action<string> failed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        ArgumentNullException.ThrowIfNull(failed);
        string outcome = Outcome;
        StandInLog.Info($"store purchase of '{productId}' for order {orderId}: {outcome}");
        m_Runtime.MainThread.Post(() =>
        {
            if (outcome == "success") completed(orderId);
            else failed(outcome == "cancel" ? "Cancelled" : "Payment failed");
        });
    }
}
