using System.Data.Common;
using Dapper;

namespace Zolvane.Server.Storage;

/// <summary>One open connection with its transaction: the unit of work of one request.</summary>
public sealed class Session(Database database, DbConnection connection, DbTransaction? transaction, bool forUpdate = true)
{
    public Database Database { get; } = database;

    public DbEngine Engine => Database.Engine;

    /// <summary>Appended to a SELECT of rows the work is about to change.</summary>
    public string ForUpdate => forUpdate ? Database.ForUpdate : "";

    /// <summary>The prepared statements of the connection, where it keeps them (SQLite's writer).</summary>
    internal SqliteCommandCache? Commands { get; init; }

    public Task<int> ExecuteAsync(string sql, object? args = null) =>
        Commands?.Prepare(sql, args, transaction) is { } command ? command.ExecuteAsync()
            : connection.ExecuteAsync(sql, args, transaction);

    public Task<T?> QueryFirstOrDefaultAsync<T>(string sql, object? args = null) =>
        Commands?.Prepare(sql, args, transaction) is { } command ? command.FirstOrDefaultAsync<T>()
            : connection.QueryFirstOrDefaultAsync<T>(sql, args, transaction);

    public Task<T> QuerySingleAsync<T>(string sql, object? args = null) =>
        Commands?.Prepare(sql, args, transaction) is { } command ? command.SingleAsync<T>()
            : connection.QuerySingleAsync<T>(sql, args, transaction);

    public Task<IEnumerable<T>> QueryAsync<T>(string sql, object? args = null) =>
        Commands?.Prepare(sql, args, transaction) is { } command ? command.ListAsync<T>()
            : connection.QueryAsync<T>(sql, args, transaction);
}
