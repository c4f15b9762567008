namespace Zolvane.Engine;

/// <summary>What an asset is loaded as. One stored file may serve several kinds (a PNG is a sprite or a texture).</summary>
public enum AssetKind
{
    /// <summary>Whatever the stored file naturally is.</summary>
    Any,
    /// <summary>A scene-object template (a .prefab file).</summary>
    GameObject,
    Sprite,
    Texture2D,
    AudioClip,
    /// <summary>Text or bytes (.bytes, .txt, .json, .xml and files without a known extension).</summary>
    TextAsset,
    /// <summary>A bundle manifest (a text asset holding the manifest JSON).</summary>
    Manifest,
}
