/*
 * Fills one summary column by reading back the figure that a benchmark case left in its metrics
 * file. The key is the heading, part of the id and the lookup name at once, so it must equal a key
 * given to DrawMetrics.Write.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Zolvane.Bench;

/// <summary>A summary column showing one of the figures a benchmark wrote with <see cref="DrawMetrics"/>.</summary>
internal sealed class DrawMetricColumn : IColumn
{
    private readonly string m_Key;

    public DrawMetricColumn(string key) => m_Key = key;

    public string Id => "Zolvane." + m_Key;
    public string ColumnName => m_Key;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => false;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => m_Key + ", measured by the benchmark itself over 300 frames after the run";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var values = benchmarkCase.Parameters.Items.Select(p => p.Value).ToArray();
        // Rebuilds the name used for writing, such as EngineFrame-0.1 for that method at scale
        // 0.1; a missing file or key shows a dash.
        return DrawMetrics.Read(DrawMetrics.KeyOf(benchmarkCase.Descriptor.WorkloadMethod.Name, values), m_Key) ?? "-";
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
