/*
 * Answers the shop requests: the goods on offer, the contents of a gift pack, and a purchase.
 * ShopRules, created once in Register and shared by the handlers, selects the goods and decides on
 * a purchase; the handlers translate its results into the reply's words and picture addresses. A
 * purchase ends in one of two reply forms, depending on whether the rules return an order id.
 */
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Api;

/// <summary>The shop endpoints under "goods/" (the rewarded-video report lives with the videos).</summary>
public static class ShopEndpoints
{
    /// <summary>The currency word of goods paid by the store; the client buys those in one step.</summary>
    public const string MoneyCurrency = "U.S.dollar";

    public static void Register(GameApi api, GameContext game)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(game);
        var rules = new ShopRules(game);
        // Needs GameApi to have set its Pictures already.
        var pictures = api.Pictures;

        api.Add("goods/getList", async request =>
        {
            var goods = await rules.GoodsAsync(request["type"], request["userId"]);
            var list = new JsonArray();
            foreach (var (g, first) in goods)
            {
                bool money = g.Currency == "usd";
                // The "first" flag replaces both type and name with "firstGift", but the id stays
                // that of the real goods. Gift packs share one picture; other goods take the
                // picture of their first reward, or "" if it has none.
                var item = new JsonObject
                {
                    ["id"] = g.GoodsSpuId,
                    ["type"] = first ? "firstGift" : g.Kind,
                    ["name"] = first ? "firstGift" : g.Name,
                    ["price"] = g.Price,
                    ["num"] = RewardGrant.Amount(g.Rewards[0].Amount),
                    ["currencyType"] = money ? MoneyCurrency : "masonry",
                    ["image"] = g.Kind == "gift" ? pictures.Address(request, Pictures.Gift) : pictures.OfKey(request, RewardGrant.PictureKey(g.Rewards[0].Item)),
                };
                // Only goods priced in "usd" get a "payId": the fixed prefix followed by the goods
                // id.
                if (money) item["payId"] = "zolvane." + g.GoodsSpuId;
                list.Add(item);
            }
            return Reply.Success(list);
        });

        api.Add("goods/getGiftDetail", request =>
        {
            var goods = rules.Find(request["goodsSpuId"]);
            // Unknown goods, or goods that are not a gift pack, give a success without "data" and
            // not an error.
            if (goods == null || goods.Kind != "gift") return Task.FromResult(Reply.Success());
            var list = new JsonArray();
            foreach (var reward in goods.Rewards)
                list.Add(new JsonObject { ["type"] = RewardGrant.PictureKey(reward.Item), ["num"] = reward.Amount });
            return Task.FromResult(Reply.Success(list));
        });

        api.Add("goods/buy", async request =>
        {
            var purchase = await rules.BuyAsync(request["userId"], request["goodsSpuId"], request["price"], request["num"], request["state"], request["orderId"]);
            // With an order id the reply carries only that id, at the top level, and names no
            // reward.
            if (purchase.OrderId != null)
            {
                var order = Reply.Success();
                order["orderId"] = purchase.OrderId;
                return order;
            }
            // Without an order id the reply describes the goods' first reward only, even when they
            // hold several.
            var first = purchase.Goods.Rewards[0];
            return Reply.Success(new JsonObject
            {
                ["type"] = RewardGrant.PictureKey(first.Item),
                ["image"] = pictures.OfKey(request, RewardGrant.PictureKey(first.Item)),
                ["num"] = first.Amount,
            });
        });
    }
}
