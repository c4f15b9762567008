/*
 * Walks its resolvers in the order given to the constructor, skipping null ones, and returns null
 * when none of them finds the asset.
 */
namespace Zolvane.Engine;

/// <summary>Asks resolvers in turn; the first asset found wins.</summary>
public sealed class AssetResolverChain : IAssetResolver
{
    private readonly IAssetResolver?[] m_Resolvers;

    public AssetResolverChain(params IAssetResolver?[] resolvers) => m_Resolvers = resolvers;

    public object? Resolve(string name, AssetKind kind)
    {
        foreach (var r in m_Resolvers)
            if (r?.Resolve(name, kind) is { } found) return found;
        return null;
    }
}
