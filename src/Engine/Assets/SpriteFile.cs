namespace Zolvane.Engine;

/// <summary>A sprite read from a PNG or JPEG file with its optional "&lt;file&gt;.json" sidecar (pivot, border, ppu, rect).</summary>
public static class SpriteFile
{
    /// <summary>
    /// The sprite of <paramref name="path"/>, or null when the file is missing or not an image. A broken sidecar
    /// is ignored (the plain picture with a centred pivot). <paramref name="pixelsPerUnit"/> overrides the sidecar's.
    /// A picture of a folder marked for packing comes from its group's shared page (<see cref="FolderAtlases"/>).
    /// </summary>
    public static Sprite? Load(string path, float? pixelsPerUnit = null) =>
        FolderAtlases.TryGet(path, pixelsPerUnit) ?? LoadAlone(path, pixelsPerUnit);

    /// <summary>The sprite of <paramref name="path"/> on a texture of its own.</summary>
    internal static Sprite? LoadAlone(string path, float? pixelsPerUnit)
    {
        if (!File.Exists(path)) return null;
        var tex = Texture2D.LoadFile(path, out _);
        if (tex == null) return null;
        var name = Path.GetFileNameWithoutExtension(path);
        tex.name = name;
        // Once on the GPU the picture is not kept here too: whatever reads it later decodes the file again.
        tex.SetPixelSource(() => Texture2D.LoadFile(path, out _)?.TakePixels());
        SpriteImportSettings settings = SpriteImportSettings.Default;
        try
        {
            var sidecar = path + ".json";
            if (File.Exists(sidecar)) settings = SpriteImportSettings.Parse(File.ReadAllBytes(sidecar), out _) ?? settings;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        if (pixelsPerUnit is { } ppu && ppu > 0)
            settings = new SpriteImportSettings { Pivot = settings.Pivot, Border = settings.Border, Rect = settings.Rect, PixelsPerUnit = ppu };
        return settings.CreateSprite(tex, name);
    }
}
