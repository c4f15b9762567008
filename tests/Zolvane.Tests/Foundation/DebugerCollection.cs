namespace Zolvane.Tests.Foundation;

/// <summary>Tests that change the logger's static switches run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DebugerCollection
{
    public const string Name = "Debuger switches";
}
