using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;

namespace Zolvane.Bench;

/// <summary>A short job (one launch, three warm-ups, three iterations), allocations, and the figures the benchmark measures itself.</summary>
internal sealed class DrawBenchmarkConfig : ManualConfig
{
    public DrawBenchmarkConfig()
    {
        AddJob(Job.ShortRun);
        AddDiagnoser(MemoryDiagnoser.Default);
        AddColumn(new DrawMetricColumn(DrawMetrics.ThreadCpu), new DrawMetricColumn(DrawMetrics.BeforeGl), new DrawMetricColumn(DrawMetrics.ProcessCpu),
            new DrawMetricColumn(DrawMetrics.DrawCalls), new DrawMetricColumn(DrawMetrics.BytesPerFrame));
    }
}
