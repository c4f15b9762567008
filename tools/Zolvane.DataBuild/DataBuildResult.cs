namespace Zolvane.DataBuild;

/// <summary>What one data build did.</summary>
public sealed class DataBuildResult
{
    /// <summary>Bundles written this time (manifest names; "StreamingAssets" for the manifest bundle).</summary>
    public List<string> Built { get; } = new();

    /// <summary>Bundles whose inputs were unchanged and whose output was left as it was.</summary>
    public List<string> Unchanged { get; } = new();

    /// <summary>Files copied or rewritten (paths relative to the output folder).</summary>
    public List<string> Copied { get; } = new();

    /// <summary>Files of an earlier build that are no longer produced and were deleted.</summary>
    public List<string> Removed { get; } = new();

    public List<string> Warnings { get; } = new();

    /// <summary>The lines of files.txt, in order.</summary>
    public List<string> Listed { get; } = new();
}
