using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>
/// The revenge list: the players who attacked a player's island, and the revenge chances of the day, which
/// recover at midnight (UTC). Attacks add entries through <see cref="RecordAttackAsync"/>; a revenge challenge
/// takes a chance through <see cref="UseChanceAsync"/>.
/// </summary>
public sealed class RevengeRules(GameContext game)
{
    /// <summary>Revenge chances a day.</summary>
    public const int ChancesPerDay = 5;

    /// <summary>The most entries one player's list keeps; older ones go.</summary>
    public const int ListLimit = 30;

    private const long Day = 86400;

    public sealed record Entry { public long Id { get; init; } public long AttackerId { get; init; } public string UserName { get; init; } = ""; public long CustomsNum { get; init; } public string? HeadImg { get; init; } }

    public sealed record RevengeList(long RecoverySeconds, int Max, int Used, List<Entry> Entries);

    public async Task<RevengeList> ListAsync(string? userId)
    {
        long id = TeamRules.Number(userId) ?? throw new GameRuleException(ErrorCodes.UnknownUser, "Unknown user");
        return await game.Database.ReadAsync(async session =>
        {
            long now = game.Now;
            if (await session.QueryFirstOrDefaultAsync<long?>("SELECT id FROM users WHERE id = @id", new { id }) == null)
                throw new GameRuleException(ErrorCodes.UnknownUser, "Unknown user");
            var rows = await session.QueryAsync<Entry>("""
                SELECT r.id, r.attacker_id, u.user_name, u.max_customs_pass AS customs_num, u.face_book_head_portrait AS head_img
                FROM revenge r JOIN users u ON u.id = r.attacker_id WHERE r.user_id = @id ORDER BY r.id DESC LIMIT @limit
                """, new { id, limit = ListLimit });
            int used = await UsedTodayAsync(session, id, now);
            return new RevengeList(Day - now % Day, ChancesPerDay, used, rows.ToList());
        });
    }

    /// <summary>Removes one of the player's own entries; another player's entry or a missing one is refused.</summary>
    public Task DeleteAsync(string? userId, string? deleteId) => game.Database.InTransactionAsync(async session =>
    {
        long user = TeamRules.Number(userId) ?? throw new GameRuleException(ErrorCodes.UnknownUser, "Unknown user");
        int removed = await session.ExecuteAsync("DELETE FROM revenge WHERE id = @id AND user_id = @user",
            new { id = TeamRules.Number(deleteId) ?? -1, user });
        if (removed == 0) throw new GameRuleException(ErrorCodes.Refused, "No such entry");
    });

    /// <summary>An attack on <paramref name="targetId"/>'s island by <paramref name="attackerId"/>: a new entry on the target's list.</summary>
    public static async Task RecordAttackAsync(Session session, long targetId, long attackerId, long now)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (targetId == attackerId) return;
        await session.ExecuteAsync("INSERT INTO revenge (user_id, attacker_id, created_at) VALUES (@targetId, @attackerId, @now)",
            new { targetId, attackerId, now });
        await session.ExecuteAsync("""
            DELETE FROM revenge WHERE user_id = @targetId AND id NOT IN
                (SELECT id FROM (SELECT id FROM revenge WHERE user_id = @targetId ORDER BY id DESC LIMIT @limit) AS kept)
            """, new { targetId, limit = ListLimit });
    }

    /// <summary>
    /// Takes one of today's revenge chances on <paramref name="attackerId"/>, who must be on the player's list;
    /// refused with the out-of-challenges code when none is left.
    /// </summary>
    public static async Task UseChanceAsync(Session session, long userId, long attackerId, long now)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (await session.QueryFirstOrDefaultAsync<long?>("SELECT id FROM revenge WHERE user_id = @userId AND attacker_id = @attackerId",
            new { userId, attackerId }) == null)
            throw new GameRuleException(ErrorCodes.Refused, "The player is not on the revenge list");
        long today = now / Day;
        int used = await UsedTodayAsync(session, userId, now);
        if (used >= ChancesPerDay) throw new GameRuleException(ErrorCodes.NotEnoughChallenges, "No revenge chance left today");
        int changed = await session.ExecuteAsync("UPDATE revenge_count SET day = @today, used = @used WHERE user_id = @userId",
            new { today, used = used + 1, userId });
        if (changed == 0)
            await session.ExecuteAsync("INSERT INTO revenge_count (user_id, day, used) VALUES (@userId, @today, 1)", new { userId, today });
    }

    private static async Task<int> UsedTodayAsync(Session session, long userId, long now)
    {
        var row = await session.QueryFirstOrDefaultAsync<CountRow>("SELECT day, used FROM revenge_count WHERE user_id = @userId", new { userId });
        return row != null && row.Day == now / Day ? (int)row.Used : 0;
    }

    private sealed class CountRow
    {
        public long Day { get; set; }
        public long Used { get; set; }
    }
}
