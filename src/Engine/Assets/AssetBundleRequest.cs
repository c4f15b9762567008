namespace Zolvane.Engine;

/// <summary>An asynchronous load of one asset from a bundle: <see cref="asset"/> once done, null when the bundle does not hold it.</summary>
public sealed class AssetBundleRequest : AssetOperation
{
    internal AssetBundleRequest(string assetName, AssetKind kind)
    {
        AssetName = assetName;
        Kind = kind;
    }

    public string AssetName { get; }
    public AssetKind Kind { get; }

    public object? asset { get; private set; }

    internal void Complete(object? value, string? error)
    {
        asset = value;
        Error = error;
        Finish();
    }
}
