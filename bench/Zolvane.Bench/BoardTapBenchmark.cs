using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Meta;
using Zolvane.Scenes;

namespace Zolvane.Bench;

/// <summary>
/// One tap on a full 9 × 9 board to the settled board: group search, clearing, fall and refill, headless,
/// with the animation waits stepped through by the fixed clock (60 frames a second of game time).
/// <see cref="Tap"/> is a tap in the middle of a level, the code warmed by a few hundred taps first and the
/// pool holding what earlier taps gave back; <see cref="FirstTapOfALevel"/> is the first tap after a level
/// opens, when the pool still has to make the copies the refill needs.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 40, iterationCount: 120, invocationCount: 1)]
public class BoardTapBenchmark
{
    private const int WarmTaps = 400;

    private EngineHost m_Host = null!;
    private GameCtrl_XXL m_Ctrl = null!;
    private Random m_Colours = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new EngineHost();
        SortingLayers.Setup();
        m_Ctrl = BoardScene.Build(m_Host.Runtime.Scenes.Active);
        m_Host.Step();
        m_Colours = new Random(3);
        OpenLevel();
        // Tiered compilation promotes hot methods only after many calls: play long enough that the measured
        // taps run the optimised code.
        for (int i = 0; i < WarmTaps; i++)
        {
            if (i % 40 == 0) OpenLevel();
            PrepareBoard();
            TapToSettled();
        }
    }

    private void OpenLevel()
    {
        m_Host.Runtime.Random.Reseed(7);
        UIChooseLevel.Instance!.OpenLevel(1);
        m_Host.RunFor(1.6f);
        // Keep the level going: the benchmark measures a tap, not the end.
        GameMap.m_LimitNum = 99;
        foreach (var type in m_Ctrl.m_CurrentTargetDic.Keys.ToArray()) m_Ctrl.m_CurrentTargetDic[type] = 1_000_000;
    }

    /// <summary>The same deal of colours before every tap and a second of play, as between two taps.</summary>
    [IterationSetup(Target = nameof(Tap))]
    public void PrepareBoard()
    {
        GameMap.m_LimitNum = 99;
        m_Colours = new Random(3);
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
                if (m_Ctrl.m_MapTypeArray[x, y] == ItemType.NORMAL) m_Ctrl.m_MapArray[x, y]?.ColorComponet?.SetColor((ColorType)m_Colours.Next(4));
        m_Ctrl.ChangeNormalSprite();
        m_Host.RunFor(1.1f);
    }

    [IterationSetup(Target = nameof(FirstTapOfALevel))]
    public void OpenLevelForFirstTap() => OpenLevel();

    [Benchmark]
    public int Tap() => TapToSettled();

    [Benchmark]
    public int FirstTapOfALevel() => TapToSettled();

    private int TapToSettled()
    {
        if (m_Ctrl.m_IsEndGame) throw new InvalidOperationException("the level has ended: the benchmark would measure refused taps");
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
