/*
 * Runs queries and updates through the database layer on SQLite and compares the results with
 * plain Dapper and with the driver's own errors. xUnit creates a new instance for each test and
 * calls InitializeAsync before and DisposeAsync after it, so each test starts from the same two
 * rows in its own folder. ReadAsync takes the reader path and InTransactionAsync the writer path;
 * the same SQL text is sent repeatedly to cover reused statements too.
 */
using Dapper;
using Microsoft.Data.Sqlite;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Tests;

/// <summary>
/// The prepared statements of SQLite's writer and pooled readers must answer exactly as Dapper does on a
/// fresh command: the same rows, the same conversions, the same errors, and never an old snapshot.
/// </summary>
public sealed class SqliteStatementTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private Database _database = null!;

    public async Task InitializeAsync()
    {
        _database = new Database(DatabaseSettings.SqliteIn(_folder.Path));
        // Each nullable column is NULL in one row and filled in the other, and 5000000000 does not
        // fit in 32 bits.
        await _database.InTransactionAsync(s => s.ExecuteAsync("""
            CREATE TABLE t (id INTEGER PRIMARY KEY, big BIGINT NOT NULL, small INTEGER, maybe BIGINT, name TEXT UNIQUE, ratio REAL, CHECK (big >= 0));
            INSERT INTO t VALUES (1, 5000000000, 7, NULL, NULL, 0.5), (2, 3, NULL, 9, 'two', NULL);
            """));
    }

    public async Task DisposeAsync()
    {
        await _database.DisposeAsync();
        // Pooled connections keep the database file open, so the pools are cleared before the
        // folder is removed.
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    /// <summary>
    /// The defaults differ from the stored values, so a property that was never set can be
    /// recognised.
    /// </summary>
    public sealed class Row
    {
        public long Id { get; set; }
        public long Big { get; set; }
        public int? Small { get; set; }
        public long? Maybe { get; set; }
        public string Name { get; set; } = "unset";
        public double Ratio { get; set; } = -1;
    }

    private const string Select = "SELECT id, big, small, maybe, name, ratio FROM t WHERE id >= @from ORDER BY id";

    [Fact]
    public async Task RowsAndValuesMatchDappersOnBothPathsAndAgainOnTheSameStatement()
    {
        await using var plain = new SqliteConnection(_database.Settings.ConnectionString);
        var expected = (await plain.QueryAsync<Row>(Select, new { from = 1L })).ToList();
        for (int round = 0; round < 2; round++)
        {
            var read = (await _database.ReadAsync(s => s.QueryAsync<Row>(Select, new { from = 1L }))).ToList();
            var written = (await _database.InTransactionAsync(s => s.QueryAsync<Row>(Select, new { from = 1L }))).ToList();
            foreach (var rows in new[] { read, written })
                Assert.Equal(expected.Select(Show), rows.Select(Show));
        }
        // NULL leaves the property as constructed, as with Dapper.
        Assert.Equal("unset", expected[0].Name);
        Assert.Equal(-1, expected[1].Ratio);
        Assert.Equal(5000000000L, await _database.ReadAsync(s => s.QuerySingleAsync<long>("SELECT big FROM t WHERE id = @id", new { id = 1L })));
        // A NULL value in an existing row and, in the next check, a missing row both come back as
        // null.
        Assert.Null(await _database.ReadAsync(s => s.QueryFirstOrDefaultAsync<long?>("SELECT maybe FROM t WHERE id = @id", new { id = 1L })));
        Assert.Null(await _database.ReadAsync(s => s.QueryFirstOrDefaultAsync<Row>(Select, new { from = 3L })));
        // An expression has no declared column type, and its 64-bit result must still convert to
        // int: 2 rows + 1 = 3.
        Assert.Equal(3, await _database.ReadAsync(s => s.QuerySingleAsync<int>("SELECT COUNT(*) + 1 FROM t WHERE id >= @from", new { from = 1L })));
    }

    /// <summary>
    /// Row has no value equality, so rows are compared as text.
    /// </summary>
    private static string Show(Row r) => $"{r.Id} {r.Big} {r.Small} {r.Maybe} {r.Name} {r.Ratio}";

    [Theory]
    [InlineData(0L, "no elements")]
    [InlineData(1L, "more than one")]
    public async Task SingleRefusesNoneOrSeveral(long from, string message)
    {
        // A from of 0 adds LIMIT 0 and gives no row; 1 matches both rows.
        var none = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            _database.ReadAsync(s => s.QuerySingleAsync<Row>(from == 0 ? Select + " LIMIT 0" : Select, new { from })));
        Assert.Contains(message, none.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ChangesCountAndErrorsAreTheDriversAndAPooledReaderSeesEveryCommit()
    {
        // The condition in WHERE makes an update that would go below zero match no row, so it
        // returns 0 and does not reach the CHECK constraint.
        const string Update = "UPDATE t SET big = big + @amount WHERE id = @id AND big + @amount >= 0";
        for (int i = 1; i <= 3; i++)
        {
            Assert.Equal(1, await _database.InTransactionAsync(s => s.ExecuteAsync(Update, new { amount = 1L, id = 2L })));
            // Each read follows a new commit, so a reader still holding an earlier snapshot would
            // return a value that is too low.
            Assert.Equal(3 + i, await _database.ReadAsync(s => s.QuerySingleAsync<long>("SELECT big FROM t WHERE id = @id", new { id = 2L })));
        }
        // The balance is 6 by now, and 6 - 100 is negative.
        Assert.Equal(0, await _database.InTransactionAsync(s => s.ExecuteAsync(Update, new { amount = -100L, id = 2L })));
        // The driver reports -1 for a statement that changes no data, such as a SELECT.
        Assert.Equal(-1, await _database.ReadAsync(s => s.ExecuteAsync("SELECT id FROM t WHERE id = @id", new { id = 2L })));

        var taken = await Assert.ThrowsAsync<SqliteException>(() =>
            _database.InTransactionAsync(s => s.ExecuteAsync("UPDATE t SET name = @name WHERE id = @id", new { name = "two", id = 1L })));
        Assert.True(Database.IsUniqueViolation(taken));
        var refused = await Assert.ThrowsAsync<SqliteException>(() =>
            _database.InTransactionAsync(s => s.ExecuteAsync("UPDATE t SET big = @big WHERE id = @id", new { big = -1L, id = 1L })));
        Assert.Equal(19, refused.SqliteErrorCode); // SQLITE_CONSTRAINT
        // The failed update must leave the first row at its starting value.
        Assert.Equal(5000000000L, await _database.ReadAsync(s => s.QuerySingleAsync<long>("SELECT big FROM t WHERE id = @id", new { id = 1L })));
    }
}
