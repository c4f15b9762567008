using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zolvane.Engine;

namespace Zolvane.Bench;

/// <summary>
/// One headless frame of a scene with 20,000 objects carrying a behaviour and 5,000 running tweens. Goal: at most
/// 1 ms and nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int Behaviours = 20_000;
    private const int Tweens = 5_000;

    private EngineHost m_Host = null!;

    private sealed class Bobber : Behaviour
    {
        private float m_Phase;
        protected override void Update()
        {
            m_Phase += Time.deltaTime;
            var p = transform.localPosition;
            p.Y = MathF.Sin(m_Phase);
            transform.localPosition = p;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new EngineHost();
        var root = new GameObject("Root").transform;
        for (int i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("Obj" + i);
            go.transform.SetParent(root, false);
            go.transform.localPosition = new Vector3(i % 50, i / 50, 0);
            go.AddComponent<Bobber>();
            if (i < Tweens) FrameBenchmarkTweens.Start(go.transform, i);
        }
        m_Host.Step(10); // starts done, pools warm
    }

    [Benchmark]
    public void Frame() => m_Host.Step();

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}
