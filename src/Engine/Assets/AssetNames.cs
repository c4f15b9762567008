using System.Runtime.CompilerServices;

namespace Zolvane.Engine;

/// <summary>
/// The names loaded assets were stored under (a bundle asset's name, a packaged resource's path), so that a
/// template writer can save a reference to them by that name.
/// </summary>
public static class AssetNames
{
    private static readonly ConditionalWeakTable<object, string> s_Names = new();

    /// <summary>Records the name an asset is found by; loaders call it.</summary>
    public static void Set(object asset, string name)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentNullException.ThrowIfNull(name);
        s_Names.AddOrUpdate(asset, name);
    }

    /// <summary>The recorded name, else the asset's own name; null when it has neither.</summary>
    public static string? Of(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (s_Names.TryGetValue(asset, out var n)) return n;
        var own = asset switch
        {
            Sprite s => s.name,
            Texture2D t => t.name,
            AudioClip a => a.name,
            TextAsset x => x.name,
            GameObject g => g.name,
            _ => null,
        };
        return string.IsNullOrEmpty(own) ? null : own;
    }

    internal static bool IsRecorded(object asset) => s_Names.TryGetValue(asset, out _);
}
