using System.Diagnostics;

namespace Zolvane.Engine.Tests.Platform;

/// <summary>Drains the main-thread queue as frames would until a condition holds; a generous bound, not a timing check.</summary>
internal static class Pump
{
    public static void Until(MainThreadQueue queue, EngineLog log, Func<bool> done, double limitSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            queue.Drain(log);
            if (done()) return;
            Assert.True(watch.Elapsed.TotalSeconds < limitSeconds, "condition not reached while pumping the main-thread queue");
            Thread.Sleep(5);
        }
    }

    /// <summary>Waits, without draining, until something is queued for the main thread.</summary>
    public static void UntilQueued(MainThreadQueue queue, int count = 1, double limitSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (queue.Count < count)
        {
            Assert.True(watch.Elapsed.TotalSeconds < limitSeconds, "nothing was posted to the main-thread queue");
            Thread.Sleep(5);
        }
    }
}
