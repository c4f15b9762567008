namespace Zolvane.Server.Rules.Economy;

/// <summary>Buildings of an island and the gold a building level costs, by island level.</summary>
public sealed record IslandRules(IReadOnlyList<string> Buildings, int MaxBuildingLevel, IReadOnlyList<IReadOnlyList<long>> Costs)
{
    public int MaxIslandLevel => Costs.Count;

    /// <summary>The gold to raise a building of an island of <paramref name="islandLevel"/> to <paramref name="buildingLevel"/>.</summary>
    public long Cost(int islandLevel, int buildingLevel) => Costs[islandLevel - 1][buildingLevel - 1];
}
