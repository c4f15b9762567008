namespace Zolvane.Engine;

/// <summary>
/// A template built in code. The data build makes one with its public parameterless constructor, calls
/// <see cref="Build"/> in a headless runtime and saves the tree into the bundle that
/// <see cref="BundleTemplateAttribute"/> names.
/// </summary>
public interface ITemplateSource
{
    /// <summary>Builds the tree; <paramref name="assets"/> finds the bundle's assets (then the packaged resources) by name.</summary>
    GameObject Build(IAssetResolver assets);
}
