/*
 * Encodes each bitmap as PNG under the data root, adds a JSON sidecar where a pivot or border is
 * given, and records an entry for it. Save takes ownership of the bitmap, so callers pass a fresh
 * one and do not use it afterwards. The byte total and the entries grow with each call.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>Writes pictures under data/ and remembers them for the index and the contact sheet.</summary>
internal sealed class AssetSink(string dataRoot)
{
    private readonly List<AssetEntry> _entries = [];
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);

    public IReadOnlyList<AssetEntry> Entries => _entries;

    public string DataRoot { get; } = dataRoot;

    public long BytesWritten { get; private set; }

    /// <summary>Saves and disposes <paramref name="bmp"/>. <paramref name="relPath"/> is relative to data/.</summary>
    public void Save(string group, string relPath, SKBitmap bmp, string what,
        float[]? pivot = null, int[]? border = null, int ppu = 100)
    {
        // Checked before anything is written, so a repeated path cannot overwrite the earlier
        // picture. The comparison is ordinal: paths that differ in case count as different.
        if (!_paths.Add(relPath)) throw new InvalidOperationException($"asset written twice: {relPath}");
        var full = Path.Combine(DataRoot, relPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using (var image = SKImage.FromBitmap(bmp))
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        using (var fs = File.Create(full))
        {
            data.SaveTo(fs);
            BytesWritten += data.Size;
        }
        // Giving ppu alone writes no sidecar; a missing pivot becomes the centre and a missing
        // border zeros.
        if (pivot != null || border != null) WriteSidecar(full, pivot ?? [0.5f, 0.5f], border ?? [0, 0, 0, 0], ppu);
        var name = Path.GetFileNameWithoutExtension(relPath);
        // The size must be read before the bitmap is disposed.
        _entries.Add(new AssetEntry(group, name, relPath.Replace('\\', '/'), what, bmp.Width, bmp.Height));
        bmp.Dispose();
    }

    private void WriteSidecar(string pngPath, float[] pivot, int[] border, int ppu)
    {
        // The invariant culture keeps a decimal point in the JSON; a comma would split 0.9 into
        // two array items.
        var inv = CultureInfo.InvariantCulture;
        var text = string.Create(inv,
            $"{{\"pivot\":[{pivot[0].ToString("0.###", inv)},{pivot[1].ToString("0.###", inv)}],\"border\":[{border[0]},{border[1]},{border[2]},{border[3]}],\"ppu\":{ppu}}}\n");
        var bytes = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(pngPath + ".json", bytes);
        BytesWritten += bytes.Length;
    }
}
