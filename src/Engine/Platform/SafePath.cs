namespace Zolvane.Engine;

/// <summary>
/// Joins a root folder and a relative path that came from outside (a file list, a server, a script) so that
/// the result can only name something inside the root. Relative paths use '/' as the separator.
/// </summary>
public static class SafePath
{
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;

    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>; throws ArgumentException when refused.</summary>
    public static string Combine(string root, string relative)
    {
        string? problem = Check(root, relative, out string full);
        if (problem != null) throw new ArgumentException(problem, nameof(relative));
        return full;
    }

    /// <summary>As <see cref="Combine"/>, but returns false (and "" in <paramref name="full"/>) instead of throwing.</summary>
    public static bool TryCombine(string root, string relative, out string full) => Check(root, relative, out full) == null;

    private static string? Check(string? root, string? relative, out string full)
    {
        full = "";
        if (string.IsNullOrEmpty(root)) return "The root folder is empty";
        if (string.IsNullOrEmpty(relative)) return $"Refused path '{relative}' under '{root}': it is empty";
        string? why = Refusal(relative);
        if (why != null) return $"Refused path '{Printable(relative)}' under '{root}': {why}";

        string rootFull;
        string candidate;
        try
        {
            rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
            candidate = Path.GetFullPath(Path.Combine(rootFull, relative.Replace('/', Path.DirectorySeparatorChar)));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"Refused path '{relative}' under '{root}': {e.Message}";
        }
        string prefix = Path.EndsInDirectorySeparator(rootFull) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        if (candidate.Length <= prefix.Length || !candidate.StartsWith(prefix, PathComparison))
            return $"Refused path '{relative}' under '{root}': it resolves to '{candidate}', outside the root";
        full = candidate;
        return null;
    }

    private static string? Refusal(string relative)
    {
        foreach (char c in relative)
        {
            if (c == '\0') return "it contains a NUL character";
            if (char.IsControl(c)) return $"it contains the control character U+{(int)c:X4}";
            if (c == '\\') return "it contains a backslash (use '/')";
        }
        if (relative[0] == '/' || Path.IsPathRooted(relative)) return "it is rooted";
        // Any "..", not only whole segments: names such as "a..b" are never needed, and this leaves no room
        // for the trailing-dot trimming some file systems do.
        if (relative.Contains("..", StringComparison.Ordinal)) return "it contains '..'";
        foreach (var segment in relative.Split('/'))
        {
            if (segment.Length >= 2 && segment[1] == ':' && char.IsAsciiLetter(segment[0]))
                return "it contains a drive letter";
        }
        return null;
    }

    private static string Printable(string s)
    {
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
