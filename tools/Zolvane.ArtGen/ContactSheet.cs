/*
 * Lays out saved assets as labelled thumbnails on PNG sheets for review. Write makes one sheet of
 * everything in 16 columns, then one of 8 columns for each group, all through Draw. Draw reads the
 * pictures back from dataRoot, so the assets must be on disk before Write is called.
 */
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>Review pictures (not shipped): every asset as a thumbnail with its name, one sheet per group and one of all.</summary>
internal static class ContactSheet
{
    private const string FontPath = "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf";
    private const int Cell = 132;
    /// <summary>
    /// Leaves 14 units on either side of the picture and, after a top margin of 4, 24 below it for
    /// two lines of text.
    /// </summary>
    private const int Thumb = 104;

    public static void Write(IReadOnlyList<AssetEntry> entries, string dataRoot, string sheetPath)
    {
        using var typeface = File.Exists(FontPath) ? SKTypeface.FromFile(FontPath) : SKTypeface.Default;
        Draw(entries, dataRoot, sheetPath, typeface, 16);
        // Group sheets go into a folder named after the main sheet: "out/all.png" puts them in
        // "out/all/".
        var dir = Path.Combine(Path.GetDirectoryName(sheetPath) ?? ".", Path.GetFileNameWithoutExtension(sheetPath));
        foreach (var g in entries.GroupBy(e => e.Group))
            Draw(g.ToList(), dataRoot, Path.Combine(dir, g.Key + ".png"), typeface, 8);
    }

    // The label font has no CJK glyphs: Chinese names are shown by their description instead.
    private static string Label(AssetEntry e)
    {
        var label = e.Name;
        // Keeps the last three path parts and drops a four-character extension, so
        // ".../Island/a/b/c.png" becomes "a/b/c".
        if (e.RelPath.StartsWith("Resources/Sprite/Island/", StringComparison.Ordinal))
            label = string.Join('/', e.RelPath.Split('/')[^3..])[..^4];
        else if (label.Any(ch => ch > 0x24F))
            label = "Prop: " + e.What.Split(':')[^1].Trim();
        return label.Length > 22 ? label[..21] + "…" : label;
    }

    private static void Draw(IReadOnlyList<AssetEntry> entries, string dataRoot, string path, SKTypeface typeface, int columns)
    {
        if (entries.Count == 0) return;
        // Rounds up: 17 entries in 16 columns need 2 rows.
        var rows = (entries.Count + columns - 1) / columns;
        var w = columns * Cell; var h = rows * Cell;
        using var bmp = new SKBitmap(w, h);
        using var c = new SKCanvas(bmp);
        c.Clear(Ink.Hex(0x30384F));
        using var font = new SKFont(typeface, 10);
        using var text = Ink.Fill(SKColors.White);
        using var checker = Ink.Fill(Ink.Hex(0x3C4560));
        using var sampling = new SKPaint { IsAntialias = true };
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var x = i % columns * Cell; var y = i / columns * Cell;
            for (var cy = 0; cy < Thumb; cy += 13)
                for (var cx = 0; cx < Thumb; cx += 13)
                    if ((cx / 13 + cy / 13) % 2 == 0) c.DrawRect(x + 14 + cx, y + 4 + cy, 13, 13, checker);
            // Decode gives null for a picture it can't read; the cell then shows only the
            // checkerboard and its text.
            using var img = SKBitmap.Decode(Path.Combine(dataRoot, e.RelPath));
            if (img != null)
            {
                // The smaller ratio fits the whole picture: 240 x 120 becomes 104 x 52, centred.
                // Small icons are enlarged.
                var s = Math.Min((float)Thumb / img.Width, (float)Thumb / img.Height);
                var dw = img.Width * s; var dh = img.Height * s;
                var dst = SKRect.Create(x + 14 + (Thumb - dw) / 2, y + 4 + (Thumb - dh) / 2, dw, dh);
                using var image = SKImage.FromBitmap(img);
                c.DrawImage(image, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
            }
            var label = Label(e);
            c.DrawText(label, x + Cell / 2f, y + Cell - 14, SKTextAlign.Center, font, text);
            var size = $"{e.Width}x{e.Height}";
            c.DrawText(size, x + Cell / 2f, y + Cell - 3, SKTextAlign.Center, font, text);
        }
        // GetFullPath lets a bare file name work too, as it then has a folder.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var outImg = SKImage.FromBitmap(bmp);
        using var data = outImg.Encode(SKEncodedImageFormat.Png, 100);
        using var fs = File.Create(path);
        data.SaveTo(fs);
    }
}
