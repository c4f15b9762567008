namespace Zolvane.Server.Rules;

/// <summary>Where each <see cref="Resource"/> lives in the "users" table, and its name in the ledger.</summary>
public static class ResourceColumns
{
    public static string Column(Resource resource) => resource switch
    {
        Resource.Gold => "gold_num",
        Resource.Gems => "masonry_num",
        Resource.Spins => "slot_machine_num",
        Resource.Sailings => "set_sail_num",
        Resource.Challenges => "sociaty_challenge_num",
        Resource.Shields => "shield_num",
        Resource.Stars => "stars_num",
        Resource.Baubles => "baubles_num",
        _ => throw new ArgumentOutOfRangeException(nameof(resource), resource, null),
    };

    /// <summary>The column of the start of the running recovery period, for the three that recover.</summary>
    public static string? SinceColumn(Resource resource) => resource switch
    {
        Resource.Spins => "slot_since",
        Resource.Sailings => "sail_since",
        Resource.Challenges => "challenge_since",
        _ => null,
    };

    /// <summary>The ledger's and the operator's name: the enum name in lower case ("gold", "spins").</summary>
    public static string Name(Resource resource) => resource.ToString().ToLowerInvariant();

    public static bool TryParse(string name, out Resource resource) =>
        Enum.TryParse(name, ignoreCase: true, out resource) && Enum.IsDefined(resource);
}
