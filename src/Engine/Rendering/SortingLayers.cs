namespace Zolvane.Engine;

/// <summary>
/// The game's sorting layers, bottom first, defined in one place. Hosts call <see cref="Setup"/> before the
/// first scene builds; add new layers to <see cref="Order"/> where they belong in the draw order.
/// </summary>
public static class SortingLayers
{
    /// <summary>Board pieces, tiles and everything without a layer of its own.</summary>
    public const string Default = SortingLayer.DefaultName;

    /// <summary>The board's overlay canvas in play (above the pieces).</summary>
    public const string Item = "Item";

    /// <summary>Every layer in draw order, bottom first.</summary>
    public static readonly IReadOnlyList<string> Order = new[] { Default, Item };

    /// <summary>Defines the layers of <see cref="Order"/>; safe to call more than once.</summary>
    public static void Setup()
    {
        foreach (var name in Order) SortingLayer.Define(name);
    }
}
