namespace Zolvane.Engine;

/// <summary>A bundle that cannot be opened or an asset in it that cannot be read (damaged archive, bad data).</summary>
public sealed class AssetBundleException : Exception
{
    public AssetBundleException(string message, Exception? inner = null) : base(message, inner) { }
}
