using System.Text.Json.Nodes;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Api;

/// <summary>The rewarded-video report ("goods/ad").</summary>
public static class RewardEndpoints
{
    public static void Register(GameApi api, GameContext game)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(game);
        var videos = new VideoRewards(game);

        // "num" is the client's note of the amount; the economy decides what is paid.
        api.Add("goods/ad", async request =>
        {
            var (counts, gold) = await videos.WatchAsync(request["userId"], request["type"]);
            var reply = Reply.Success();
            reply["adAward"] = new JsonArray(counts.Select(c => (JsonNode)c).ToArray());
            reply["goldNum"] = gold;
            return reply;
        });
    }
}
