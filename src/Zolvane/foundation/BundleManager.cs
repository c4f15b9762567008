using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// Loads the resources packaged with the app by folder and name. The lookup falls back to a table of loaded
/// bundles by the folder's first part; nothing fills that table, so in practice every lookup is a packaged one.
/// A missing resource gives null, never an error.
/// </summary>
public sealed class BundleManager : Behaviour
{
    /// <summary>Receives the object an asynchronous load found.</summary>
    public delegate void AssetCallback(object? toLoadObject);

    /// <summary>The fallback table; made (empty) when a bundle manager wakes.</summary>
    public static Dictionary<string, AssetBundle>? bundleList;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        bundleList ??= new Dictionary<string, AssetBundle>(StringComparer.Ordinal);
    }

    /// <summary>
    /// The packaged resource of kind <typeparamref name="T"/> at <paramref name="editorPath"/> + "/" +
    /// <paramref name="prefabName"/> (the bare name when the path is empty), else the fallback bundle's asset.
    /// <paramref name="fileExt"/> is not used: resources are found without their extension.
    /// </summary>
    public static T? Load<T>(string prefabName, string? editorPath, string? fileExt) where T : class
    {
        if (string.IsNullOrEmpty(prefabName)) return null;
        string path = string.IsNullOrEmpty(editorPath) ? prefabName : editorPath + "/" + prefabName;
        if (Resources.Load(path, typeof(T)) is T found) return found;

        var table = bundleList;
        if (table == null || string.IsNullOrEmpty(editorPath)) return null;
        int slash = editorPath.IndexOf('/');
        string key = slash >= 0 ? editorPath[..slash] : editorPath;
        if (!table.TryGetValue(key, out var bundle) || bundle.isUnloaded) return null;
        return bundle.LoadAsset<T>(prefabName);
    }

    /// <summary>The packaged clip <paramref name="editorPath"/> + "/" + <paramref name="audioName"/>, or null.</summary>
    public static AudioClip? LoadAudioClip(string audioName, string? ext, string? editorPath) =>
        Load<AudioClip>(audioName, editorPath, ext);
}
