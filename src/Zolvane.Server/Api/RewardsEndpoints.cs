/*
 * Answers the wheel, sign-in, exchange, activity and share requests. Lists come from the economy's
 * definitions, joined with the player's state where needed, while a spin, sign-in, exchange or
 * share goes through the one RewardRules created in Register. RewardGrant turns items and amounts
 * into the form the replies use, and Pictures supplies the image addresses. Handlers that need no
 * player state answer with an already completed task.
 */
using System.Text.Json.Nodes;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Api;

/// <summary>The reward endpoints: "turntable/", "signIn/", "exchange/", "activity/" and the share reward "goods/share".</summary>
public static class RewardsEndpoints
{
    public static void Register(GameApi api, GameContext game)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(game);
        var rules = new RewardRules(game);
        var economy = game.Economy;
        // Read at registration, so GameApi must set its Pictures before it calls this method, as
        // its constructor does.
        var pictures = api.Pictures;

        // The same for everybody: the request is ignored and no user id is needed.
        api.Add("turntable/List", _ =>
        {
            var list = new JsonArray();
            foreach (var s in economy.Wheel.Segments)
                list.Add(new JsonObject { ["reorder"] = s.Reorder, ["type"] = RewardGrant.PictureKey(s.Item), ["num"] = RewardGrant.Amount(s.Amount) });
            return Task.FromResult(Reply.Success(list));
        });

        api.Add("turntable/start", async request =>
        {
            var s = await rules.SpinWheelAsync(request["userId"]);
            // The drawn segment carries the same "reorder" value as its entry in "turntable/List",
            // which ties the result to a place on the wheel.
            return Reply.Success(new JsonObject
            {
                ["reorder"] = s.Reorder,
                ["type"] = RewardGrant.PictureKey(s.Item),
                ["num"] = RewardGrant.Amount(s.Amount),
                ["image"] = pictures.OfKey(request, RewardGrant.PictureKey(s.Item)),
            });
        });

        api.Add("signIn/getList", async request =>
        {
            var (days, _) = await rules.SignInStateAsync(request["userId"]);
            var list = new JsonArray();
            // The state is a count of days, compared with the position in the list and not with
            // the Day value: with days = 3, positions 0 to 2 are marked 1 and the rest 0.
            for (int i = 0; i < economy.SignIn.Count; i++)
            {
                // Only the first reward of a day is shown. A day defined without rewards would
                // throw here and turn the whole list into the server fault reply.
                var first = economy.SignIn[i].Rewards[0];
                list.Add(new JsonObject
                {
                    ["day"] = economy.SignIn[i].Day,
                    ["type"] = RewardGrant.PictureKey(first.Item),
                    ["image"] = pictures.OfKey(request, RewardGrant.PictureKey(first.Item)),
                    ["num"] = RewardGrant.Amount(first.Amount),
                    ["isSignIn"] = i < days ? 1 : 0,
                });
            }
            var reply = Reply.Success();
            reply["datalist"] = list;
            return reply;
        });

        api.Add("signIn/signIn", async request =>
        {
            var day = await rules.SignInAsync(request["userId"]);
            return Reply.Success(new JsonObject { ["day"] = day.Day });
        });

        api.Add("exchange/getList", async request =>
        {
            var player = await rules.PlayerAsync(request["userId"]);
            var list = new JsonArray();
            foreach (var e in economy.Exchange)
            {
                // As with the sign-in days, an exchange needs at least one reward and shows only
                // the first.
                var first = e.Rewards[0];
                list.Add(new JsonObject
                {
                    ["id"] = e.ExchangeRewardId,
                    ["type"] = RewardGrant.PictureKey(first.Item),
                    ["image"] = pictures.OfKey(request, RewardGrant.PictureKey(first.Item)),
                    ["num"] = RewardGrant.Amount(first.Amount),
                    ["starsNum"] = RewardGrant.Amount(e.Stars),
                    ["baublesNum"] = RewardGrant.Amount(e.Baubles),
                });
            }
            var reply = Reply.Success();
            reply["datalist"] = list;
            // The player's own balances stand at the top level under the same key names that hold
            // the prices inside each entry.
            reply["starsNum"] = player.StarsNum;
            reply["baublesNum"] = player.BaublesNum;
            return reply;
        });

        api.Add("exchange/exchange", async request =>
        {
            var e = await rules.ExchangeAsync(request["userId"], request["exchangeRewardId"]);
            return Reply.Success(new JsonObject { ["id"] = e.ExchangeRewardId });
        });

        // The gift packs are the activities: each open one gets a pop-up that leads to the gift tab.
        api.Add("activity/getList", request =>
        {
            var list = new JsonArray();
            // First-purchase packs are left out here, so a pack is listed only if it is a gift
            // open to repeat purchase.
            foreach (var g in economy.Shop.Where(g => g.Kind == "gift" && !g.FirstPurchaseOnly))
                list.Add(new JsonObject { ["id"] = g.GoodsSpuId, ["isOpen"] = 1, ["activityImages"] = pictures.Address(request, Pictures.Gift) });
            var reply = Reply.Success();
            reply["datalist"] = list;
            return Task.FromResult(reply);
        });

        // Answers a bare success without "data", whoever asks.
        api.Add("activity/randomGift", _ => Task.FromResult(Reply.Success()));

        api.Add("goods/share", async request =>
        {
            var share = await rules.ShareAsync(request["userId"], request["source"]);
            var first = share.Rewards[0];
            // Translates the economy's item word into the reply's: "spins" gives "slotmachine",
            // "sailings" gives "setsail", and any other item is reported as "gold".
            string kind = first.Item switch { "spins" => "slotmachine", "sailings" => "setsail", _ => "gold" };
            var reply = Reply.Success();
            // Here "data" is a plain word, not an object, so the amount has to stand beside it.
            reply["data"] = kind;
            reply["num"] = RewardGrant.Amount(first.Amount);
            return reply;
        });
    }
}
