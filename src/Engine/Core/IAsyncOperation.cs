namespace Zolvane.Engine;

/// <summary>Work that finishes later (a web request, a bundle load). A routine may yield it to wait.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    /// <summary>0..1; 1 once done.</summary>
    float Progress { get; }
}
