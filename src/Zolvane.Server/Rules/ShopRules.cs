using System.Globalization;
using System.Security.Cryptography;
using Zolvane.Server.Rules.Economy;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>
/// The shop: goods by tab, gift-pack contents and purchases. The server prices every purchase from the economy;
/// gem goods are paid from the gems at once, money goods become an order that is credited once, when the store
/// confirms the order id this server issued for that player.
/// </summary>
public sealed class ShopRules(GameContext game)
{
    /// <summary>A purchase paid with gems.</summary>
    public const string StateGems = "1";

    /// <summary>A money purchase: the server issues an order.</summary>
    public const string StateOrder = "0";

    /// <summary>The store has completed the order named by "orderId": the goods are credited.</summary>
    public const string StateConfirm = "2";

    private readonly RewardGrant _grant = new(game);

    /// <summary>The goods of one tab's kind; the first-purchase pack only while the player has not bought it.</summary>
    public async Task<IReadOnlyList<(ShopGoods Goods, bool First)>> GoodsAsync(string? kind, string? userId)
    {
        var player = await game.PlayerIfSettledAsync(userId, game.Now)
            ?? await game.Database.InTransactionAsync(session => game.PlayerAsync(session, userId, game.Now));
        return game.Economy.Shop.Where(g => g.Kind == kind && (!g.FirstPurchaseOnly || player.FirstGiftFlag == 1))
            .Select(g => (g, g.FirstPurchaseOnly)).ToList();
    }

    public ShopGoods? Find(string? goodsSpuId) => game.Economy.Shop.FirstOrDefault(g => g.GoodsSpuId == goodsSpuId);

    /// <summary>What a purchase gives and how: the credited goods, or the order id issued for a money purchase.</summary>
    public sealed record Purchase(ShopGoods Goods, string? OrderId);

    public async Task<Purchase> BuyAsync(string? userId, string? goodsSpuId, string? price, string? num, string? state, string? orderId)
    {
        return state switch
        {
            StateGems => await BuyWithGemsAsync(userId, ResolveGoods(goodsSpuId, price, num)),
            StateOrder => await CreateOrderAsync(userId, ResolveGoods(goodsSpuId, price, num)),
            StateConfirm => await ConfirmAsync(userId, orderId),
            _ => throw new GameRuleException(ErrorCodes.BadRequest, "Unknown purchase state"),
        };
    }

    /// <summary>The goods asked for; the gold tab names its goods "gold" and is told apart by price and amount.</summary>
    private ShopGoods ResolveGoods(string? goodsSpuId, string? price, string? num)
    {
        if (goodsSpuId == "gold")
        {
            return game.Economy.Shop.FirstOrDefault(g => g.Kind == "gold" && g.Price == price && RewardGrant.Amount(g.Rewards[0].Amount) == num)
                ?? throw new GameRuleException(ErrorCodes.Refused, "No such goods");
        }
        return Find(goodsSpuId) ?? throw new GameRuleException(ErrorCodes.Refused, "No such goods");
    }

    private Task<Purchase> BuyWithGemsAsync(string? userId, ShopGoods goods)
    {
        if (goods.Currency != "gems") throw new GameRuleException(ErrorCodes.Refused, "These goods are sold for money");
        long cost = long.Parse(goods.Price, NumberStyles.None, CultureInfo.InvariantCulture);
        return game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            var player = await game.PlayerAsync(session, userId, now);
            CheckFirstPurchase(player, goods);
            await game.Ledger.ApplyAsync(session, player, Resource.Gems, -cost, "shop:" + goods.GoodsSpuId, now);
            await CreditAsync(session, player, goods, now);
            return new Purchase(goods, null);
        });
    }

    private Task<Purchase> CreateOrderAsync(string? userId, ShopGoods goods)
    {
        if (goods.Currency != "usd") throw new GameRuleException(ErrorCodes.Refused, "These goods are sold for gems");
        return game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            var player = await game.PlayerAsync(session, userId, now);
            CheckFirstPurchase(player, goods);
            // Unguessable: a confirmation must name an order this server issued.
            string orderId = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            await session.ExecuteAsync("INSERT INTO shop_orders (order_id, user_id, goods_spu_id, credited, created_at) VALUES (@orderId, @Id, @GoodsSpuId, 0, @now)",
                new { orderId, player.Id, goods.GoodsSpuId, now });
            return new Purchase(goods, orderId);
        });
    }

    private Task<Purchase> ConfirmAsync(string? userId, string? orderId)
    {
        if (string.IsNullOrEmpty(orderId)) throw new GameRuleException(ErrorCodes.Refused, "No order");
        return game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            var player = await game.PlayerAsync(session, userId, now);
            // Marking it first means a second confirmation, also a concurrent one, finds nothing to credit.
            string? spu = await session.QueryFirstOrDefaultAsync<string>(
                "UPDATE shop_orders SET credited = 1, credited_at = @now WHERE order_id = @orderId AND user_id = @Id AND credited = 0 RETURNING goods_spu_id",
                new { now, orderId, player.Id });
            if (spu == null) throw new GameRuleException(ErrorCodes.Refused, "Unknown or already credited order");
            var goods = Find(spu) ?? throw new GameRuleException(ErrorCodes.Refused, "The goods of this order are no longer sold");
            await CreditAsync(session, player, goods, now);
            return new Purchase(goods, null);
        });
    }

    private static void CheckFirstPurchase(PlayerRow player, ShopGoods goods)
    {
        if (goods.FirstPurchaseOnly && player.FirstGiftFlag != 1) throw new GameRuleException(ErrorCodes.Refused, "The first-purchase pack was bought already");
    }

    private async Task CreditAsync(Session session, PlayerRow player, ShopGoods goods, long now)
    {
        if (goods.FirstPurchaseOnly)
        {
            int changed = await session.ExecuteAsync("UPDATE users SET first_gift_flag = 0 WHERE id = @Id AND first_gift_flag = 1", new { player.Id });
            if (changed == 0) throw new GameRuleException(ErrorCodes.Refused, "The first-purchase pack was bought already");
            player.FirstGiftFlag = 0;
        }
        await _grant.PayAsync(session, player, goods.Rewards, "shop:" + goods.GoodsSpuId, now);
    }
}
