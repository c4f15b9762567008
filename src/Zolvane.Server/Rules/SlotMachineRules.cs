using System.Globalization;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>
/// The slot machine: a spin takes its multiple in spins and pays a prize drawn with the economy's odds; an
/// attack or a sneak prize waits in "slot_pending" until the loot request plays it, once. Loot moves from the
/// target's gold to the attacker's through the ledger in one transaction; a shield of the target takes an
/// attack instead and is used up.
/// </summary>
public sealed class SlotMachineRules(GameContext game)
{
    /// <summary>The message of an attack the target's shield took; the client shows the shield on it.</summary>
    public const string BlockedMessage = "攻击无效，被对方防御";

    public const string AttackKind = "attack";
    public const string SneakKind = "sneak";

    /// <summary>The prop id a pending attack or sneak is played with: the client sends it back with the loot request.</summary>
    public static string PropId(string kind) => kind == SneakKind ? "sneakAttack" : "attack";

    public Task<SlotSpin> SpinAsync(string? userId, string? multipleText) => game.Database.InTransactionAsync(async session =>
    {
        var slot = game.Economy.Slot;
        if (!int.TryParse(multipleText, NumberStyles.None, CultureInfo.InvariantCulture, out int multiple) || !slot.Multiples.Contains(multiple))
            throw new GameRuleException(ErrorCodes.BadRequest, "Unknown multiple");
        long now = game.Now;
        var player = await game.PlayerAsync(session, userId, now);
        // The ledger refuses a spin the count cannot pay with the spin code.
        await game.Ledger.ApplyAsync(session, player, Resource.Spins, -multiple, "spin", now);
        int column = IndexOf(slot.Multiples, multiple);
        var prize = slot.Prizes[game.Random.Pick(slot.Prizes.Select(p => p.Weights[column]).ToList())];
        var symbols = SlotSymbols.Draw(prize, game.Random);
        long amount = prize.Amount * multiple, shields = 0, surplus = 0;
        switch (prize.Kind)
        {
            case "gold":
                await game.Ledger.ApplyAsync(session, player, Resource.Gold, amount, "spin prize", now);
                break;
            case "eggs":
                await game.Ledger.ApplyAsync(session, player, Resource.Spins, amount, "spin egg", now);
                break;
            case "shield":
                // Up to the cap; what does not fit comes back as spins, as the client shows it.
                long cap = game.Economy.Attack.ShieldCap;
                shields = Math.Max(0, Math.Min(amount, cap - player.ShieldNum));
                surplus = amount - shields;
                if (shields > 0) await game.Ledger.ApplyAsync(session, player, Resource.Shields, shields, "spin shield", now);
                if (surplus > 0) await game.Ledger.ApplyAsync(session, player, Resource.Spins, surplus, "spin shield surplus", now);
                break;
            default:
                amount = 0;
                // A new attack or sneak replaces one that was never played (its visit failed).
                await session.ExecuteAsync("DELETE FROM slot_pending WHERE user_id = @id", new { id = player.Id });
                await session.ExecuteAsync(
                    "INSERT INTO slot_pending (user_id, kind, prop_id, multiple, created_at) VALUES (@id, @kind, @propId, @multiple, @now)",
                    new { id = player.Id, kind = prize.Kind, propId = PropId(prize.Kind), multiple, now });
                break;
        }
        string seasonal = await SeasonalDrop.RollAsync(game, session, player, "spin seasonal item", now);
        return new SlotSpin(prize, multiple, symbols, amount, shields, surplus, player.GoldNum, player.SlotMachineNum, player.ShieldNum, seasonal);
    });

    /// <summary>A target for an attack: another player drawn at random, those with gold first; null when there is none.</summary>
    public async Task<PlayerRow?> TargetAsync(string? userId)
    {
        long now = game.Now;
        return await game.Database.InTransactionAsync(async session =>
        {
            var player = await game.PlayerAsync(session, userId, now);
            var ids = (await session.QueryAsync<long>("SELECT id FROM users WHERE id <> @id AND gold_num > 0 ORDER BY id", new { id = player.Id })).ToList();
            if (ids.Count == 0) ids = (await session.QueryAsync<long>("SELECT id FROM users WHERE id <> @id ORDER BY id", new { id = player.Id })).ToList();
            if (ids.Count == 0) return null;
            return await Players.FindForUpdateAsync(session, ids[game.Random.Next(0, ids.Count)]);
        });
    }

