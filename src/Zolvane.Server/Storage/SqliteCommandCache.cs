using System.Collections.Concurrent;
using System.Data.Common;
using System.Reflection;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Zolvane.Server.Storage;

/// <summary>
/// The prepared statements of a connection that lives long (the writer's, the pooled readers'): SQLite
/// compiles a statement on every new command, which costs more than running it, so the connection keeps one
/// statement per text and only binds new values. Only statements whose every "@name" is a plain property of
/// the arguments come here; anything else (lists, other types, unnamed parameters) goes through Dapper as
/// before. Each call resets its statement before it returns, so no read stays open between calls.
/// </summary>
internal sealed partial class SqliteCommandCache(SqliteConnection connection) : IDisposable
{
    private const int MaxStatements = 256;

    private static readonly ConcurrentDictionary<(Type, string), PropertyInfo[]?> Plans = new();

    private readonly Dictionary<string, SqliteStatement> _statements = new(StringComparer.Ordinal);

    /// <summary>A statement ready to run with <paramref name="args"/> bound, or null when Dapper should run it.</summary>
    public SqliteStatement? Prepare(string sql, object? args, DbTransaction? transaction)
    {
        if (args == null) return null;
        var argsType = args.GetType();
        if (!_statements.TryGetValue(sql, out var statement))
        {
            var plan = PlanOf(argsType, sql);
            if (plan == null || _statements.Count >= MaxStatements) return null;
            statement = new SqliteStatement(connection, sql, argsType, plan);
            _statements.Add(sql, statement);
        }
        var bound = statement.ArgsType == argsType ? statement.Plan : PlanOf(argsType, sql);
        // Another argument type must bind the same names in the same order.
        if (bound == null || (bound != statement.Plan && !bound.Select(p => p.Name).SequenceEqual(statement.Plan.Select(p => p.Name)))) return null;
        statement.Bind(bound, args, (SqliteTransaction?)transaction);
        return statement;
    }

    private static PropertyInfo[]? PlanOf(Type argsType, string sql) => Plans.GetOrAdd((argsType, sql), key => Plan(key.Item1, key.Item2));

    /// <summary>Frees the compiled statements; before the connection closes.</summary>
    public void Dispose()
    {
        foreach (var statement in _statements.Values) statement.Dispose();
        _statements.Clear();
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
