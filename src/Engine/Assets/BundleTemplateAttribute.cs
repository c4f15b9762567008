namespace Zolvane.Engine;

/// <summary>Marks an <see cref="ITemplateSource"/>: the bundle it goes into and its asset name there ("X" is saved as "X.prefab").</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class BundleTemplateAttribute : Attribute
{
    public BundleTemplateAttribute(string bundle, string asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundle);
        ArgumentException.ThrowIfNullOrEmpty(asset);
        Bundle = bundle;
        Asset = asset;
    }

    /// <summary>The bundle's name without the ".orbane3d" extension, in lower case ("loading", "ui/shop").</summary>
    public string Bundle { get; }

    public string Asset { get; }
}
