using Zolvane.Server.Rules.Economy;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>What every rule works with: the database, the economy, the clock and the random source.</summary>
public sealed class GameContext
{
    public GameContext(Database database, GameEconomy economy, TimeProvider clock, GameRandom random)
    {
        Database = database;
        Economy = economy;
        Clock = clock;
        Random = random;
        Ledger = new Ledger(economy);
        Recovery = new Recovery(economy, Ledger);
    }

    public Database Database { get; }
    public GameEconomy Economy { get; }
    public TimeProvider Clock { get; }
    public GameRandom Random { get; }
    public Ledger Ledger { get; }
    public Recovery Recovery { get; }

    /// <summary>Now, in whole seconds since 1970 (UTC): the unit of every stored time.</summary>
    public long Now => Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// The player with recovery brought up to now, locked for the transaction. Throws the unknown-user error
    /// for an id that is not a number or not a player.
    /// </summary>
    public async Task<PlayerRow> PlayerAsync(Session session, string? userId, long now)
    {
        var player = long.TryParse(userId, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long id)
            ? await Players.FindForUpdateAsync(session, id) : null;
        if (player == null) throw new GameRuleException(ErrorCodes.UnknownUser, "Unknown user");
        await Recovery.SettleAsync(session, player, now);
        return player;
    }

    /// <summary>
    /// The player as stored, read beside the writers, when reading needs no write (no recovery due):
    /// the fast path of the replies that only show a player. Null when it needs the write path; throws the
    /// unknown-user error like <see cref="PlayerAsync"/>.
    /// </summary>
    public async Task<PlayerRow?> PlayerIfSettledAsync(string? userId, long now)
    {
        if (!long.TryParse(userId, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long id))
            throw new GameRuleException(ErrorCodes.UnknownUser, "Unknown user");
        var player = await Database.ReadAsync(session => Players.FindForUpdateAsync(session, id))
            ?? throw new GameRuleException(ErrorCodes.UnknownUser, "Unknown user");
        return Recovery.NeedsSettle(player, now) ? null : player;
    }

    /// <summary>
    /// Creates a player with the starting balances (ledger reason "start") and a first island of empty plots.
    /// </summary>
    public async Task<long> CreatePlayerAsync(Session session, string userName, bool isBot, string? faceBookId, string? faceBookName,
        string? faceBookHeadPortrait, string? platform, long now)
    {
        long id = await Players.InsertAsync(session, userName, isBot, faceBookId, faceBookName, faceBookHeadPortrait, platform, now);
        foreach (var resource in Enum.GetValues<Resource>())
        {
            long amount = Economy.Start.Of(resource);
            if (amount > 0) await Ledger.ApplyAsync(session, id, resource, amount, "start", now);
        }
        long island = await session.QuerySingleAsync<long>("INSERT INTO islands (user_id, grade) VALUES (@id, 1) RETURNING id", new { id });
        foreach (var building in Economy.Islands.Buildings)
            await session.ExecuteAsync("INSERT INTO buildings (island_id, name, grade) VALUES (@island, @building, 0)", new { island, building });
        return id;
    }
}
