namespace Zolvane.Foundation;

/// <summary>
/// Whether the game can keep its files in a folder: it exists or can be made, and a file can be written in
/// it. The answer names the folder at fault and what is wrong with it, in words a player can act on.
/// </summary>
public static class DataFolderCheck
{
    private const string ProbeName = ".write-check";
    private const int ScreenPathLength = 44;

    /// <summary>What is wrong with a data folder: the folder, and why it cannot be used.</summary>
    public sealed record Fault(string Folder, string Reason)
    {
        /// <summary>One line, for the log.</summary>
        public string Message => $"The data folder '{Folder}' cannot be used: {Reason}";

        /// <summary>Short lines for the start-up screen's status line; a long path keeps its end.</summary>
        public string ScreenText =>
            "The data folder cannot be used:\n" +
            (Folder.Length > ScreenPathLength ? "…" + Folder[^(ScreenPathLength - 1)..] : Folder) + "\n" + Reason;
    }

    /// <summary>Null when <paramref name="folder"/> is usable (it is created if missing); otherwise what is wrong.</summary>
    public static Fault? Check(string folder)
    {
        string full;
        try { full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return new Fault(folder, "it is not a usable path (" + e.Message + ")");
        }

        if (File.Exists(full)) return new Fault(full, "it is a file, not a folder");
        if (!Directory.Exists(full))
        {
            for (string? up = Path.GetDirectoryName(full); up != null; up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up)) return new Fault(full, $"'{up}' is a file, not a folder");
                if (Directory.Exists(up)) break;
            }
            try { Directory.CreateDirectory(full); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new Fault(full, "it cannot be made: " + Reason(e));
            }
        }

        string probe = Path.Combine(full, ProbeName);
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
                return null;
            }
            catch (IOException) when (attempt == 0 && File.Exists(probe))
            {
                // a probe left behind by a crash: the folder took a file once; try again without it
                try { File.Delete(probe); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new Fault(full, "it cannot be written: " + Reason(e)); }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new Fault(full, "it cannot be written: " + Reason(e));
            }
        }
    }

    private static string Reason(Exception e) =>
        e is UnauthorizedAccessException ? "permission denied (read-only for this user)" : e.Message;
}
