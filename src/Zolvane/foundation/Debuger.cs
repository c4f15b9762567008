using System.Globalization;
using NLua;
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// Game code's logger. <see cref="isShowLog"/> governs the engine log only; the file log is governed by
/// <see cref="isInputLogFile"/> alone. A log call never throws: a failing log file is reported once to the
/// engine log and skipped.
/// </summary>
[LuaExpose]
public static class Debuger
{
    public const string LogTag = " Log：";
    public const string WarningTag = " LogWarning：";
    public const string ErrorTag = " LogError：";

    private static readonly object s_FileLock = new();
    private static bool s_FileFailing;

    /// <summary>Whether log calls also reach the engine log.</summary>
    public static bool isShowLog = true;

    /// <summary>Whether log calls are appended to <see cref="logFilePath"/>. Not for scripts: they could write any file.</summary>
    [LuaHide] public static bool isInputLogFile;

    [LuaHide] public static string? logFilePath;

    public static void Log(object? message) => Write(LogLevel.Info, LogTag, message, null);
    public static void Log(object? message, EngineObject? context) => Write(LogLevel.Info, LogTag, message, context);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, WarningTag, message, null);
    public static void LogWarning(object? message, EngineObject? context) => Write(LogLevel.Warning, WarningTag, message, context);
    public static void LogError(object? message) => Write(LogLevel.Error, ErrorTag, message, null);
    public static void LogError(object? message, EngineObject? context) => Write(LogLevel.Error, ErrorTag, message, context);

    /// <summary>One file-log line: local date-time in the device culture's general form, tag, message, line feed.</summary>
    public static string FormatFileLine(DateTime now, string tag, string message) =>
        now.ToString(CultureInfo.CurrentCulture) + tag + message + "\n";

    private static void Write(LogLevel level, string tag, object? message, EngineObject? context)
    {
        bool show = isShowLog, file = isInputLogFile;
        if (!show && !file) return;
        string text = Text(message);
        if (show)
        {
            var log = EngineRuntime.Current?.Log;
            if (log != null)
            {
                string where = context is null ? "" : $" [{context.name}]";
                log.Write(level, where.Length == 0 ? text : text + where);
            }
        }
        if (file) AppendToFile(tag, text);
    }

    private static string Text(object? message)
    {
        try { return message?.ToString() ?? "Null"; }
        catch (Exception e) { return $"({message!.GetType().Name}.ToString failed: {e.Message})"; }
    }

    private static void AppendToFile(string tag, string text)
    {
        string? path = logFilePath;
        if (string.IsNullOrEmpty(path)) return;
        lock (s_FileLock)
        {
            try
            {
                if (!FileControl.checkFile(path)) FileControl.createFile(path);
                FileControl.setFileContent(path, FormatFileLine(WallTime.Now, tag, text), true);
                s_FileFailing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                if (s_FileFailing) return;
                s_FileFailing = true;
                EngineRuntime.Current?.Log.Error($"Log file '{path}' cannot be written ({e.Message}); file lines are skipped until it can");
            }
        }
    }
}
