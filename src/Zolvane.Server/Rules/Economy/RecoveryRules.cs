/*
 * Maps a resource to its recovery rule; null means that the resource does not come back over time.
 */
namespace Zolvane.Server.Rules.Economy;

/// <summary>The three resources that recover over time.</summary>
public sealed record RecoveryRules(RecoveryRule Spins, RecoveryRule Sailings, RecoveryRule Challenges)
{
    public RecoveryRule? For(Resource resource) => resource switch
    {
        Resource.Spins => Spins,
        Resource.Sailings => Sailings,
        Resource.Challenges => Challenges,
        _ => null,
    };
}
