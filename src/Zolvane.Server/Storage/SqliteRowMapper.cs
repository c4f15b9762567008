using System.Linq.Expressions;
using System.Reflection;
using Microsoft.Data.Sqlite;

namespace Zolvane.Server.Storage;

/// <summary>
/// Reads rows of a plain class straight into its properties, with Dapper's rules (column names matched
/// exactly, then ignoring case, then without underscores; NULL leaves the property as constructed), for the
/// prepared statements: Dapper's own mapper looks its parser up anew on every query, which costs more
/// than the row. Built once per statement, as it depends only on the statement's columns.
/// </summary>
internal static class SqliteRowMapper
{
    private static readonly MethodInfo IsDbNull = typeof(SqliteDataReader).GetMethod(nameof(SqliteDataReader.IsDBNull), [typeof(int)])!;
    private static readonly MethodInfo GetInt64 = typeof(SqliteDataReader).GetMethod(nameof(SqliteDataReader.GetInt64), [typeof(int)])!;
    private static readonly MethodInfo GetDouble = typeof(SqliteDataReader).GetMethod(nameof(SqliteDataReader.GetDouble), [typeof(int)])!;
    private static readonly MethodInfo GetString = typeof(SqliteDataReader).GetMethod(nameof(SqliteDataReader.GetString), [typeof(int)])!;

    /// <summary>The parser of the reader's rows into <typeparamref name="T"/>; null when Dapper should map them (not a plain class of simple properties).</summary>
    public static Func<SqliteDataReader, T>? TryBuild<T>(SqliteDataReader reader)
    {
        var type = typeof(T);
        if (!type.IsClass || type.IsAbstract || type == typeof(string) || type.GetConstructor(Type.EmptyTypes) == null) return null;
        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.SetMethod is { IsPublic: true }).ToList();
        var r = Expression.Parameter(typeof(SqliteDataReader), "r");
        var row = Expression.Variable(type, "row");
        var body = new List<Expression> { Expression.Assign(row, Expression.New(type)) };
        for (int i = 0; i < reader.FieldCount; i++)
        {
            var property = Match(properties, reader.GetName(i));
            if (property == null) return null;
            var read = Read(r, i, property.PropertyType);
            if (read == null) return null;
            body.Add(Expression.IfThen(Expression.Not(Expression.Call(r, IsDbNull, Expression.Constant(i))),
                Expression.Assign(Expression.Property(row, property), read)));
        }
        body.Add(row);
        return Expression.Lambda<Func<SqliteDataReader, T>>(Expression.Block([row], body), r).Compile();
    }

    private static PropertyInfo? Match(List<PropertyInfo> properties, string column)
    {
        string bare = column.Replace("_", "", StringComparison.Ordinal);
        return properties.Find(p => string.Equals(p.Name, column, StringComparison.Ordinal))
            ?? properties.Find(p => string.Equals(p.Name, column, StringComparison.OrdinalIgnoreCase))
            ?? properties.Find(p => string.Equals(p.Name, bare, StringComparison.Ordinal))
            ?? properties.Find(p => string.Equals(p.Name, bare, StringComparison.OrdinalIgnoreCase));
    }

    // A value of the column as the property's type, converted with overflow checks as Dapper does.
    private static Expression? Read(ParameterExpression r, int i, Type propertyType)
    {
        var index = Expression.Constant(i);
        var type = Nullable.GetUnderlyingType(propertyType) ?? propertyType;
        Expression? value = type == typeof(long) ? Expression.Call(r, GetInt64, index)
            : type == typeof(int) ? Expression.ConvertChecked(Expression.Call(r, GetInt64, index), typeof(int))
            : type == typeof(double) ? Expression.Call(r, GetDouble, index)
            : type == typeof(string) ? Expression.Call(r, GetString, index)
            : null;
        return value == null ? null : value.Type == propertyType ? value : Expression.Convert(value, propertyType);
    }
}
