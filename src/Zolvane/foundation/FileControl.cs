using System.Text;

namespace Zolvane.Foundation;

/// <summary>File helpers behind the log file.</summary>
public static class FileControl
{
    private static readonly Encoding Utf8WithBom = new UTF8Encoding(encoderShouldEmitUTF8Identifier: true);

    public static bool checkFile(string? fileName) => !string.IsNullOrEmpty(fileName) && File.Exists(fileName);

    /// <summary>Creates an empty file (or empties an existing one); any error is ignored.</summary>
    public static void createFile(string? filePath)
    {
        if (string.IsNullOrEmpty(filePath)) return;
        try
        {
            using var _ = new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }

    /// <summary>
    /// Writes <paramref name="fileContent"/> as UTF-8, appending or replacing. A file written from its start
    /// (new, empty or replaced) begins with the byte-order mark. Errors reach the caller.
    /// </summary>
    public static void setFileContent(string filePath, string fileContent, bool isAppend)
    {
        using var writer = new StreamWriter(filePath, isAppend, Utf8WithBom);
        writer.Write(fileContent);
    }
}
