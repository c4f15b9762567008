using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zolvane.Engine;
using Zolvane.Scenes;
using Zolvane.SlotsSocial;

namespace Zolvane.Bench;

/// <summary>
/// A second of frames (60) of a spin while its three reels turn and its stop sequence waits for the prize,
/// headless on the fixed clock: the figure to watch is the allocation, which must be nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 20, iterationCount: 60, invocationCount: 1)]
public class SlotSpinBenchmark
{
    private EngineHost m_Host = null!;
    private UIGame_LHJ m_Screen = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new EngineHost();
        var canvas = GameScene.CreateCanvas();
        m_Screen = SlotTemplates.Build(canvas.transform);
        m_Screen.RefreshPanel();
        m_Host.Step();
        // The button's spin: the reels start and the stop sequence waits for a reply that this run never sends.
        m_Screen.StartGame();
        m_Host.RunFor(2f);
    }

    [Benchmark]
    public void TurningReels() => m_Host.Step(60);

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}
