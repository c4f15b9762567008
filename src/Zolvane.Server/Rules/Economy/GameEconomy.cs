/*
 * Turns the economy data into one immutable object graph and refuses data that breaks the rules
 * other code relies on. Load deserialises strictly and then runs Validate, so a caller gets either
 * a checked economy or an InvalidDataException. Default goes the same way with the embedded file,
 * on first use, and then keeps the result. A new section needs a constructor parameter, its key in
 * the data file and its checks in Validate.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zolvane.Server.Rules.Economy;

/// <summary>
/// The whole economy, read from one data file ("economy.json", shipped inside the server). Every cost, price,
/// reward, odd and limit the rules apply comes from here, never from a request.
/// </summary>
public sealed record GameEconomy(
    string MinimumVersion,
    bool SeasonalEvent,
    SeasonalDrops SeasonalDrops,
    string DefaultHeadPortrait,
    StartingBalances Start,
    RecoveryRules Recovery,
    IslandRules Islands,
    SlotRules Slot,
    AttackRules Attack,
    LevelRules Levels,
    IReadOnlyList<PropDefinition> Props,
    IReadOnlyList<ShopGoods> Shop,
    WheelRules Wheel,
    IReadOnlyList<SignInDay> SignIn,
    IReadOnlyList<ExchangeReward> Exchange,
    IReadOnlyList<VideoReward> Videos,
    IReadOnlyList<ShareReward> Share,
    BotRules Bots)
{
    /// <summary>
    /// Must equal the manifest name the file is embedded under; otherwise Default throws.
    /// </summary>
    public const string ResourceName = "Zolvane.Server.economy.json";

    /// <summary>
    /// Strict on purpose: a misspelt key, a missing value or a null where none is allowed fails the
    /// load instead of leaving a silent default. Only parameters with a default, such as
    /// FirstPurchaseOnly of ShopGoods, may be left out. Comments and trailing commas are accepted.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
        RespectNullableAnnotations = true,
    };

    /// <summary>The number of rewarded-video counters the client keeps.</summary>
    public const int VideoCounters = 7;

    /// <summary>
    /// Lazy runs this once, even with concurrent first callers, and also keeps an exception: after
    /// a failed load, each later read of Default throws it again.
    /// </summary>
    private static readonly Lazy<GameEconomy> Shipped = new(() =>
    {
        using var stream = typeof(GameEconomy).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"The economy file '{ResourceName}' is missing from the server");
        return Load(stream);
    });

    /// <summary>The economy shipped with the server.</summary>
    public static GameEconomy Default => Shipped.Value;

    /// <summary>Reads and checks an economy file; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static GameEconomy Load(Stream stream)
    {
        GameEconomy? economy;
        // Wrapped so that callers see one exception type for malformed JSON and for broken rules.
        try { economy = JsonSerializer.Deserialize<GameEconomy>(stream, Json); }
        catch (JsonException e) { throw new InvalidDataException($"The economy file is not valid: {e.Message}", e); }
        // Reached when the file holds the JSON literal null; a file of zero bytes already fails
        // above as a JsonException.
        if (economy == null) throw new InvalidDataException("The economy file is empty");
        economy.Validate();
        return economy;
    }

    /// <summary>The prop of that name, or null.</summary>
    public PropDefinition? Prop(string name) => Props.FirstOrDefault(p => p.Name == name);

    private void Validate()
    {
        // Problems are collected rather than thrown one by one, so a single run reports them
        // together. A failed check therefore doesn't stop the later ones, which must cope with
        // data already found wrong.
        var problems = new List<string>();
        void Check(bool ok, string what)
        {
            if (!ok) problems.Add(what);
        }
        Check(Version.TryParse(MinimumVersion, out _), "minimumVersion is not a version (1.2.3)");
        Check(SeasonalDrops.ChancePercent is >= 0 and <= 100 && SeasonalDrops.Items.All(i => i is "stars" or "baubles"),
            "seasonalDrops needs a chancePercent from 0 to 100 and items among stars and baubles");
        foreach (var resource in Enum.GetValues<Resource>()) Check(Start.Of(resource) >= 0, $"start.{ResourceColumns.Name(resource)} is negative");
        foreach (var (name, rule) in new[] { ("spins", Recovery.Spins), ("sailings", Recovery.Sailings), ("challenges", Recovery.Challenges) })
            Check(rule.Limit >= 0 && rule.PeriodSeconds > 0, $"recovery.{name} needs a limit of 0 or more and a period above 0");
        // Names identify a building within its island, as in the updates of BotSeeder, so a
        // duplicate would hit two rows.
        Check(Islands.Buildings.Count > 0 && Islands.Buildings.Distinct().Count() == Islands.Buildings.Count, "islands.buildings must be distinct names");
        Check(Islands.Costs.Count > 0, "islands.costs is empty");
        // IslandRules.Cost indexes [islandLevel - 1][buildingLevel - 1] without a range check;
        // full rows keep it in range for valid levels.
        for (int i = 0; i < Islands.Costs.Count; i++)
            Check(Islands.Costs[i].Count == Islands.MaxBuildingLevel && Islands.Costs[i].All(c => c > 0),
                $"islands.costs[{i}] needs {Islands.MaxBuildingLevel} costs above 0");
        Check(Slot.Multiples.Count > 0 && Slot.Multiples.All(m => m > 0), "slot.multiples must be above 0");
        // Weights run parallel to Slot.Multiples: entry m holds the odds at multiple m.
        foreach (var prize in Slot.Prizes)
            Check(prize.Weights.Count == Slot.Multiples.Count && prize.Weights.All(w => w >= 0) && prize.Amount >= 0,
                $"slot prize '{prize.Kind}' needs one weight of 0 or more per multiple");
        // Only attack and sneak may have amount 0; their loot is set by island level in
        // AttackRules.
        foreach (var prize in Slot.Prizes)
            Check(prize.Kind is "gold" or "eggs" or "shield" or "attack" or "sneak" && prize.Tier is "firstPrize" or "secondPrize" or "thirdPrize"
                && (prize.Kind is "attack" or "sneak" || prize.Amount > 0),
                $"slot prize '{prize.Kind}' needs a kind (gold, eggs, shield, attack, sneak), a tier and an amount above 0");
        // Each multiple needs something to draw: weights [5, 0] and [3, 0] sum to 8 for the first
        // multiple but 0 for the second, which fails. The Count test keeps a row that is too
        // short, reported above, from throwing here.
        for (int m = 0; m < Slot.Multiples.Count; m++)
            Check(Slot.Prizes.Sum(p => p.Weights.Count > m ? p.Weights[m] : 0) > 0, $"slot multiple {Slot.Multiples[m]} has no prize with a weight");
        // MaxIslandLevel is the number of cost rows, so a new island level needs an entry in both
        // loot lists too.
        Check(Attack.AttackLootByIslandLevel.Count == Islands.MaxIslandLevel && Attack.SneakLootByIslandLevel.Count == Islands.MaxIslandLevel,
            "attack loot needs one amount per island level");
        Check(Attack.SneakDigs > 0 && Attack.ShieldCap >= 0, "attack.sneakDigs must be above 0 and shieldCap 0 or more");
        Check(Levels.Count > 0 && Levels.GoldByStars.Count == 4 && Levels.GoldByStars.All(g => g >= 0), "levels needs a count and four goldByStars amounts");
        Check(Levels.ChallengeGoldMax >= 0 && Levels.MaxScorePerLimit > 0, "levels needs a challengeGoldMax of 0 or more and a maxScorePerLimit above 0");
        // Prop returns the first match, so a second prop of the same name could not be reached.
        Check(Props.Select(p => p.PropId).Distinct().Count() == Props.Count && Props.Select(p => p.Name).Distinct().Count() == Props.Count,
            "props need distinct ids and names");
        Check(Props.All(p => p.Type is "function" or "assist" or "customsPass" or "defense"), "a prop's type must be function, assist, customsPass or defense");
        Check(Props.Count(p => p.Type == "defense") == 1, "props need exactly one defense entry (the shields)");
        Check(Shop.Select(g => g.GoodsSpuId).Distinct().Count() == Shop.Count, "shop goods need distinct ids");
        foreach (var goods in Shop)
            Check(goods.Kind is "masonry" or "gold" or "currency" or "prop" or "gift" && goods.Currency is "usd" or "gems"
                && decimal.TryParse(goods.Price, System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture, out var price) && price > 0,
                $"shop goods '{goods.GoodsSpuId}' needs a tab kind, a currency (usd, gems) and a price above 0");
        Check(Wheel.DailyFreeSpins >= 0 && Wheel.Segments.Count > 0 && Wheel.Segments.All(s => s.Weight >= 0) && Wheel.Segments.Sum(s => s.Weight) > 0,
            "wheel needs segments with weights");
        // Sorting first lets the file list the videos in any order, while a missing, repeated or
        // out-of-range index still fails.
        Check(Videos.Count == VideoCounters && Videos.Select(v => v.Index).Order().SequenceEqual(Enumerable.Range(0, VideoCounters)),
            $"videos needs one entry for each counter 0 to {VideoCounters - 1}");
        // BotSeeder takes bots[t] as the leader of team t, so fewer bots than teams would run past
        // the list. No teams at all is allowed.
        Check(Bots.Count >= 0 && Bots.Teams >= 0 && (Bots.Teams == 0 || Bots.Count >= Bots.Teams), "bots needs at least one bot per team");
        // Wheel segments are turned into rewards so that they pass the same check as the lists. A
        // new source of rewards has to be added here to be checked.
        var rewards = Shop.SelectMany(g => g.Rewards).Concat(SignIn.SelectMany(d => d.Rewards)).Concat(Exchange.SelectMany(e => e.Rewards))
            .Concat(Videos.SelectMany(v => v.Rewards)).Concat(Share.SelectMany(s => s.Rewards))
            .Concat(Wheel.Segments.Select(s => new Reward(s.Item, s.Amount)));
        foreach (var reward in rewards)
            Check(reward.Amount > 0 && (ResourceColumns.TryParse(reward.Item, out _) || Prop(reward.Item) != null),
                $"reward '{reward.Item}' is neither a balance nor a prop, or its amount is not above 0");
        if (problems.Count > 0) throw new InvalidDataException("The economy file is not valid: " + string.Join("; ", problems));
    }
}
