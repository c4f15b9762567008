namespace Zolvane.Engine;

/// <summary>Maps asset kinds to their types and stored file extensions.</summary>
public static class AssetKinds
{
    /// <summary>The kind loaded for a requested type; <see cref="AssetKind.Any"/> for object or unknown types.</summary>
    public static AssetKind Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(GameObject)) return AssetKind.GameObject;
        if (type == typeof(Sprite)) return AssetKind.Sprite;
        if (type == typeof(Texture2D)) return AssetKind.Texture2D;
        if (type == typeof(AudioClip)) return AssetKind.AudioClip;
        if (type == typeof(TextAsset)) return AssetKind.TextAsset;
        if (type == typeof(AssetBundleManifest)) return AssetKind.Manifest;
        return AssetKind.Any;
    }

    /// <summary>The type of assets of the kind; object for <see cref="AssetKind.Any"/>.</summary>
    public static Type TypeOf(AssetKind kind) => kind switch
    {
        AssetKind.GameObject => typeof(GameObject),
        AssetKind.Sprite => typeof(Sprite),
        AssetKind.Texture2D => typeof(Texture2D),
        AssetKind.AudioClip => typeof(AudioClip),
        AssetKind.TextAsset => typeof(TextAsset),
        AssetKind.Manifest => typeof(AssetBundleManifest),
        _ => typeof(object),
    };

    /// <summary>The natural kind of a stored file by its name; sidecars of pictures (".png.json") are no assets.</summary>
    public static AssetKind OfFile(string fileName)
    {
        var ext = Path.GetExtension(fileName).ToLowerInvariant();
        return ext switch
        {
            ".prefab" => AssetKind.GameObject,
            ".png" or ".jpg" or ".jpeg" => AssetKind.Sprite,
            ".wav" or ".ogg" => AssetKind.AudioClip,
            _ => AssetKind.TextAsset,
        };
    }

    /// <summary>Whether a file of natural kind <paramref name="stored"/> can be loaded as <paramref name="requested"/>.</summary>
    public static bool Serves(AssetKind stored, AssetKind requested) => requested switch
    {
        AssetKind.Any => true,
        AssetKind.Texture2D => stored == AssetKind.Sprite,
        AssetKind.Manifest => stored == AssetKind.TextAsset,
        _ => stored == requested,
    };

    /// <summary>True for a picture's import-settings file ("x.png.json").</summary>
    public static bool IsSidecar(string fileName)
    {
        if (!fileName.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return false;
        var inner = fileName[..^5];
        return OfFile(inner) == AssetKind.Sprite && Path.GetExtension(inner).Length > 0;
    }

    /// <summary>
    /// The names a stored file answers to, lower-cased: the whole name, the name without its extension
    /// (and without ".lua.bytes" for scripts).
    /// </summary>
    internal static IEnumerable<string> LookupNames(string fileName)
    {
        var lower = fileName.ToLowerInvariant();
        yield return lower;
        var ext = Path.GetExtension(lower);
        if (ext.Length > 0) yield return lower[..^ext.Length];
        if (lower.EndsWith(".lua.bytes", StringComparison.Ordinal)) yield return lower[..^".lua.bytes".Length];
    }
}
