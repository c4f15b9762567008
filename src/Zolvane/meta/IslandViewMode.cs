namespace Zolvane.Meta;

/// <summary>What the island view shows (the value of <see cref="UIMainIsland.m_CurrentType"/>).</summary>
public static class IslandViewMode
{
    /// <summary>The player's own island.</summary>
    public const int Own = 0;

    /// <summary>A team mate's island being visited.</summary>
    public const int Mate = 1;

    /// <summary>The slot machine's target island of an attack or a sneak.</summary>
    public const int Target = 2;
}
