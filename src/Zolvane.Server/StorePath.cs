namespace Zolvane.Server;

/// <summary>Resolves a relative path from a request inside the store folder, refusing anything that could leave it.</summary>
internal static class StorePath
{
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="root"/> (a full path), or null with
    /// the reason in <paramref name="refusal"/>.
    /// </summary>
    public static string? Resolve(string root, string relative, out string refusal)
    {
        refusal = Refusal(relative) ?? "";
        if (refusal.Length > 0) return null;

        string candidate;
        try
        {
            candidate = Path.GetFullPath(Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar)));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            refusal = e.Message;
            return null;
        }
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (candidate.Length <= prefix.Length || !candidate.StartsWith(prefix, PathComparison))
        {
            refusal = "it resolves outside the store folder";
            return null;
        }
        return candidate;
    }

    private static string? Refusal(string relative)
    {
        if (relative.Length == 0) return "it is empty";
        foreach (char c in relative)
        {
            if (char.IsControl(c)) return "it contains a control character";
            if (c == '\\') return "it contains a backslash";
        }
        if (relative[0] == '/' || Path.IsPathRooted(relative)) return "it is rooted";
        // Any "..", not only whole segments: the store never needs such names.
        if (relative.Contains("..", StringComparison.Ordinal)) return "it contains '..'";
        foreach (var segment in relative.Split('/'))
        {
            if (segment.Length >= 2 && segment[1] == ':' && char.IsAsciiLetter(segment[0]))
                return "it contains a drive letter";
        }
        return null;
    }
}
