namespace Zolvane.LevelGen;

/// <summary>The level file's two-digit cell codes and what the generator knows about each.</summary>
public static class Codes
{
    public const int Wall = 0, Random = 1, Empty = 2;
    public const int Red = 3, Green = 4, Yellow = 5, Purple = 6;
    public const int Prison = 7, PrisonEmpty = 8;
    public const int Bubble = 9, NetBubble = 10, Reef = 11, Coral = 12, Crate = 13, IronCrate = 14;
    public const int Barrel = 15, Wine = 16;
    public const int GemMulti = 17, GemRed = 18, GemGreen = 19, GemPurple = 20, GemYellow = 21;
    public const int Shell = 22, Shell2 = 23, Conch = 24, Ship = 25, Telescope = 26, PrisonPiece = 27, Starfish = 28;
    public const int Count = 29;

    public static readonly string[] Names =
    [
        "wall", "random colour", "empty cell", "fixed red", "fixed green", "fixed yellow", "fixed purple",
        "water prison over a piece", "water prison over an empty cell", "bubble", "net bubble", "reef", "coral reef",
        "wooden crate", "iron crate", "barrel", "wine", "multicoloured gem", "red gem", "green gem", "purple gem",
        "yellow gem", "shell", "shell (second code)", "conch", "ship's wheel", "telescope", "water prison", "starfish",
    ];

    /// <summary>Items that leave the board by falling out of its bottom.</summary>
    public static bool IsCollectible(int code) => code is Shell or Shell2 or Conch or Ship or Telescope or Starfish;

    public static bool IsGem(int code) => code is >= GemMulti and <= GemYellow;

    /// <summary>Cells that hold a random-colour piece at the start.</summary>
    public static bool IsRandomPiece(int code) => code is Random or Prison;

    public static bool IsPrison(int code) => code is Prison or PrisonEmpty or PrisonPiece;

    /// <summary>The target key of a code: codes naming the same item share one key.</summary>
    public static int TargetKey(int code) => code switch
    {
        Shell2 => Shell,
        Prison or PrisonEmpty => PrisonPiece,
        _ => code,
    };

    /// <summary>Codes that can be a level target.</summary>
    public static bool IsTargetCode(int code) =>
        code is Random or (>= Red and <= Purple) or (>= Bubble and <= IronCrate) or Wine or (>= GemMulti and <= Starfish);

    public static string Format(int code) => code.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
}