    /// <summary>
    /// Plays the attacker's pending attack or sneak on the target. Refused without a pending prize of that prop
    /// id, on an unknown target or on oneself. A blocked attack uses the pending prize and one shield.
    /// </summary>
    public Task<SlotLoot> LootAsync(string? attackerId, string? targetId, string? propId) => game.Database.InTransactionAsync(async session =>
    {
        long now = game.Now;
        var attacker = await game.PlayerAsync(session, attackerId, now);
        var pending = await session.QueryFirstOrDefaultAsync<PendingRow>(
            $"SELECT kind, prop_id, multiple FROM slot_pending WHERE user_id = @id{session.ForUpdate}", new { id = attacker.Id });
        if (pending == null || pending.PropId != propId) throw new GameRuleException(ErrorCodes.Refused, "No attack to play");
        var target = await game.PlayerAsync(session, targetId, now);
        if (target.Id == attacker.Id) throw new GameRuleException(ErrorCodes.BadRequest, "A player cannot attack their own island");
        await session.ExecuteAsync("DELETE FROM slot_pending WHERE user_id = @id", new { id = attacker.Id });

        if (pending.Kind == AttackKind && target.ShieldNum > 0)
        {
            await game.Ledger.ApplyAsync(session, target, Resource.Shields, -1, "shield blocked an attack", now);
            return new SlotLoot(true, 0, []);
        }
        var rules = game.Economy.Attack;
        int level = await session.QuerySingleAsync<int>("SELECT COALESCE(MAX(grade), 1) FROM islands WHERE user_id = @id", new { id = target.Id });
        var table = pending.Kind == SneakKind ? rules.SneakLootByIslandLevel : rules.AttackLootByIslandLevel;
        long wanted = table[Math.Clamp(level, 1, table.Count) - 1] * pending.Multiple;
        long amount = Math.Min(wanted, target.GoldNum);
        if (amount > 0)
        {
            await game.Ledger.ApplyAsync(session, target, Resource.Gold, -amount, pending.Kind == SneakKind ? "sneaked" : "attacked", now);
            await game.Ledger.ApplyAsync(session, attacker, Resource.Gold, amount, pending.Kind == SneakKind ? "sneak loot" : "attack loot", now);
        }
        await RevengeRules.RecordAttackAsync(session, target.Id, attacker.Id, now);
        return new SlotLoot(false, amount, pending.Kind == SneakKind ? Digs(amount, rules.SneakDigs) : []);
    });

    /// <summary>The attackers on a player's revenge list, newest first.</summary>
    public Task<List<long>> RevengersAsync(long userId) => game.Database.ReadAsync(async session =>
        (await session.QueryAsync<long>("SELECT attacker_id FROM revenge WHERE user_id = @userId ORDER BY id DESC", new { userId })).ToList());

    /// <summary>The loot split over the digs: random shares that add up to the whole.</summary>
    private long[] Digs(long amount, int digs)
    {
        var result = new long[digs];
        long left = amount;
        for (int i = 0; i < digs - 1; i++)
        {
            // Between a half and one and a half of an even share of what is left.
            long even = left / (digs - i);
            long share = even == 0 ? 0 : even / 2 + game.Random.Next(0, (int)Math.Min(int.MaxValue, even + 1));
            share = Math.Min(share, left);
            result[i] = share;
            left -= share;
        }
        result[digs - 1] = left;
        return result;
    }

    private static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == value) return i;
        return -1;
    }

    private sealed class PendingRow
    {
        public string Kind { get; set; } = "";
        public string PropId { get; set; } = "";
        public long Multiple { get; set; }
    }
}
