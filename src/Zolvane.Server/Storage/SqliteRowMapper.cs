using System.Linq.Expressions;
using System.Reflection;
using SQLitePCL;

namespace Zolvane.Server.Storage;

/// <summary>
/// Reads rows of a plain class straight from a compiled statement into its properties, with Dapper's rules
/// (column names matched exactly, then ignoring case, then without underscores; NULL leaves the property as
/// constructed; numbers converted with overflow checks). Built once per statement: Dapper's own mapper
/// looks its parser up anew on every query, which costs more than the row.
/// </summary>
internal static class SqliteRowMapper
{
    private static readonly MethodInfo IsNullMethod = typeof(SqliteRowMapper).GetMethod(nameof(IsNull))!;
    private static readonly MethodInfo Int64Method = typeof(SqliteRowMapper).GetMethod(nameof(Int64))!;
    private static readonly MethodInfo DoubleMethod = typeof(SqliteRowMapper).GetMethod(nameof(Double))!;
    private static readonly MethodInfo TextMethod = typeof(SqliteRowMapper).GetMethod(nameof(Text))!;

    public static bool IsNull(sqlite3_stmt s, int i) => raw.sqlite3_column_type(s, i) == raw.SQLITE_NULL;

    public static long Int64(sqlite3_stmt s, int i) => raw.sqlite3_column_int64(s, i);

    public static double Double(sqlite3_stmt s, int i) => raw.sqlite3_column_double(s, i);

    public static string Text(sqlite3_stmt s, int i) => raw.sqlite3_column_text(s, i).utf8_to_string();

    /// <summary>A column's value as the driver hands it out: long, double, string, byte[] or DBNull.</summary>
    public static object Value(sqlite3_stmt s, int i) => raw.sqlite3_column_type(s, i) switch
    {
        raw.SQLITE_INTEGER => Int64(s, i),
        raw.SQLITE_FLOAT => Double(s, i),
        raw.SQLITE_TEXT => Text(s, i),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(s, i).ToArray(),
        _ => DBNull.Value,
    };

    /// <summary>The parser of the statement's rows into <typeparamref name="T"/>; null when Dapper should map them (not a plain class of simple properties).</summary>
    public static Func<sqlite3_stmt, T>? TryBuild<T>(sqlite3_stmt statement)
    {
        var type = typeof(T);
        if (!type.IsClass || type.IsAbstract || type == typeof(string) || type.GetConstructor(Type.EmptyTypes) == null) return null;
        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.SetMethod is { IsPublic: true }).ToList();
        var s = Expression.Parameter(typeof(sqlite3_stmt), "s");
        var row = Expression.Variable(type, "row");
        var body = new List<Expression> { Expression.Assign(row, Expression.New(type)) };
        int columns = raw.sqlite3_column_count(statement);
        if (columns == 0) return null;
        for (int i = 0; i < columns; i++)
        {
            var property = Match(properties, raw.sqlite3_column_name(statement, i).utf8_to_string());
            if (property == null) return null;
            var read = Read(s, i, property.PropertyType);
            if (read == null) return null;
            body.Add(Expression.IfThen(Expression.Not(Expression.Call(IsNullMethod, s, Expression.Constant(i))),
                Expression.Assign(Expression.Property(row, property), read)));
        }
        body.Add(row);
        return Expression.Lambda<Func<sqlite3_stmt, T>>(Expression.Block([row], body), s).Compile();
    }

    private static PropertyInfo? Match(List<PropertyInfo> properties, string column)
    {
        string bare = column.Replace("_", "", StringComparison.Ordinal);
        return properties.Find(p => string.Equals(p.Name, column, StringComparison.Ordinal))
            ?? properties.Find(p => string.Equals(p.Name, column, StringComparison.OrdinalIgnoreCase))
            ?? properties.Find(p => string.Equals(p.Name, bare, StringComparison.Ordinal))
            ?? properties.Find(p => string.Equals(p.Name, bare, StringComparison.OrdinalIgnoreCase));
    }

    private static Expression? Read(ParameterExpression s, int i, Type propertyType)
    {
        var index = Expression.Constant(i);
        var type = Nullable.GetUnderlyingType(propertyType) ?? propertyType;
        Expression? value = type == typeof(long) ? Expression.Call(Int64Method, s, index)
            : type == typeof(int) ? Expression.ConvertChecked(Expression.Call(Int64Method, s, index), typeof(int))
            : type == typeof(double) ? Expression.Call(DoubleMethod, s, index)
            : type == typeof(string) ? Expression.Call(TextMethod, s, index)
            : null;
        return value == null ? null : value.Type == propertyType ? value : Expression.Convert(value, propertyType);
    }
}
