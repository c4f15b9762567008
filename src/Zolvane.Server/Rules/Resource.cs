namespace Zolvane.Server.Rules;

/// <summary>The balances a player holds; every change of one goes through the <see cref="Ledger"/>.</summary>
public enum Resource
{
    Gold,
    Gems,
    Spins,
    Sailings,
    Challenges,
    Shields,
    Stars,
    Baubles,
}
