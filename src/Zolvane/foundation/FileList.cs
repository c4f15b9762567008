using System.Text;

namespace Zolvane.Foundation;

/// <summary>
/// The file list "files.txt": UTF-8, one "path|md5" line per file, lines split at line feeds (a carriage
/// return before one is dropped); fields after the second are ignored.
/// </summary>
public sealed class FileList
{
    public const string FileName = "files.txt";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>One listed file: its path relative to the data directory and its MD5 as written.</summary>
    public sealed record Entry(string Path, string Md5);

    private FileList(Entry?[] parts) => Parts = parts;

    /// <summary>Every part between line feeds, in order: null for an empty one (a final line feed gives one).</summary>
    public IReadOnlyList<Entry?> Parts { get; }

    public IEnumerable<Entry> Entries => Parts.OfType<Entry>();

    /// <summary>
    /// Reads a list strictly: every non-empty line must hold a "|" and an MD5 of 32 hexadecimal digits, so a
    /// page that is not a file list (an HTML page answered with 200) is refused as a whole. Null and the
    /// reason when it is not a list.
    /// </summary>
    public static FileList? Parse(byte[] bytes, out string? error)
    {
        error = null;
        string text;
        try { text = Decode(bytes); }
        catch (DecoderFallbackException) { error = "it is not UTF-8 text"; return null; }
        var lines = text.Split('\n');
        var parts = new Entry?[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Trim().Length == 0) continue;
            int bar = line.IndexOf('|');
            if (bar < 0) { error = $"line {i + 1} has no \"|\": '{Shorten(line)}'"; return null; }
            var path = line[..bar].Trim();
            int next = line.IndexOf('|', bar + 1);
            var md5 = (next < 0 ? line[(bar + 1)..] : line[(bar + 1)..next]).Trim();
            if (path.Length == 0) { error = $"line {i + 1} has no path"; return null; }
            if (!IsMd5(md5)) { error = $"line {i + 1} has no MD5 of 32 hexadecimal digits: '{Shorten(line)}'"; return null; }
            parts[i] = new Entry(path, md5);
        }
        return new FileList(parts);
    }

    /// <summary>The path of every line (the text before its first "|", blanks removed); "" for an empty line. Lenient: for the packaged list.</summary>
    public static string[] PathsOf(byte[] bytes)
    {
        var lines = Decode(bytes, lenient: true).Split('\n');
        var paths = new string[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int bar = line.IndexOf('|');
            paths[i] = (bar < 0 ? line : line[..bar]).Trim();
        }
        return paths;
    }

    private static string Decode(byte[] bytes, bool lenient = false)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return lenient ? Encoding.UTF8.GetString(span) : StrictUtf8.GetString(span);
    }

    private static bool IsMd5(string s)
    {
        if (s.Length != 32) return false;
        foreach (char c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    private static string Shorten(string line)
    {
        var s = line.Length > 60 ? line[..60] + "…" : line;
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
