using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Zolvane.Server.Storage;

/// <summary>
/// Open SQLite connections for the reads beside the writer, each with its prepared statements. Opening a
/// connection from the driver's pool takes a lock every reader meets and compiles every statement anew;
/// a connection taken from here is already open and has its statements ready. Holds no state of a player:
/// every read runs its statements against the file as committed at that moment.
/// </summary>
internal sealed class SqliteReaderPool(Func<CancellationToken, Task<DbConnection>> open) : IAsyncDisposable
{
    // Enough for every thread of a busy server; more than this idle are closed again.
    private static readonly int MaxIdle = Math.Max(16, Environment.ProcessorCount * 4);

    private readonly ConcurrentBag<Reader> _idle = [];
    private int _idleCount;
    private volatile bool _disposed;

    public async Task<T> ReadAsync<T>(Database database, Func<Session, Task<T>> work, CancellationToken cancel)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_idle.TryTake(out var reader)) Interlocked.Decrement(ref _idleCount);
        else
        {
            var connection = (SqliteConnection)await open(cancel);
            reader = new Reader(connection, new SqliteCommandCache(connection));
        }
        try
        {
            return await work(new Session(database, reader.Connection, null, forUpdate: false) { Commands = reader.Commands });
        }
        finally
        {
            Return(reader);
        }
    }

    private void Return(Reader reader)
    {
        if (!_disposed && reader.Connection.State == System.Data.ConnectionState.Open)
        {
            if (Interlocked.Increment(ref _idleCount) <= MaxIdle)
            {
                _idle.Add(reader);
                // Disposed meanwhile: close what was just put back.
                if (_disposed) Drain();
                return;
            }
            Interlocked.Decrement(ref _idleCount);
        }
        reader.Commands.Dispose();
        reader.Connection.Dispose();
    }

    private void Drain()
    {
        while (_idle.TryTake(out var reader))
        {
            reader.Commands.Dispose();
            reader.Connection.Dispose();
        }
    }

    public ValueTask DisposeAsync()
    {
        _disposed = true;
        Drain();
        return ValueTask.CompletedTask;
    }

    private sealed record Reader(SqliteConnection Connection, SqliteCommandCache Commands);
}
