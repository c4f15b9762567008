namespace Zolvane.LevelGen;

/// <summary>What stands on a cell of the simulated board.</summary>
internal enum Kind : byte
{
    Wall, Empty, Normal, Fixed,
    Bubble, NetBubble, Reef, Coral, Crate, IronCrate, Barrel, Wine, GemMulti, Gem, PrisonPiece,
    Shell, Conch, Ship, Starfish, TelescopeLeft, TelescopeRight,
    Row, Column, Bomb, ColourClear,
}
