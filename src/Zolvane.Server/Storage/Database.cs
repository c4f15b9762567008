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

    private readonly NpgsqlDataSource? _postgres;

    // An in-memory database lives as long as one connection to it is open.
    private readonly SqliteConnection? _keepAlive;

    static Database()
    {
        DefaultTypeMap.MatchNamesWithUnderscores = true;
    }

    public Database(DatabaseSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
        if (settings.Engine == DbEngine.Postgres) _postgres = NpgsqlDataSource.Create(settings.ConnectionString);
        else if (settings.IsInMemory)
        {
            _keepAlive = new SqliteConnection(settings.ConnectionString);
            _keepAlive.Open();
        }
        else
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
        var connection = new SqliteConnection(Settings.ConnectionString);
        await connection.OpenAsync(cancel);
        // Per connection: WAL itself is kept in the file; the sync level is not.
        await connection.ExecuteAsync("PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;");
        return connection;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one write transaction and commits it; any exception rolls everything
    /// back. SQLite takes its write lock at the start (no two writers interleave); PostgreSQL locks the rows
    /// the work reads for update. A lost race of the engine (busy file, deadlock, serialisation) is retried.
    /// </summary>
    public async Task<T> InTransactionAsync<T>(Func<Session, Task<T>> work, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await OpenAsync(cancel);
                await using var transaction = connection is SqliteConnection sqlite
                    ? sqlite.BeginTransaction(deferred: false)
                    : await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancel);
                var result = await work(new Session(this, connection, transaction));
                await transaction.CommitAsync(cancel);
                return result;
            }
            catch (DbException e) when (attempt < Attempts && IsTransient(e))
            {
                await Task.Delay(10 * attempt, cancel);
            }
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
        if (_keepAlive != null) await _keepAlive.DisposeAsync();
    }
}
