/*
 * Holds the fixed colours shared by the painters. Most come in pairs of a base colour and a darker
 * partner, which callers pass on together as the two ends of a shape's shading. The three piece
 * arrays run in parallel: one index selects the name, the light and the dark colour.
 */
using SkiaSharp;

namespace Zolvane.ArtGen;

/// <summary>The set's colours. Piece colours are in the board's colour order: YELLOW, RED, PURPLE, GREEN.</summary>
internal static class Palette
{
    /// <summary>
    /// These names become part of file names, such as baoshi_purple.png for index 2, so renaming an
    /// entry renames pictures.
    /// </summary>
    public static readonly string[] PieceNames = ["yellow", "red", "purple", "green"];

    /// <summary>
    /// Order and length must match PieceNames and PieceDark; index 2 gives 0xD59BFF here and
    /// 0x7B2FD0 there. The readonly keyword protects the array reference, not its elements.
    /// </summary>
    public static readonly SKColor[] PieceLight = [Ink.Hex(0xFFE86A), Ink.Hex(0xFF7A6E), Ink.Hex(0xD59BFF), Ink.Hex(0x8EF07A)];
    public static readonly SKColor[] PieceDark = [Ink.Hex(0xF29A12), Ink.Hex(0xD61F3C), Ink.Hex(0x7B2FD0), Ink.Hex(0x1FA54A)];

    public static readonly SKColor Outline = Ink.Hex(0x1B2347);
    public static readonly SKColor SeaLight = Ink.Hex(0x5FD8F0);
    public static readonly SKColor SeaDark = Ink.Hex(0x1469B8);
    public static readonly SKColor DeepSea = Ink.Hex(0x0B3A75);
    public static readonly SKColor Sand = Ink.Hex(0xF7DFA0);
    public static readonly SKColor SandDark = Ink.Hex(0xD9A85A);
    public static readonly SKColor Gold = Ink.Hex(0xFFD23A);
    public static readonly SKColor GoldDark = Ink.Hex(0xD98A0B);
    public static readonly SKColor Wood = Ink.Hex(0xD9924A);
    public static readonly SKColor WoodDark = Ink.Hex(0x8E4F22);
    public static readonly SKColor Iron = Ink.Hex(0xC9D3DE);
    public static readonly SKColor IronDark = Ink.Hex(0x5C6B7D);
    public static readonly SKColor Rock = Ink.Hex(0xA9A3B8);
    public static readonly SKColor RockDark = Ink.Hex(0x5B5570);
    public static readonly SKColor Coral = Ink.Hex(0xFF8FB0);
    public static readonly SKColor CoralDark = Ink.Hex(0xE0406E);
    public static readonly SKColor Leaf = Ink.Hex(0x7CE06A);
    public static readonly SKColor LeafDark = Ink.Hex(0x2E9A45);
    public static readonly SKColor Roof = Ink.Hex(0xFF6B5A);
    public static readonly SKColor RoofDark = Ink.Hex(0xC23044);
    public static readonly SKColor White = Ink.Hex(0xFFFFFF);
    public static readonly SKColor Cream = Ink.Hex(0xFFF6E0);
    public static readonly SKColor Sky = Ink.Hex(0x9FE6FF);
    public static readonly SKColor Panel = Ink.Hex(0xFFF3D6);
    public static readonly SKColor PanelDark = Ink.Hex(0xF0C987);
}
