using System.Data;
using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Zolvane.Server.Storage;

/// <summary>
/// Opens connections and runs units of work, each in one transaction. The server keeps nothing of a player
/// between requests: every request reads and writes through here.
/// </summary>
public sealed class Database : IAsyncDisposable
{
    private const int Attempts = 5;

    // SQLite has one writer per file. Writers of this process queue here without holding a thread; the file's
    // own busy wait (which sleeps the thread) is left for other processes on the same file.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, SemaphoreSlim> SqliteWriters = new(StringComparer.Ordinal);

    private readonly SemaphoreSlim? _writer;

    // SQLite's transactions of this Database: one writer that commits the work queued meanwhile together.
    private readonly SqliteWriter? _sqliteWriter;

    // What SQLite connections open with: the connection-level settings are made once per native connection
    // in OpenAsync instead of on every open from the pool.
    private readonly string? _sqliteOpen;
    private readonly bool _foreignKeys;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> Configured = new();
    private static readonly object Marker = new();

    private readonly NpgsqlDataSource? _postgres;

    // SQLite's reads beside the writer, on connections kept open with their statements prepared.
    private readonly SqliteReaderPool? _sqliteReaders;

    // An in-memory database lives as long as one connection to it is open.
    private readonly SqliteConnection? _keepAlive;

    static Database()
    {
        DefaultTypeMap.MatchNamesWithUnderscores = true;
        // SQLite counts every allocation under one process-wide lock unless told not to, which makes the
        // readers of all threads queue there. Only possible before its first use; later it is refused, harmlessly.
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_config(SqliteConfigMemStatus, 0);
    }

    private const int SqliteConfigMemStatus = 9; // SQLITE_CONFIG_MEMSTATUS

    public Database(DatabaseSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
        if (settings.Engine == DbEngine.Postgres) _postgres = NpgsqlDataSource.Create(WithPreparedStatements(settings.ConnectionString));
        else
        {
            var builder = new SqliteConnectionStringBuilder(settings.ConnectionString);
            _writer = SqliteWriters.GetOrAdd(builder.DataSource, _ => new SemaphoreSlim(1, 1));
            _foreignKeys = builder.ForeignKeys == true;
            builder.ForeignKeys = null;
            _sqliteOpen = builder.ToString();
            _sqliteWriter = new SqliteWriter(this, _writer, OpenAsync);
            _sqliteReaders = new SqliteReaderPool(OpenAsync);
        }
        if (settings.IsInMemory)
        {
            _keepAlive = new SqliteConnection(settings.ConnectionString);
            _keepAlive.Open();
        }
        else if (settings.Engine == DbEngine.Sqlite)
        {
            string? folder = Path.GetDirectoryName(new SqliteConnectionStringBuilder(settings.ConnectionString).DataSource);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
    }

    public DatabaseSettings Settings { get; }

    public DbEngine Engine => Settings.Engine;

    /// <summary>" FOR UPDATE" where the engine locks rows; SQLite's write transaction already holds the whole file.</summary>
    public string ForUpdate => Engine == DbEngine.Postgres ? " FOR UPDATE" : "";

    public async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        if (_postgres != null) return await _postgres.OpenConnectionAsync(cancel);
        var connection = new SqliteConnection(_sqliteOpen);
        await connection.OpenAsync(cancel);
        // Per native connection (the pool hands the same ones out again): WAL itself is kept in the file, the
        // sync level and the key checks are not. NORMAL keeps the file consistent across a crash in WAL mode
        // and loses at most the last commits on a power loss.
        if (connection.Handle is { } handle && !Configured.TryGetValue(handle, out _))
        {
            await connection.ExecuteAsync(_foreignKeys ? "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;" : "PRAGMA synchronous=NORMAL;");
            Configured.AddOrUpdate(handle, Marker);
        }
        return connection;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one write transaction and commits it; any exception rolls everything
    /// back. SQLite takes its write lock at the start (no two writers interleave; the work queued while
    /// one commits shares the next commit, each in its own savepoint, each answered after that commit);
    /// PostgreSQL locks the rows the work reads for update. Transactions must not nest. A lost race of the engine (busy file, deadlock, serialisation) is retried.
    /// </summary>
    public async Task<T> InTransactionAsync<T>(Func<Session, Task<T>> work, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (_sqliteWriter != null) return await _sqliteWriter.RunAsync(work, cancel);
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await OpenAsync(cancel);
                await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancel);
                var result = await work(new Session(this, connection, transaction));
                await transaction.CommitAsync(cancel);
                return result;
            }
            catch (DbException e) when (attempt < Attempts && IsTransient(e))
            {
                // Lost a race of the engine: try again after a short pause.
            }
            await Task.Delay(10 * attempt, cancel);
        }
    }

    /// <summary>
    /// Runs a read that changes nothing, beside the writers, each statement on its own (one statement sees one
    /// committed state): it locks nothing,
    /// so it must not be the base of a write (re-read in <see cref="InTransactionAsync{T}"/> for that).
    /// </summary>
    public async Task<T> ReadAsync<T>(Func<Session, Task<T>> work, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        // A shared in-memory database locks tables against readers while a writer works: queue there too.
        bool queue = _keepAlive != null;
        if (queue) await _writer!.WaitAsync(cancel);
        try
        {
            if (_sqliteReaders != null) return await _sqliteReaders.ReadAsync(this, work, cancel);
            await using var connection = await OpenAsync(cancel);
            return await work(new Session(this, connection, null, forUpdate: false));
        }
        finally
        {
            if (queue) _writer!.Release();
        }
    }

    public async Task InTransactionAsync(Func<Session, Task> work, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        await InTransactionAsync(async session =>
        {
            await work(session);
            return true;
        }, cancel);
    }

    // Statements used again and again are prepared on the server once per connection, and a connection going
    // back to the pool is not reset (the server sets no session state and takes its locks per transaction, so
    // the reset would only cost the next request work on the server), unless the operator's connection
    // string says otherwise.
    private static string WithPreparedStatements(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!builder.ContainsKey("Max Auto Prepare")) builder.MaxAutoPrepare = 64;
        if (!builder.ContainsKey("No Reset On Close")) builder.NoResetOnClose = true;
        return builder.ToString();
    }

    private static bool IsTransient(DbException e) => e switch
    {
        SqliteException s => s.SqliteErrorCode is 5 or 6, // SQLITE_BUSY, SQLITE_LOCKED
        PostgresException p => p.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected,
        _ => false,
    };

    /// <summary>Whether <paramref name="e"/> is a broken unique constraint (a name or id taken meanwhile).</summary>
    public static bool IsUniqueViolation(DbException e) => e switch
    {
        SqliteException s => s.SqliteErrorCode == 19 && s.SqliteExtendedErrorCode is 2067 or 1555,
        PostgresException p => p.SqlState == PostgresErrorCodes.UniqueViolation,
        _ => false,
    };

    public async ValueTask DisposeAsync()
    {
        if (_postgres != null) await _postgres.DisposeAsync();
        if (_sqliteWriter != null) await _sqliteWriter.DisposeAsync();
        if (_sqliteReaders != null) await _sqliteReaders.DisposeAsync();
        if (_keepAlive != null) await _keepAlive.DisposeAsync();
    }
}
