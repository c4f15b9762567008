/*
 * Stores log entries in a concurrent queue as level and finished message, so tests can inspect
 * them afterwards.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Zolvane.Server.Tests;

/// <summary>Keeps every entry it is handed, from any thread.</summary>
internal sealed class RecordingLogger : ILogger
{
    public ConcurrentQueue<(LogLevel Level, string Message)> Entries { get; } = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    /// <summary>
    /// Nothing is filtered here, so a level missing from Entries was held back by the caller.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => true;

    /// <summary>
    /// The text is formatted at once; the exception survives only as far as the formatter includes
    /// it.
    /// </summary>
    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Entries.Enqueue((logLevel, formatter(state, exception)));
}
