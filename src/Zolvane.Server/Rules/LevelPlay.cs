using System.Globalization;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>
/// The level map's rules: a player's levels, the start (a sailing on the own map, a team challenge on another
/// player's, and the chosen level-start props), and the settlements, which take only a level that was started
/// and only results within the level's bounds. Coins come from the economy, never from the request.
/// </summary>
public sealed class LevelPlay(GameContext game, LevelLimits limits)
{
    private const string RecordColumns = "user_id, level, stars, score, gold, state";
    private const string StartColumns = "user_id, level, is_challenge, challenged_user_id, is_open, started_at, settled_gold, gold_doubled";

    /// <summary>The props that may be chosen before a level.</summary>
    public const string StartPropType = "customsPass";

    private int Count => game.Economy.Levels.Count;

    public Task<IReadOnlyList<LevelRecord>> ListAsync(string? userId) =>
        game.Database.InTransactionAsync<IReadOnlyList<LevelRecord>>(async session =>
        {
            var player = await game.PlayerAsync(session, userId, game.Now);
            var rows = await session.QueryAsync<LevelRecord>(
                $"SELECT {RecordColumns} FROM customs_pass WHERE user_id = @Id AND level BETWEEN 1 AND @Count ORDER BY level", new { player.Id, Count });
            return rows.ToList();
        });

    /// <summary>One level of a player's map (null when never played) and that player's level-start props.</summary>
    public Task<(LevelRecord? Record, IReadOnlyList<(string Name, string PropId, long Num)> Props)> OneAsync(string? userId, string? level) =>
        game.Database.InTransactionAsync(async session =>
        {
            int n = Level(level, "customsPassNumm");
            var player = await game.PlayerAsync(session, userId, game.Now);
            var record = await RecordAsync(session, player.Id, n);
            var props = new List<(string, string, long)>();
            foreach (var prop in game.Economy.Props.Where(p => p.Type == StartPropType))
                props.Add((prop.Name, prop.PropId, await PlayerProps.CountAsync(session, game.Economy, player.Id, prop.Name)));
            return (record, (IReadOnlyList<(string, string, long)>)props);
        });

    /// <summary>
    /// Starts a level: on the own map (up to the level after the best one) it spends a sailing; as a challenge
    /// (against a level the other player has reached) a team challenge. The chosen props ("propId", ids joined by
    /// ",") are spent too. A later start replaces an earlier one that was never settled. Returns the seasonal
    /// event's item the start earned ("" for none).
    /// </summary>
    public Task<string> StartAsync(string? userId, string? level, string? propIds, string? isChallenge, string? challengedUserId) =>
        game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            int n = Level(level, "customsPassNumm");
            bool challenge = isChallenge == "1";
            var player = await game.PlayerAsync(session, userId, now);
            long? challenged = null;
            if (challenge)
            {
                var other = OtherPlayerId(challengedUserId);
                if (other == player.Id) throw new GameRuleException(ErrorCodes.BadRequest, "A challenge is against another player");
                long? best = await session.QueryFirstOrDefaultAsync<long?>("SELECT max_customs_pass FROM users WHERE id = @other", new { other });
                if (best == null) throw new GameRuleException(ErrorCodes.UnknownUser, "Unknown challenged player");
                if (n > Math.Max(1, best.Value)) throw new GameRuleException(ErrorCodes.Refused, "The challenged player has not reached that level");
                challenged = other;
            }
            else if (n > player.MaxCustomsPass + 1) throw new GameRuleException(ErrorCodes.Refused, "That level is not reachable yet");

