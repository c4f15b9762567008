using System.Globalization;
using Zolvane.Server.Rules.Economy;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>
/// Pays a list of rewards in the caller's transaction: a balance through the <see cref="Ledger"/>, a prop
/// through <see cref="PropStore"/> (its owned count and its ledger row together; the shield prop is the shields balance).
/// </summary>
public sealed class RewardGrant(GameContext game)
{
    private readonly PropStore _props = new(game.Economy, game.Ledger);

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
            // Props go to the owned-props table, so the level map and the island's prop lists count them.
            var prop = game.Economy.Prop(reward.Item) ?? throw new InvalidDataException($"Reward '{reward.Item}' is no balance and no prop");
            await _props.ApplyAsync(session, player, prop, reward.Amount, reason, now);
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
