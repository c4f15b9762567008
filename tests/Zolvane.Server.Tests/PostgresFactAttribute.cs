namespace Zolvane.Server.Tests;

/// <summary>A fact that runs only when a PostgreSQL server is configured, and says so when skipped.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!PostgresTestDatabase.Available) Skip = PostgresTestDatabase.SkipMessage;
    }
}
