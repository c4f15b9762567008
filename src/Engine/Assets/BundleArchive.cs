/*
 * Opens a zip held in memory, checks its entry list once, and afterwards hands out entry contents
 * by index. Open is the way in, since the constructor is private: it fills Names and m_Entries in
 * step, so an index into Names is the index Read expects. Read and Dispose share one lock, and
 * once disposed the archive refuses reads while Names stays usable.
 */
using System.IO.Compression;

namespace Zolvane.Engine;

/// <summary>The opened zip of a bundle: its entry names, and each entry's bytes on request.</summary>
internal sealed class BundleArchive : IDisposable
{
    /// <summary>Larger entries are refused as damaged (a bundle never holds one).</summary>
    public const long MaxEntryBytes = 256L << 20;

    /// <summary>
    /// Reads go one at a time, because the entries share the zip's single stream, and Dispose
    /// cannot close it halfway through a read.
    /// </summary>
    private readonly object m_Lock = new();
    private readonly ZipArchive m_Zip;
    private readonly ZipArchiveEntry[] m_Entries;
    private bool m_Disposed;

    private BundleArchive(ZipArchive zip, ZipArchiveEntry[] entries, string[] names)
    {
        m_Zip = zip;
        m_Entries = entries;
        Names = names;
    }

    /// <summary>Entry names with '/' separators, in archive order; folders left out.</summary>
    public string[] Names { get; }

    public static BundleArchive Open(byte[] bytes, string bundleName)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ZipArchive zip;
        // The stream wraps the array without copying it, so the caller must leave bytes unchanged
        // while the archive is open.
        try { zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read); }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            throw new AssetBundleException($"Bundle '{bundleName}' is damaged or not a bundle: {e.Message}", e);
        }
        try
        {
            var entries = new List<ZipArchiveEntry>();
            var names = new List<string>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in zip.Entries)
            {
                // Separators are unified before the checks, so 'a\b' and 'a/b' count as the same
                // name; letter case still tells names apart.
                var name = e.FullName.Replace('\\', '/');
                if (name.EndsWith('/')) continue;
                // A '..' is refused anywhere, even inside a longer name such as 'a..b.png'.
                if (name.Length == 0 || name.StartsWith('/') || name.Contains("..", StringComparison.Ordinal))
                    throw new AssetBundleException($"Bundle '{bundleName}' holds an entry with a bad name '{name}'");
                if (!seen.Add(name)) throw new AssetBundleException($"Bundle '{bundleName}' holds '{name}' twice");
                if (e.Length > MaxEntryBytes) throw new AssetBundleException($"Bundle '{bundleName}': entry '{name}' claims {e.Length} bytes");
                entries.Add(e);
                names.Add(name);
            }
            return new BundleArchive(zip, entries.ToArray(), names.ToArray());
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            zip.Dispose();
            throw new AssetBundleException($"Bundle '{bundleName}' is damaged: {e.Message}", e);
        }
        catch
        {
            zip.Dispose();
            throw;
        }
    }

    /// <summary>The bytes of entry <paramref name="index"/>; throws <see cref="AssetBundleException"/> when they cannot be read.</summary>
    public byte[] Read(int index, string bundleName)
    {
        lock (m_Lock)
        {
            if (m_Disposed) throw new AssetBundleException($"Bundle '{bundleName}' is unloaded");
            var e = m_Entries[index];
            try
            {
                var data = new byte[e.Length];
                using var s = e.Open();
                int read = 0;
                // One Read call may return fewer bytes than asked for, so it loops until the array
                // is full or the stream ends.
                while (read < data.Length)
                {
                    int n = s.Read(data, read, data.Length - read);
                    if (n == 0) break;
                    read += n;
                }
                // The size must match exactly: a short count means the data ended early, and a
                // further byte means it runs past the declared size. The catch below wraps this
                // exception.
                if (read != data.Length || s.ReadByte() != -1)
                    throw new InvalidDataException($"the entry's data does not match its size {e.Length}");
                return data;
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or NotSupportedException)
            {
                throw new AssetBundleException($"Bundle '{bundleName}': entry '{Names[index]}' is damaged: {ex.Message}", ex);
            }
        }
    }

    public void Dispose()
    {
        lock (m_Lock)
        {
            if (m_Disposed) return;
            m_Disposed = true;
            m_Zip.Dispose();
        }
    }
}
