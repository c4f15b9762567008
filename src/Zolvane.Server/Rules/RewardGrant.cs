using System.Globalization;
using Zolvane.Server.Rules.Economy;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>
/// Pays a list of rewards: a balance through the <see cref="Ledger"/>, a prop as a ledger row "prop:" + its name
/// whose balance is the running sum of that prop's rows, so the ledger holds every prop a reward gave.
/// </summary>
public sealed class RewardGrant(GameContext game)
{
    public async Task PayAsync(Session session, PlayerRow player, IEnumerable<Reward> rewards, string reason, long now)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(rewards);
        foreach (var reward in rewards)
        {
            if (ResourceColumns.TryParse(reward.Item, out var resource))
            {
                await game.Ledger.ApplyAsync(session, player, resource, reward.Amount, reason, now);
                continue;
            }
            var prop = game.Economy.Prop(reward.Item) ?? throw new InvalidDataException($"Reward '{reward.Item}' is no balance and no prop");
            string name = "prop:" + prop.Name;
            long before = await session.QuerySingleAsync<long>("SELECT COALESCE(SUM(amount), 0) FROM ledger WHERE user_id = @Id AND resource = @name",
                new { player.Id, name });
            await session.ExecuteAsync(
                "INSERT INTO ledger (user_id, resource, amount, balance_after, reason, created_at) VALUES (@userId, @name, @amount, @balance, @reason, @now)",
                new { userId = player.Id, name, amount = reward.Amount, balance = before + reward.Amount, reason, now });
        }
    }

    /// <summary>The client's picture key of a reward: the prop name, or the balance's word in the shop ("masonry", "slotmachine").</summary>
    public static string PictureKey(string item) => item switch
    {
        "gems" => "masonry",
        "spins" => "slotmachine",
        "sailings" => "setsail",
        "challenges" => "challenge",
        "shields" => "盾牌",
        _ => item,
    };

    public static string Amount(long amount) => amount.ToString(CultureInfo.InvariantCulture);
}
