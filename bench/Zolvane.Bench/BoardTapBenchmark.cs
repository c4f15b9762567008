using BenchmarkDotNet.Attributes;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Meta;
using Zolvane.Scenes;

namespace Zolvane.Bench;

/// <summary>
/// One tap on a full 9 × 9 board to the settled board: group search, clearing, fall and refill, headless,
/// with the animation waits stepped through by the fixed clock (60 frames a second of game time).
/// </summary>
[MemoryDiagnoser]
public class BoardTapBenchmark
{
    private EngineHost m_Host = null!;
    private GameCtrl_XXL m_Ctrl = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new EngineHost();
        SortingLayers.Setup();
        m_Ctrl = BoardScene.Build(m_Host.Runtime.Scenes.Active);
        m_Host.Step();
    }

    /// <summary>Every measured tap starts from the same freshly dealt board, so runs compare.</summary>
    [IterationSetup]
    public void OpenLevel()
    {
        m_Host.Runtime.Random.Reseed(7);
        UIChooseLevel.Instance!.OpenLevel(1);
        m_Host.RunFor(1.6f);
        GameMap.m_LimitNum = 99; // keep the level going: the benchmark measures a tap, not the end
    }

    [Benchmark]
    public int TapToSettled()
    {
        for (int y = 8; y >= 0; y--)
            for (int x = 0; x < 9; x++)
            {
                var group = m_Ctrl.MatchItems(m_Ctrl.m_MapArray[x, y]);
                if (group == null || group.Count < 2) continue;
                m_Ctrl.TapCell(x, y);
                int frames = 0;
                do { m_Host.Step(); frames++; }
                while ((m_Ctrl.isFilling || m_Ctrl.m_IsClicking || m_Ctrl.m_AnimCount > 0) && frames < 2000);
                return frames;
            }
        return 0;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}
