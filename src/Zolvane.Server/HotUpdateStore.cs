/*
 * Answers store requests from a folder on disk and can misbehave on request for chosen files.
 * ServeAsync cuts the route prefix off the path, has StorePath resolve the rest against the root,
 * applies any configured fault, and only then looks at the disk. Normal files are streamed, while
 * the HTML page and corrupted content are sent from memory. The fields are set once in the
 * constructor, so requests share no changing state of this class's own.
 */
using System.Text;
using Microsoft.Extensions.Logging;

namespace Zolvane.Server;

/// <summary>
/// Serves the store folder read-only: the file list, its signature and every listed file, by path relative to
/// the folder. The query (the client's cache-defeating stamp) is ignored; there is no directory listing.
/// </summary>
internal sealed class HotUpdateStore
{
    public const string RoutePrefix = "/zolvane/hotfix/Android/StreamingAssets/";
    public const string FileListName = "files.txt";

    private const string TextContentType = "text/plain; charset=utf-8";
    private const string BinaryContentType = "application/octet-stream";
    private const string HtmlContentType = "text/html; charset=utf-8";

    /// <summary>
    /// Stands in for the file list when HtmlInsteadOfFileList is set, and is sent with status 200,
    /// so a client has to notice the wrong content itself.
    /// </summary>
    private static readonly byte[] HtmlPage = Encoding.UTF8.GetBytes(
        "<!DOCTYPE html>\n<html><head><title>Sign in</title></head>" +
        "<body><p>Sign in to the network to continue.</p></body></html>\n");

    private readonly string? _root;
    private readonly StoreFaults _faults;
    private readonly ILogger _logger;
    /// <summary>
    /// Ends stalled requests when the server stops; without it they would wait until their clients
    /// left.
    /// </summary>
    private readonly CancellationToken _stopping;

    public HotUpdateStore(string? root, StoreFaults faults, ILogger logger, CancellationToken stopping)
    {
        // A null root is kept as null and makes every request a 404. Otherwise the path is made
        // absolute here, so a later change of working directory does not move the store.
        _root = root == null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _faults = faults;
        _logger = logger;
        _stopping = stopping;
    }

    public async Task ServeAsync(HttpContext context)
    {
        var response = context.Response;
        var aborted = context.RequestAborted;
        string relative = RelativePath(context.Request.Path);

        string? full = null;
        if (_root != null && relative.Length > 0)
        {
            // A null result means the path was refused. The client gets the same 404 as for a
            // missing file, and only the log holds the reason.
            full = StorePath.Resolve(_root, relative, out string refusal);
            if (full == null)
                _logger.LogWarning("Refused store path '{Path}': {Refusal}; answered 404", Printable(relative), refusal);
        }
        if (full == null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        // The fault checks come before the disk check, so they also work for files that do not
        // exist. Names are compared with exact case against the relative path.
        if (_faults.HtmlInsteadOfFileList && relative == FileListName)
        {
            await WriteAsync(response, HtmlContentType, HtmlPage, aborted);
            return;
        }
        if (relative == _faults.StallFile)
        {
            await StallAsync(context);
            return;
        }
        if (relative == _faults.FailFile)
        {
            response.StatusCode = StatusCodes.Status500InternalServerError;
            response.ContentLength = 0;
            return;
        }

        if (!File.Exists(full))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        string contentType = Path.GetExtension(full).Equals(".txt", StringComparison.OrdinalIgnoreCase)
            ? TextContentType
            : BinaryContentType;
        try
        {
            // The corrupted file is read whole because its bytes are changed in memory; other
            // files are streamed and never held complete.
            if (relative == _faults.CorruptFile)
                await WriteAsync(response, contentType, Corrupted(await File.ReadAllBytesAsync(full, aborted)), aborted);
            else
                await CopyAsync(response, contentType, full, aborted);
        }
        catch (Exception) when (aborted.IsCancellationRequested)
        {
            // The client went away; there is nobody left to answer.
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException && !response.HasStarted)
        {
            // The file can vanish between the File.Exists check and the open, and this gives the
            // same answer as if it had been missing from the start.
            response.StatusCode = StatusCodes.Status404NotFound;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.LogWarning("Could not serve store file '{File}': {Message}", full, e.Message);
            // Once the headers are out the status cannot change, so the connection is cut and the
            // client sees a broken transfer rather than a short file that looks complete.
            if (response.HasStarted) context.Abort();
            else response.StatusCode = StatusCodes.Status500InternalServerError;
        }
    }

    private static string RelativePath(PathString path)
    {
        // The route matched the prefix (case-insensitively), so only what follows it is the file's path.
        string value = path.Value ?? "";
        // A path that is only the prefix gives an empty string, which ServeAsync answers with 404.
        // With "files.txt" after the prefix the result is "files.txt", without a leading slash.
        return value.Length > RoutePrefix.Length ? value[RoutePrefix.Length..] : "";
    }

    private static async Task CopyAsync(HttpResponse response, string contentType, string full, CancellationToken aborted)
    {
        // FileShare.Delete lets the file be deleted or renamed while it is being sent; the open
        // stream goes on reading the old content.
        await using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete,
            bufferSize: 1 << 16, FileOptions.Asynchronous | FileOptions.SequentialScan);
        response.ContentType = contentType;
        // The length comes from the open stream, not from a separate look at the path, so it
        // belongs to the same file that is copied.
        response.ContentLength = stream.Length;
        await stream.CopyToAsync(response.Body, aborted);
    }

    private static Task WriteAsync(HttpResponse response, string contentType, byte[] body, CancellationToken aborted)
    {
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body, aborted).AsTask();
    }

    private static byte[] Corrupted(byte[] bytes)
    {
        // An empty file has no byte to flip, so it becomes one byte; otherwise the corrupted copy
        // would equal the original.
        if (bytes.Length == 0) return [0xFF];
        var copy = new byte[bytes.Length];
        // The complement changes every byte and keeps the length: 0x41 becomes 0xBE. A size check
        // alone therefore does not notice it.
        for (int i = 0; i < bytes.Length; i++) copy[i] = (byte)~bytes[i];
        return copy;
    }

    private async Task StallAsync(HttpContext context)
    {
        // Whichever comes first, the client leaving or the server stopping, ends the endless
        // delay.
        using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping);
        try
        {
            await Task.Delay(Timeout.Infinite, either.Token);
        }
        catch (OperationCanceledException)
        {
        }
        // Drop the connection rather than answer, so the client never sees a reply and stop is not held up.
        context.Abort();
    }

    /// <summary>
    /// Replaces control characters with '?', so a line break inside a path cannot split the log
    /// entry.
    /// </summary>
    private static string Printable(string s)
    {
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
