using Zolvane.Server.Rules.Economy;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>
/// Spins, sailings and team challenges come back one per period up to a limit. Nothing ticks: each request
/// that reads a player first adds what has come back since the stored start of the running period (through
/// the ledger) and moves that start on by the whole periods used.
/// </summary>
public sealed class Recovery(GameEconomy economy, Ledger ledger)
{
    public static readonly Resource[] Recovering = [Resource.Sailings, Resource.Challenges, Resource.Spins];

    /// <summary>
    /// The units that have come back by <paramref name="now"/> and the new start of the period. A start in the
    /// future (the clock went back) counts from now.
    /// </summary>
    public static (long Added, long Since) Settle(long count, long since, RecoveryRule rule, long now)
    {
        ArgumentNullException.ThrowIfNull(rule);
        if (count >= rule.Limit) return (0, since);
        if (since > now) since = now;
        long periods = (now - since) / rule.PeriodSeconds;
        long added = Math.Min(periods, rule.Limit - count);
        long next = count + added >= rule.Limit ? now : since + added * rule.PeriodSeconds;
        return (added, next);
    }

    /// <summary>Seconds run in the current period, 0 up to the period; 0 at or above the limit.</summary>
    public static long Elapsed(long count, long since, RecoveryRule rule, long now)
    {
        ArgumentNullException.ThrowIfNull(rule);
        if (count >= rule.Limit) return 0;
        return Math.Clamp(now - since, 0, rule.PeriodSeconds);
    }

    /// <summary>Whether <see cref="SettleAsync"/> would change anything of <paramref name="player"/> at <paramref name="now"/>.</summary>
    public bool NeedsSettle(PlayerRow player, long now)
    {
        ArgumentNullException.ThrowIfNull(player);
        foreach (var resource in Recovering)
        {
            var (added, since) = Settle(player.Balance(resource), player.Since(resource), economy.Recovery.For(resource)!, now);
            if (added > 0 || since != player.Since(resource)) return true;
        }
        return false;
    }

    /// <summary>Brings the three recovering counts of <paramref name="player"/> up to <paramref name="now"/>, in the row and the ledger.</summary>
    public async Task SettleAsync(Session session, PlayerRow player, long now)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(player);
        bool moved = false;
        foreach (var resource in Recovering)
        {
            var rule = economy.Recovery.For(resource)!;
            var (added, since) = Settle(player.Balance(resource), player.Since(resource), rule, now);
            if (added > 0) await ledger.ApplyAsync(session, player, resource, added, "recovery", now);
            if (since != player.Since(resource))
            {
                player.SetSince(resource, since);
                moved = true;
            }
        }
        if (moved)
        {
            await session.ExecuteAsync("UPDATE users SET slot_since = @SlotSince, sail_since = @SailSince, challenge_since = @ChallengeSince WHERE id = @Id",
                new { player.SlotSince, player.SailSince, player.ChallengeSince, player.Id });
        }
    }
}
