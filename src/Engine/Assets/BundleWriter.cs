using System.IO.Compression;

namespace Zolvane.Engine;

/// <summary>
/// Writes a bundle archive. Entries go in name order with a fixed time stamp, so the same entries always
/// give the same bytes (and the same content hash).
/// </summary>
public static class BundleWriter
{
    private static readonly DateTimeOffset Stamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var list = entries.ToList();
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        for (int i = 1; i < list.Count; i++)
            if (list[i].Key == list[i - 1].Key) throw new ArgumentException($"entry '{list[i].Key}' is given twice");
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in list)
            {
                if (string.IsNullOrEmpty(name) || name.Contains('\\') || name.StartsWith('/') || name.EndsWith('/'))
                    throw new ArgumentException($"bad entry name '{name}'");
                var entry = zip.CreateEntry(name, IsCompressed(name) ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
                entry.LastWriteTime = Stamp;
                using var s = entry.Open();
                s.Write(data);
            }
        }
        return ms.ToArray();
    }

    public static byte[] Write(IEnumerable<(string Name, byte[] Data)> entries) =>
        Write(entries.Select(e => new KeyValuePair<string, byte[]>(e.Name, e.Data)));

    // Already compressed formats are stored as they are.
    private static bool IsCompressed(string name) =>
        name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)
        || name.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);
}
