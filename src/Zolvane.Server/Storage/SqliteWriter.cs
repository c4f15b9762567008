using System.Data;
using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Zolvane.Server.Storage;

/// <summary>
/// The one writer of a SQLite file in this process, with group commit: the units of work queued while a
/// commit runs go into the next transaction together, each in its own savepoint (so each is checked against
/// the writes before it and a refused one undoes only itself), and every caller hears back only once that
/// transaction is committed. One commit then carries many requests instead of one each.
/// </summary>
internal sealed class SqliteWriter : IAsyncDisposable
{
    private const int MaxBatch = 64;
    private const int Attempts = 5;

    // Savepoint statements carry no values; an argument object makes them go through the prepared statements.
    private static readonly object NoArgs = new();

    // Set on the writer's own flow: a unit of work that opens another transaction would wait for itself.
    private static readonly AsyncLocal<bool> InWriter = new();

    private readonly Database _database;
    private readonly SemaphoreSlim _fileLock;
    private readonly Func<CancellationToken, Task<DbConnection>> _open;
    private readonly Channel<Unit> _queue = Channel.CreateUnbounded<Unit>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _loop;
    private SqliteConnection? _connection;
    private SqliteCommandCache? _commands;

    public SqliteWriter(Database database, SemaphoreSlim fileLock, Func<CancellationToken, Task<DbConnection>> open)
    {
        _database = database;
        _fileLock = fileLock;
        _open = open;
        _loop = Task.Run(LoopAsync);
    }

    public static bool IsInside => InWriter.Value;

    public Task<T> RunAsync<T>(Func<Session, Task<T>> work, CancellationToken cancel)
    {
        if (InWriter.Value) throw new InvalidOperationException("Transactions must not nest");
        var unit = new Unit<T>(work, cancel);
        if (!_queue.Writer.TryWrite(unit)) throw new ObjectDisposedException(nameof(Database));
        return unit.Task;
    }

    private async Task LoopAsync()
    {
        InWriter.Value = true;
        var reader = _queue.Reader;
        var batch = new List<Unit>(MaxBatch);
        while (await reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var unit))
            {
                if (unit.Cancel.IsCancellationRequested) unit.Fail(new OperationCanceledException(unit.Cancel));
                else batch.Add(unit);
            }
            if (batch.Count == 0) continue;
            await _fileLock.WaitAsync();
            try
            {
                if (!await TryBatchAsync(batch))
                {
                    // The transaction itself failed (not one unit's rules): nothing of it was kept, so each unit
                    // runs again on its own, with retries for a lost race.
                    foreach (var unit in batch) await RunAloneAsync(unit);
                }
            }
            finally
            {
                _fileLock.Release();
            }
        }
    }

    /// <summary>Runs the units in one transaction; false when the transaction failed as a whole (nothing was answered).</summary>
    private async Task<bool> TryBatchAsync(List<Unit> batch)
    {
        bool single = batch.Count == 1;
        try
        {
            var connection = await ConnectionAsync();
            using var transaction = connection.BeginTransaction(deferred: false);
            var session = new Session(_database, connection, transaction) { Commands = _commands };
            foreach (var unit in batch)
            {
                if (!single) await session.ExecuteAsync("SAVEPOINT unit", NoArgs);
                try
                {
                    await unit.RunAsync(session);
                    if (!single) await session.ExecuteAsync("RELEASE unit", NoArgs);
                }
                catch (Exception e) when (e is not DbException || !single)
                {
                    unit.Failure = e;
                    if (single) break;
                    await session.ExecuteAsync("ROLLBACK TO unit", NoArgs);
                    await session.ExecuteAsync("RELEASE unit", NoArgs);
                }
            }
            if (single && batch[0].Failure != null) transaction.Rollback();
            else transaction.Commit();
        }
        catch (Exception e) when (e is DbException or InvalidOperationException)
        {
            Forget();
            foreach (var unit in batch) unit.Failure = null;
            return false;
        }
        foreach (var unit in batch) unit.Finish();
        return true;
    }

    private async Task RunAloneAsync(Unit unit)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                var connection = await ConnectionAsync();
                using var transaction = connection.BeginTransaction(deferred: false);
                await unit.RunAsync(new Session(_database, connection, transaction) { Commands = _commands });
                transaction.Commit();
                unit.Finish();
                return;
            }
            catch (DbException e) when (attempt < Attempts && IsTransient(e))
            {
                Forget();
            }
            catch (Exception e)
            {
                Forget();
                unit.Fail(e);
                return;
            }
            await Task.Delay(10 * attempt);
        }
    }

    private static bool IsTransient(DbException e) => e is SqliteException { SqliteErrorCode: 5 or 6 }; // SQLITE_BUSY, SQLITE_LOCKED

    // Opening a connection per transaction costs more than the write itself, so the writer keeps one.
    private async Task<SqliteConnection> ConnectionAsync()
    {
        if (_connection == null)
        {
            _connection = (SqliteConnection)await _open(CancellationToken.None);
            _commands = new SqliteCommandCache(_connection);
        }
        return _connection;
    }

    // A connection the engine closed (after a fault) is opened afresh next time.
    private void Forget()
    {
        if (_connection is { State: not ConnectionState.Open })
        {
            _commands?.Dispose();
            _connection.Dispose();
            _connection = null;
            _commands = null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
        _commands?.Dispose();
        if (_connection != null) await _connection.DisposeAsync();
        _connection = null;
    }

    private abstract class Unit
    {
        public abstract CancellationToken Cancel { get; }

        /// <summary>What the unit threw inside its savepoint: its answer once the transaction is over.</summary>
        public Exception? Failure { get; set; }

        public abstract Task RunAsync(Session session);

        public void Finish()
        {
            if (Failure != null) Fail(Failure);
            else Complete();
        }

        protected abstract void Complete();

        public abstract void Fail(Exception e);
    }

    private sealed class Unit<T>(Func<Session, Task<T>> work, CancellationToken cancel) : Unit
    {
        // Callers go on elsewhere, never on the writer's flow.
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;

        public Task<T> Task => _done.Task;

        public override CancellationToken Cancel => cancel;

        public override async Task RunAsync(Session session)
        {
            Failure = null;
            _result = await work(session);
        }

        protected override void Complete() => _done.TrySetResult(_result);

        public override void Fail(Exception e) => _done.TrySetException(e);
    }
}
