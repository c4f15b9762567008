using System.Collections.Concurrent;
using System.Data.Common;
using System.Reflection;
using System.Text.RegularExpressions;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Zolvane.Server.Storage;

/// <summary>
/// The prepared statements of a connection that lives long (the writer's, the pooled readers'): SQLite
/// compiles a statement on every new command, which costs more than running it, so the connection keeps one
/// command per statement text and only binds new values. Only statements whose every "@name" is a plain
/// property of the arguments come here; anything else (lists, other types, unnamed parameters) goes through
/// Dapper as before. Rows of plain classes are read by <see cref="SqliteRowMapper"/>, others by Dapper's mapper.
/// A reader is always disposed before the call returns, which resets its statement (no read stays open).
/// </summary>
internal sealed partial class SqliteCommandCache(SqliteConnection connection)
{
    private const int MaxStatements = 256;

    private static readonly ConcurrentDictionary<(Type, string), PropertyInfo[]?> Plans = new();

    private readonly Dictionary<string, Statement> _statements = new(StringComparer.Ordinal);

    /// <summary>A statement ready to run with <paramref name="args"/> bound, or null when Dapper should run it.</summary>
    public Statement? Prepare(string sql, object? args, DbTransaction? transaction)
    {
        if (args == null) return null;
        var argsType = args.GetType();
        if (!_statements.TryGetValue(sql, out var statement))
        {
            var plan = PlanOf(argsType, sql);
            if (plan == null || _statements.Count >= MaxStatements) return null;
            var command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var property in plan) command.Parameters.Add(new SqliteParameter("@" + property.Name, null));
            statement = new Statement(command, argsType, plan);
            _statements.Add(sql, statement);
        }
        var bound = statement.ArgsType == argsType ? statement.Plan : PlanOf(argsType, sql);
        // Another argument type must bind the same names in the same order.
        if (bound == null || (bound != statement.Plan && !bound.Select(p => p.Name).SequenceEqual(statement.Plan.Select(p => p.Name)))) return null;
        var parameters = statement.Command.Parameters;
        statement.Command.Transaction = (SqliteTransaction?)transaction;
        for (int i = 0; i < bound.Length; i++) parameters[i].Value = bound[i].GetValue(args) ?? DBNull.Value;
        return statement;
    }

    private static PropertyInfo[]? PlanOf(Type argsType, string sql) => Plans.GetOrAdd((argsType, sql), key => Plan(key.Item1, key.Item2));

    public static Task<int> ExecuteAsync(Statement statement)
    {
        try
        {
            return Task.FromResult(statement.Command.ExecuteNonQuery());
        }
        catch (Exception e)
        {
            return Task.FromException<int>(e);
        }
    }

    public static async Task<T?> FirstOrDefaultAsync<T>(Statement statement)
    {
        await using var reader = statement.Command.ExecuteReader();
        if (!reader.Read()) return default;
        var row = statement.Parser<T>(reader)(reader);
        while (reader.NextResult()) { }
        return row;
    }

    public static async Task<T> SingleAsync<T>(Statement statement)
    {
        await using var reader = statement.Command.ExecuteReader();
        if (!reader.Read()) throw new InvalidOperationException("Sequence contains no elements");
        var row = statement.Parser<T>(reader)(reader);
        if (reader.Read()) throw new InvalidOperationException("Sequence contains more than one element");
        while (reader.NextResult()) { }
        return row;
    }

    public static async Task<IEnumerable<T>> ListAsync<T>(Statement statement)
    {
        await using var reader = statement.Command.ExecuteReader();
        var rows = new List<T>();
        if (reader.Read())
        {
            var parse = statement.Parser<T>(reader);
            do rows.Add(parse(reader));
            while (reader.Read());
        }
        while (reader.NextResult()) { }
        return rows;
    }

    /// <summary>One prepared command with the properties it binds and the parser of its rows.</summary>
    internal sealed class Statement(SqliteCommand command, Type argsType, PropertyInfo[] plan)
    {
        private Type? _rowType;
        private Delegate? _rows;

        public SqliteCommand Command { get; } = command;

        public Type ArgsType { get; } = argsType;

        public PropertyInfo[] Plan { get; } = plan;

        // The columns of a statement never change, so the parser of its first row serves every later one; a
        // class the mapper cannot build goes through Dapper's mapper each time, as before.
        public Func<SqliteDataReader, T> Parser<T>(SqliteDataReader reader)
        {
            if (_rowType == typeof(T)) return (Func<SqliteDataReader, T>)_rows!;
            var parser = Scalar<T>() ?? SqliteRowMapper.TryBuild<T>(reader);
            if (parser == null)
            {
                var dapper = reader.GetRowParser<T>();
                return r => dapper(r);
            }
            _rowType = typeof(T);
            _rows = parser;
            return parser;
        }
    }

    // A single value converted as Dapper's typed queries do (SQLite hands every integer back as a long).
    private static Func<SqliteDataReader, T>? Scalar<T>()
    {
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (!type.IsPrimitive && type != typeof(string) && type != typeof(decimal)) return null;
        return r => r.IsDBNull(0) ? default! : r.GetValue(0) is T value ? value
            : (T)Convert.ChangeType(r.GetValue(0), type, System.Globalization.CultureInfo.InvariantCulture);
    }

    // The properties bound, in order; null when some "@name" of the statement is not a simple property, or a
    // property of a type SQLite would bind differently from Dapper.
    private static PropertyInfo[]? Plan(Type type, string sql)
    {
        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).ToDictionary(p => p.Name, StringComparer.Ordinal);
        var used = new List<PropertyInfo>();
        foreach (Match m in ParameterName().Matches(sql))
        {
            if (!properties.TryGetValue(m.Groups[1].Value, out var property) || !Simple(property.PropertyType)) return null;
            if (!used.Contains(property)) used.Add(property);
        }
        return (used.Count == 0 && properties.Count > 0) || sql.Contains('?', StringComparison.Ordinal) || sql.Contains(':', StringComparison.Ordinal) || sql.Contains('$', StringComparison.Ordinal)
            ? null : used.ToArray();
    }

    private static bool Simple(Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        return t == typeof(long) || t == typeof(int) || t == typeof(string) || t == typeof(double);
    }

    [GeneratedRegex(@"@([\p{L}\p{N}_]+)", RegexOptions.CultureInvariant)]
    private static partial Regex ParameterName();
}
