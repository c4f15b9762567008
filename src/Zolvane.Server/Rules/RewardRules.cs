using Zolvane.Server.Rules.Economy;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>
/// The daily rewards: the wheel (one spin per wheel video and the economy's free spins, its segment drawn by the seeded
/// random source), the sign-in (once a UTC day, a gap starts the week over), the exchange of stars and baubles
/// and the share rewards (once per source a day).
/// </summary>
public sealed class RewardRules(GameContext game)
{
    /// <summary>The rewarded-video counter of the wheel.</summary>
    public const int WheelVideoIndex = 3;

    private readonly RewardGrant _grant = new(game);

    private static long Day(long now) => AdCounters.Day(now);

    // ---- wheel ----

    /// <summary>Spins the wheel: refused (10008) when today's spins are used; pays the drawn segment.</summary>
    public Task<WheelSegment> SpinWheelAsync(string? userId) => game.Database.InTransactionAsync(async session =>
    {
        long now = game.Now;
        var player = await game.PlayerAsync(session, userId, now);
        long today = Day(now);
        var row = await PairAsync(session, "SELECT day, used FROM wheel_spins WHERE user_id = @Id", player.Id);
        long used = row is { } r && r.A == today ? r.B : 0;
        int videos = AdCounters.Today(player.AdDay, player.AdAward, now)[WheelVideoIndex];
        if (used >= game.Economy.Wheel.DailyFreeSpins + videos) throw new GameRuleException(ErrorCodes.Refused, "No wheel spin left today");
        var segments = game.Economy.Wheel.Segments;
        var segment = segments[game.Random.Pick(segments.Select(s => s.Weight).ToList())];
        if (row == null)
            await session.ExecuteAsync("INSERT INTO wheel_spins (user_id, day, used) VALUES (@Id, @today, 1)", new { player.Id, today });
        else
            await session.ExecuteAsync("UPDATE wheel_spins SET day = @today, used = @used WHERE user_id = @Id", new { player.Id, today, used = used + 1 });
        await _grant.PayAsync(session, player, [new Reward(segment.Item, segment.Amount)], "wheel", now);
        return segment;
    });

    /// <summary>The two numbers of a player's row, or null when there is none.</summary>
    private static async Task<(long A, long B)?> PairAsync(Session session, string sql, long id)
    {
        var rows = (await session.QueryAsync<(long, long)>(sql, new { Id = id })).ToList();
        return rows.Count == 0 ? null : rows[0];
    }

    // ---- sign-in ----

    /// <summary>Days signed in the running week (0 to the week's length) and whether today is signed.</summary>
    public async Task<(int Days, bool Today)> SignInStateAsync(string? userId)
    {
        long now = game.Now;
        var player = await game.PlayerIfSettledAsync(userId, now)
            ?? await game.Database.InTransactionAsync(session => game.PlayerAsync(session, userId, now));
        var row = await game.Database.ReadAsync(session =>
            PairAsync(session, "SELECT last_day, days FROM sign_ins WHERE user_id = @Id", player.Id));
        return Shown(row, Day(now), game.Economy.SignIn.Count);
    }

    private static (int Days, bool Today) Shown((long A, long B)? row, long today, int week)
    {
        if (row is not { } r || r.A < today - 1) return (0, false);
        if (r.A == today) return ((int)r.B, true);
        return r.B >= week ? (0, false) : ((int)r.B, false);
    }

    /// <summary>Signs today in and pays its day; refused (10008) when today is signed already.</summary>
    public Task<SignInDay> SignInAsync(string? userId) => game.Database.InTransactionAsync(async session =>
    {
        long now = game.Now, today = Day(now);
        var player = await game.PlayerAsync(session, userId, now);
        var row = await PairAsync(session, "SELECT last_day, days FROM sign_ins WHERE user_id = @Id", player.Id);
        var (days, signed) = Shown(row, today, game.Economy.SignIn.Count);
        if (signed) throw new GameRuleException(ErrorCodes.Refused, "Signed in today already");
        var day = game.Economy.SignIn[days];
        if (row == null)
            await session.ExecuteAsync("INSERT INTO sign_ins (user_id, last_day, days) VALUES (@Id, @today, 1)", new { player.Id, today });
        else
            await session.ExecuteAsync("UPDATE sign_ins SET last_day = @today, days = @days WHERE user_id = @Id", new { player.Id, today, days = days + 1 });
        await _grant.PayAsync(session, player, day.Rewards, "signIn:" + day.Day.ToString(System.Globalization.CultureInfo.InvariantCulture), now);
        return day;
    });

    // ---- exchange ----

    public async Task<PlayerRow> PlayerAsync(string? userId)
    {
        long now = game.Now;
        return await game.PlayerIfSettledAsync(userId, now)
            ?? await game.Database.InTransactionAsync(session => game.PlayerAsync(session, userId, now));
    }

    /// <summary>Exchanges stars and baubles for a reward; too few of either is 10028, nothing taken.</summary>
    public Task<ExchangeReward> ExchangeAsync(string? userId, string? exchangeRewardId)
    {
        var reward = game.Economy.Exchange.FirstOrDefault(e => e.ExchangeRewardId == exchangeRewardId)
            ?? throw new GameRuleException(ErrorCodes.ExchangeFailed, "No such exchange");
        return game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            var player = await game.PlayerAsync(session, userId, now);
            string reason = "exchange:" + reward.ExchangeRewardId;
            if (reward.Stars > 0) await game.Ledger.ApplyAsync(session, player, Resource.Stars, -reward.Stars, reason, now);
            if (reward.Baubles > 0) await game.Ledger.ApplyAsync(session, player, Resource.Baubles, -reward.Baubles, reason, now);
            await _grant.PayAsync(session, player, reward.Rewards, reason, now);
            return reward;
        });
    }

    // ---- share ----

    /// <summary>The share reward of a source, once a day; an unknown source or a second claim today is refused (10008).</summary>
    public Task<ShareReward> ShareAsync(string? userId, string? source)
    {
        var share = game.Economy.Share.FirstOrDefault(s => s.Source == source)
            ?? throw new GameRuleException(ErrorCodes.Refused, "No reward for this share");
        return game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now, today = Day(now);
            var player = await game.PlayerAsync(session, userId, now);
            bool taken = await session.QueryFirstOrDefaultAsync<long?>("SELECT 1 FROM share_claims WHERE user_id = @Id AND source = @source AND day = @today",
                new { player.Id, source, today }) != null;
            if (taken) throw new GameRuleException(ErrorCodes.Refused, "This share reward was taken today");
            await session.ExecuteAsync("INSERT INTO share_claims (user_id, source, day) VALUES (@Id, @source, @today)", new { player.Id, source, today });
            string column = source == "slot" ? "share_slot" : "share_sail";
            await session.ExecuteAsync($"UPDATE users SET {column} = 1 WHERE id = @Id", new { player.Id });
            await _grant.PayAsync(session, player, share.Rewards, "share:" + source, now);
            return share;
        });
    }
}
