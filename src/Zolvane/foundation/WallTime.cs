using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>The local date and time from the runtime's wall clock (the machine's clock when none runs).</summary>
internal static class WallTime
{
    public static DateTime Now => EngineRuntime.Current?.Clock.Now ?? DateTime.Now;
}
