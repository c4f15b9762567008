using System.Collections.Concurrent;
using System.Data.Common;
using System.Reflection;
using System.Text.RegularExpressions;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Zolvane.Server.Storage;

/// <summary>
/// The writer connection's prepared statements: SQLite compiles a statement on every new command, which costs
/// more than running it, so the writer keeps one command per statement text and only binds new values.
/// Only statements whose every "@name" is a plain property of the arguments come here; anything else
/// (lists, other types, unnamed parameters) goes through Dapper as before. Rows are read by Dapper's mapper.
/// </summary>
internal sealed partial class SqliteCommandCache(SqliteConnection connection)
{
    private const int MaxStatements = 256;

    private static readonly ConcurrentDictionary<(Type, string), PropertyInfo[]?> Plans = new();

    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

    /// <summary>A command ready to run with <paramref name="args"/> bound, or null when Dapper should run it.</summary>
    public SqliteCommand? Prepare(string sql, object? args, DbTransaction? transaction)
    {
        if (args == null) return null;
        var plan = Plans.GetOrAdd((args.GetType(), sql), key => Plan(key.Item1, key.Item2));
        if (plan == null) return null;
        if (!_commands.TryGetValue(sql, out var command))
        {
            if (_commands.Count >= MaxStatements) return null;
            command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var property in plan) command.Parameters.Add(new SqliteParameter("@" + property.Name, null));
            _commands.Add(sql, command);
        }
        command.Transaction = (SqliteTransaction?)transaction;
        for (int i = 0; i < plan.Length; i++) command.Parameters[i].Value = plan[i].GetValue(args) ?? DBNull.Value;
        return command;
    }

    public static async Task<T?> FirstOrDefaultAsync<T>(SqliteCommand command)
    {
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync()) return default;
        var row = Parser<T>(reader)(reader);
        while (await reader.NextResultAsync()) { }
        return row;
    }

    public static async Task<T> SingleAsync<T>(SqliteCommand command)
    {
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync()) throw new InvalidOperationException("Sequence contains no elements");
        var row = Parser<T>(reader)(reader);
        if (await reader.ReadAsync()) throw new InvalidOperationException("Sequence contains more than one element");
        while (await reader.NextResultAsync()) { }
        return row;
    }

    public static async Task<IEnumerable<T>> ListAsync<T>(SqliteCommand command)
    {
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        var parse = Parser<T>(reader);
        while (await reader.ReadAsync()) rows.Add(parse(reader));
        while (await reader.NextResultAsync()) { }
        return rows;
    }

    // Rows of a class by Dapper's mapper; a single value converted as Dapper's typed queries do (SQLite
    // hands every integer back as a long).
    private static Func<DbDataReader, T> Parser<T>(DbDataReader reader)
    {
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (!type.IsPrimitive && type != typeof(string) && type != typeof(decimal)) return reader.GetRowParser<T>();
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
