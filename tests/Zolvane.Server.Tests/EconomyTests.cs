/*
 * Checks the economy table that ships inside the server assembly, and that loading refuses a
 * damaged one. The first test reads GameEconomy.Default. The others take a fresh copy through
 * ShippedJson, change one value or key and pass it to Load, expecting an InvalidDataException.
 */
using System.Text;
using System.Text.Json.Nodes;
using Zolvane.Server.Rules.Economy;

namespace Zolvane.Server.Tests;

public sealed class EconomyTests
{
    [Fact]
    public void TheShippedEconomyCoversTheGame()
    {
        var economy = GameEconomy.Default;
        // Attack loot is listed by island level, so a new level needs a loot entry as well.
        Assert.Equal(economy.Islands.MaxIslandLevel, economy.Attack.AttackLootByIslandLevel.Count);
        Assert.Equal(new[] { "house", "field", "vault", "workshop" }, economy.Islands.Buildings);
        Assert.Equal(8, economy.Islands.MaxBuildingLevel);
        Assert.Equal(210, economy.Levels.Count);
        // Sorted by Index first, so the order of the entries in the file doesn't matter.
        Assert.Equal(new[] { 8, 5, 5, 5, -1, -1, 5 }, economy.Videos.OrderBy(v => v.Index).Select(v => v.Limit));
        foreach (var name in new[] { "钩爪", "鱼叉", "流星锤", "骰子", "鞋子", "沙漏", "铁链", "齿轮", "旋涡" })
            Assert.NotNull(economy.Prop(name));
        foreach (var kind in new[] { "masonry", "gold", "currency", "prop", "gift" })
            Assert.Contains(economy.Shop, g => g.Kind == kind);
        Assert.NotEmpty(economy.Wheel.Segments);
        Assert.NotEmpty(economy.SignIn);
        Assert.NotEmpty(economy.Exchange);
        Assert.NotEmpty(economy.Share);
    }

    [Theory]
    [InlineData("start.gold", -1, "start.gold is negative")]
    [InlineData("recovery.spins.periodSeconds", 0, "recovery.spins")]
    [InlineData("attack.sneakDigs", 0, "attack.sneakDigs")]
    [InlineData("bots.teams", 1000, "bots needs")]
    public void ABadTableIsRefusedWithItsName(string path, int value, string message)
    {
        var root = ShippedJson();
        var parts = path.Split('.');
        JsonNode node = root;
        // Walks to the parent of the last part, because a value is replaced through its parent.
        // For "recovery.spins.periodSeconds" it stops at recovery.spins, and the next line sets
        // periodSeconds there.
        foreach (var part in parts[..^1]) node = node[part]!;
        node[parts[^1]] = value;

        var error = Assert.Throws<InvalidDataException>(() => Load(root));
        // The message has to name the faulty table, so someone editing the file can find the
        // mistake.
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void AnUnknownRewardOrKeyIsRefused()
    {
        var root = ShippedJson();
        root["signIn"]![0]!["rewards"]![0]!["item"] = "diamonds";
        Assert.Contains("diamonds", Assert.Throws<InvalidDataException>(() => Load(root)).Message);

        // Starts from a fresh copy, so the unknown key is the only fault and not the reward
        // changed above.
        root = ShippedJson();
        root["start"]!["golds"] = 5;
        Assert.Throws<InvalidDataException>(() => Load(root));
    }

    private static JsonObject ShippedJson()
    {
        using var stream = typeof(GameEconomy).Assembly.GetManifestResourceStream(GameEconomy.ResourceName)!;
        // The parser throws on comments by default; skipping them lets the shipped file contain
        // some.
        return JsonNode.Parse(stream, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
    }

    /// <summary>
    /// Turns the changed tree back into UTF-8 text so that it passes through the same parsing and
    /// checks as a file would.
    /// </summary>
    private static GameEconomy Load(JsonObject root) => GameEconomy.Load(new MemoryStream(Encoding.UTF8.GetBytes(root.ToJsonString())));
}
