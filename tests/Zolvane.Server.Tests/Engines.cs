namespace Zolvane.Server.Tests;

/// <summary>The database engines a shared test runs on: SQLite always, PostgreSQL when one is configured.</summary>
public static class Engines
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static TheoryData<string> All
    {
        get
        {
            var data = new TheoryData<string> { Sqlite };
            if (PostgresTestDatabase.Available) data.Add(Postgres);
            return data;
        }
    }
}
