using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>
/// Rewarded videos: each type counts in today's counter and pays its economy reward, refused once the
/// counter reaches its daily limit. The level-reward video ("complete") pays the last settled level's coins
/// once more, once.
/// </summary>
public sealed class VideoRewards(GameContext game)
{
    public const string LevelReward = "complete";

    /// <summary>Counts and pays one video; returns today's counters after it and the player's gold.</summary>
    public Task<(int[] Counts, long GoldNum)> WatchAsync(string? userId, string? type) =>
        game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            var video = game.Economy.Videos.FirstOrDefault(v => v.Type == type)
                ?? throw new GameRuleException(ErrorCodes.BadRequest, "Unknown video type");
            var player = await game.PlayerAsync(session, userId, now);
            var counts = AdCounters.Today(player.AdDay, player.AdAward, now);
            if (video.Limit >= 0 && counts[video.Index] >= video.Limit)
                throw new GameRuleException(ErrorCodes.Refused, "No more videos of this kind today");
            counts[video.Index]++;
            await session.ExecuteAsync("UPDATE users SET ad_day = @day, ad_award = @award WHERE id = @Id",
                new { day = AdCounters.Day(now), award = AdCounters.Format(counts), player.Id });
            string reason = "video " + video.Type;
            foreach (var reward in video.Rewards)
            {
                if (ResourceColumns.TryParse(reward.Item, out var resource))
                    await game.Ledger.ApplyAsync(session, player, resource, reward.Amount, reason, now);
                else await PlayerProps.ApplyAsync(session, game.Economy, player.Id, reward.Item, reward.Amount, reason, now);
            }
            if (video.Type == LevelReward)
            {
                long gold = await session.QueryFirstOrDefaultAsync<long?>(
                    "SELECT settled_gold FROM level_starts WHERE user_id = @Id AND is_open = 0 AND gold_doubled = 0", new { player.Id }) ?? 0;
                if (gold <= 0) throw new GameRuleException(ErrorCodes.Refused, "No level coins to double");
                await session.ExecuteAsync("UPDATE level_starts SET gold_doubled = 1 WHERE user_id = @Id", new { player.Id });
                await game.Ledger.ApplyAsync(session, player, Resource.Gold, gold, reason, now);
            }
            return (counts, player.GoldNum);
        });
}
