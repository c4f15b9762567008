/*
 * Gives a test its own PostgreSQL schema for the life of one object. CreateAsync reads the
 * connection string from the environment and creates the schema, Settings hands the code under
 * test a connection bound to it, and DisposeAsync drops it. Creating and dropping use the
 * unmodified connection string.
 */
using Npgsql;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Tests;

/// <summary>
/// A throwaway schema on the PostgreSQL named by <see cref="Variable"/> (.ci/run starts one), dropped on
/// dispose, so each test starts from an empty database.
/// </summary>
internal sealed class PostgresTestDatabase : IAsyncDisposable
{
    public const string Variable = "ZOLVANE_TEST_PG";

    public const string SkipMessage = "PostgreSQL tests skipped: set " + Variable + " to a connection string (.ci/run starts a server and sets it)";

    /// <summary>
    /// The "N" format gives 32 hex digits without hyphens; with the letter prefix the name is a
    /// valid identifier without quotes, as both SQL commands below need.
    /// </summary>
    private readonly string _schema = "t_" + Guid.NewGuid().ToString("N");

    private PostgresTestDatabase(string connection)
    {
        Admin = connection;
        // With the search path set, unqualified table names resolve inside this schema, so tests
        // on the same server do not meet.
        Settings = new DatabaseSettings(DbEngine.Postgres, new NpgsqlConnectionStringBuilder(connection) { SearchPath = _schema }.ToString());
    }

    /// <summary>
    /// An empty variable counts as unset.
    /// </summary>
    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static bool Available => ConnectionString != null;

    private string Admin { get; }

    public DatabaseSettings Settings { get; }

    public static async Task<PostgresTestDatabase> CreateAsync()
    {
        var db = new PostgresTestDatabase(ConnectionString ?? throw new InvalidOperationException(SkipMessage));
        await using var connection = new NpgsqlConnection(db.Admin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"CREATE SCHEMA {db._schema}", connection);
        await command.ExecuteNonQueryAsync();
        return db;
    }

    public async ValueTask DisposeAsync()
    {
        // Closes idle pooled connections to the schema before it is dropped. This affects every
        // Npgsql pool in the process.
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(Admin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }
}
