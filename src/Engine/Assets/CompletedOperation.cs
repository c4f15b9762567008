namespace Zolvane.Engine;

/// <summary>An operation that is already done.</summary>
internal sealed class CompletedOperation : IAsyncOperation
{
    public static readonly CompletedOperation Instance = new();

    public bool IsDone => true;
    public float Progress => 1f;
}
