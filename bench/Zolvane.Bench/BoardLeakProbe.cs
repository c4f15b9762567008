using System.Diagnostics;
using System.Globalization;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Meta;
using Zolvane.Scenes;

namespace Zolvane.Bench;

/// <summary>
/// Plays many levels in one process, headless, with random taps until each level's result, and reports the
/// scene objects and the live heap after the first levels and at the end: a board that gives every pooled
/// object back stays flat. Run: dotnet run -c Release --project bench/Zolvane.Bench -- board-leak [levels]
/// </summary>
public static class BoardLeakProbe
{
    public const string Command = "board-leak";

    // A level that has no result after this much game time is abandoned, as a player who gives up would.
    private const float LevelLimitSeconds = 240f;

    public static void Run(IReadOnlyList<string> args)
    {
        int levels = args.Count > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
        using var host = new EngineHost();
        host.FrameTime = 1f / 30f;
        SortingLayers.Setup();
        host.Runtime.Random.Reseed(7);
        var ctrl = BoardScene.Build(host.Runtime.Scenes.Active);
        host.Step();
        var taps = new Random(11);
        var clock = Stopwatch.StartNew();
        int results = 0;
        Console.WriteLine("levels  objects  live heap (KB)  working set (MB)  results");
        for (int n = 1; n <= levels; n++)
        {
            UIChooseLevel.Instance!.OpenLevel((n - 1) % 210 + 1);
            if (PlayToResult(host, ctrl, taps)) results++;
            if (n is 1 or 10 or 100 or 500 || n == levels) Report(host, n, results);
        }
        Console.WriteLine($"{levels} levels in {clock.Elapsed.TotalSeconds:F1} s");
    }

    private static bool PlayToResult(EngineHost host, GameCtrl_XXL ctrl, Random taps)
    {
        int frames = (int)(LevelLimitSeconds / host.FrameTime);
        for (int f = 0; f < frames; f++)
        {
            if (ctrl.m_IsResultReported) return true;
            if (!ctrl.m_IsEndGame && !ctrl.isFilling && !ctrl.m_IsClicking && ctrl.m_AnimCount == 0)
                ctrl.TapCell(taps.Next(9), taps.Next(9));
            host.Step();
        }
        return ctrl.m_IsResultReported;
    }

    private static void Report(EngineHost host, int levels, int results)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long heap = GC.GetTotalMemory(true);
        int objects = 0;
        foreach (var root in host.Runtime.Scenes.AllRoots()) objects += Count(root.transform);
        long ws = Process.GetCurrentProcess().WorkingSet64;
        Console.WriteLine($"{levels,6}  {objects,7}  {heap / 1024,14}  {ws / (1024 * 1024),16}  {results,7}");
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}
