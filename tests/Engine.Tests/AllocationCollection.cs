namespace Zolvane.Engine.Tests;

/// <summary>
/// Tests that count the bytes a steady frame allocates run alone: shared caches (fonts, shaped runs) filled by
/// tests on other threads would otherwise make them re-shape or re-layout mid-measurement.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Steady-frame allocation";
}
