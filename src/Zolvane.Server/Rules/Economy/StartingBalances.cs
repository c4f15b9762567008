/*
 * Looks up a starting amount by resource, so callers can loop over the enum. A resource without a
 * case gives 0, which passes validation and makes CreatePlayerAsync skip its ledger entry.
 */
namespace Zolvane.Server.Rules.Economy;

/// <summary>What a new player starts with.</summary>
public sealed record StartingBalances(long Gold, long Gems, long Spins, long Sailings, long Challenges, long Shields, long Stars, long Baubles)
{
    public long Of(Resource resource) => resource switch
    {
        Resource.Gold => Gold,
        Resource.Gems => Gems,
        Resource.Spins => Spins,
        Resource.Sailings => Sailings,
        Resource.Challenges => Challenges,
        Resource.Shields => Shields,
        Resource.Stars => Stars,
        Resource.Baubles => Baubles,
        _ => 0,
    };
}
