/*
 * Runs units of work through Database.InTransactionAsync and checks what they leave in the users
 * and ledger tables. A unit that throws must lose its own writes and no others, a statement text
 * used again must bind its new values, and a transaction opened inside another must be refused.
 * Each test starts its own game with a fresh database, so the expected amounts follow from the
 * starting economy and the test's own writes.
 */
using Zolvane.Server.Rules;

namespace Zolvane.Server.Tests;

/// <summary>Units of work that run at once (on SQLite: sharing one commit) keep apart what each does.</summary>
public sealed class TransactionTests
{
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task ARefusedUnitUndoesOnlyItself(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        long id = long.Parse(await test.RegisterAsync("Mixer"), System.Globalization.CultureInfo.InvariantCulture);
        long gold = test.Game.Economy.Start.Gold;

        // Every third unit writes and then is refused; the others' writes are all kept.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 60).Select(i => Task.Run(async () =>
        {
            // Turning the refusal into false lets WhenAll deliver all 60 results; an exception let
            // out here would make it throw instead.
            try
            {
                await test.Game.Database.InTransactionAsync(async session =>
                {
                    // The reason carries the unit's number, so the ledger check below can tell
                    // exactly which units were kept.
                    await test.Game.Ledger.ApplyAsync(session, id, Resource.Gold, 10, "test " + i, test.Game.Now);
                    // Thrown after the write, so there is something to undo. The numbers 0, 3, …
                    // 57 make 20 refused units.
                    if (i % 3 == 0) throw new GameRuleException(ErrorCodes.BadRequest, "refused after writing");
                });
                return true;
            }
            catch (GameRuleException)
            {
                return false;
            }
        })));

        Assert.Equal(40, outcomes.Count(kept => kept));
        var balance = await test.Game.Database.InTransactionAsync(s => s.QuerySingleAsync<long>("SELECT gold_num FROM users WHERE id = @id", new { id }));
        // The 40 units kept add 10 gold each, so the balance grows by 400.
        Assert.Equal(gold + 400, balance);
        var reasons = await test.Game.Database.InTransactionAsync(s => s.QueryAsync<string>("SELECT reason FROM ledger WHERE user_id = @id AND reason LIKE 'test %'", new { id }));
        // Units may commit in any order, so both sides are sorted, as text: "test 10" comes before
        // "test 2" in each.
        Assert.Equal(Enumerable.Range(0, 60).Where(i => i % 3 != 0).Select(i => "test " + i).Order(), reasons.Order());
        await test.AssertLedgerBalancesAsync();
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task StatementsRunAgainWithNewValuesReadTheirOwnRows(string engine)
    {
        await using var test = await TestGame.StartAsync(engine);
        string first = await test.RegisterAsync("First"), second = await test.RegisterAsync("Second");
        await test.Game.Database.InTransactionAsync(async session =>
        {
            // The same text with other values, a null, a count read as an int, a list (which binds otherwise).
            foreach (var (id, country) in new[] { (first, (string?)"NZ"), (second, null) })
                await session.ExecuteAsync("UPDATE users SET country = @country WHERE id = @id", new { country, id = long.Parse(id, System.Globalization.CultureInfo.InvariantCulture) });
            // Both rows are read only after both updates, so a value left over from the first run
            // would show as "NZ" on the second player.
            foreach (var (id, country) in new[] { (first, (string?)"NZ"), (second, null) })
                Assert.Equal(country, await session.QueryFirstOrDefaultAsync<string?>("SELECT country FROM users WHERE id = @id", new { id = long.Parse(id, System.Globalization.CultureInfo.InvariantCulture) }));
            Assert.Equal(1, await session.QuerySingleAsync<int>("SELECT COUNT(*) FROM users WHERE country = @country", new { country = "NZ" }));
            // Asking for a nullable number makes "no row" come back as null instead of 0.
            Assert.Null(await session.QueryFirstOrDefaultAsync<long?>("SELECT id FROM users WHERE user_name = @name", new { name = "Nobody" }));
            // The engines take a list in different ways, so the SQL differs. Sorting by id puts
            // the player registered first in front.
            var both = await session.QueryAsync<string>($"SELECT user_name FROM users WHERE id {(session.Engine == Storage.DbEngine.Postgres ? "= ANY(@ids)" : "IN @ids")} ORDER BY id",
                new { ids = new[] { first, second }.Select(s => long.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray() });
            Assert.Equal(["First", "Second"], both);
            // QuerySingleAsync insists on a row and throws without one, unlike the OrDefault form
            // above. The exception is caught inside the unit, which can therefore still finish.
            await Assert.ThrowsAsync<InvalidOperationException>(() => session.QuerySingleAsync<long>("SELECT id FROM users WHERE user_name = @name", new { name = "Nobody" }));
        });
    }

    [Fact]
    public async Task ATransactionInsideAnotherIsRefusedRatherThanWaitingForever()
    {
        await using var test = await TestGame.StartAsync(Engines.Sqlite);
        // The inner call starts while the outer unit is still open, and its exception passes out
        // through the outer one to reach this check.
        await Assert.ThrowsAsync<InvalidOperationException>(() => test.Game.Database.InTransactionAsync(
            _ => test.Game.Database.InTransactionAsync(_ => Task.FromResult(1))));
        // The writer goes on serving.
        Assert.Equal(1, await test.Game.Database.InTransactionAsync(_ => Task.FromResult(1)));
    }
}
