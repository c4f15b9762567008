/*
 * Checks picture addresses from both sides: those that replies contain must load as PNG, and odd
 * names under /images/ must not. The main test collects replies from many routes, gathers their
 * addresses with a recursive JSON walk and fetches each one through the test client. A last test
 * needs no server and compares the default economy's props with the picture table directly.
 */
using System.Net;
using System.Text.Json.Nodes;
using Zolvane.Server.Api;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Tests;

/// <summary>Every picture a reply names is served by the server itself; nothing else is.</summary>
public sealed class PictureRouteTests
{
    /// <summary>
    /// The fixed eight bytes that open a PNG file, compared with the start of each served body.
    /// </summary>
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Walks objects and arrays to any depth and yields the strings that start with "http".
    /// Numbers, nulls and other strings yield nothing, so a new picture field is picked up without
    /// changing this test.
    /// </summary>
    private static IEnumerable<string> Addresses(JsonNode? node) => node switch
    {
        JsonObject o => o.SelectMany(p => Addresses(p.Value)),
        JsonArray a => a.SelectMany(Addresses),
        JsonValue v when v.TryGetValue(out string? s) && s.StartsWith("http", StringComparison.Ordinal) => [s],
        _ => [],
    };

    [Fact]
    public async Task EveryPictureTheRepliesNameIsServedAsPng()
    {
        await using var test = await TestGame.StartAsync(Engines.Sqlite);
        string id = await test.RegisterAsync("looker");
        string attacker = await test.RegisterAsync("raider");
        // Writes the attack straight into the table, so that the revenge list requested below has
        // a row with a head picture to check.
        await test.Game.Database.InTransactionAsync(s => s.ExecuteAsync("INSERT INTO revenge (user_id, attacker_id, created_at) VALUES (@id, @attacker, 0)",
            new { id = long.Parse(id), attacker = long.Parse(attacker) }));

        // Later checks address these replies by position: 0 to 4 are the goods lists, 5 and 6 the
        // purchases, 7 the turntable, 8 sign-in, 9 exchange, 10 activities and 11 the revenge
        // list. Adding a request in between shifts the indices.
        var replies = new List<JsonObject>();
        foreach (string type in new[] { "masonry", "gold", "currency", "prop", "gift" })
            replies.Add(await test.GetAsync($"goods/getList?type={type}&userId={id}&"));
        replies.Add(await test.GetAsync($"goods/buy?userId={id}&goodsSpuId=gold&price=20&num=10000&state=1&"));
        replies.Add(await test.GetAsync($"goods/buy?userId={id}&goodsSpuId=409&price=10&num=3&state=1&"));
        // Only its success matters, so this reply is not collected and takes no index.
        Assert.Equal(ErrorCodes.Success, TestGame.Code(await test.GetAsync($"goods/ad?userId={id}&type=spin&num=1&")));
        replies.Add(await test.GetAsync($"turntable/start?userId={id}&"));
        replies.Add(await test.GetAsync($"signIn/getList?userId={id}&"));
        replies.Add(await test.GetAsync($"exchange/getList?userId={id}&"));
        replies.Add(await test.GetAsync($"activity/getList?userId={id}&"));
        replies.Add(await test.GetAsync($"userCustomsPass/revengeList?userId={id}&"));
        Assert.All(replies, r => Assert.Equal(ErrorCodes.Success, TestGame.Code(r)));

        // Every goods row, reward row, prize, activity and default head names a picture.
        Assert.All(replies[0..5].SelectMany(r => r["data"]!.AsArray()), g => Assert.NotEqual("", g!["image"]!.GetValue<string>()));
        Assert.All(replies[8..10].SelectMany(r => r["datalist"]!.AsArray()), g => Assert.NotEqual("", g!["image"]!.GetValue<string>()));
        Assert.NotEqual("", replies[7]["data"]!["image"]!.GetValue<string>());
        Assert.StartsWith("http://localhost/images/avatar_", replies[11]["datalist"]![0]!["userHeadimg"]!.GetValue<string>());

        var addresses = replies.SelectMany(Addresses).Distinct().ToList();
        // Guards the loop below, which would pass without checking anything if the walk found no
        // addresses. The message lists what was found.
        Assert.True(addresses.Count >= 10, string.Join(", ", addresses));
        foreach (string address in addresses)
        {
            var uri = new Uri(address);
            Assert.Equal("localhost", uri.Host);
            // Only the path and query are used, so the request goes to the test client's own
            // server whatever port the address implies.
            using var response = await test.Client.GetAsync(uri.PathAndQuery);
            Assert.True(response.StatusCode == HttpStatusCode.OK, $"{address}: HTTP {(int)response.StatusCode}");
            Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
            Assert.NotNull(response.Headers.CacheControl?.MaxAge);
            byte[] body = await response.Content.ReadAsByteArrayAsync();
            Assert.Equal(PngSignature, body[..8]);
        }
    }

    /// <summary>
    /// The cases cover encoded dots and slashes in both letter cases, a backslash, a detour that
    /// leads back to a picture name, a name in capitals, an unknown name and no name at all.
    /// </summary>
    [Theory]
    [InlineData("/images/%2E%2E/economy.json")]
    [InlineData("/images/..%2Feconomy.json")]
    [InlineData("/images/%2e%2e%2f%2e%2e%2fetc%2fpasswd")]
    [InlineData("/images/..\\game.db")]
    [InlineData("/images/shop%2F..%2Fgift.png")]
    [InlineData("/images/GIFT.PNG")]
    [InlineData("/images/unknown.png")]
    [InlineData("/images/")]
    public async Task NamesOutsideTheTableAreRefused(string path)
    {
        await using var test = await TestGame.StartAsync(Engines.Sqlite);
        using var response = await test.Client.GetAsync(path);
        // Any status except 200 passes, so the test pins the refusal and not its exact code.
        Assert.NotEqual(HttpStatusCode.OK, response.StatusCode);
        Assert.NotEqual("image/png", response.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public void EveryPropOfTheEconomyHasAPicture()
    {
        // The table is built from the same economy whose props are looped over, so a prop added to
        // the defaults without a picture fails here.
        var pictures = new Pictures(Rules.Economy.GameEconomy.Default);
        foreach (var prop in Rules.Economy.GameEconomy.Default.Props)
            Assert.Contains("prop_" + prop.PropId + ".png", pictures.Files);
        Assert.Contains("setsail.png", pictures.Files);
        Assert.Contains("slotmashine.png", pictures.Files);
    }
}
