namespace Zolvane.Engine.UI;

/// <summary>Where a failing widget-event listener is reported.</summary>
internal static class UIEventLog
{
    public static void Fault(Exception e) => EngineRuntime.Current?.Log.Exception("UI event listener", e);
}
