using System.Security.Cryptography;

namespace Zolvane.Engine;

/// <summary>Small file helpers: atomic writes, logged reads, folders and MD5.</summary>
public static class FileUtil
{
    private const string TempMarker = ".tmp-";

    /// <summary>
    /// Writes the file so that readers see either the old or the new content, never a torn one: the bytes go
    /// to a temporary file in the same folder, are flushed to disk, and the temporary file is renamed over
    /// the target. The folder is created when missing. Throws on failure; no temporary file is left behind.
    /// </summary>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        EnsureDirectory(Path.GetDirectoryName(full) ?? "");
        string temp = full + TempMarker + Guid.NewGuid().ToString("N");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The file's bytes, or null (logged) when it is missing or cannot be read.</summary>
    public static byte[]? ReadAllBytesOrNull(string path, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (string.IsNullOrEmpty(path))
        {
            log.Warning("Cannot read a file with an empty path; returning nothing");
            return null;
        }
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            log.Warning($"File not found: {path}; returning nothing");
        }
        catch (Exception e)
        {
            log.Error($"Cannot read {path}: {e.Message}; returning nothing");
        }
        return null;
    }

    /// <summary>Creates the folder and its parents when missing; an empty path (the current folder) is a no-op.</summary>
    public static void EnsureDirectory(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        if (directory.Length > 0) Directory.CreateDirectory(directory);
    }

    /// <summary>MD5 of the bytes as 32 lower-case hex digits.</summary>
    public static string Md5Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>MD5 of the file's content as 32 lower-case hex digits. Throws when the file cannot be read.</summary>
    public static string Md5HexOfFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return Convert.ToHexStringLower(MD5.HashData(fs));
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch { /* best effort: the original error matters more */ }
    }
}
