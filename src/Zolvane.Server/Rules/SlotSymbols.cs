namespace Zolvane.Server.Rules;

/// <summary>
/// The reel symbols the client knows, and the three a prize lands on: its own symbol on as many reels as its
/// tier says (first prize all three, second the first two, third the first one), the others drawn from the
/// rest so that no further reel matches by chance.
/// </summary>
public static class SlotSymbols
{
    public const string Attack = "attack";
    public const string Defense = "defense";
    public const string Sneak = "sneakAttack";
    public const string Gold = "gold";
    public const string Eggs = "ColoredEggs";

    public static readonly IReadOnlyList<string> All = [Attack, Defense, Sneak, Gold, Eggs];

    /// <summary>The symbol of a prize kind.</summary>
    public static string Of(string kind) => kind switch
    {
        "gold" => Gold,
        "eggs" => Eggs,
        "shield" => Defense,
        "attack" => Attack,
        "sneak" => Sneak,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No symbol for this prize kind"),
    };

    /// <summary>How many reels show the prize's own symbol.</summary>
    public static int Matching(string tier) => tier switch
    {
        "firstPrize" => 3,
        "secondPrize" => 2,
        _ => 1,
    };

    public static string[] Draw(Economy.SlotPrize prize, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(prize);
        ArgumentNullException.ThrowIfNull(random);
        string own = Of(prize.Kind);
        int matching = Matching(prize.Tier);
        var result = new string[3];
        for (int i = 0; i < matching; i++) result[i] = own;
        // The other reels take distinct other symbols, so the landing shows exactly the tier's match.
        var others = All.Where(s => s != own).ToList();
        for (int i = matching; i < 3; i++)
        {
            int k = random.Next(0, others.Count);
            result[i] = others[k];
            others.RemoveAt(k);
        }
        return result;
    }
}
