using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Dapper;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Zolvane.Server.Storage;

/// <summary>
/// One statement of a <see cref="SqliteCommandCache"/>, compiled once: values are bound by position and rows
/// read straight from the engine, which spares the driver's per-call work (binding by name, a reader
/// object, a stopwatch) that costs more than the statement itself. A text of several statements, or rows of
/// a type <see cref="SqliteRowMapper"/> cannot read, runs through a driver command with Dapper's mapper.
/// Every call ends with the statement reset.
/// </summary>
internal sealed class SqliteStatement : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly string _sql;
    private readonly sqlite3_stmt? _statement;
    private readonly int[] _indexes = [];
    private readonly object?[] _values;
    private SqliteTransaction? _transaction;
    private SqliteCommand? _command;
    // The row parsers built so far, by row type (null: Dapper maps that type).
    private readonly Dictionary<Type, Delegate?> _parsers = [];

    public SqliteStatement(SqliteConnection connection, string sql, Type argsType, PropertyInfo[] plan)
    {
        _connection = connection;
        _sql = sql;
        ArgsType = argsType;
        Plan = plan;
        _values = new object?[plan.Length];
        // A statement the engine refuses to compile is left to the command, which reports it when it runs.
        if (connection.Handle is not { } db || raw.sqlite3_prepare_v2(db, sql, out sqlite3_stmt statement, out string tail) != raw.SQLITE_OK) return;
        var indexes = plan.Select(p => raw.sqlite3_bind_parameter_index(statement, "@" + p.Name)).ToArray();
        if (statement.IsInvalid || !string.IsNullOrWhiteSpace(tail) || raw.sqlite3_bind_parameter_count(statement) != plan.Length || indexes.Any(i => i <= 0))
        {
            statement.Dispose();
            return;
        }
        _statement = statement;
        _indexes = indexes;
    }

    public Type ArgsType { get; }

    public PropertyInfo[] Plan { get; }

    public void Bind(PropertyInfo[] plan, object args, SqliteTransaction? transaction)
    {
        for (int i = 0; i < plan.Length; i++) _values[i] = plan[i].GetValue(args);
        _transaction = transaction;
    }

    public Task<int> ExecuteAsync()
    {
        try
        {
            if (_statement == null) return Task.FromResult(Command().ExecuteNonQuery());
            try
            {
                for (bool first = true; Step(first); first = false) { }
                // As the driver counts: the rows changed, or -1 for a statement that changes nothing.
                return Task.FromResult(raw.sqlite3_stmt_readonly(_statement) != 0 ? -1 : raw.sqlite3_changes(_connection.Handle));
            }
            finally
            {
                raw.sqlite3_reset(_statement);
            }
        }
        catch (Exception e)
        {
            return Task.FromException<int>(e);
        }
    }

    public Task<T?> FirstOrDefaultAsync<T>() => Run(() =>
    {
        var rows = Read<T>(1);
        return rows.Count == 0 ? default : rows[0];
    });

    public Task<T> SingleAsync<T>() => Run(() =>
    {
        var rows = Read<T>(2);
        return rows.Count switch
        {
            0 => throw new InvalidOperationException("Sequence contains no elements"),
            1 => rows[0],
            _ => throw new InvalidOperationException("Sequence contains more than one element"),
        };
    });

    public Task<IEnumerable<T>> ListAsync<T>() => Run<IEnumerable<T>>(() => Read<T>(int.MaxValue));

    private static Task<TResult> Run<TResult>(Func<TResult> read)
    {
        try
        {
            return Task.FromResult(read());
        }
        catch (Exception e)
        {
            return Task.FromException<TResult>(e);
        }
    }

    // Up to `limit` rows: FirstOrDefault needs one, Single a second only to see that there is more than one.
    private List<T> Read<T>(int limit)
    {
        var rows = new List<T>();
        var parse = _statement == null ? null : Parser<T>(_statement);
        if (parse == null)
        {
            using var reader = Command().ExecuteReader();
            if (reader.Read())
            {
                var dapper = reader.GetRowParser<T>();
                do rows.Add(dapper(reader));
                while (rows.Count < limit && reader.Read());
            }
            while (reader.NextResult()) { }
            return rows;
        }
        try
        {
            for (bool first = true; rows.Count < limit && Step(first); first = false) rows.Add(parse(_statement!));
        }
        finally
        {
            raw.sqlite3_reset(_statement);
        }
        return rows;
    }

    // Binds the values (first step only) and steps once: true on a row. A busy file is waited for up to the
    // connection's timeout, as the driver does.
    private bool Step(bool first)
    {
        var statement = _statement!;
        if (first)
        {
            for (int i = 0; i < _indexes.Length; i++) Check(BindValue(statement, _indexes[i], _values[i]));
        }
        long started = 0;
        while (true)
        {
            int rc = raw.sqlite3_step(statement);
            if (rc == raw.SQLITE_ROW) return true;
            if (rc == raw.SQLITE_DONE) return false;
            if (first && rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
            {
                if (started == 0) started = Stopwatch.GetTimestamp();
                if (Stopwatch.GetElapsedTime(started).TotalSeconds < _connection.DefaultTimeout)
                {
                    raw.sqlite3_reset(statement);
                    Thread.Sleep(1);
                    continue;
                }
            }
            SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
        }
    }

    private static int BindValue(sqlite3_stmt statement, int index, object? value) => value switch
    {
        null => raw.sqlite3_bind_null(statement, index),
        long n => raw.sqlite3_bind_int64(statement, index, n),
        int n => raw.sqlite3_bind_int64(statement, index, n),
        string s => raw.sqlite3_bind_text(statement, index, s),
        double d => raw.sqlite3_bind_double(statement, index, d),
        _ => throw new InvalidOperationException($"Cannot bind a {value.GetType()}"),
    };

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
    }

    // The parser of this statement's rows as T, built once (the columns of a statement never change); null
    // when Dapper must map them.
    private Func<sqlite3_stmt, T>? Parser<T>(sqlite3_stmt statement)
    {
        if (_parsers.TryGetValue(typeof(T), out var known)) return (Func<sqlite3_stmt, T>?)known;
        var parser = Scalar<T>() ?? SqliteRowMapper.TryBuild<T>(statement);
        _parsers[typeof(T)] = parser;
        return parser;
    }

    // A single value converted as Dapper's typed queries do (SQLite hands every integer back as a long).
    private static Func<sqlite3_stmt, T>? Scalar<T>()
    {
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (!type.IsPrimitive && type != typeof(string) && type != typeof(decimal)) return null;
        return s => SqliteRowMapper.IsNull(s, 0) ? default! : SqliteRowMapper.Value(s, 0) is T value ? value
            : (T)Convert.ChangeType(SqliteRowMapper.Value(s, 0), type, CultureInfo.InvariantCulture);
    }

    private SqliteCommand Command()
    {
        if (_command == null)
        {
            _command = _connection.CreateCommand();
            _command.CommandText = _sql;
            foreach (var property in Plan) _command.Parameters.Add(new SqliteParameter("@" + property.Name, null));
        }
        _command.Transaction = _transaction;
        for (int i = 0; i < _values.Length; i++) _command.Parameters[i].Value = _values[i] ?? DBNull.Value;
        return _command;
    }

    public void Dispose()
    {
        _statement?.Dispose();
        _command?.Dispose();
    }
}
