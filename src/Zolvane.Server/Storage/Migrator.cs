using Dapper;

namespace Zolvane.Server.Storage;

/// <summary>
/// Brings a database up to the newest schema: each step not yet recorded in "schema_version" runs in its own
/// transaction with its record. Several servers starting on one PostgreSQL at once take turns on a lock.
/// </summary>
public static class Migrator
{
    private const long PostgresLockKey = 0x5A6F6C76616E65; // any fixed number shared by all instances

    public static async Task<int> MigrateAsync(Database database, IReadOnlyList<Migration> steps, long now, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(steps);
        if (database.Engine == DbEngine.Sqlite)
        {
            await using var connection = await database.OpenAsync(cancel);
            await connection.ExecuteAsync("PRAGMA journal_mode=WAL;");
        }
        int applied = 0;
        foreach (var step in steps.OrderBy(s => s.Version))
        {
            bool ran = await database.InTransactionAsync(async session =>
            {
                if (session.Engine == DbEngine.Postgres)
                    await session.ExecuteAsync("SELECT pg_advisory_xact_lock(@key)", new { key = PostgresLockKey });
                await session.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)");
                int done = await session.QuerySingleAsync<int>("SELECT COUNT(*) FROM schema_version WHERE version = @v", new { v = step.Version });
                if (done > 0) return false;
                await step.Apply(session);
                await session.ExecuteAsync("INSERT INTO schema_version (version, name, applied_at) VALUES (@v, @n, @t)",
                    new { v = step.Version, n = step.Name, t = now });
                return true;
            }, cancel);
            if (ran) applied++;
        }
        return applied;
    }

    /// <summary>The newest version recorded, 0 for an empty database.</summary>
    public static Task<int> CurrentVersionAsync(Database database) => database.InTransactionAsync(async session =>
    {
        await session.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)");
        return await session.QuerySingleAsync<int>("SELECT COALESCE(MAX(version), 0) FROM schema_version");
    });
}
