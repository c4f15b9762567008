using System.Data.Common;

namespace Zolvane.Server.Storage;

/// <summary>Which database the server uses: an engine and a connection string.</summary>
public sealed record DatabaseSettings(DbEngine Engine, string ConnectionString)
{
    /// <summary>The SQLite file's name inside the data folder.</summary>
    public const string SqliteFileName = "game.db";

    /// <summary>The embedded default: a SQLite file in <paramref name="dataFolder"/>.</summary>
    public static DatabaseSettings SqliteIn(string dataFolder) => SqliteFile(Path.Combine(dataFolder, SqliteFileName));

    public static DatabaseSettings SqliteFile(string path) =>
        new(DbEngine.Sqlite, new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(path),
            Pooling = true,
            DefaultTimeout = 30,
            ForeignKeys = true,
        }.ToString());

    /// <summary>A private in-memory SQLite database, alive while the <see cref="Database"/> that opens it is.</summary>
    public static DatabaseSettings InMemory() =>
        new(DbEngine.Sqlite, new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder
        {
            DataSource = "zolvane-" + Guid.NewGuid().ToString("N"),
            Mode = Microsoft.Data.Sqlite.SqliteOpenMode.Memory,
            Cache = Microsoft.Data.Sqlite.SqliteCacheMode.Shared,
            DefaultTimeout = 30,
            ForeignKeys = true,
        }.ToString());

    public bool IsInMemory => Engine == DbEngine.Sqlite
        && new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder(ConnectionString).Mode == Microsoft.Data.Sqlite.SqliteOpenMode.Memory;

    /// <summary>
    /// Reads a --db value: a PostgreSQL connection string ("Host=...;Database=...;Username=..."), a SQLite one
    /// ("Data Source=FILE"), or a plain path to a SQLite file. Throws <see cref="ArgumentException"/> otherwise.
    /// </summary>
    public static DatabaseSettings Parse(string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(value);
        if (!value.Contains('=', StringComparison.Ordinal)) return SqliteFile(value);
        var builder = new DbConnectionStringBuilder();
        try { builder.ConnectionString = value; }
        catch (ArgumentException e) { throw new ArgumentException($"'--db' is not a connection string: {e.Message}", nameof(value), e); }
        if (builder.ContainsKey("Host") || builder.ContainsKey("Server")) return new DatabaseSettings(DbEngine.Postgres, value);
        if (builder.TryGetValue("Data Source", out var file) || builder.TryGetValue("Filename", out file))
            return SqliteFile(Convert.ToString(file, System.Globalization.CultureInfo.InvariantCulture) ?? "");
        throw new ArgumentException("The connection string names neither a PostgreSQL host (Host=) nor a SQLite file (Data Source=)", nameof(value));
    }

    /// <summary>The connection string without its password, for logs and messages.</summary>
    public string Describe()
    {
        var builder = new DbConnectionStringBuilder { ConnectionString = ConnectionString };
        foreach (var key in new[] { "Password", "Pwd" })
            if (builder.ContainsKey(key)) builder[key] = "***";
        return $"{Engine}: {builder}";
    }
}
