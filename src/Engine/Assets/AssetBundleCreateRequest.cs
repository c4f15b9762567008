namespace Zolvane.Engine;

/// <summary>An asynchronous bundle load from an address: <see cref="assetBundle"/> once done, or null with <see cref="AssetOperation.Error"/>.</summary>
public sealed class AssetBundleCreateRequest : AssetOperation
{
    internal AssetBundleCreateRequest(string url) => Url = url;

    public string Url { get; }

    public AssetBundle? assetBundle { get; private set; }

    /// <summary>How the transfer ended: a network or HTTP error, or success (a damaged bundle still fails with <see cref="AssetOperation.Error"/>).</summary>
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>True when the bundle came from the bundle cache without a transfer.</summary>
    public bool FromCache { get; internal set; }

    internal void Complete(AssetBundle? bundle, string? error, WebRequestResult result)
    {
        assetBundle = bundle;
        Error = bundle == null ? error ?? "no bundle" : null;
        Result = result;
        Finish();
    }
}
