namespace Zolvane.Server.Storage;

/// <summary>The database engines the one schema runs on.</summary>
public enum DbEngine
{
    Sqlite,
    Postgres,
}
