using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// The safe-path check for every file the hot update writes and every path a script can influence: the
/// relative path must pass <see cref="SafePath"/> (no "..", not rooted, no control characters), and its real
/// location, with every link among its folders and the file itself followed, must still be inside the real
/// location of the root. A link that stays inside is fine; one that leads out, or a chain of links too long to
/// follow, is refused.
/// </summary>
public static class DataPathGuard
{
    private const int MaxLinkHops = 40;

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;

    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>, or false and why not.</summary>
    public static bool TryCombine(string root, string relative, out string full, out string? problem)
    {
        problem = null;
        if (!SafePath.TryCombine(root, relative, out full))
        {
            problem = "it leads outside the folder";
            return false;
        }
        try
        {
            int hops = 0;
            string realRoot = RealPath(Path.GetFullPath(root), ref hops);
            hops = 0;
            string real = RealPath(full, ref hops);
            if (IsInside(real, realRoot)) return true;
            problem = $"a link in its way leads to '{real}', outside '{realRoot}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "its real location cannot be told: " + e.Message;
        }
        full = "";
        return false;
    }

    /// <summary>As <see cref="TryCombine(string, string, out string, out string?)"/>, logging a refusal with <paramref name="what"/>.</summary>
    public static bool TryCombine(string root, string relative, out string full, string what)
    {
        if (TryCombine(root, relative, out full, out var problem)) return true;
        EngineRuntime.Current?.Log.Error($"Refused {what} '{Printable(relative)}' under '{root}': {problem}");
        return false;
    }

    /// <summary>The path with every link along it followed; parts that do not exist yet are kept as they are.</summary>
    public static string RealPath(string fullPath, ref int hops)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(fullPath));
        string root = Path.GetPathRoot(full) ?? "";
        string current = root;
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            string next = Path.Combine(current, parts[i]);
            var info = new FileInfo(next);
            if (info.LinkTarget == null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops) throw new IOException($"too many links along '{full}'");
            string target = Path.GetFullPath(info.LinkTarget, Path.GetDirectoryName(next) ?? root);
            current = RealPath(target, ref hops);
        }
        return current;
    }

    private static bool IsInside(string path, string folder)
    {
        string prefix = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return path.Length > prefix.Length && path.StartsWith(prefix, PathComparison);
    }

    private static string Printable(string s)
    {
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
