/*
 * Checks that a database setting picks its engine, that migrations are applied once and the data
 * outlives a second server start, and that a data folder ends up holding the SQLite file. The
 * parsing tests need no server. The others start one, and the migration test runs once for each
 * engine in Engines.All.
 */
using Zolvane.Server.Rules;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Tests;

public sealed class StorageTests
{
    [Theory]
    [InlineData("Host=db.example;Database=zolvane;Username=game;Password=s3cret", DbEngine.Postgres)]
    [InlineData("Server=10.0.0.5;Port=5433;Database=z", DbEngine.Postgres)]
    [InlineData("Data Source=/tmp/x/game.db", DbEngine.Sqlite)]
    [InlineData("/tmp/x/game.db", DbEngine.Sqlite)]
    public void TheDbValueNamesItsEngine(string value, DbEngine engine)
    {
        var settings = DatabaseSettings.Parse(value);
        Assert.Equal(engine, settings.Engine);
        // The first row is the one with this password in it, so that row shows that Describe
        // leaves it out.
        Assert.DoesNotContain("s3cret", settings.Describe());
    }

    [Theory]
    [InlineData("Database=zolvane;Username=game")]
    [InlineData("Host=\"unclosed")]
    public void AConnectionStringWithoutAnEngineIsRefused(string value)
    {
        Assert.Throws<ArgumentException>(() => DatabaseSettings.Parse(value));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task MigrationRunsOnceAndTheDataStaysAcrossRestarts(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string id = await test.RegisterAsync("Keeper");
        int version = await Migrator.CurrentVersionAsync(test.Game.Database);
        // The expected version is the highest in the list, so a new migration needs no change
        // here.
        Assert.Equal(GameMigrations.All(test.Game).Max(m => m.Version), version);

        // A second server on the same database (a restart, or another instance) applies nothing again.
        Assert.Equal(0, await Migrator.MigrateAsync(test.Game.Database, GameMigrations.All(test.Game), test.Game.Now));
        // The first server is still running, so both have the database open at once.
        await using var second = await ZolvaneServer.StartAsync(new ServerOptions { Database = test.Game.Database.Settings, Clock = test.Clock });
        var login = await second.Game.Database.InTransactionAsync(s => second.Game.PlayerAsync(s, id, second.Game.Now));
        Assert.Equal("Keeper", login.UserName);
        long bots = await second.Game.Database.InTransactionAsync(s => s.QuerySingleAsync<long>("SELECT COUNT(*) FROM users WHERE is_bot = 1"));
        // Seeding the bots again at the second start would make this count too high.
        Assert.Equal(test.Game.Economy.Bots.Count, bots);
    }

    [Fact]
    public async Task TheDataFolderHoldsTheSqliteFile()
    {
        using var folder = new TempFolder();
        await using (var server = await ZolvaneServer.StartAsync(new ServerOptions { DataFolder = folder.Sub("data") }))
            Assert.Equal(DbEngine.Sqlite, server.Game.Database.Engine);
        // Pooled connections can keep the file open after the server has stopped, which on Windows
        // blocks deleting the folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Assert.True(File.Exists(folder.Sub("data/" + DatabaseSettings.SqliteFileName)));
    }
}
