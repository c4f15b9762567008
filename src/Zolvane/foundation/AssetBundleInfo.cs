using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>A bundle the resource manager holds, with the number of references given out for it.</summary>
public sealed class AssetBundleInfo
{
    public AssetBundle m_AssetBundle;

    /// <summary>One per answered asset request and one per loaded bundle that depends on it; one less per release.</summary>
    public int m_ReferencedCount;

    public AssetBundleInfo(AssetBundle assetBundle)
    {
        m_AssetBundle = assetBundle;
        m_ReferencedCount = 0;
    }
}
