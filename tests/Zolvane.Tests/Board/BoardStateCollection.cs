namespace Zolvane.Tests.Board;

/// <summary>Tests that read or write the board's static level state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BoardStateCollection
{
    public const string Name = "Board static state";
}
