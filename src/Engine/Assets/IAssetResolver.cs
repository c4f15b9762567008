namespace Zolvane.Engine;

/// <summary>Finds an asset by name for a template's asset references; null when there is none.</summary>
public interface IAssetResolver
{
    object? Resolve(string name, AssetKind kind);
}
