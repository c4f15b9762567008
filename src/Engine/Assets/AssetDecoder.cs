namespace Zolvane.Engine;

/// <summary>Turns a stored file's bytes into an asset of a kind. Never throws for bad data: null and the reason.</summary>
internal static class AssetDecoder
{
    public static Texture2D? DecodeTexture(byte[] bytes, string name, out string? error)
    {
        var tex = Texture2D.Decode(bytes, out error);
        if (tex != null) tex.name = name;
        return tex;
    }

    public static AudioClip? DecodeAudio(byte[] bytes, string fileName, string name, out string? error)
    {
        try
        {
            return fileName.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)
                ? AudioClip.FromOgg(bytes, name, out error)
                : AudioClip.FromWav(bytes, name, out error);
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }

    public static AssetBundleManifest? DecodeManifest(byte[] bytes, out string? error) => AssetBundleManifest.TryParse(bytes, out error);
}