            await game.Ledger.ApplyAsync(session, player, challenge ? Resource.Challenges : Resource.Sailings, -1,
                challenge ? "level challenge" : "level start", now);
            foreach (string propId in PropIds(propIds))
            {
                var prop = game.Economy.Props.FirstOrDefault(p => p.PropId == propId && p.Type == StartPropType)
                    ?? throw new GameRuleException(ErrorCodes.BadRequest, $"'{propId}' is not a level-start prop");
                await PlayerProps.ApplyAsync(session, game.Economy, player.Id, prop.Name, -1, "level start", now);
            }
            await session.ExecuteAsync("DELETE FROM level_starts WHERE user_id = @Id", new { player.Id });
            await session.ExecuteAsync(
                "INSERT INTO level_starts (user_id, level, is_challenge, challenged_user_id, is_open, started_at) VALUES (@Id, @n, @c, @challenged, 1, @now)",
                new { player.Id, n, c = challenge ? 1 : 0, challenged, now });
            return await SeasonalDrop.RollAsync(game, session, player, "level start seasonal item", now);
        });

    /// <summary>
    /// Settles the started level of the own map. A win ("success" or "win", at least one star) keeps the best
    /// score and stars, raises the best level and pays the economy's coins for the stars; a loss records nothing.
    /// </summary>
    public Task<LevelSettlement> SettleAsync(string? userId, string? result, string? level, string? score, string? stars) =>
        game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            int n = Level(level, "customsPassNumm");
            var player = await game.PlayerAsync(session, userId, now);
            await OpenStartAsync(session, player.Id, n, challenged: null);
            bool won = IsWin(result);
            long points = Score(score, n);
            int s = Stars(stars);
            if (won && s == 0) throw new GameRuleException(ErrorCodes.BadRequest, "A won level has at least one star");
            long gold = won ? game.Economy.Levels.GoldByStars[s] : 0;
            if (won)
            {
                var old = await RecordAsync(session, player.Id, n);
                if (old == null)
                    await session.ExecuteAsync("INSERT INTO customs_pass (user_id, level, stars, score, gold, state) VALUES (@Id, @n, @s, @points, @gold, 1)",
                        new { player.Id, n, s, points, gold });
                else
                    await session.ExecuteAsync(
                        "UPDATE customs_pass SET stars = @stars, score = @score, gold = gold + @gold WHERE user_id = @Id AND level = @n",
                        new { stars = Math.Max(old.Stars, s), score = Math.Max(old.Score, points), gold, player.Id, n });
                if (n > player.MaxCustomsPass)
                    await session.ExecuteAsync("UPDATE users SET max_customs_pass = @n WHERE id = @Id", new { n, player.Id });
                if (gold > 0) await game.Ledger.ApplyAsync(session, player, Resource.Gold, gold, "level win", now);
            }
            await CloseStartAsync(session, player.Id, gold);
            return new LevelSettlement(n, points, s, gold, won, player.GoldNum);
        });

    /// <summary>
    /// Settles a challenge against the challenged player's stored score on the started level: a score at least
    /// as high wins the challenge coins (capped by the economy); anything else pays nothing.
    /// </summary>
    /// <param name="revenge">A revenge on a player of the revenge list: takes one of the day's revenge chances.</param>
    public Task<LevelSettlement> SettleChallengeAsync(string? userId, string? result, string? challengedUserId, string? level, string? score,
        bool revenge = false) =>
        game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            int n = Level(level, "challengerCustoms");
            var player = await game.PlayerAsync(session, userId, now);
            long other = OtherPlayerId(challengedUserId);
            await OpenStartAsync(session, player.Id, n, other);
            if (revenge) await RevengeRules.UseChanceAsync(session, player.Id, other, now);
            long points = score == null ? 0 : Score(score, n);
            long target = (await RecordAsync(session, other, n))?.Score ?? 0;
            bool won = IsWin(result) && score != null && points >= target;
            long gold = 0;
            if (won)
            {
                int theirIsland = await IslandLevelAsync(session, other);
                int ownIsland = await IslandLevelAsync(session, player.Id);
                gold = Math.Min(ChallengeGold(points, target, theirIsland, ownIsland, n), game.Economy.Levels.ChallengeGoldMax);
                if (gold > 0) await game.Ledger.ApplyAsync(session, player, Resource.Gold, gold, "challenge win", now);
            }
            await CloseStartAsync(session, player.Id, gold);
            return new LevelSettlement(n, points, 0, gold, won, player.GoldNum);
        });

    /// <summary>The coins of a won challenge, the same sum the board shows: never negative.</summary>
    public static long ChallengeGold(long score, long challengeScore, int challengedIsland, int ownIsland, int level)
    {
        float terms = (score - challengeScore) * 0.8f + (challengedIsland - ownIsland) * 100f;
        long v = (long)terms + level * 5000L;
        return v > 0 ? v / 100 : 0;
    }

    /// <summary>Uses one of a player's props; refused when none is owned.</summary>
    public Task<(string Name, long Left)> UsePropAsync(string? userId, string? propId) =>
        game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            var player = await game.PlayerAsync(session, userId, now);
            var prop = game.Economy.Props.FirstOrDefault(p => p.PropId == propId)
                ?? throw new GameRuleException(ErrorCodes.BadRequest, "Unknown prop");
            long left = await PlayerProps.ApplyAsync(session, game.Economy, player.Id, prop.Name, -1, "prop use", now);
            return (prop.Name, left);
        });

    private async Task OpenStartAsync(Session session, long userId, int level, long? challenged)
    {
        var start = await session.QueryFirstOrDefaultAsync<LevelStart>($"SELECT {StartColumns} FROM level_starts WHERE user_id = @userId", new { userId });
        bool matches = start is { IsOpen: 1 } && start.Level == level && (start.IsChallenge == 1) == (challenged != null)
            && (challenged == null || start.ChallengedUserId == challenged);
        if (!matches) throw new GameRuleException(ErrorCodes.Refused, "That level was not started");
    }

    private static Task CloseStartAsync(Session session, long userId, long gold) =>
        session.ExecuteAsync("UPDATE level_starts SET is_open = 0, settled_gold = @gold, gold_doubled = 0 WHERE user_id = @userId", new { gold, userId });

    private static Task<LevelRecord?> RecordAsync(Session session, long userId, int level) =>
        session.QueryFirstOrDefaultAsync<LevelRecord>($"SELECT {RecordColumns} FROM customs_pass WHERE user_id = @userId AND level = @level", new { userId, level });

    private static async Task<int> IslandLevelAsync(Session session, long userId) =>
        (int)(await session.QueryFirstOrDefaultAsync<long?>("SELECT MAX(grade) FROM islands WHERE user_id = @userId", new { userId }) ?? 0);

    private static bool IsWin(string? result) => result is "success" or "win";

    private int Level(string? text, string key) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= Count ? n
            : throw new GameRuleException(ErrorCodes.BadRequest, $"'{key}' must be a level from 1 to {Count.ToString(CultureInfo.InvariantCulture)}");

    private long Score(string? text, int level)
    {
        long cap = (limits.LimitOf(level) + 1L) * game.Economy.Levels.MaxScorePerLimit;
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long s) && s <= cap ? s
            : throw new GameRuleException(ErrorCodes.BadRequest, "'fraction' must be a score the level can give");
    }

    private static int Stars(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s <= 3 ? s
            : throw new GameRuleException(ErrorCodes.BadRequest, "'starClass' must be 0 to 3");

    private static long OtherPlayerId(string? text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long id) ? id
            : throw new GameRuleException(ErrorCodes.BadRequest, "'challengerUserId' must name the challenged player");

    private static IEnumerable<string> PropIds(string? text) =>
        string.IsNullOrEmpty(text) ? [] : text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
